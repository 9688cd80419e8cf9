using System.Numerics;

namespace Fernhollow.World.Layout;

/// <summary>An axis-aligned box in the world (a trigger or a limit collider).</summary>
public readonly record struct BoxVolume(Vector3 Center, Vector3 Size);
