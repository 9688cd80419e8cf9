using System.Numerics;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>One live particle, in the emitter's local space (canvas units).</summary>
public struct UiParticle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Rgba Color;
}
