using Fernhollow.Framework.Records;

namespace Fernhollow.Scenes;

/// <summary>What a map scene is built with; the defaults are the shipped scene.</summary>
public sealed class MapSceneOptions
{
    /// <summary>The shipped scene: HUD, panels, world and the hub.</summary>
    public static MapSceneOptions Shipped { get; } = new();

    /// <summary>The map; null takes the scene's build index, or the model's current map outside a loaded scene.</summary>
    public MapType? Map { get; init; }

    /// <summary>The HUD canvas "StaticCanvas" with the bars, the dialogs and the panels.</summary>
    public bool Hud { get; init; } = true;

    /// <summary>The map's world: houses, tower, workers, camera.</summary>
    public bool World { get; init; } = true;

    /// <summary>
    /// The scene's camera on the rig "CamPoint" itself; false leaves the rig to the world, which hangs its own camera
    /// under it (or uses a rig the caller made).
    /// </summary>
    public bool CameraRig { get; init; } = true;

    /// <summary>
    /// The hub "GameManager", whose creation runs the map's start-up. Without it the caller has entered the map
    /// through <see cref="GameBoot.EnterMap"/> and starts the managers with <see cref="MapSceneComposition.StartManagers"/>.
    /// </summary>
    public bool Hub { get; init; } = true;

    /// <summary>The folder of the sounds; null takes the shipped ones.</summary>
    public string? SoundFolder { get; init; }
}
