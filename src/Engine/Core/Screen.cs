using System.Numerics;

namespace Fernhollow.Engine;

/// <summary>The drawing surface's size in pixels, and the colour it is cleared to at the start of each frame.</summary>
public sealed class Screen
{
    public Graphics.Rgba ClearColor { get; set; } = Graphics.Rgba.Black;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public Vector2 Size => new(Width, Height);
}
