using System.Numerics;

namespace Fernhollow.World.Layout;

/// <summary>The tower the workers come from, and the spot in front of its door where they appear ("ProductionPoint").</summary>
public sealed record TowerLayout(Vector3 Position, float Yaw, Vector2 Footprint, Vector3 Spawn)
{
    public AreaRect Area => AreaRect.Footprint(new Vector2(Position.X, Position.Z), Footprint, Yaw);
}
