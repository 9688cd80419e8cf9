namespace Fernhollow.Engine.World;

/// <summary>How a path request ended.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the destination (or the walkable point nearest to it).</summary>
    Complete,

    /// <summary>No path: the destination is off the surface or in a part the start cannot reach.</summary>
    Invalid,
}
