using System.Numerics;
using Fernhollow.Engine.Text;
using Raylib_cs;

namespace Fernhollow.Engine.World;

/// <summary>Text drawing for world labels (window only), in y-down window pixels, through the shared font.</summary>
internal static class LabelText
{
    public static Vector2 Measure(string text, float fontSize) => TextRenderer.Measure(text, fontSize);

    public static void Draw(string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (TextRenderer.IsLoaded)
        {
            TextRenderer.Draw(text, topLeft, fontSize, 0f, color);
        }
        else
        {
            // No game font loaded (a bare sample window): raylib's own font keeps labels readable.
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, topLeft, fontSize, fontSize / 10f, color);
        }
    }
}
