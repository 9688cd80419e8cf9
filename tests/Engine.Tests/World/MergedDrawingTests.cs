/*
 * Checks how WorldBatcher merges the parts of each model into one group and moves groups that
 * stand still into shared static meshes. House builds a model of three parts, and Frames calls the
 * batcher's Update directly, so a test decides how many frames pass. The first test takes one
 * model through settling, moving, recolouring, fading and hiding, and each stage starts from the
 * state the last one left. The second checks that the static meshes split when one cannot hold all
 * the vertices, and that no triangles are lost.
 */
using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.World;

namespace Fernhollow.Engine.Tests.World;

/// <summary>The world pass's merging, stepped headless (plain math: no GPU is touched).</summary>
[Collection(WorldCollection.Name)]
public sealed class MergedDrawingTests
{
    private static SceneObject House(string name, Vector3 at)
    {
        var house = new ModelBuilder(name)
            .Part(PrimitiveShape.Box, new Vector3(0, 2, 0), new Vector3(4, 4, 4), Rgba.FromBytes(230, 110, 90), name: "Body")
            .Part(PrimitiveShape.Pyramid, new Vector3(0, 5, 0), new Vector3(4.4f, 2, 4.4f), Rgba.FromBytes(140, 50, 40), name: "Roof")
            .Part(PrimitiveShape.Box, new Vector3(0, 1, -2.05f), new Vector3(1, 2, 0.1f), Rgba.FromBytes(90, 60, 40), name: "Door")
            .Build();
        house.Transform.Position = at;
        foreach (var part in house.Children)
        {
            // With the door as the exception, a model has triangles both inside and outside the
            // shadow part of its mesh.
            part.GetComponent<MeshRenderer>()!.CastsShadow = part.Name != "Door";
        }

        return house;
    }

    private static void Frames(WorldBatcher batcher, WorldSystem world, int n)
    {
        for (int i = 0; i < n; i++)
        {
            batcher.Update(world.ParticleSystems);
        }
    }

    [Fact]
    public void AModelIsOneGroupRebuiltOnlyWhenItsLookChangesAndStillModelsShareOneMesh()
    {
        using var w = new WorldTestRuntime();
        var world = WorldSystem.Of(w.Runtime);
        var batcher = world.Batcher;
        var a = House("A1", Vector3.Zero);
        var b = House("A2", new Vector3(10, 0, 0));
        // The same entry is read throughout, so its Rebuilds adds up over the whole test, starting
        // with 1 for the first merge.
        var entry = a.GetComponent<MeshBatch>()!.Entry!;
        Frames(batcher, world, 1);
        Assert.Equal(2, batcher.GroupCount);
        Assert.Equal(1, entry.Rebuilds);
        int box = PrimitiveGeometry.Of(PrimitiveShape.Box).IndexCount, roof = PrimitiveGeometry.Of(PrimitiveShape.Pyramid).IndexCount;
        // Body and door are boxes and the roof is a pyramid, hence twice the box count plus one
        // roof.
        Assert.Equal((2 * box) + roof, entry.Local.IndexCount);
        Assert.Equal(box + roof, entry.CasterIndexCount); // the door casts no shadow: its triangles come last

        // Standing still, both settle into one static mesh whose shadow part is the casters of both.
        Frames(batcher, world, WorldBatcher.StillFramesToSettle);
        Assert.Equal((1, 0), (batcher.StaticChunkCount, batcher.DynamicChunkCount));
        var still = batcher.StaticChunks[0];
        Assert.Equal(2 * ((2 * box) + roof), still.Geometry.IndexCount);
        Assert.Equal(2 * (box + roof), still.ShadowIndexCount);
        int staticVersion = batcher.StaticVersion;
        Frames(batcher, world, 10);
        Assert.Equal(staticVersion, batcher.StaticVersion); // nothing changed: nothing rebuilt

        // Moving a model takes it out of the still mesh without rebuilding its own triangles.
        a.Transform.Position = new Vector3(0, 0, 5);
        Frames(batcher, world, 1);
        // The house that stayed put keeps the static mesh, and the moved one goes to a dynamic
        // mesh.
        Assert.Equal((1, 1), (batcher.StaticChunkCount, batcher.DynamicChunkCount));
        Assert.Equal(1, entry.Rebuilds);

        // A new colour rebuilds that model once; a see-through part leaves the merged mesh (drawn on its own).
        a.FindChild("Roof")!.GetComponent<MeshRenderer>()!.Material.Color = Rgba.FromBytes(40, 90, 200);
        // Two frames but one rebuild: the second finds the colour unchanged since the first.
        Frames(batcher, world, 2);
        Assert.Equal(2, entry.Rebuilds);
        var door = a.FindChild("Door")!.GetComponent<MeshRenderer>()!;
        door.Material.Color = door.Material.Color.WithAlpha(0.5f);
        Frames(batcher, world, 1);
        Assert.False(door.Mergeable);
        Assert.Equal(box + roof, entry.Local.IndexCount);

        // Hiding a part and destroying a model both leave the mesh.
        a.FindChild("Body")!.SetActive(false);
        SceneObject.Destroy(b);
        w.Step();
        Frames(batcher, world, 1);
        // The body is hidden and the door is still see-through, so only the roof's triangles
        // remain.
        Assert.Equal(roof, entry.Local.IndexCount);
        Assert.Equal(1, batcher.GroupCount);
    }

    [Fact]
    public void ManyModelsSpreadOverMeshesOfAtMost65535Vertices()
    {
        using var w = new WorldTestRuntime();
        var world = WorldSystem.Of(w.Runtime);
        for (int i = 0; i < 1200; i++)
        {
            // A grid of 30 columns and 40 rows, 10 apart. i / 30 is an integer division, so i = 31
            // stands at x = 10, z = 10.
            House("H" + i, new Vector3(i % 30 * 10, 0, i / 30 * 10));
        }

        // One frame to merge the new models, then as many as they need to count as still.
        Frames(world.Batcher, world, WorldBatcher.StillFramesToSettle + 1);
        int chunks = world.Batcher.StaticChunkCount;
        Assert.True(chunks >= 2, $"{chunks} chunks");
        int indices = 0;
        for (int i = 0; i < chunks; i++)
        {
            var g = world.Batcher.StaticChunks[i].Geometry;
            Assert.InRange(g.VertexCount, 1, GeometryBuffer.MaxVertices);
            for (int k = 0; k < g.IndexCount; k++)
            {
                // Indices count from the start of their own mesh, so they must stay below that
                // mesh's vertex count.
                Assert.True(g.Indices[k] < g.VertexCount);
            }

            indices += g.IndexCount;
        }

        int perHouse = (2 * PrimitiveGeometry.Of(PrimitiveShape.Box).IndexCount) + PrimitiveGeometry.Of(PrimitiveShape.Pyramid).IndexCount;
        // The sum must match exactly: a house left out would lower it, and one merged twice would
        // raise it.
        Assert.Equal(1200 * perHouse, indices);
    }
}
