using Fernhollow.Framework.Records;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Scenes;

/// <summary>A map scene as <see cref="MapScene.Build(Engine.Scene, MapSceneOptions)"/> composed it.</summary>
public sealed class MapSceneComposition
{
    internal MapSceneComposition(MapType map, UIManager? ui, MapSceneContent? world, MapSceneParts parts)
    {
        Map = map;
        Ui = ui;
        World = world;
        Parts = parts;
    }

    public MapType Map { get; }

    /// <summary>The screen manager; null in a scene built without the HUD.</summary>
    public UIManager? Ui { get; }

    /// <summary>The map's world; null in a scene built without it.</summary>
    public MapSceneContent? World { get; }

    /// <summary>The managers' calls as the hub makes them.</summary>
    public MapSceneParts Parts { get; }

    /// <summary>The hub, when the scene was built with it.</summary>
    public MapHub? Hub { get; internal set; }

    /// <summary>
    /// For a scene built without the hub: the HUD's and the world's managers started in the map scene's order (the
    /// HUD, the unit group, the map, the build manager, navigation, the plot bubbles, then the camera).
    /// </summary>
    public void StartManagers()
    {
        Parts.InitUI?.Invoke();
        Parts.InitUnitGroup?.Invoke();
        Parts.InitMap?.Invoke();
        Parts.InitBuild?.Invoke();
        Parts.InitNav?.Invoke();
        Parts.SetUnlockCommunityUIUnit?.Invoke();
        Parts.InitCamera?.Invoke();
    }
}
