using System.Numerics;

namespace Fernhollow.Engine.Tweens;

/// <summary>
/// A punch: the value swings around its start by up to <c>punch</c>, <c>vibrato</c> times, dying away, and ends
/// where it started. <c>elasticity</c> 1 swings fully back past the start, 0 only goes out.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 punch;
    private readonly int vibrato;
    private readonly float elasticity;
    private Vector3 start;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override bool UsesEase => false;

    /// <summary>The swing at progress <paramref name="t"/>: 0 at both ends.</summary>
    public static float Swing(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        float s = MathF.Sin(t * MathF.PI * vibrato) * (1f - t);
        return s < 0f ? s * elasticity : s;
    }

    protected override void Begin() => start = getter();

    protected override void Apply(float progress) => setter(start + (punch * Swing(progress, vibrato, elasticity)));
}
