/*
 * Builds tweens over properties of transforms, UI rectangles, graphics and canvas groups, and
 * passes them to Tweening.Start, which sets their target and adds them to the runtime's
 * TweenSystem. Property tweens are rented from ValueTween's pool: the object travels as state
 * beside static accessors, so a call makes no closure. Punches capture their object in lambdas and
 * are built new. The methods that move or punch the position of a Transform first look for a
 * RectTransform on its owner and drive that instead.
 */
using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.UI;

namespace Fernhollow.Engine.Tweens;

/// <summary>Tweens of transforms, rectangles, graphics and groups. On UI objects, moves act on the rectangle.</summary>
public static class TweenExtensions
{
    /// <summary>Moves to a world position; on a UI object, to a screen position (pixels, y up).</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration)
    {
        if (t.Owner.GetComponent<RectTransform>() is { } rt)
        {
            // Z is dropped. The rectangle becomes the tween's target, so Tweening.Kill finds this
            // tween through the rectangle or the scene object, not through the transform passed
            // in.
            return rt.TweenPosition(new Vector2(to.X, to.Y), duration);
        }

        // The start position is read in the tween's Begin, not here, so the move sets out from
        // wherever the object is by then.
        return Tweening.Start(ValueTween<Vector3>.Rent(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, to, duration, TweenMath.Vec3), t);
    }

    /// <summary>Moves to a local position; on a UI object, the pivot's position in its parent's rectangle.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration)
    {
        if (t.Owner.GetComponent<RectTransform>() is { } rt)
        {
            // As in TweenMove, Z is lost and the target is the rectangle rather than the
            // transform.
            return rt.TweenLocalPosition(new Vector2(to.X, to.Y), duration);
        }

        return Tweening.Start(ValueTween<Vector3>.Rent(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, to, duration, TweenMath.Vec3), t);
    }

    /// <summary>
    /// Each write reads the current position again and replaces only X, so a Y tween or other code
    /// can move the other axes meanwhile. From 20 to 100, linear progress 0.5 writes X = 60. Both
    /// branches keep the transform as target, even when the rectangle is what moves.
    /// </summary>
    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) => t.Owner.GetComponent<RectTransform>() is { } rt
        ? Tweening.Start(ValueTween<float>.Rent(rt, static o => ((RectTransform)o).LocalPosition.X, static (o, v) => ((RectTransform)o).LocalPosition = ((RectTransform)o).LocalPosition with { X = v }, x, duration, TweenMath.Float), t)
        : Tweening.Start(ValueTween<float>.Rent(t, static o => ((Transform)o).LocalPosition.X, static (o, v) => ((Transform)o).LocalPosition = ((Transform)o).LocalPosition with { X = v }, x, duration, TweenMath.Float), t);

    /// <summary>
    /// Mirrors TweenLocalMoveX for Y; the two can run together because neither restores an old
    /// value of the other's axis.
    /// </summary>
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) => t.Owner.GetComponent<RectTransform>() is { } rt
        ? Tweening.Start(ValueTween<float>.Rent(rt, static o => ((RectTransform)o).LocalPosition.Y, static (o, v) => ((RectTransform)o).LocalPosition = ((RectTransform)o).LocalPosition with { Y = v }, y, duration, TweenMath.Float), t)
        : Tweening.Start(ValueTween<float>.Rent(t, static o => ((Transform)o).LocalPosition.Y, static (o, v) => ((Transform)o).LocalPosition = ((Transform)o).LocalPosition with { Y = v }, y, duration, TweenMath.Float), t);

    /// <summary>
    /// Has no rectangle branch: UI objects are scaled through the transform too.
    /// </summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweening.Start(ValueTween<Vector3>.Rent(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, to, duration, TweenMath.Vec3), t);

    /// <summary>
    /// Uniform scale: 0.7 becomes (0.7, 0.7, 0.7), applied to all three axes.
    /// </summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Turns to local Euler angles (degrees), interpolating the angles themselves.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tweening.Start(ValueTween<Vector3>.Rent(t, static o => Signed(((Transform)o).LocalEulerAngles), static (o, v) => ((Transform)o).LocalEulerAngles = v, eulerDegrees, duration, TweenMath.Vec3), t);

    /// <summary>Turns to world Euler angles (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tweening.Start(ValueTween<Vector3>.Rent(t, static o => Signed(((Transform)o).EulerAngles), static (o, v) => ((Transform)o).EulerAngles = v, eulerDegrees, duration, TweenMath.Vec3), t);

    /// <summary>
    /// Writes start + punch * Swing, where start is the scale Begin reads and the one the punch
    /// returns to. With scale 1, punch 0.2 and the defaults, progress 0.05 gives 1 + 0.2 * 0.95 =
    /// 1.19, and progress 0.15 gives 1 - 0.2 * 0.85 = 0.83. PunchTween raises vibrato to at least 1
    /// and clamps elasticity to 0..1.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweening.Start(new PunchTween(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Punches the local position (on UI objects the rectangle's local position).</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        if (t.Owner.GetComponent<RectTransform>() is { } rt)
        {
            // The rectangle's position has two axes, so Z enters as 0 and is cut off on each
            // write; punch.Z has no effect here.
            return Tweening.Start(new PunchTween(() => new Vector3(rt.LocalPosition, 0), v => rt.LocalPosition = new Vector2(v.X, v.Y), punch, duration, vibrato, elasticity), t);
        }

        return Tweening.Start(new PunchTween(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity), t);
    }

    /// <summary>Punches the local rotation by Euler degrees around the starting rotation.</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Captured at the call, not in Begin as for the other punches: a rotation set after this
        // line is overwritten once the punch runs.
        var start = t.LocalRotation;
        // The getter returns zero, so the tweened value is a pure offset in degrees, composed onto
        // start on each write. Swing is 0 at progress 1, which brings back the starting rotation.
        return Tweening.Start(new PunchTween(() => Vector3.Zero, v => t.LocalRotation = start * Transform.FromEuler(v), punchDegrees, duration, vibrato, elasticity), t);
    }

    /// <summary>
    /// The rectangle is both the state and the target, so kill or pause it through the rectangle or
    /// its scene object.
    /// </summary>
    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        Tweening.Start(ValueTween<Vector2>.Rent(rt, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, to, duration, TweenMath.Vec2), rt);

    /// <summary>
    /// Replaces X in the position read at that moment, leaving Y to other tweens.
    /// </summary>
    public static Tween TweenAnchorPosX(this RectTransform rt, float x, float duration) =>
        Tweening.Start(ValueTween<float>.Rent(rt, static o => ((RectTransform)o).AnchoredPosition.X, static (o, v) => ((RectTransform)o).AnchoredPosition = ((RectTransform)o).AnchoredPosition with { X = v }, x, duration, TweenMath.Float), rt);

    public static Tween TweenAnchorPosY(this RectTransform rt, float y, float duration) =>
        Tweening.Start(ValueTween<float>.Rent(rt, static o => ((RectTransform)o).AnchoredPosition.Y, static (o, v) => ((RectTransform)o).AnchoredPosition = ((RectTransform)o).AnchoredPosition with { Y = v }, y, duration, TweenMath.Float), rt);

    public static Tween TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        Tweening.Start(ValueTween<Vector2>.Rent(rt, static o => ((RectTransform)o).SizeDelta, static (o, v) => ((RectTransform)o).SizeDelta = v, to, duration, TweenMath.Vec2), rt);

    /// <summary>Moves the pivot to a screen position (pixels, y up).</summary>
    public static Tween TweenPosition(this RectTransform rt, Vector2 to, float duration) =>
        Tweening.Start(ValueTween<Vector2>.Rent(rt, static o => ((RectTransform)o).Position, static (o, v) => ((RectTransform)o).Position = v, to, duration, TweenMath.Vec2), rt);

    public static Tween TweenLocalPosition(this RectTransform rt, Vector2 to, float duration) =>
        Tweening.Start(ValueTween<Vector2>.Rent(rt, static o => ((RectTransform)o).LocalPosition, static (o, v) => ((RectTransform)o).LocalPosition = v, to, duration, TweenMath.Vec2), rt);

    /// <summary>
    /// Writes the whole colour, alpha included. If a TweenFade runs on the same graphic, whichever
    /// is updated later in the frame decides the alpha.
    /// </summary>
    public static Tween TweenColor(this Graphic g, Rgba to, float duration) =>
        Tweening.Start(ValueTween<Rgba>.Rent(g, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, to, duration, TweenMath.Color), g);

    /// <summary>
    /// Only A is replaced in the current colour, so red, green and blue may change while the fade
    /// runs.
    /// </summary>
    public static Tween TweenFade(this Graphic g, float alpha, float duration) =>
        Tweening.Start(ValueTween<float>.Rent(g, static o => ((Graphic)o).Color.A, static (o, v) => ((Graphic)o).Color = ((Graphic)o).Color with { A = v }, alpha, duration, TweenMath.Float), g);

    /// <summary>
    /// Drives the group's own Alpha and leaves the colours of its graphics alone.
    /// </summary>
    public static Tween TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Tweening.Start(ValueTween<float>.Rent(g, static o => ((CanvasGroup)o).Alpha, static (o, v) => ((CanvasGroup)o).Alpha = v, alpha, duration, TweenMath.Float), g);

    /// <summary>
    /// The fill value is passed on as given; no range is enforced here.
    /// </summary>
    public static Tween TweenFill(this Image image, float fill, float duration) =>
        Tweening.Start(ValueTween<float>.Rent(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, fill, duration, TweenMath.Float), image);

    /// <summary>Kills the tweens started on this object or any of its components (endless loops only when asked).</summary>
    public static int KillTweens(this SceneObject obj, bool complete = false, bool includeEndless = false) => Tweening.Kill(obj, complete, includeEndless);

    /// <summary>
    /// Applied to the start angles only. A turn from 350 to 10 therefore starts at -10 and covers
    /// 20 degrees instead of 340 backwards. The end is used as given, so 0 to 270 turns the full
    /// 270.
    /// </summary>
    private static Vector3 Signed(Vector3 degrees) => new(Wrap(degrees.X), Wrap(degrees.Y), Wrap(degrees.Z));

    /// <summary>
    /// 180 stays 180, 181 becomes -179 and 350 becomes -10. At most one turn is taken off, and
    /// negative angles pass unchanged.
    /// </summary>
    private static float Wrap(float d) => d > 180f ? d - 360f : d;
}
