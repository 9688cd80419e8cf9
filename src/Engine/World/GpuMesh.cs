using System.Numerics;
using Raylib_cs;

namespace Fernhollow.Engine.World;

/// <summary>
/// A mesh on the GPU that is refilled in place from a <see cref="GeometryBuffer"/> (window only). It grows by
/// doubling when the geometry outgrows it, so a world that keeps its size uploads into the same buffers.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private Mesh mesh;
    private int capacityVertices;
    private int capacityIndices;
    private int uploadedVersion = int.MinValue;

    public int IndexCount { get; private set; }

    /// <summary>Copies the geometry to the GPU unless <paramref name="version"/> says it is already there.</summary>
    public void Fill(GeometryBuffer g, int version)
    {
        if (version == uploadedVersion && IndexCount == g.IndexCount)
        {
            return;
        }

        uploadedVersion = version;
        if (g.VertexCount > capacityVertices || g.IndexCount > capacityIndices)
        {
            Release();
            capacityVertices = Math.Max(g.VertexCount, Math.Max(256, capacityVertices * 2));
            capacityVertices = Math.Min(capacityVertices, GeometryBuffer.MaxVertices);
            capacityIndices = Math.Max(g.IndexCount, Math.Max(512, capacityIndices * 2));
            mesh = new Mesh
            {
                VertexCount = capacityVertices,
                TriangleCount = capacityIndices / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(capacityVertices * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(capacityVertices * 3 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(capacityVertices * 4)),
                Indices = (ushort*)Raylib.MemAlloc((uint)(capacityIndices * sizeof(ushort))),
            };
            Copy(g);
            Raylib.UploadMesh(ref mesh, true);
        }
        else
        {
            Copy(g);
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, g.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, g.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, g.VertexCount * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, g.IndexCount * sizeof(ushort), 0);
        }

        IndexCount = g.IndexCount;
    }

    /// <summary>Draws the first <paramref name="indices"/> indices (all when negative) with a material and model matrix.</summary>
    public void Draw(Raylib_cs.Material material, in Matrix4x4 model, int indices = -1)
    {
        int count = indices < 0 ? IndexCount : Math.Min(indices, IndexCount);
        if (count < 3 || mesh.VaoId == 0)
        {
            return;
        }

        var m = mesh;
        m.TriangleCount = count / 3;
        Raylib.DrawMesh(m, material, Matrix4x4.Transpose(model));
    }

    public void Dispose() => Release();

    private void Copy(GeometryBuffer g)
    {
        fixed (Vector3* p = g.Positions)
        fixed (Vector3* n = g.Normals)
        fixed (uint* c = g.Colors)
        fixed (ushort* i = g.Indices)
        {
            Buffer.MemoryCopy(p, mesh.Vertices, (long)capacityVertices * 12, (long)g.VertexCount * 12);
            Buffer.MemoryCopy(n, mesh.Normals, (long)capacityVertices * 12, (long)g.VertexCount * 12);
            Buffer.MemoryCopy(c, mesh.Colors, (long)capacityVertices * 4, (long)g.VertexCount * 4);
            Buffer.MemoryCopy(i, mesh.Indices, (long)capacityIndices * 2, (long)g.IndexCount * 2);
        }

        // Unused vertices of a reused buffer keep old data; the indices never reach them.
        mesh.VertexCount = capacityVertices;
    }

    private void Release()
    {
        if (mesh.VaoId != 0 || mesh.Vertices != null)
        {
            if (Graphics.GpuResources.IsOpen)
            {
                mesh.VertexCount = capacityVertices;
                Raylib.UnloadMesh(mesh);
            }

            mesh = default;
        }

        capacityVertices = 0;
        capacityIndices = 0;
        IndexCount = 0;
        uploadedVersion = int.MinValue;
    }
}
