using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.World;

/// <summary>
/// Simple 3D particles emitted from the object's position: bursts at the start of a cycle and/or a steady rate,
/// flying out in a cone around <see cref="Direction"/>, falling with <see cref="Gravity"/>, shrinking and fading
/// from <see cref="StartColor"/> to <see cref="EndColor"/>. <see cref="Play"/>, <see cref="Pause"/> and
/// <see cref="Stop"/> behave like a media player's; particles live in world space. Allocation-free once made.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = new Particle[64];
    private Random random = new(1234);
    private float cycleTime;
    private float emitCarry;
    private bool burstDone;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start a new cycle when one ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Start playing as soon as the component is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Particles per second during the cycle.</summary>
    public float EmissionRate { get; set; }

    public float MinLifetime { get; set; } = 0.6f;

    public float MaxLifetime { get; set; } = 1.0f;

    public float MinSpeed { get; set; } = 2f;

    public float MaxSpeed { get; set; } = 5f;

    /// <summary>World-space size (edge) of a new particle; it shrinks to <see cref="EndSizeFactor"/> of that.</summary>
    public float StartSize { get; set; } = 0.25f;

    public float EndSizeFactor { get; set; } = 0.2f;

    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half angle of the emission cone in degrees (180: all around).</summary>
    public float SpreadAngle { get; set; } = 35f;

    public Vector3 Gravity { get; set; } = new(0f, -9.8f, 0f);

    public Rgba StartColor { get; set; } = Rgba.FromBytes(255, 220, 80);

    public Rgba EndColor { get; set; } = Rgba.FromBytes(255, 120, 40, 0);

    public int MaxParticles
    {
        get => particles.Length;
        set => Array.Resize(ref particles, Math.Max(1, value));
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Still emitting (playing and the cycle not over).</summary>
    public bool IsEmitting { get; private set; }

    public int ParticleCount { get; private set; }

    /// <summary>Makes the random draws repeatable.</summary>
    public void SetSeed(int seed) => random = new Random(seed);

    /// <summary>Starts (or resumes after <see cref="Pause"/>); a system already emitting goes on as it is.</summary>
    public void Play()
    {
        if (IsPaused)
        {
            IsPaused = false;
            return;
        }

        if (IsEmitting)
        {
            return;
        }

        IsPlaying = true;
        IsEmitting = true;
        cycleTime = 0f;
        emitCarry = 0f;
        burstDone = false;
    }

    /// <summary>Clears and starts a fresh cycle (a burst every call).</summary>
    public void Restart()
    {
        Clear();
        IsPaused = false;
        IsEmitting = false;
        Play();
    }

    /// <summary>Freezes the particles where they are.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPaused = true;
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = true)
    {
        IsEmitting = false;
        IsPaused = false;
        if (clear)
        {
            Clear();
            IsPlaying = false;
        }
    }

    public void Clear()
    {
        ParticleCount = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            Spawn(origin);
        }

        if (count > 0)
        {
            IsPlaying = true;
        }
    }

    /// <summary>The live particles, for drawing and tests.</summary>
    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, ParticleCount);

    internal Rgba ColorAt(in Particle p)
    {
        float t = Math.Clamp(p.Age / p.Life, 0f, 1f);
        return Rgba.Lerp(StartColor, EndColor, t);
    }

    internal float SizeAt(in Particle p)
    {
        float t = Math.Clamp(p.Age / p.Life, 0f, 1f);
        return StartSize * (1f + ((EndSizeFactor - 1f) * t));
    }

    protected internal override void OnEnabled()
    {
        var list = WorldSystem.Of(Runtime).ParticleSystems;
        if (!list.Contains(this))
        {
            list.Add(this);
        }

        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => WorldSystem.Of(Runtime).ParticleSystems.Remove(this);

    protected internal override void LateTick(float dt)
    {
        if (!IsPlaying || IsPaused || dt <= 0f)
        {
            return;
        }

        if (IsEmitting)
        {
            var origin = Transform.Position;
            if (!burstDone)
            {
                burstDone = true;
                for (int i = 0; i < BurstCount; i++)
                {
                    Spawn(origin);
                }
            }

            emitCarry += EmissionRate * dt;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                Spawn(origin);
            }

            cycleTime += dt;
            if (cycleTime >= Duration)
            {
                if (Loop)
                {
                    cycleTime -= Duration;
                    burstDone = false;
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }

        int w = 0;
        for (int r = 0; r < ParticleCount; r++)
        {
            var p = particles[r];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[w++] = p;
        }

        ParticleCount = w;
        if (!IsEmitting && ParticleCount == 0)
        {
            IsPlaying = false;
        }
    }

    private void Spawn(Vector3 origin)
    {
        if (ParticleCount >= particles.Length)
        {
            return;
        }

        float life = Lerp(MinLifetime, MaxLifetime, (float)random.NextDouble());
        float speed = Lerp(MinSpeed, MaxSpeed, (float)random.NextDouble());
        particles[ParticleCount++] = new Particle
        {
            Position = origin,
            Velocity = RandomDirection() * speed,
            Life = MathF.Max(0.01f, life),
        };
    }

    private Vector3 RandomDirection()
    {
        var axis = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f);
        float cos = Lerp(1f, cosMax, (float)random.NextDouble());
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        float phi = (float)(random.NextDouble() * Math.PI * 2.0);
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        return (axis * cos) + (u * (sin * MathF.Cos(phi))) + (v * (sin * MathF.Sin(phi)));
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }
}
