using System.Numerics;
using Fernhollow.Engine;

namespace Fernhollow.Panels;

/// <summary>
/// A button that calls for a tap: every 1.5 s while it takes taps, its holder swells to 1.1 and settles back to its
/// rest scale of 0.9, a tenth of a second a step. Stepped by its panel's frame, without tweens.
/// </summary>
public sealed class ButtonPulse(Transform holder)
{
    public const float Every = 1.5f;
    public const float RestScale = 0.9f;
    private const float Step = 0.1f;

    private float age = -1f;

    /// <summary>Seconds since the last pulse.</summary>
    public float Time { get; private set; }

    /// <summary>Back to rest: the rest scale, the next pulse 1.5 s away.</summary>
    public void Reset()
    {
        Time = 0f;
        age = -1f;
        holder.LocalScale = new Vector3(RestScale);
    }

    /// <summary>Advances by <paramref name="dt"/>; a pulse starts only while <paramref name="canPulse"/>, one under way ends.</summary>
    public void Tick(float dt, bool canPulse)
    {
        if (age >= 0f)
        {
            age += dt;
            float s = age switch
            {
                < Step => RestScale + ((1.1f - RestScale) * (age / Step)),
                < 2 * Step => 1.1f - (0.1f * ((age - Step) / Step)),
                < 3 * Step => 1f - (0.1f * ((age - (2 * Step)) / Step)),
                _ => RestScale,
            };
            holder.LocalScale = new Vector3(s);
            if (age >= 3 * Step)
            {
                age = -1f;
            }
        }

        if (!canPulse)
        {
            return;
        }

        Time += dt;
        if (Time > Every)
        {
            Time = 0f;
            age = 0f;
        }
    }
}
