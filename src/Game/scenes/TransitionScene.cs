/*
 * Builds the transition screen, then hands its label and exit dialog to a TransitionManager, whose
 * coroutine replaces the model's data and opens the map scene.
 */
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using ExitPanel = Fernhollow.UI.ExitPanel;

namespace Fernhollow.Scenes;

/// <summary>Scene 4: a loading label over a plain screen while a signed-in account's data moves onto the device.</summary>
public static class TransitionScene
{
    public const int BuildIndex = 4;
    public const string ObjectName = "TransitionManager";

    public static void Build(Scene scene)
    {
        var canvas = Ui.CreateCanvas("TransitionCanvas").SceneObject;
        var back = Ui.CreateStretched("Background", canvas).SceneObject.AddComponent<Image>();
        back.Color = Rgba.FromBytes(46, 112, 92);
        // Starts empty because the manager's OnStart fills in the word in the model's language.
        var label = Ui.CreateText("txtLoading", canvas, string.Empty, 64f, new Vector2(900f, 120f));
        label.Color = Rgba.FromBytes(255, 246, 229);
        var exit = ExitPanel.Build(canvas);
        // The initializer sets both references before the component is attached, so OnStart
        // already finds its label.
        var manager = new SceneObject(ObjectName).AddComponent(new TransitionManager { txtLoading = label, exitPanel = exit });
        _ = manager;
        _ = scene;
    }
}
