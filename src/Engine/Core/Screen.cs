using System.Numerics;

namespace Fernhollow.Engine;

/// <summary>The drawing surface's size in pixels.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public Vector2 Size => new(Width, Height);
}
