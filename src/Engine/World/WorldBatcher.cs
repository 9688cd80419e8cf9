using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// Merges the world's opaque untextured shapes into a few large meshes (plain math, no GPU: the window's world
/// pass uploads the result). Groups that have stood still for a while go into the static meshes, rebuilt only
/// when one of them changes or moves; moving groups (walkers) and particles are merged again each frame.
/// Each mesh holds at most 65,535 vertices; a world with more fills several.
/// </summary>
internal sealed class WorldBatcher
{
    /// <summary>Frames a group must stand still before it joins the static meshes.</summary>
    public const int StillFramesToSettle = 30;

    private readonly List<BatchEntry> entries = [];
    private readonly List<BatchEntry> dynamicEntries = [];
    private readonly List<BatchCell> cells = [];
    private readonly Dictionary<long, BatchCell> cellsByKey = [];
    private bool staticDirty = true;
    private int chunkVersions;

    /// <summary>
    /// Side of the squares (world units, across the ground) still groups are merged by: the world pass skips the
    /// squares out of view, so a smaller square draws less off screen but takes more draw calls.
    /// </summary>
    public float CellSize { get; set; } = 40f;

    /// <summary>The merged meshes of still groups; <see cref="StaticVersion"/> changes when they are rebuilt.</summary>
    public List<BatchChunk> StaticChunks { get; } = [];

    public int StaticChunkCount { get; private set; }

    public int StaticVersion { get; private set; }

    /// <summary>The merged meshes of moving groups, rebuilt each frame.</summary>
    public List<BatchChunk> DynamicChunks { get; } = [];

    public int DynamicChunkCount { get; private set; }

    /// <summary>Particles as small cubes with their own colour and alpha, rebuilt each frame.</summary>
    public List<BatchChunk> EffectChunks { get; } = [];

    public int EffectChunkCount { get; private set; }

    public int GroupCount => entries.Count;

    public void Join(MeshRenderer r)
    {
        var entry = FindGroup(r.SceneObject, null) ?? new BatchEntry(r.Transform) { Loose = true };
        Move(r, entry);
    }

    public void Leave(MeshRenderer r) => Move(r, null);

    /// <summary>Puts every enabled renderer at or below <paramref name="top"/> in its right group again.</summary>
    public void Rehome(SceneObject top, MeshBatch? without = null)
    {
        Visit(top, without);
    }

    /// <summary>Brings the merged meshes up to date for this frame (every moving group merged).</summary>
    public void Update(List<ParticleSystem> particles) => Update(particles, null, Vector3.Zero, 0f);

    /// <summary>
    /// Brings the merged meshes up to date for this frame. With a view (<paramref name="viewProjection"/>), moving
    /// groups whose box and shadow are out of it are left out of this frame's moving meshes.
    /// </summary>
    public void Update(List<ParticleSystem> particles, Matrix4x4? viewProjection, Vector3 light, float groundHeight)
    {
        dynamicEntries.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            long signature = SignatureOf(e);
            if (signature != e.Signature)
            {
                e.Signature = signature;
                Rebuild(e);
                if (e.InStatic)
                {
                    // Its box may have grown past its cell: place it again.
                    Unsettle(e);
                    Settle(e);
                }
            }

            var world = e.Root.LocalToWorld;
            if (world != e.LastWorld)
            {
                e.LastWorld = world;
                e.StillFrames = 0;
                if (e.InStatic)
                {
                    e.InStatic = false;
                    Unsettle(e);
                }
            }
            else if (!e.InStatic && ++e.StillFrames >= StillFramesToSettle)
            {
                e.InStatic = true;
                Settle(e);
            }

            if (!e.InStatic && (viewProjection is not { } vp || MayShow(e, vp, light, groundHeight)))
            {
                dynamicEntries.Add(e);
            }
        }

        if (staticDirty)
        {
            staticDirty = false;
            StaticChunks.Clear();
            for (int c = 0; c < cells.Count; c++)
            {
                var cell = cells[c];
                if (cell.Dirty)
                {
                    cell.Dirty = false;
                    cell.ChunkCount = Merge(cell.Chunks, cell.Entries, staticOnly: true);
                }

                for (int k = 0; k < cell.ChunkCount; k++)
                {
                    StaticChunks.Add(cell.Chunks[k]);
                }
            }

            StaticChunkCount = StaticChunks.Count;
            StaticVersion++;
        }

        DynamicChunkCount = Merge(DynamicChunks, dynamicEntries, staticOnly: false);
        EffectChunkCount = MergeParticles(particles);
    }

    /// <summary>The key of the cell a still group's centre falls in; groups wider than two cells share one bucket.</summary>
    public static long CellKey(Vector3 min, Vector3 max, float cellSize)
    {
        var size = max - min;
        if (min.X > max.X || size.X > 2f * cellSize || size.Z > 2f * cellSize)
        {
            return long.MinValue;
        }

        var centre = (min + max) * 0.5f;
        long x = (long)MathF.Floor((centre.X / cellSize) + 0.5f);
        long z = (long)MathF.Floor((centre.Z / cellSize) + 0.5f);
        return (x << 32) ^ (z & 0xFFFFFFFFL);
    }

    private static bool MayShow(BatchEntry e, in Matrix4x4 viewProjection, Vector3 light, float groundHeight)
    {
        ViewVolume.Transform(e.LocalMin, e.LocalMax, e.LastWorld, out var min, out var max);
        ViewVolume.AddShadow(ref min, ref max, light, groundHeight);
        return ViewVolume.MayShow(viewProjection, min, max);
    }

    private void Settle(BatchEntry e)
    {
        ViewVolume.Transform(e.LocalMin, e.LocalMax, e.LastWorld, out var min, out var max);
        long key = CellKey(min, max, CellSize);
        if (!cellsByKey.TryGetValue(key, out var cell))
        {
            cell = new BatchCell(key);
            cellsByKey.Add(key, cell);
            cells.Add(cell);
        }

        cell.Entries.Add(e);
        cell.Dirty = true;
        e.Cell = cell;
        staticDirty = true;
    }

    private void Unsettle(BatchEntry e)
    {
        if (e.Cell is { } cell)
        {
            cell.Entries.Remove(e);
            cell.Dirty = true;
            e.Cell = null;
            staticDirty = true;
        }
    }

    private static long SignatureOf(BatchEntry e)
    {
        long h = e.Membership;
        var parts = e.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            h = (h * 31) + p.Version;
            h = (h * 31) + p.Material.Version;
            h = (h * 31) + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.Material);
            for (var t = p.Transform; t != e.Root && t != null; t = t.Parent)
            {
                h = (h * 31) + t.LocalVersion;
            }
        }

        return h;
    }

    private static void Rebuild(BatchEntry e)
    {
        e.Rebuilds++;
        var g = e.Local;
        g.Clear();

        // Shadow casters first, so a shadow draws the front of the index list.
        AppendParts(e, casters: true);
        e.CasterIndexCount = g.IndexCount;
        AppendParts(e, casters: false);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var positions = g.Positions;
        for (int v = 0; v < g.VertexCount; v++)
        {
            lo = Vector3.Min(lo, positions[v]);
            hi = Vector3.Max(hi, positions[v]);
        }

        e.LocalMin = lo;
        e.LocalMax = hi;
    }

    private static void AppendParts(BatchEntry e, bool casters)
    {
        var parts = e.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.CastsShadow != casters || !p.Mergeable || p.Material.Color.A <= 0f)
            {
                continue;
            }

            var m = Matrix4x4.Identity;
            for (var t = p.Transform; t != e.Root && t != null; t = t.Parent)
            {
                m *= t.LocalMatrix;
            }

            var normal = NormalMatrix(m);
            uint color = GeometryBuffer.Pack(p.Material.Color, p.Material.Unlit);
            var scale = p.Transform.LossyScale;
            var shape = PrimitiveGeometry.Of(p.Shape, MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
            int start = e.Local.VertexCount;
            e.Local.Append(shape, m, normal);
            var colors = e.Local.Colors;
            for (int v = start; v < e.Local.VertexCount; v++)
            {
                colors[v] = color;
            }
        }
    }

    /// <summary>The matrix that carries normals: the inverse transpose, so squashed shapes keep their light right.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        if (!Matrix4x4.Invert(m, out var inverse))
        {
            return m;
        }

        var n = Matrix4x4.Transpose(inverse);
        n.M41 = n.M42 = n.M43 = 0f;
        n.M14 = n.M24 = n.M34 = 0f;
        return n;
    }

    /// <summary>Merges groups into chunks in world space; returns how many chunks are used.</summary>
    private int Merge(List<BatchChunk> chunks, List<BatchEntry> from, bool staticOnly)
    {
        int used = 0;
        BatchChunk? chunk = null;
        int first = 0;
        for (int i = 0; i <= from.Count; i++)
        {
            bool end = i == from.Count;
            var e = end ? null : from[i];
            if (e != null && ((staticOnly && !e.InStatic) || e.Local.IndexCount == 0))
            {
                continue;
            }

            if (chunk != null && (end || chunk.Geometry.VertexCount + e!.Local.VertexCount > GeometryBuffer.MaxVertices))
            {
                FinishChunk(chunk, from, first, i, staticOnly);
                chunk = null;
            }

            if (end)
            {
                break;
            }

            if (chunk == null)
            {
                if (used == chunks.Count)
                {
                    chunks.Add(new BatchChunk());
                }

                chunk = chunks[used++];
                chunk.Geometry.Clear();
                chunk.Min = new Vector3(float.MaxValue);
                chunk.Max = new Vector3(float.MinValue);
                chunk.HasBounds = true;
                first = i;
            }

            // Vertices and the casters' indices now; the others' indices after every group's casters.
            var world = e!.Root.LocalToWorld;
            e.ChunkBase = chunk.Geometry.VertexCount;
            var g = chunk.Geometry;
            var local = e.Local;
            g.Reserve(local.VertexCount, local.IndexCount);
            var normal = NormalMatrix(world);
            ViewVolume.Transform(e.LocalMin, e.LocalMax, world, out var boxMin, out var boxMax);
            chunk.Min = Vector3.Min(chunk.Min, boxMin);
            chunk.Max = Vector3.Max(chunk.Max, boxMax);
            for (int v = 0; v < local.VertexCount; v++)
            {
                g.AddVertex(Vector3.Transform(local.Positions[v], world), Vector3.TransformNormal(local.Normals[v], normal), local.Colors[v]);
            }

            g.AppendIndices(local, 0, e.CasterIndexCount, e.ChunkBase);
        }

        return used;
    }

    private void FinishChunk(BatchChunk chunk, List<BatchEntry> from, int first, int last, bool staticOnly)
    {
        chunk.ShadowIndexCount = chunk.Geometry.IndexCount;
        for (int k = first; k < last; k++)
        {
            var e = from[k];
            if ((staticOnly && !e.InStatic) || e.Local.IndexCount == 0)
            {
                continue;
            }

            chunk.Geometry.AppendIndices(e.Local, e.CasterIndexCount, e.Local.IndexCount - e.CasterIndexCount, e.ChunkBase);
        }

        // Versions are unique across every chunk: the world pass's meshes may be handed another chunk next time.
        chunk.Version = ++chunkVersions;
    }

    private int MergeParticles(List<ParticleSystem> systems)
    {
        int used = 0;
        BatchChunk? chunk = null;
        var cube = PrimitiveGeometry.Of(PrimitiveShape.Box);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.IsActiveAndEnabled)
            {
                continue;
            }

            foreach (ref readonly var p in ps.Live)
            {
                if (chunk == null || chunk.Geometry.VertexCount + cube.VertexCount > GeometryBuffer.MaxVertices)
                {
                    if (chunk != null)
                    {
                        chunk.ShadowIndexCount = 0;
                        chunk.Version = ++chunkVersions;
                    }

                    if (used == EffectChunks.Count)
                    {
                        EffectChunks.Add(new BatchChunk());
                    }

                    chunk = EffectChunks[used++];
                    chunk.Geometry.Clear();
                    chunk.HasBounds = false;
                }

                float size = ps.SizeAt(p);
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
                var (r, g, b, a) = ps.ColorAt(p).ToBytes();
                uint color = r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
                int start = chunk.Geometry.VertexCount;
                chunk.Geometry.Append(cube, m, Matrix4x4.Identity);
                var colors = chunk.Geometry.Colors;
                for (int v = start; v < chunk.Geometry.VertexCount; v++)
                {
                    colors[v] = color;
                }
            }
        }

        if (chunk != null)
        {
            chunk.ShadowIndexCount = 0;
            chunk.Version = ++chunkVersions;
        }

        return used;
    }

    private void Visit(SceneObject o, MeshBatch? without)
    {
        var r = o.GetComponent<MeshRenderer>();
        if (r != null && r.IsActiveAndEnabled)
        {
            var entry = FindGroup(o, without);
            if (entry == null)
            {
                entry = r.Batch is { Loose: true } loose ? loose : new BatchEntry(r.Transform) { Loose = true };
            }

            Move(r, entry);
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], without);
        }
    }

    private static BatchEntry? FindGroup(SceneObject from, MeshBatch? without)
    {
        for (var o = from; o != null; o = o.Parent)
        {
            if (o.GetComponent<MeshBatch>() is { } b && b != without && b.IsActiveAndEnabled && b.Entry != null)
            {
                return b.Entry;
            }
        }

        return null;
    }

    private void Move(MeshRenderer r, BatchEntry? to)
    {
        var from = r.Batch;
        if (from == to)
        {
            return;
        }

        if (from != null)
        {
            from.Parts.Remove(r);
            from.Membership++;
            if (from.Parts.Count == 0 && from.Listed)
            {
                from.Listed = false;
                entries.Remove(from);
                Unsettle(from);

                from.InStatic = false;
                from.StillFrames = 0;
                from.Signature = long.MinValue;
            }
        }

        r.Batch = to;
        if (to != null)
        {
            to.Parts.Add(r);
            to.Membership++;
            if (!to.Listed)
            {
                to.Listed = true;
                to.LastWorld = to.Root.LocalToWorld;
                entries.Add(to);
            }
        }
    }
}
