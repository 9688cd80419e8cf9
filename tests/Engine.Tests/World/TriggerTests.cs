/*
 * Checks when trigger volumes report that a collider came in or went out. Volume builds an object
 * with a box collider and a Recorder, which writes each callback into a list; the tests move,
 * disable or destroy objects, step the runtime and compare the lists in order. The runtime has to
 * be created before the first Volume call, because Volume is handed none. Changes to an object are
 * followed by a Step before the log is read.
 */
using System.Numerics;
using Fernhollow.Engine.World;

namespace Fernhollow.Engine.Tests.World;

[Collection(WorldCollection.Name)]
public sealed class TriggerTests
{
    [Fact]
    public void EnterFiresOncePerEntryAndExitOncePerLeaving()
    {
        using var w = new WorldTestRuntime();
        var (point, pointLog) = Volume("Point", Vector3.Zero, trigger: true, tag: "Point");
        var (mover, moverLog) = Volume("Mover", new Vector3(-5, 0, 0), trigger: false, tag: "Mover");

        // Walk through the volume in small steps: one enter, frames inside, one exit.
        for (int i = 0; i <= 100; i++)
        {
            // Runs from x = -5 to x = 5 in steps of 0.1, passing the centre of the volume at i =
            // 50.
            mover.Transform.Position = new Vector3(-5 + (i * 0.1f), 0, 0);
            w.Step();
        }

        Assert.Equal(["enter Mover", "exit Mover"], pointLog);
        Assert.Equal(["enter Point", "exit Point"], moverLog);

        // Back in again: a second entry is a second enter.
        mover.Transform.Position = Vector3.Zero;
        // Three frames inside still add only one enter.
        w.Step(3);
        Assert.Equal(["enter Mover", "exit Mover", "enter Mover"], pointLog);
    }

    [Fact]
    public void DisablingAColliderEndsTheTouchAndEnablingItStartsANewOne()
    {
        using var w = new WorldTestRuntime();
        var (point, pointLog) = Volume("Point", Vector3.Zero, trigger: true, tag: "Point");
        var (mover, _) = Volume("Mover", new Vector3(0.5f, 0, 0), trigger: false, tag: "Mover");
        w.Step();
        var collider = point.GetComponent<BoxCollider>()!;
        // Neither object moves here, so the exit and the later enter come from the Enabled flag
        // alone.
        collider.Enabled = false;
        w.Step(2);
        collider.Enabled = true;
        w.Step(2);
        Assert.Equal(["enter Mover", "exit Mover", "enter Mover"], pointLog);

        // Destroying the mover inside the volume tells the volume it left.
        SceneObject.Destroy(mover);
        w.Step(2);
        Assert.Equal(["enter Mover", "exit Mover", "enter Mover", "exit Mover"], pointLog);
    }

    [Fact]
    public void TwoSolidCollidersReportNothingAndAThrowingListenerDoesNotStopOthers()
    {
        using var w = new WorldTestRuntime();
        var (_, aLog) = Volume("A", Vector3.Zero, trigger: false, tag: "Untagged");
        var (_, bLog) = Volume("B", new Vector3(0.2f, 0, 0), trigger: false, tag: "Untagged");
        w.Step(2);
        Assert.Empty(aLog);
        Assert.Empty(bLog);

        var (trap, trapLog) = Volume("Trap", new Vector3(10, 0, 0), trigger: true, tag: "CheckPoint");
        // Trap now has two listeners, the Recorder from Volume and this one. The exception must
        // neither escape Step, which would fail the test, nor cost Trap's Recorder or Walker its
        // entry. At x = 10 the pair stands apart from A and B.
        trap.AddComponent<Thrower>();
        var (walker, walkerLog) = Volume("Walker", new Vector3(10.3f, 0, 0), trigger: false, tag: "Mover");
        w.Step();
        Assert.Equal(["enter Walker"], trapLog);
        Assert.Equal(["enter Trap"], walkerLog);
        _ = walker;
    }

    private static (SceneObject Obj, List<string> Log) Volume(string name, Vector3 at, bool trigger, string tag)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        var rec = o.AddComponent<Recorder>();
        // The caller gets the Recorder's own list, so later callbacks show up in it without asking
        // again.
        return (o, rec.Log);
    }

    private sealed class Recorder : Component, ITriggerListener
    {
        public List<string> Log { get; } = [];

        public void OnTriggerEntered(Collider other) => Log.Add("enter " + other.Name);

        /// <summary>
        /// The name is read during the callback, so it must still be readable when the other object
        /// has been destroyed.
        /// </summary>
        public void OnTriggerExited(Collider other) => Log.Add("exit " + other.Name);
    }

    private sealed class Thrower : Component, ITriggerListener
    {
        public void OnTriggerEntered(Collider other) => throw new InvalidOperationException("boom");

        public void OnTriggerExited(Collider other)
        {
        }
    }
}
