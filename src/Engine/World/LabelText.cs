using System.Numerics;
using Raylib_cs;

namespace Fernhollow.Engine.World;

/// <summary>Text drawing for world labels (window only), in y-down window pixels.</summary>
internal static class LabelText
{
    public static Vector2 Measure(string text, float fontSize) =>
        Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, fontSize, fontSize / 10f);

    public static void Draw(string text, Vector2 topLeft, float fontSize, Color color) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, topLeft, fontSize, fontSize / 10f, color);
}
