using System.Numerics;

namespace Fernhollow.World.Layout;

/// <summary>
/// One house site: its name ("A1"), plot letter and place, where the house stands and which way its door faces
/// (the house's local -z turned by <see cref="Yaw"/> degrees about y), and the hit point in front of the door.
/// </summary>
public sealed record SiteLayout(
    string Name,
    string Plot,
    int Place,
    Vector3 Position,
    float Yaw,
    Vector2 Footprint,
    Vector3 Point,
    bool SecondFloor)
{
    /// <summary>The ground rectangle the house covers.</summary>
    public AreaRect Area => AreaRect.Footprint(new Vector2(Position.X, Position.Z), Footprint, Yaw);
}
