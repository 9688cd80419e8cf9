using Fernhollow.Engine;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Panels;

/// <summary>Where a map scene's panels are built and wired: its screen manager and, when the scene has one, its world.</summary>
public sealed class PanelSite(UIManager ui, MapSceneContent? world)
{
    public UIManager Ui { get; } = ui;

    /// <summary>The map's world; null in a scene built without it.</summary>
    public MapSceneContent? World { get; } = world;

    /// <summary>The HUD's canvas, the parent of every panel.</summary>
    public SceneObject Canvas => Ui.SceneObject;

    /// <summary>Puts a pop-up with the others: over the bars, under the retry dialog, the network tip and the toasts.</summary>
    public void PlaceWithPopUps(UIRoot panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var retry = Canvas.FindChild("RetryPanel");
        if (retry != null && panel.ShownObject.Parent == Canvas)
        {
            panel.ShownObject.SetSiblingIndex(retry.SiblingIndex);
        }
    }
}
