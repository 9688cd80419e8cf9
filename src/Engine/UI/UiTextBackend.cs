using System.Numerics;
using Fernhollow.Engine.Graphics;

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
}

/// <summary>The text backend the UI uses.</summary>
public static class UiText
{
    private static ITextBackend backend = new ApproximateTextBackend();

    public static ITextBackend Backend
    {
        get => backend;
        set => backend = value ?? new ApproximateTextBackend();
    }

    /// <summary>True for characters drawn about one em wide (CJK ideographs, kana, full-width forms).</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';
}

/// <summary>
/// Metrics without a font: CJK about one em wide, other characters about 0.55 em; draws with the window's
/// built-in font. Used headless and until a real font engine is plugged in.
/// </summary>
public sealed class ApproximateTextBackend : ITextBackend
{
    private bool warned;

    public Vector2 Measure(string text, float fontSize, float spacing)
    {
        float w = 0f;
        int n = 0;
        foreach (char c in text)
        {
            if (char.IsLowSurrogate(c))
            {
                continue;
            }

            w += UiText.IsWide(c) || char.IsHighSurrogate(c) ? fontSize : fontSize * 0.55f;
            n++;
        }

        if (n > 1)
        {
            w += spacing * (n - 1);
        }

        return new Vector2(w, fontSize);
    }

    public void EnsureGlyphs(string text)
    {
    }

    public void Draw(string text, Vector2 topLeftWindowPixels, float fontSize, float spacing, Rgba color)
    {
        if (!warned)
        {
            warned = true;
            Log.Warn("UI text drawn without a loaded font: using the built-in font (no CJK glyphs).");
        }

        var (r, g, b, a) = color.ToBytes();
        Raylib_cs.Raylib.DrawTextEx(Raylib_cs.Raylib.GetFontDefault(), text, topLeftWindowPixels, fontSize, MathF.Max(1f, fontSize / 10f), new Raylib_cs.Color(r, g, b, a));
    }
}
