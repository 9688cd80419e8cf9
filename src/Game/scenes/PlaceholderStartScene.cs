using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Text;
using Raylib_cs;

namespace Fernhollow.Scenes;

/// <summary>
/// Stand-in for the start scene (build index 0): the title and a loading bar labelled in the three languages.
/// It draws itself with a small render pass of its own; the real start scene with its panels replaces it.
/// </summary>
public sealed class PlaceholderStartScene : Component, IRenderPass
{
    public const string Title = "Fernhollow";

    /// <summary>"Loading" in simplified Chinese, traditional Chinese and English.</summary>
    public static readonly string[] LoadingLabels = ["加载中", "載入中", "Loading"];

    /// <summary>Seconds the bar takes to fill once; it then starts over.</summary>
    public const float FillSeconds = 3f;

    private static readonly Color Sky = new(36, 92, 82, 255);
    private static readonly Color Meadow = new(128, 176, 96, 255);
    private static readonly Color Ink = new(250, 246, 232, 255);
    private static readonly Color BarBack = new(20, 40, 36, 200);
    private static readonly Color BarFill = new(244, 196, 80, 255);

    private readonly string[] percentTexts = new string[101];
    private float elapsed;

    /// <summary>Fill of the loading bar, 0 to 1.</summary>
    public float Progress { get; private set; }

    public int Order => 100;

    /// <summary>Builds the scene: one object carrying this component.</summary>
    public static void Build(Scene scene) => new SceneObject("StartScene").AddComponent<PlaceholderStartScene>();

    public void Render(Runtime runtime)
    {
        int w = runtime.Screen.Width;
        int h = runtime.Screen.Height;
        float unit = Math.Min(w / 540f, h / 960f);
        Raylib.DrawRectangleGradientV(0, 0, w, h, Sky, Meadow);

        DrawCentered(Title, w / 2f, h * 0.30f, 72f * unit, Ink);

        float barWidth = w * 0.7f;
        float barHeight = 26f * unit;
        var bar = new Rectangle((w - barWidth) / 2f, h * 0.62f, barWidth, barHeight);
        Raylib.DrawRectangleRounded(bar, 0.5f, 8, BarBack);
        if (Progress > 0f)
        {
            var fill = new Rectangle(bar.X, bar.Y, Math.Max(barHeight, barWidth * Progress), barHeight);
            Raylib.DrawRectangleRounded(fill, 0.5f, 8, BarFill);
        }

        int percent = (int)(Progress * 100f);
        DrawCentered(percentTexts[percent] ??= percent + " %", w / 2f, bar.Y - (16f * unit), 20f * unit, Ink);

        float labelSize = 34f * unit;
        float y = bar.Y + barHeight + (labelSize * 1.2f);
        foreach (var label in LoadingLabels)
        {
            DrawCentered(label, w / 2f, y, labelSize, Ink);
            y += labelSize * 1.5f;
        }
    }

    protected override void OnEnabled() => Runtime.RenderPasses.Add(this);

    protected override void OnDisabled() => Runtime.RenderPasses.Remove(this);

    protected override void Tick(float dt)
    {
        elapsed += dt;
        Progress = Math.Min(1f, (elapsed % (FillSeconds + 0.5f)) / FillSeconds);
    }

    private static void DrawCentered(string text, float centreX, float centreY, float size, Color color)
    {
        var extent = TextRenderer.Measure(text, size);
        TextRenderer.Draw(text, new Vector2(centreX - (extent.X / 2f), centreY - (extent.Y / 2f)), size, 0f, Fernhollow.Engine.Graphics.Rgba.FromBytes(color.R, color.G, color.B, color.A));
    }
}
