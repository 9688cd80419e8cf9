using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>Ready-made procedural motions for characters built from primitives.</summary>
public static class Motions
{
    /// <summary>Stands at rest.</summary>
    public static IMotion Still { get; } = new StillMotion();

    /// <summary>A walk: the body bobs up <paramref name="height"/> twice per stride and sways side to side.</summary>
    public static IMotion WalkBob(float height = 0.12f, float stridesPerSecond = 1.6f, float swayDegrees = 6f) => new WalkBobMotion(height, stridesPerSecond, swayDegrees);

    /// <summary>A hammer swing: a quick blow forward about the local x axis, then a slower lift back.</summary>
    public static IMotion Swing(float angleDegrees = 70f, float period = 0.6f) => new SwingMotion(angleDegrees, period);

    /// <summary>Idle breathing: a slow small rise and fall.</summary>
    public static IMotion Idle(float height = 0.03f, float period = 2.4f) => new IdleMotion(height, period);

    private sealed class StillMotion : IMotion
    {
        public void Apply(Transform body, Vector3 restPosition, Quaternion restRotation, float time)
        {
        }
    }

    private sealed record WalkBobMotion(float Height, float Strides, float Sway) : IMotion
    {
        public void Apply(Transform body, Vector3 restPosition, Quaternion restRotation, float time)
        {
            float phase = time * Strides * MathF.PI * 2f;
            float bob = MathF.Abs(MathF.Sin(phase)) * Height;
            float roll = MathF.Sin(phase) * Sway * MathF.PI / 180f;
            body.LocalPosition = restPosition + new Vector3(0f, bob, 0f);
            body.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
        }
    }

    private sealed record SwingMotion(float Angle, float Period) : IMotion
    {
        public void Apply(Transform body, Vector3 restPosition, Quaternion restRotation, float time)
        {
            float u = Period > 0f ? (time / Period) % 1f : 0f;

            // A fast strike in the first quarter, a slow return in the rest.
            float k = u < 0.25f ? u / 0.25f : 1f - ((u - 0.25f) / 0.75f);
            float a = k * k * Angle * MathF.PI / 180f;
            body.LocalPosition = restPosition;
            body.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        }
    }

    private sealed record IdleMotion(float Height, float Period) : IMotion
    {
        public void Apply(Transform body, Vector3 restPosition, Quaternion restRotation, float time)
        {
            float s = Period > 0f ? MathF.Sin(time / Period * MathF.PI * 2f) : 0f;
            body.LocalPosition = restPosition + new Vector3(0f, s * Height, 0f);
            body.LocalRotation = restRotation;
        }
    }
}
