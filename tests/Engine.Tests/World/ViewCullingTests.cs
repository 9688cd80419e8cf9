/*
 * Tests the box checks that decide what is drawn, and the batcher that uses them. The first tests
 * feed ViewVolume with boxes and the combined matrix of a MapCamera, comparing its answers with
 * projected screen points or with corners worked out by hand. The last two build House models and
 * call the batcher's Update directly instead of stepping frames, then inspect its static or
 * dynamic chunks. Every test that makes a camera or a model first creates a WorldTestRuntime for
 * it to live in.
 */
using System.Numerics;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.World;

namespace Fernhollow.Engine.Tests.World;

/// <summary>Which merged meshes the world pass may skip: boxes against a camera's view, as plain math (headless).</summary>
[Collection(WorldCollection.Name)]
public sealed class ViewCullingTests
{
    /// <summary>
    /// Before scaling to length 1 the light drops 1 unit while moving -0.45 in X and 0.35 in Z, so
    /// a point 30 high throws its shadow 13.5 towards -X and 10.5 towards +Z.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    /// <summary>A map camera as the game places one: high up, looking down at the ground at an angle.</summary>
    private static Camera MapCamera(bool orthographic)
    {
        // With +Z as forward, the 45 degree pitch from (0, 40, -40) aims the view axis at the
        // world origin. The tests rely on this when they place things at or near the origin to
        // have them in view.
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(0f, 40f, -40f);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 10f;
        camera.FieldOfView = 40f;
        return camera;
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view matrix has to come first.
    /// </summary>
    private static Matrix4x4 ViewProjection(Camera c) => c.ViewMatrix() * c.ProjectionMatrix();

    private static bool OnScreen(Camera c, Vector3 p)
    {
        var s = c.WorldToScreenPoint(p);
        // Z is the depth in front of the camera, while X and Y are pixels; a point nearer than the
        // near plane does not count as shown.
        return s.Z > c.NearClip && s.X >= 0 && s.X <= c.PixelWidth && s.Y >= 0 && s.Y <= c.PixelHeight;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABoxIsKeptWheneverAnyPointOfItShowsAndDroppedOnlyWhenItIsOutOfView(bool orthographic)
    {
        using var w = new WorldTestRuntime();
        var camera = MapCamera(orthographic);
        var vp = ViewProjection(camera);
        int kept = 0, dropped = 0;

        // Small boxes on a grid round the view: a box whose centre shows must be kept; one whose every corner sits
        // well past one edge of the screen must go.
        for (int x = -60; x <= 60; x += 3)
        {
            // Both axes run from -60 to 60 in steps of 3, which gives 41 * 41 = 1681 boxes, each 2
            // units wide.
            for (int z = -60; z <= 60; z += 3)
            {
                var centre = new Vector3(x, 1f, z);
                var half = new Vector3(1f);
                bool show = ViewVolume.MayShow(vp, centre - half, centre + half);
                if (OnScreen(camera, centre))
                {
                    Assert.True(show, $"box at {centre} shows on screen but was dropped");
                }

                var s = camera.WorldToScreenPoint(centre);
                // The test looks at the centre only, so the 200 pixel margin leaves room for the
                // box's own extent. The drop is demanded only of the orthographic camera, where
                // that extent does not grow with nearness; in perspective a close box could reach
                // back over the margin.
                bool farOut = s.X < -200 || s.X > camera.PixelWidth + 200 || s.Y < -200 || s.Y > camera.PixelHeight + 200 || s.Z < 0;
                if (farOut && orthographic)
                {
                    Assert.False(show, $"box at {centre} is far out of view but was kept");
                }

                kept += show ? 1 : 0;
                dropped += show ? 0 : 1;
            }
        }

        // Makes sure the loop met both outcomes, so a MayShow with one constant answer cannot
        // pass.
        Assert.True(kept > 10 && dropped > 100, $"kept {kept}, dropped {dropped}");
    }

    [Fact]
    public void ATallModelJustOutOfViewIsKeptForTheShadowItThrowsIntoView()
    {
        using var w = new WorldTestRuntime();
        var camera = MapCamera(orthographic: true);
        var vp = ViewProjection(camera);

        // Find a spot off the left edge of the screen, along the direction the shadow falls from.
        var shadowRun = new Vector3(Light.X, 0f, Light.Z) / -Light.Y;
        // Declared outside the loop because the spot where the search stops is used afterwards.
        Vector3 min = default, max = default;
        bool found = false;
        for (float t = 0f; t < 40f && !found; t += 0.5f)
        {
            // Steps from the origin against the shadow's direction, towards +X and -Z, so that a
            // shadow thrown from the foot's new place points back at the origin. The search ends
            // at the first 30-unit-high box that MayShow rejects.
            var foot = new Vector3(0f, 0f, 0f) - (Vector3.Normalize(shadowRun) * t);
            min = foot - new Vector3(0.5f, 0f, 0.5f);
            max = foot + new Vector3(0.5f, 0f, 0.5f);
            max.Y = 30f;
            found = !ViewVolume.MayShow(vp, min, max);
        }

        Assert.True(found, "no spot out of view found");
        var shadowMin = min;
        var shadowMax = max;
        // AddShadow grows the box it is given by reference, so it works on copies and the bare box
        // stays available for the corner check.
        ViewVolume.AddShadow(ref shadowMin, ref shadowMax, Light, 0f);
        Assert.True(ViewVolume.MayShow(vp, shadowMin, shadowMax), "its shadow reaches the middle of the view");

        // The box grown by its shadow holds the flattened top corners.
        var top = new Vector3(max.X, max.Y, max.Z);
        // Slides the corner along the light until its height is 0: with Y = 30 it lands 13.5 lower
        // in X and 10.5 higher in Z.
        var flat = top - (Light * (top.Y / Light.Y));
        Assert.InRange(flat.X, shadowMin.X - 1e-3f, shadowMax.X + 1e-3f);
        Assert.InRange(flat.Z, shadowMin.Z - 1e-3f, shadowMax.Z + 1e-3f);
    }

    [Fact]
    public void TurnedBoxesAreHeldByTheirWorldBox()
    {
        // Applied left to right: scale, turn, then move. The 0.7 radian turn takes the box off the
        // axes, so transforming only lo and hi would not give its bounds.
        var m = Matrix4x4.CreateScale(2f, 1f, 3f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5f, 1f, -4f);
        var lo = new Vector3(-1f, 0f, -1f);
        var hi = new Vector3(1f, 2f, 1f);
        ViewVolume.Transform(lo, hi, m, out var min, out var max);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick lo or hi per axis; i = 5 gives hi.X, lo.Y, hi.Z.
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m);
            // Min returning the lower bound unchanged means no component of the corner lies below
            // it, and Max does the same for the upper bound. The 1e-4 allows for rounding.
            Assert.True(Vector3.Min(corner, min - new Vector3(1e-4f)) == min - new Vector3(1e-4f) && Vector3.Max(corner, max + new Vector3(1e-4f)) == max + new Vector3(1e-4f), $"corner {corner} outside {min}..{max}");
        }
    }

    private static SceneObject House(string name, Vector3 at)
    {
        var house = new ModelBuilder(name)
            .Part(PrimitiveShape.Box, new Vector3(0, 2, 0), new Vector3(4, 4, 4), Rgba.FromBytes(230, 110, 90), name: "Body")
            .Part(PrimitiveShape.Pyramid, new Vector3(0, 5, 0), new Vector3(4.4f, 2, 4.4f), Rgba.FromBytes(140, 50, 40), name: "Roof")
            .Build();
        house.Transform.Position = at;
        return house;
    }

    [Fact]
    public void StillModelsAreMergedBySquareOfTheMapAndAChangeRemergesOnlyItsSquare()
    {
        using var w = new WorldTestRuntime();
        var world = WorldSystem.Of(w.Runtime);
        var batcher = world.Batcher;
        // With 20-unit squares the houses at x = 0 and x = 6 share a square and the one at x = 200
        // has its own, hence the two chunks expected below.
        batcher.CellSize = 20f;
        var near = House("Near", new Vector3(0, 0, 0));
        _ = House("NearToo", new Vector3(6, 0, 0));
        _ = House("Far", new Vector3(200, 0, 0));
        // The <= gives one update more than StillFramesToSettle. Nothing may change in between, as
        // models are merged into static chunks only once they have stayed still.
        for (int i = 0; i <= WorldBatcher.StillFramesToSettle; i++)
        {
            batcher.Update(world.ParticleSystems);
        }

        Assert.Equal(2, batcher.StaticChunkCount);
        var chunks = batcher.StaticChunks.Take(2).ToList();
        // Single also fails the test if no chunk or both chunks lie on this side of x = 100.
        var farChunk = chunks.Single(c => c.Min.X > 100f);
        var nearChunk = chunks.Single(c => c.Max.X < 100f);
        foreach (var chunk in chunks)
        {
            // Every vertex lies in the chunk's box.
            for (int v = 0; v < chunk.Geometry.VertexCount; v++)
            {
                var p = chunk.Geometry.Positions[v];
                Assert.True(p.X >= chunk.Min.X - 1e-3f && p.X <= chunk.Max.X + 1e-3f && p.Y >= chunk.Min.Y - 1e-3f && p.Y <= chunk.Max.Y + 1e-3f && p.Z >= chunk.Min.Z - 1e-3f && p.Z <= chunk.Max.Z + 1e-3f);
            }
        }

        // The same chunk objects are read again after the update, so remerging a square has to
        // raise the change on the existing chunk instead of replacing it.
        int farVersion = farChunk.Version, nearVersion = nearChunk.Version;
        near.FindChild("Roof")!.GetComponent<MeshRenderer>()!.Material.Color = Rgba.FromBytes(40, 90, 200);
        // One update is enough: the new colour must reach the chunk at once, with the chunk count
        // still 2.
        batcher.Update(world.ParticleSystems);
        Assert.Equal(farVersion, farChunk.Version);
        Assert.NotEqual(nearVersion, nearChunk.Version);
        Assert.Equal(2, batcher.StaticChunkCount);
    }

    [Fact]
    public void MovingModelsOutOfViewAreLeftOutOfTheFramesMergingAndComeBackInView()
    {
        using var w = new WorldTestRuntime();
        var world = WorldSystem.Of(w.Runtime);
        var batcher = world.Batcher;
        var camera = MapCamera(orthographic: true);
        var vp = ViewProjection(camera);
        var walker = House("Walker", new Vector3(0, 0, 0));
        // A house is one box and one pyramid, so this is the index count of exactly one merged
        // house.
        int perHouse = (PrimitiveGeometry.Of(PrimitiveShape.Box).IndexCount) + PrimitiveGeometry.Of(PrimitiveShape.Pyramid).IndexCount;

        int MovingIndices()
        {
            int n = 0;
            for (int i = 0; i < batcher.DynamicChunkCount; i++)
            {
                n += batcher.DynamicChunks[i].Geometry.IndexCount;
            }

            return n;
        }

        // The walker is new and has not settled, so it is merged as a moving model. Its position
        // changes before each later update, which keeps it out of the static chunks.
        batcher.Update(world.ParticleSystems, vp, Light, 0f);
        Assert.Equal(perHouse, MovingIndices());

        walker.Transform.Position = new Vector3(300, 0, 0);
        batcher.Update(world.ParticleSystems, vp, Light, 0f);
        Assert.Equal(0, MovingIndices());

        // Without a view everything moving is merged (as before culling).
        walker.Transform.Position = new Vector3(301, 0, 0);
        // x = 301 is as far out of view as 300 was, so only the missing view can explain the house
        // coming back.
        batcher.Update(world.ParticleSystems);
        Assert.Equal(perHouse, MovingIndices());

        walker.Transform.Position = new Vector3(1, 0, 1);
        batcher.Update(world.ParticleSystems, vp, Light, 0f);
        Assert.Equal(perHouse, MovingIndices());
    }
}
