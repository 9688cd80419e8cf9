using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Fernhollow.UI;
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

    /// <summary>"Loading" in simplified Chinese, traditional Chinese and English (the string table is not loaded yet).</summary>
    public static readonly string[] LoadingLabels = ["加载中", "加載中", "Loading"];

    /// <summary>"Loading" in the language of <c>--lang</c>, or else of the device.</summary>
    public static string LoadingLabel() => GameBoot.Current?.Options.Language switch
    {
        "zh" => LoadingLabels[0],
        "zh_tw" => LoadingLabels[1],
        "en" => LoadingLabels[2],
        _ => LoadingLabels[Math.Clamp(NetManager.GetSysLanguage(), 0, 2)],
    };

    public static void Build(Scene scene)
    {
        var start = SceneObject.Find(VornToolName)?.GetComponent<InitGameLoding>()
            ?? (GameBoot.Current ?? throw new InvalidOperationException("The start scene needs the game's boot.")).CreateServiceObject();

        var canvas = Ui.CreateCanvas(CanvasName, sortOrder: 0).SceneObject;
        BuildCountryside(canvas);
        var title = Ui.CreateText("Title", canvas, Title, 120f, new Vector2(1000f, 200f), new Vector2(0f, 420f));
        title.Color = UiLook.Cream;
        var titleShade = Ui.CreateText("TitleShade", canvas, Title, 120f, new Vector2(1000f, 200f), new Vector2(6f, 412f));
        titleShade.Color = UiLook.Ink with { A = 0.45f };
        titleShade.SceneObject.SetSiblingIndex(title.SceneObject.SiblingIndex);

        // The bar and its texts on a cream card, as the game's panels are.
        var card = UiWidgets.Card("LoadingCard", canvas, new Vector2(860f, 300f), new Vector2(0f, -250f));
        card.RaycastTarget = false;
        var barBack = Ui.CreateImage("LodingBarBack", canvas, new Vector2(760f, 56f), new Vector2(0f, -240f), UiLook.CreamDark, UiArt.Round);
        barBack.Type = ImageType.Sliced;
        var bar = Ui.CreateImage("LodingUIBar", barBack.SceneObject, new Vector2(744f, 40f), Vector2.Zero, UiLook.Orange);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var percent = Ui.CreateText("lodingTxt", canvas, "0 %", 44f, new Vector2(600f, 70f), new Vector2(0f, -170f));
        percent.Color = UiLook.Ink;

        // The string table is not loaded yet: the word comes from the language asked for, else the device's.
        var label = Ui.CreateText("LoadingLabel", canvas, LoadingLabel(), 44f, new Vector2(800f, 64f), new Vector2(0f, -320f));
        label.Color = UiLook.InkSoft;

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

    /// <summary>
    /// The map's countryside behind the loading: a soft sky, two rolling hills of the map's greens across the
    /// window's width, a sandy path and round trees.
    /// </summary>
    private static void BuildCountryside(SceneObject canvas)
    {
        var sky = Ui.CreateStretched("Background", canvas).SceneObject.AddComponent<Image>();
        sky.Color = Rgba.FromBytes(142, 210, 232);
        sky.RaycastTarget = false;
        var sun = UiWidgets.Picture("Sun", canvas, UiArt.Circle, new Vector2(220f, 220f), new Vector2(330f, 720f), Rgba.FromBytes(255, 232, 150));
        sun.RectTransform.AnchorMin = sun.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);

        var land = UiWidgets.Rect("Land", canvas, new Vector2(1080f, 900f), Vector2.Zero, UiWidgets.Bottom);
        UiWidgets.StretchWidth(land, 0f);
        var back = UiWidgets.Picture("HillBack", land.SceneObject, UiArt.Circle, new Vector2(1500f, 900f), new Vector2(-300f, 120f), Rgba.FromBytes(98, 158, 84));
        back.RectTransform.AnchorMin = back.RectTransform.AnchorMax = UiWidgets.Bottom;
        var front = UiWidgets.Picture("HillFront", land.SceneObject, UiArt.Circle, new Vector2(1700f, 820f), new Vector2(360f, -40f), Rgba.FromBytes(128, 186, 98));
        front.RectTransform.AnchorMin = front.RectTransform.AnchorMax = UiWidgets.Bottom;
        var path = UiWidgets.Picture("Path", land.SceneObject, UiArt.Circle, new Vector2(1300f, 200f), new Vector2(160f, 40f), Rgba.FromBytes(226, 200, 150));
        path.RectTransform.AnchorMin = path.RectTransform.AnchorMax = UiWidgets.Bottom;
        var ground = Ui.CreateImage("Ground", land.SceneObject, new Vector2(1080f, 90f), Vector2.Zero, Rgba.FromBytes(128, 186, 98));
        ground.RaycastTarget = false;
        UiWidgets.StretchWidth(ground.RectTransform, 0f);
        ground.RectTransform.Pivot = UiWidgets.Bottom;

        (float X, float Y, float Size)[] trees = [(-420f, 430f, 120f), (-300f, 470f, 90f), (380f, 360f, 130f), (470f, 410f, 90f), (-80f, 520f, 70f)];
        foreach (var (x, y, size) in trees)
        {
            var trunk = Ui.CreateImage("Trunk", land.SceneObject, new Vector2(size * 0.16f, size * 0.5f), new Vector2(x, y - (size * 0.45f)), Rgba.FromBytes(140, 96, 60));
            trunk.RaycastTarget = false;
            trunk.RectTransform.AnchorMin = trunk.RectTransform.AnchorMax = UiWidgets.Bottom;
            var crown = UiWidgets.Picture("Tree", land.SceneObject, UiArt.Circle, new Vector2(size, size), new Vector2(x, y), Rgba.FromBytes(62, 142, 78));
            crown.RectTransform.AnchorMin = crown.RectTransform.AnchorMax = UiWidgets.Bottom;
        }
    }
}
