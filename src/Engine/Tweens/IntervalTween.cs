namespace Fernhollow.Engine.Tweens;

/// <summary>Does nothing for its duration; used for delayed calls on the tween clock.</summary>
public sealed class IntervalTween : Tween
{
    internal IntervalTween(float duration)
        : base(duration)
    {
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float progress)
    {
    }
}
