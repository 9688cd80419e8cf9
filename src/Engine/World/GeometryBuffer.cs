using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// Triangles with a position, a normal and a colour per vertex and 16-bit indices, grown as needed and reused
/// (cleared, never shrunk), so building one each frame allocates nothing once it has reached its size.
/// The colour's alpha byte marks unlit vertices (0) against lit ones (255): only opaque shapes are merged.
/// </summary>
internal sealed class GeometryBuffer
{
    public const int MaxVertices = ushort.MaxValue;

    public Vector3[] Positions = new Vector3[256];
    public Vector3[] Normals = new Vector3[256];
    public uint[] Colors = new uint[256];
    public ushort[] Indices = new ushort[512];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Room for <paramref name="vertices"/> more vertices and <paramref name="indices"/> more indices.</summary>
    public void Reserve(int vertices, int indices)
    {
        Grow(ref Positions, VertexCount + vertices);
        Grow(ref Normals, VertexCount + vertices);
        Grow(ref Colors, VertexCount + vertices);
        Grow(ref Indices, IndexCount + indices);
    }

    public void AddVertex(Vector3 position, Vector3 normal, uint color)
    {
        int i = VertexCount++;
        Positions[i] = position;
        Normals[i] = normal;
        Colors[i] = color;
    }

    public void AddIndex(int index) => Indices[IndexCount++] = (ushort)index;

    /// <summary>
    /// Appends <paramref name="source"/> (whole triangles) moved by <paramref name="matrix"/> (normals by
    /// <paramref name="normalMatrix"/>).
    /// </summary>
    public void Append(GeometryBuffer source, in Matrix4x4 matrix, in Matrix4x4 normalMatrix)
    {
        Reserve(source.VertexCount, source.IndexCount);
        int baseVertex = VertexCount;
        var sp = source.Positions;
        var sn = source.Normals;
        var sc = source.Colors;
        for (int i = 0; i < source.VertexCount; i++)
        {
            int at = VertexCount + i;
            Positions[at] = Vector3.Transform(sp[i], matrix);
            Normals[at] = Vector3.TransformNormal(sn[i], normalMatrix);
            Colors[at] = sc[i];
        }

        VertexCount += source.VertexCount;
        var si = source.Indices;

        // A mirroring matrix (a negative scale) turns the triangles' winding over: swap two corners of each so the
        // outside still winds counter-clockwise, as the world pass's face culling expects.
        bool mirrored = matrix.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < source.IndexCount; i += 3)
        {
            Indices[IndexCount + i] = (ushort)(si[i] + baseVertex);
            Indices[IndexCount + i + 1] = (ushort)(si[mirrored ? i + 2 : i + 1] + baseVertex);
            Indices[IndexCount + i + 2] = (ushort)(si[mirrored ? i + 1 : i + 2] + baseVertex);
        }

        IndexCount += source.IndexCount;
    }

    /// <summary>Appends a range of <paramref name="source"/>'s indices (already offset) as they are.</summary>
    public void AppendIndices(GeometryBuffer source, int start, int count, int offset)
    {
        Grow(ref Indices, IndexCount + count);
        for (int i = 0; i < count; i++)
        {
            Indices[IndexCount + i] = (ushort)(source.Indices[start + i] + offset);
        }

        IndexCount += count;
    }

    /// <summary>An RGBA colour packed as the GPU reads it (red in the lowest byte), alpha 255 lit or 0 unlit.</summary>
    public static uint Pack(Graphics.Rgba color, bool unlit)
    {
        var (r, g, b, _) = color.ToBytes();
        return r | ((uint)g << 8) | ((uint)b << 16) | (unlit ? 0u : 0xFF000000u);
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
