using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// Sprite particles inside the UI: bursts (and an optional steady rate) with a speed range, gravity, lifetime
/// and fade. Simulated each frame while playing; <see cref="Pause"/> freezes them (off-screen or paused game).
/// Particles live in a pre-sized pool, so emitting allocates nothing after the first burst.
/// </summary>
public sealed class UiParticles : Graphic
{
    private readonly List<UiParticle> live = [];
    private readonly Random random = new(12345);
    private float emitCarry;

    public UiParticles() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }

    /// <summary>Particles per <see cref="Burst"/> when none is given.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Particles per second while playing (0: bursts only).</summary>
    public float Rate { get; set; }

    public float MinSpeed { get; set; } = 200f;

    public float MaxSpeed { get; set; } = 500f;

    /// <summary>Canvas units per second squared, y up (negative pulls down).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -900f);

    public float Lifetime { get; set; } = 0.8f;

    public float StartSize { get; set; } = 24f;

    public float EndSize { get; set; } = 12f;

    /// <summary>Whether particles fade out over their life.</summary>
    public bool Fade { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public IReadOnlyList<UiParticle> Live => live;

    /// <summary>Starts (or resumes) the emitter, with a first burst when <paramref name="burst"/> is set.</summary>
    public void Play(bool burst = true)
    {
        IsPlaying = true;
        IsPaused = false;
        if (burst)
        {
            Burst();
        }
    }

    public void Pause() => IsPaused = true;

    /// <summary>Stops emitting and clears the live particles.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        live.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles at once (the burst count when 0 or less).</summary>
    public void Burst(int count = 0)
    {
        IsPlaying = true;
        if (count <= 0)
        {
            count = BurstCount;
        }

        if (live.Capacity < live.Count + count)
        {
            live.Capacity = live.Count + count;
        }

        for (int i = 0; i < count; i++)
        {
            Emit();
        }
    }

    protected internal override void Tick(float dt)
    {
        if (!IsPlaying || IsPaused)
        {
            return;
        }

        if (Rate > 0f)
        {
            emitCarry += Rate * dt;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                Emit();
            }
        }

        for (int i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                live[i] = live[^1];
                live.RemoveAt(live.Count - 1);
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = StartSize + ((EndSize - StartSize) * t);
            p.Color = Fade ? Color with { A = Color.A * (1f - t) } : Color;
            live[i] = p;
        }
    }

    internal override void Draw(UiDrawContext context, float alpha) => context.DrawParticles(this, alpha);

    private void Emit()
    {
        float angle = (float)(random.NextDouble() * Math.Tau);
        float speed = MinSpeed + ((float)random.NextDouble() * (MaxSpeed - MinSpeed));
        live.Add(new UiParticle
        {
            Position = Vector2.Zero,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = MathF.Max(0.01f, Lifetime),
            Size = StartSize,
            Color = Color,
        });
    }
}
