using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Text;

namespace Fernhollow.Engine.UI;

/// <summary>Measures and draws strings for UI texts. Swappable so the UI does not depend on one font engine.</summary>
public interface ITextBackend
{
    /// <summary>Size in pixels of one line at <paramref name="fontSize"/> pixels; works headless.</summary>
    Vector2 Measure(string text, float fontSize, float spacing);

    /// <summary>Makes sure the glyphs of <paramref name="text"/> can be drawn (window only; may be a no-op).</summary>
    void EnsureGlyphs(string text);

    /// <summary>Window only: draws one line with its top-left corner at window pixels (y down).</summary>
    void Draw(string text, Vector2 topLeftWindowPixels, float fontSize, float spacing, Rgba color);

    /// <summary>
    /// Window only: draws one line laid out in its own text space (x right, y down, origin at the line's top-left,
    /// <paramref name="fontSize"/> in those units) through <paramref name="toWindow"/> into window pixels, so the
    /// line may be turned and scaled. Backends that cannot turn glyphs draw it upright at the mapped origin.
    /// </summary>
    void DrawTransformed(string text, Matrix3x2 toWindow, float fontSize, float spacing, Rgba color)
    {
        float scale = new Vector2(toWindow.M21, toWindow.M22).Length();
        Draw(text, Vector2.Transform(Vector2.Zero, toWindow), fontSize * scale, spacing * scale, color);
    }
}

/// <summary>The text backend the UI uses.</summary>
public static class UiText
{
    private static ITextBackend backend = new FontTextBackend();

    public static ITextBackend Backend
    {
        get => backend;
        set => backend = value ?? new FontTextBackend();
    }
}

/// <summary>
/// The game's merged Latin and CJK font (<see cref="TextRenderer"/>): real metrics once the window host has
/// loaded the fonts, a metric approximation headless. When the fonts are missing in a window, text is drawn in
/// the built-in font as a visible stand-in and the gap is logged once.
/// </summary>
public sealed class FontTextBackend : ITextBackend
{
    private bool warned;

    public Vector2 Measure(string text, float fontSize, float spacing) => TextRenderer.Measure(text, fontSize, spacing) with { Y = fontSize };

    public void EnsureGlyphs(string text) => TextRenderer.EnsureGlyphs(text);

    public void Draw(string text, Vector2 topLeftWindowPixels, float fontSize, float spacing, Rgba color)
    {
        var (r, g, b, a) = color.ToBytes();
        var c = new Raylib_cs.Color(r, g, b, a);
        if (TextRenderer.IsLoaded)
        {
            TextRenderer.Draw(text, topLeftWindowPixels, fontSize, spacing, c);
            return;
        }

        if (!warned)
        {
            warned = true;
            Log.Warn("UI text drawn before the fonts were loaded: using the built-in font (no CJK glyphs).");
        }

        Raylib_cs.Raylib.DrawTextEx(Raylib_cs.Raylib.GetFontDefault(), text, topLeftWindowPixels, fontSize, MathF.Max(1f, fontSize / 10f), c);
    }

    public void DrawTransformed(string text, Matrix3x2 toWindow, float fontSize, float spacing, Rgba color)
    {
        if (!TextRenderer.IsLoaded)
        {
            float scale = new Vector2(toWindow.M21, toWindow.M22).Length();
            Draw(text, Vector2.Transform(Vector2.Zero, toWindow), fontSize * scale, spacing * scale, color);
            return;
        }

        var (r, g, b, a) = color.ToBytes();
        TextRenderer.DrawTransformed(text, toWindow, fontSize, spacing, new Raylib_cs.Color(r, g, b, a));
    }
}
