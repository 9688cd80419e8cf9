using System.Globalization;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;
using Image = Fernhollow.Engine.UI.Image;

namespace Fernhollow.Scenes;

/// <summary>
/// Stand-in for the start scene (build index 0): the title and a loading bar labelled in the three languages, built
/// from the toolkit's canvas, images and texts. The real start scene with its panels replaces it.
/// </summary>
public sealed class PlaceholderStartScene : Component
{
    public const string Title = "Fernhollow";

    /// <summary>"Loading" in simplified Chinese, traditional Chinese and English.</summary>
    public static readonly string[] LoadingLabels = ["加载中", "載入中", "Loading"];

    /// <summary>Seconds the bar takes to fill once; it then starts over.</summary>
    public const float FillSeconds = 3f;

    private static readonly Rgba Sky = Rgba.FromBytes(36, 92, 82);
    private static readonly Rgba Meadow = Rgba.FromBytes(128, 176, 96);
    private static readonly Rgba Ink = Rgba.FromBytes(250, 246, 232);
    private static readonly Rgba BarBack = Rgba.FromBytes(20, 40, 36, 200);
    private static readonly Rgba BarFill = Rgba.FromBytes(244, 196, 80);

    private readonly string[] percentTexts = new string[101];
    private Image? fill;
    private Text? percentText;
    private int shownPercent = -1;
    private float elapsed;

    /// <summary>Fill of the loading bar, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>Builds the scene: a canvas with the screen, and this component driving its bar.</summary>
    public static void Build(Scene scene)
    {
        var canvas = Ui.CreateCanvas("StartCanvas");
        var root = canvas.SceneObject;
        Ui.CreateStretched("Sky", root).SceneObject.AddComponent<Image>().Color = Sky;
        Ui.CreateImage("Meadow", root, new Vector2(1080f, 760f), new Vector2(0f, -580f), Meadow);
        var title = Ui.CreateText("Title", root, Title, 144f, new Vector2(1000f, 200f), new Vector2(0f, 384f));
        title.Color = Ink;

        var bar = Ui.CreateImage("Bar", root, new Vector2(756f, 52f), new Vector2(0f, -230f), BarBack);
        var barFill = Ui.CreateImage("Fill", bar.SceneObject, new Vector2(756f, 52f), default, BarFill);
        barFill.Type = ImageType.Filled;
        barFill.FillMethod = FillMethod.Horizontal;
        barFill.FillAmount = 0f;
        var percent = Ui.CreateText("Percent", root, "0 %", 40f, new Vector2(400f, 60f), new Vector2(0f, -170f));
        percent.Color = Ink;

        float y = -330f;
        foreach (var label in LoadingLabels)
        {
            Ui.CreateText("Label", root, label, 68f, new Vector2(800f, 90f), new Vector2(0f, y)).Color = Ink;
            y -= 100f;
        }

        var scene0 = root.AddComponent<PlaceholderStartScene>();
        scene0.fill = barFill;
        scene0.percentText = percent;
    }

    protected override void Tick(float dt)
    {
        elapsed += dt;
        Progress = Math.Min(1f, (elapsed % (FillSeconds + 0.5f)) / FillSeconds);
        if (fill != null)
        {
            fill.FillAmount = Progress;
        }

        int percent = (int)(Progress * 100f);
        if (percent != shownPercent && percentText != null)
        {
            shownPercent = percent;
            percentText.Value = percentTexts[percent] ??= percent.ToString(CultureInfo.InvariantCulture) + " %";
        }
    }
}
