using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>Measures and draws strings for UI texts. Swappable so the UI does not depend on one font engine.</summary>
public interface ITextBackend
{
    /// <summary>Size in pixels of one line at <paramref name="fontSize"/> pixels; works headless.</summary>
    Vector2 Measure(string text, float fontSize, float spacing);

    /// <summary>
    /// The width one character adds to a line at <paramref name="fontSize"/> (before character spacing), so that a
    /// line's width can be summed as it grows; <see cref="Measure"/> of a line is these advances plus the spacing
    /// between its characters.
    /// </summary>
    float Advance(int codepoint, float fontSize) => Measure(char.ConvertFromUtf32(codepoint), fontSize, 0f).X;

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
