using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.UI;

/// <summary>
/// A picture that takes taps only inside the polygon of the <see cref="PolygonHitShape"/> on its object, for buttons
/// whose picture is not a rectangle: a tap on a transparent corner passes to what lies behind (the raycaster asks the
/// shape, as it asks every hit filter on the object). Without a shape the whole rectangle counts.
/// </summary>
public sealed class IrregularImage : Image
{
    /// <summary>Corners of the ellipse a round picture is hit inside (enough that a tap at its rim is not refused).</summary>
    public const int EllipseCorners = 32;

    /// <summary>A round picture filling <paramref name="size"/> that is hit inside the ellipse it draws, not in its corners.</summary>
    public static IrregularImage CreateRound(string name, SceneObject parent, Vector2 size, Vector2 position, Rgba color, Sprite sprite)
    {
        var rt = Ui.CreateRect(name, parent, size, position);
        var image = rt.SceneObject.AddComponent<IrregularImage>();
        image.Color = color;
        image.Sprite = sprite;
        var points = new Vector2[EllipseCorners];
        var half = size * 0.5f;
        for (int i = 0; i < points.Length; i++)
        {
            float a = MathF.Tau * i / points.Length;
            points[i] = new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
        }

        rt.SceneObject.AddComponent<PolygonHitShape>().Points = points;
        return image;
    }
}
