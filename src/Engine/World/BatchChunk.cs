namespace Fernhollow.Engine.World;

/// <summary>One merged mesh: its triangles (shadow casters' first) and a version that changes when they do.</summary>
internal sealed class BatchChunk
{
    public GeometryBuffer Geometry { get; } = new();

    /// <summary>Indices from the start that belong to shadow casters.</summary>
    public int ShadowIndexCount { get; set; }

    public int Version { get; set; }
}
