/*
 * Checks that the camera's conversions between world, screen and ray agree with each other and
 * with the matrices used for drawing. MakeCamera gives the tests the same rig in either
 * projection, looking down at the origin from above and behind. Points go through
 * WorldToScreenPoint, which returns pixels in X and Y and depth in Z, and come back by ray or by
 * ScreenToWorldPoint. The expected pixels rest on a view 540 wide and 960 high with y growing
 * upward. The runtime must exist before the camera, since scene objects are created without being
 * handed one.
 */
using System.Numerics;
using Fernhollow.Engine.World;

namespace Fernhollow.Engine.Tests.World;

[Collection(WorldCollection.Name)]
public sealed class CameraProjectionTests
{
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { true, 3f, 0f, -4f },
        { true, -7.5f, 2f, 9f },
        { false, 3f, 0f, -4f },
        { false, -7.5f, 2f, 9f },
        { false, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenToRayComesBackToThePoint(bool orthographic, float x, float y, float z)
    {
        using var w = new WorldTestRuntime();
        var camera = MakeCamera(orthographic);
        var ground = new SceneObject("Ground");
        // A box 1 high centred at -0.5 has its top face at y = 0, which is where the ray cast
        // below expects to land.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        var target = new Vector3(x, y, z);
        var screen = camera.WorldToScreenPoint(target);
        Assert.True(screen.Z > 0);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // The ray passes through the point: its distance from the ray is nil.
        var toPoint = target - ray.Origin;
        // With a direction of length 1, the dot product is the distance along the ray to the spot
        // nearest the target.
        var along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);

        // Only a point at y = 0 lies on the ground; the ray through a point at y = 2 goes on and
        // meets the ground somewhere else.
        if (y == 0f)
        {
            Assert.True(Physics.RayCast(ray, out var hit));
            Assert.True(Vector3.Distance(hit.Point, target) < 1e-2f, $"hit {hit.Point} for {target}");
            Assert.Equal("Ground", hit.SceneObject.Name);
        }

        // The depth still held in screen.Z picks out one point along the ray.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, target) < 1e-2f);
    }

    [Fact]
    public void ScreenYGrowsUpAndXFollowsTheCameraRight()
    {
        using var w = new WorldTestRuntime();
        var camera = MakeCamera(orthographic: true);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);

        // Farther along +z (up the screen for a camera looking down toward +z) and +x to the right.
        var far = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        var right = camera.WorldToScreenPoint(new Vector3(5, 0, 0));
        Assert.True(far.Y > centre.Y);
        Assert.True(right.X > centre.X);

        // Orthographic size is half the visible height: a point at size above centre on the view plane is at the top.
        camera.Transform.Rotation = Quaternion.Identity;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var top = camera.WorldToScreenPoint(new Vector3(0, camera.OrthographicSize, 0));
        Assert.Equal(960f, top.Y, 2);
        // Window pixels count y from the top: 960 - 100 = 860, with x unchanged.
        Assert.Equal(new Vector2(100, 860), Camera.ToWindowPixels(new Vector2(100, 100), 960));
    }

    [Fact]
    public void PointsBehindTheCameraHaveNegativeDepthAndLabelsHide()
    {
        using var w = new WorldTestRuntime();
        var camera = MakeCamera(orthographic: false);
        var labelObject = new SceneObject("Label");
        var label = labelObject.AddComponent<WorldLabel>();
        label.Text = "$1.2K";
        labelObject.Transform.Position = new Vector3(0, 0, 0);
        Assert.True(label.TryGetScreenPoint(camera, out _));

        // Five units against Forward is behind the camera, however it is tilted.
        labelObject.Transform.Position = camera.Transform.Position - (camera.Transform.Forward * 5f);
        Assert.True(camera.WorldToScreenPoint(labelObject.Transform.Position).Z < 0);
        Assert.False(label.TryGetScreenPoint(camera, out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDrawingMatricesProjectLikeWorldToScreenPoint(bool orthographic)
    {
        using var w = new WorldTestRuntime();
        var camera = MakeCamera(orthographic);
        var viewProjection = camera.ViewMatrix() * camera.ProjectionMatrix();
        foreach (var p in new[] { new Vector3(3, 0, -4), new Vector3(-7, 5, 9), new Vector3(0, 2, 30) })
        {
            // Vectors are rows here, so the view matrix stands on the left of the product.
            // Dividing by W then gives -1 to 1 across the view, which the asserts scale to pixels.
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            var expected = camera.WorldToScreenPoint(p);
            Assert.Equal(expected.X, (ndc.X + 1f) * 0.5f * 540f, 1);
            Assert.Equal(expected.Y, (ndc.Y + 1f) * 0.5f * 960f, 1);
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
        }
    }

    internal static Camera MakeCamera(bool orthographic)
    {
        var rig = new SceneObject("CamPoint");
        // Twenty up and twenty back with a 45 degree downward tilt puts the origin in the centre
        // of the view, about 28.3 units away.
        rig.Transform.Position = new Vector3(0, 20, -20);
        rig.Transform.EulerAngles = new Vector3(45, 0, 0);
        var cam = rig.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 12f;
        cam.FieldOfView = 50f;
        return cam;
    }
}
