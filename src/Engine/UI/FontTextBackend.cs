using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Text;

namespace Fernhollow.Engine.UI;

/// <summary>
/// The game's merged Latin and CJK font (<see cref="TextRenderer"/>): real metrics once the window host has
/// loaded the fonts, a metric approximation headless. When the fonts are missing in a window, text is drawn in
/// the built-in font as a visible stand-in and the gap is logged once.
/// </summary>
public sealed class FontTextBackend : ITextBackend
{
    private bool warned;

    public Vector2 Measure(string text, float fontSize, float spacing) => TextRenderer.Measure(text, fontSize, spacing) with { Y = fontSize };

    public float Advance(int codepoint, float fontSize) => TextRenderer.CharAdvance(codepoint, fontSize);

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
