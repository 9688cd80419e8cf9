using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// A polygon that limits where the graphic on the same object takes pointer hits (irregular buttons).
/// Points are in the object's local space, relative to its pivot, in canvas units. With fewer than three
/// points every position inside the rectangle counts.
/// </summary>
public sealed class PolygonHitShape : Component, IRaycastFilter
{
    public Vector2[] Points { get; set; } = [];

    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || Points.Length < 3)
        {
            return true;
        }

        return Contains(Points, rt.ScreenToLocalPoint(screenPoint));
    }

    /// <summary>Even-odd test of a point against a polygon.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
