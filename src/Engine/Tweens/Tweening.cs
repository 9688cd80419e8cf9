using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.Tweens;

/// <summary>
/// Starting and controlling tweens. Every tween made here runs on the current runtime's tween clock.
/// <code>
/// rect.TweenAnchorPos(new Vector2(0, 550), 0.5f).SetEase(Ease.OutBack).OnComplete(() => ...);
/// obj.Transform.TweenScale(0.7f, 0.2f).SetLoops(2, LoopType.Yoyo);
/// Tweening.Counter(0, 1200, 2f, n => label.Value = n.ToString("N0"));
/// </code>
/// </summary>
public static class Tweening
{
    /// <summary>
    /// Whether every new tween may be reused once it has ended (off by default: code that keeps tween handles past
    /// their end must not see them reused). See <see cref="Tween.SetRecyclable"/>.
    /// </summary>
    public static bool RecycleByDefault { get; set; }

    /// <summary>A tween of any float through a getter and a setter.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Start(new ValueTween<float>(getter, setter, end, duration, TweenMath.Float), target);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Start(new ValueTween<Vector2>(getter, setter, end, duration, TweenMath.Vec2), target);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Start(new ValueTween<Vector3>(getter, setter, end, duration, TweenMath.Vec3), target);

    public static ValueTween<Rgba> To(Func<Rgba> getter, Action<Rgba> setter, Rgba end, float duration, object? target = null) =>
        Start(new ValueTween<Rgba>(getter, setter, end, duration, TweenMath.Color), target);

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onStep"/> gets each new whole number, the last one exactly <paramref name="to"/>.</summary>
    public static CounterTween Counter(long from, long to, float duration, Action<long> onStep, object? target = null)
    {
        var t = new CounterTween(from, to, duration, onStep);
        t.SetEase(Ease.Linear);
        return Start(t, target);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> on the tween clock.</summary>
    public static IntervalTween Delay(float seconds, Action action, object? target = null)
    {
        var t = Start(new IntervalTween(seconds), target);
        t.OnComplete(action);
        return t;
    }

    /// <summary>
    /// An empty sequence to fill with <see cref="Sequence.Append"/>, <see cref="Sequence.Join"/> and the like; it
    /// starts on the next frame. <paramref name="target"/> is what kill by target matches (its destruction ends it).
    /// </summary>
    public static Sequence Sequence(object? target = null) => Start(new Sequence(), target);

    /// <summary>
    /// Kills the tweens of a target (the component, transform or scene object it was started on). Endless loops
    /// (an idle bob, a pulsing glow) run on unless <paramref name="includeEndless"/> is set, so stopping one
    /// animation of an object does not stop its idle motion.
    /// </summary>
    public static int Kill(object target, bool complete = false, bool includeEndless = false) =>
        TweenSystem.Current.ForEach(t => Matches(t, target) && (includeEndless || t.Loops != -1), t => t.Kill(complete));

    public static int KillById(object id, bool complete = false) =>
        TweenSystem.Current.ForEach(t => Equals(t.Id, id), t => t.Kill(complete));

    public static int Pause(object target) => TweenSystem.Current.ForEach(t => Matches(t, target), static t => t.Pause());

    public static int Play(object target) => TweenSystem.Current.ForEach(t => Matches(t, target), static t => t.Play());

    public static bool IsTweening(object target) => TweenSystem.Current.ForEach(t => Matches(t, target), static _ => { }) > 0;

    internal static T Start<T>(T tween, object? target, SceneObject? owner = null)
        where T : Tween
    {
        tween.Target = target;
        tween.Owner = owner ?? OwnerOf(target);
        var runtime = tween.Owner?.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("No engine runtime.");
        return TweenSystem.Of(runtime).Add(tween);
    }

    private static bool Matches(Tween t, object target) => ReferenceEquals(t.Target, target) || ReferenceEquals(t.Owner, target);

    private static SceneObject? OwnerOf(object? target) => target switch
    {
        SceneObject o => o,
        Component c => c.SceneObject,
        Transform tr => tr.Owner,
        _ => null,
    };
}
