/*
 * Checks ray casts against box, sphere and capsule colliders through the static Physics class.
 * Each test first creates a WorldTestRuntime, since neither the scene objects nor the queries are
 * handed a world, then places objects and casts at them with no step in between. Moving, turning,
 * disabling or changing the layer of an object must therefore show in the very next query. Box
 * makes the unit cubes that many of the expected distances rest on.
 */
using System.Numerics;
using Fernhollow.Engine.World;

namespace Fernhollow.Engine.Tests.World;

[Collection(WorldCollection.Name)]
public sealed class PhysicsTests
{
    [Fact]
    public void RayCastReturnsTheNearestHitWithItsObjectTagAndLayer()
    {
        using var w = new WorldTestRuntime();
        // Gives layer 8 the name that GetMask looks up further down.
        LayerMask.Define(8, "Building");
        var far = Box("Far", new Vector3(0, 0, 20), "Building", 8);
        var near = Box("Near", new Vector3(0, 0, 10), "Limit", 0);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.RayCast(ray, out var hit));
        Assert.Same(near, hit.SceneObject);
        Assert.Equal("Limit", hit.Tag);
        // The box keeps its default size of 1, so its near face is at 10 - 0.5 = 9.5, and the
        // normal points back toward the ray's origin.
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // A mask with only the "Building" layer skips the nearer box.
        Assert.True(Physics.RayCast(ray, out hit, float.PositiveInfinity, LayerMask.GetMask("Building")));
        Assert.Same(far, hit.SceneObject);
        Assert.Equal(8, hit.Layer);

        // The ignore-raycast layer is skipped by default, and a short ray stops before the boxes.
        near.Layer = LayerMask.IgnoreRaycastLayer;
        Assert.True(Physics.RayCast(ray, out hit));
        Assert.Same(far, hit.SceneObject);
        Assert.False(Physics.RayCast(ray, out _, maxDistance: 5f));

        var all = new List<RaycastHit>();
        // AllLayers takes in the ignore-raycast layer too, so the nearer box counts again. The
        // hits come sorted, nearest first.
        Assert.Equal(2, Physics.RayCastAll(ray, all, layerMask: Physics.AllLayers));
        Assert.True(all[0].Distance < all[1].Distance);
    }

    [Fact]
    public void AMissReturnsNothingAndDisabledCollidersAreNotHit()
    {
        using var w = new WorldTestRuntime();
        var box = Box("Box", new Vector3(0, 0, 10), "Untagged", 0);
        Assert.False(Physics.RayCast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var hit));
        Assert.Null(hit.Collider);

        // The same ray is cast with the collider disabled, enabled again, and its object inactive.
        // The hit in the middle shows that the misses come from these switches and not from the
        // aim.
        box.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        box.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        box.SetActive(false);
        Assert.False(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        // The list starts with an entry to show that a query without hits empties it rather than
        // leaving old results behind.
        var list = new List<RaycastHit> { default };
        Assert.Equal(0, Physics.RayCastAll(new Ray(Vector3.Zero, Vector3.UnitZ), list));
        Assert.Empty(list);
    }

    [Fact]
    public void SpheresCapsulesTurnedBoxesAndTriggersAreHitWhereTheyAre()
    {
        using var w = new WorldTestRuntime();
        var sphere = new SceneObject("Sphere");
        sphere.Transform.Position = new Vector3(0, 0, 10);
        sphere.AddComponent<SphereCollider>().Radius = 1f;
        Assert.True(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        // The centre is 10 away and the radius is 1, so the surface is met at 9.
        Assert.Equal(9f, hit.Distance, 3);

        var capsule = new SceneObject("Capsule");
        capsule.Transform.Position = new Vector3(5, 0, 10);
        var cc = capsule.AddComponent<CapsuleCollider>();
        cc.Radius = 0.5f;
        cc.Height = 4f;
        // The height of 4 includes the round ends, so the capsule reaches 2 above its centre: a
        // ray at 1.9 meets the cap and one at 2.1 passes over it.
        Assert.True(Physics.RayCast(new Ray(new Vector3(5, 1.9f, 0), Vector3.UnitZ), out hit));
        Assert.Same(capsule, hit.SceneObject);
        Assert.False(Physics.RayCast(new Ray(new Vector3(5, 2.1f, 0), Vector3.UnitZ), out hit), hit.Collider?.Name + " " + hit.Distance + " " + hit.Point);

        // A box turned 45 degrees about y: its corner points at the ray.
        var turned = Box("Turned", new Vector3(-5, 0, 10), "Untagged", 0);
        turned.Transform.EulerAngles = new Vector3(0, 45, 0);
        Assert.True(Physics.RayCast(new Ray(new Vector3(-5, 0, 0), Vector3.UnitZ), out hit));
        // Half the diagonal of a unit square is sqrt(0.5), about 0.707, so the hit is at 9.293
        // instead of the 9.5 of an unturned box.
        Assert.Equal(10f - MathF.Sqrt(0.5f), hit.Distance, 3);

        // A trigger is hit unless the query ignores triggers.
        sphere.GetComponent<SphereCollider>()!.IsTrigger = true;
        Assert.True(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        Assert.False(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit, triggers: QueryTriggers.Ignore), hit.Collider?.Name + " " + hit.Distance);
    }

    [Fact]
    public void ARayStartingInsideAColliderDoesNotHitIt()
    {
        using var w = new WorldTestRuntime();
        Box("Around", Vector3.Zero, "Untagged", 0);
        // The far wall is not reported either: leaving a box from inside counts as no hit.
        Assert.False(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    private static SceneObject Box(string name, Vector3 position, string tag, int layer)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>();
        return o;
    }
}
