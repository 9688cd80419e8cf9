using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using ExitPanel = Fernhollow.UI.ExitPanel;

namespace Fernhollow.Scenes;

/// <summary>
/// Scene 0: the persistent service object "VornTool" with the game's services and the start controller, and the
/// loading screen (title, a bar that follows the loading, its percentage, a tip line and the exit dialog).
/// </summary>
public static class StartScene
{
    public const int BuildIndex = 0;
    public const string VornToolName = GameBoot.ServiceObjectName;
    public const string CanvasName = "StartCanvas";
    public const string Title = "Fernhollow";

    /// <summary>"Loading" in the three languages under the bar (the string table is not loaded yet).</summary>
    public static readonly string[] LoadingLabels = ["加载中", "加載中", "Loading"];

    public static void Build(Scene scene)
    {
        var start = SceneObject.Find(VornToolName)?.GetComponent<InitGameLoding>()
            ?? (GameBoot.Current ?? throw new InvalidOperationException("The start scene needs the game's boot.")).CreateServiceObject();

        var canvas = Ui.CreateCanvas(CanvasName, sortOrder: 0).SceneObject;
        var back = Ui.CreateStretched("Background", canvas).SceneObject.AddComponent<Image>();
        back.Color = Rgba.FromBytes(46, 112, 92);
        var meadow = Ui.CreateImage("Meadow", canvas, new Vector2(1080f, 760f), new Vector2(0f, -900f), Rgba.FromBytes(128, 176, 96));
        meadow.RaycastTarget = false;
        var title = Ui.CreateText("Title", canvas, Title, 120f, new Vector2(1000f, 200f), new Vector2(0f, 420f));
        title.Color = Rgba.FromBytes(255, 246, 229);

        var barBack = Ui.CreateImage("LodingBarBack", canvas, new Vector2(760f, 56f), new Vector2(0f, -240f), Rgba.FromBytes(20, 40, 36, 200));
        var bar = Ui.CreateImage("LodingUIBar", barBack.SceneObject, new Vector2(744f, 40f), Vector2.Zero, Rgba.FromBytes(255, 196, 80));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var percent = Ui.CreateText("lodingTxt", canvas, "0 %", 44f, new Vector2(600f, 70f), new Vector2(0f, -170f));
        percent.Color = Rgba.FromBytes(255, 246, 229);
        for (int i = 0; i < LoadingLabels.Length; i++)
        {
            var label = Ui.CreateText("LoadingLabel" + i, canvas, LoadingLabels[i], 44f, new Vector2(800f, 64f), new Vector2(0f, -330f - (i * 64f)));
            label.Color = Rgba.FromBytes(255, 246, 229);
        }

        var tip = Ui.CreateText("txtTip", canvas, string.Empty, 40f, new Vector2(960f, 140f), new Vector2(0f, -620f));
        tip.Color = Rgba.FromBytes(232, 72, 85);
        tip.Wrap = true;
        tip.SceneObject.Active = false;

        var exit = ExitPanel.Build(canvas);
        start.lodingTxt = percent;
        start.LodingUIBar = bar;
        start.txtTip = tip;
        start.exitPanel = exit;
        _ = scene;

        // The services start and the login leaves now, before the window's first frame.
        start.StartSequence();
    }
}
