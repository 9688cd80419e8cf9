/*
 * Supplies the shared blend delegates that value tweens call with a start, an end and a progress.
 */
using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Tweens;

/// <summary>Interpolations of the value kinds tweens move.</summary>
public static class TweenMath
{
    /// <summary>
    /// Progress isn't clamped: ValueTween.Advance passes 2 to step onward, so 10 to 30 gives 50.
    /// </summary>
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Vector2, Vector2, float, Vector2> Vec2 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Vector3, Vector3, float, Vector3> Vec3 = static (a, b, t) => a + ((b - a) * t);
    public static readonly Func<Rgba, Rgba, float, Rgba> Color = static (a, b, t) => Rgba.Lerp(a, b, t);
}
