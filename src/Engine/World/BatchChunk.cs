namespace Fernhollow.Engine.World;

/// <summary>One merged mesh: its triangles (shadow casters' first) and a version that changes when they do.</summary>
internal sealed class BatchChunk
{
    public GeometryBuffer Geometry { get; } = new();

    /// <summary>Indices from the start that belong to shadow casters.</summary>
    public int ShadowIndexCount { get; set; }

    public int Version { get; set; }

    /// <summary>World-space box round every vertex (empty: min above max).</summary>
    public System.Numerics.Vector3 Min { get; set; } = new(float.MaxValue);

    public System.Numerics.Vector3 Max { get; set; } = new(float.MinValue);

    /// <summary>Whether <see cref="Min"/> and <see cref="Max"/> hold its box (particles' meshes have none and always draw).</summary>
    public bool HasBounds { get; set; }
}
