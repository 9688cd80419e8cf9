/*
 * Builds workers and passers-by through WorkerLook and PasserLook and inspects the bodies by child
 * name, material colour and child position. The animation tests fire a trigger on the body's
 * Animator, advance the runtime by hand in steps of a sixtieth of a second and read the current
 * state's name. Bodies are expected as child 0 of their owner, ahead of anything else attached to
 * it.
 */
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.World;
using Fernhollow.State;
using Fernhollow.World.Look;

namespace Fernhollow.Game.Tests.World.Layout;

/// <summary>Workers and passers-by as the world spawns them: their bodies, colours and animations, stepped by the engine.</summary>
[Collection("Game")]
public sealed class LookModelTests
{
    /// <summary>
    /// The None row expects the same overalls as skin A. The two B rows differ only in kind, which
    /// shows that a Super worker's colour overrides that of its skin.
    /// </summary>
    [Theory]
    [InlineData(WorkerLook.Normal, WorkerModelType.A, 0x2F6FD6, false, false)]
    [InlineData(WorkerLook.Normal, WorkerModelType.None, 0x2F6FD6, false, false)]
    [InlineData(WorkerLook.Normal, WorkerModelType.B, 0x3BB273, false, false)]
    [InlineData(WorkerLook.Super, WorkerModelType.B, 0xE23B3B, true, false)]
    [InlineData(WorkerLook.Hero, WorkerModelType.H, 0xFFC93C, true, true)]
    public void EachKindOfWorkerIsRecognisable(int kind, WorkerModelType skin, int overalls, bool star, bool glow)
    {
        using var runtime = new Runtime(new ManualClock());
        var worker = new SceneObject("Worker");
        // The collider is attached before the body, so the check on child 0 proves that Build puts
        // the body in front of existing children.
        new SceneObject("Collider", worker);
        var body = WorkerLook.Build(kind, skin, worker);

        Assert.Same(body, worker.GetChild(0));
        Assert.Equal(Palette.Hex((uint)overalls), body.FindChild("Overalls")!.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.NotNull(body.FindChild("Head"));
        Assert.NotNull(body.FindChild("Hat"));
        Assert.Equal(glow, body.FindChild("Glow") != null);
        var renderers = new List<MeshRenderer>();
        body.GetComponentsInChildren(renderers);
        // The star is recognised by its look, not by a name: a white part less than 0.05 thick
        // along its local z. Another part that is both white and that thin would count as a star
        // too.
        bool hasWhiteStar = renderers.Exists(r => r.Material.Color == Palette.White && r.Transform.LocalScale.Z < 0.05f);
        Assert.Equal(star, hasWhiteStar);
    }

    [Fact]
    public void ANormalWorkerRebuiltAsSuperGetsTheRedBodyInPlaceOfTheOld()
    {
        using var runtime = new Runtime(new ManualClock());
        var worker = WorkerLook.Create(null, WorkerLook.Normal, WorkerModelType.C);
        new SceneObject("Collider", worker);
        // The old body is held before the rebuild, since afterwards it can no longer be reached
        // through the worker.
        var old = worker.GetChild(0);

        var body = WorkerLook.Rebuild(worker, WorkerLook.Super, WorkerModelType.C);

        Assert.True(old.IsDestroyed);
        Assert.Same(body, worker.GetChild(0));
        // The new body and the collider make two; an old body left attached would make three.
        Assert.Equal(2, worker.ChildCount);
        Assert.Equal(Palette.Hex(0xE23B3B), body.FindChild("Overalls")!.GetComponent<MeshRenderer>()!.Material.Color);
    }

    [Fact]
    public void SkinsChangeTheOverallsAndTheHat()
    {
        // None and Random are left out, and the remaining skins must give eight distinct pairs of
        // overalls and hat colour. Hat shapes may repeat, as long as at least three occur.
        var looks = Enum.GetValues<WorkerModelType>().Where(s => s is not (WorkerModelType.None or WorkerModelType.Random)).Select(WorkerLook.Skin).ToList();
        Assert.Equal(8, looks.Select(l => (l.Overalls, l.HatColor)).Distinct().Count());
        Assert.True(looks.Select(l => l.Hat).Distinct().Count() >= 3);
    }

    [Theory]
    [InlineData("walk", "Walk")]
    [InlineData("work", "Work")]
    [InlineData("idle", "Idle")]
    public void AWorkersTriggersPlayTheirMotion(string trigger, string state)
    {
        using var runtime = new Runtime(new ManualClock());
        var worker = new SceneObject("Worker");
        var body = WorkerLook.Build(WorkerLook.Normal, WorkerModelType.A, worker);
        var animator = body.GetComponent<Animator>()!;
        animator.SetFloat("speed", 2f);
        runtime.Step(1f / 60f);
        animator.SetTrigger(trigger);
        // Ten frames are a sixth of a second: the motion must have been reached by then and still
        // be playing.
        for (int i = 0; i < 10; i++)
        {
            runtime.Step(1f / 60f);
        }

        Assert.Equal(state, animator.CurrentStateName);
    }

    /// <summary>
    /// Both walk triggers share one state, while the two stand triggers lead to different ones.
    /// </summary>
    [Theory]
    [InlineData("walk1", "Walk")]
    [InlineData("walk2", "Walk")]
    [InlineData("stand1", "Stand")]
    [InlineData("stand2", "Chat")]
    public void APassersTriggersPlayTheirMotion(string trigger, string state)
    {
        using var runtime = new Runtime(new ManualClock());
        var passer = new SceneObject("Passer1");
        var body = PasserLook.Build(passer, 5);
        var animator = body.GetComponent<Animator>()!;
        runtime.Step(1f / 60f);
        animator.SetTrigger(trigger);
        runtime.Step(1f / 60f);

        Assert.Same(body, passer.GetChild(0));
        Assert.Equal(state, animator.CurrentStateName);
    }

    [Fact]
    public void PassersByWearCasualColoursThatVary()
    {
        using var runtime = new Runtime(new ManualClock());
        // The set drops repeated colours, so eight passers may share shirts only as far as six
        // distinct ones remain.
        var shirts = new HashSet<Rgba>();
        for (int i = 0; i < 8; i++)
        {
            var body = PasserLook.Build(new SceneObject("Passer"), i);
            shirts.Add(body.FindChild("Shirt")!.GetComponent<MeshRenderer>()!.Material.Color);
        }

        Assert.True(shirts.Count >= 6);
    }
}
