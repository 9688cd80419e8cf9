using System.Numerics;

namespace Fernhollow.World.Layout;

/// <summary>A footprint agents walk around: centre on the ground, size along its own x and z, turn about y.</summary>
public readonly record struct ObstacleRect(Vector3 Center, Vector2 Size, float Yaw);
