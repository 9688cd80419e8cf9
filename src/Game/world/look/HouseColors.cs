using Fernhollow.Engine.Graphics;

namespace Fernhollow.World.Look;

/// <summary>A plot's colour family: walls, roof, trim (frames, railings) and an accent (door, awning, shop front).</summary>
public readonly record struct HouseColors(Rgba Wall, Rgba Roof, Rgba Trim, Rgba Accent);
