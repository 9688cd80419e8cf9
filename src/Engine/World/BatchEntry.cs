using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// One merged group: its root, its renderers, and their triangles in the root's space (shadow casters' indices
/// first, so shadows draw from the front of the same mesh). Rebuilt when <see cref="Signature"/> changes.
/// </summary>
internal sealed class BatchEntry(Transform root)
{
    public Transform Root { get; } = root;

    public List<MeshRenderer> Parts { get; } = [];

    public GeometryBuffer Local { get; } = new();

    public int CasterIndexCount { get; set; }

    public long Signature { get; set; } = long.MinValue;

    public int Membership { get; set; }

    public Matrix4x4 LastWorld { get; set; }

    public int StillFrames { get; set; }

    public bool InStatic { get; set; }

    /// <summary>Whether it is in the batcher's list of groups.</summary>
    public bool Listed { get; set; }

    /// <summary>How many times the merged mesh was rebuilt (tests).</summary>
    public int Rebuilds { get; set; }

    /// <summary>Where its vertices start in the chunk it was last merged into.</summary>
    public int ChunkBase { get; set; }

    /// <summary>Box round its merged triangles in the root's space (empty: min above max).</summary>
    public Vector3 LocalMin { get; set; } = new(float.MaxValue);

    public Vector3 LocalMax { get; set; } = new(float.MinValue);

    /// <summary>The part of the map its still mesh is merged with, while it stands still.</summary>
    public BatchCell? Cell { get; set; }

    /// <summary>A group made for one renderer that has no <see cref="MeshBatch"/> above it.</summary>
    public bool Loose { get; init; }
}
