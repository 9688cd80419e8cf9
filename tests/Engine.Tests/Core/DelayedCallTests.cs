/*
 * Tests one-off and repeating calls that belong to a component, on a headless host stepped by hand
 * in frames of 0.02 s. xUnit builds a new instance for each test, so host and owner are fresh each
 * time. The host comes from a field initialiser, which runs before the constructor makes the first
 * SceneObject.
 */
using Fernhollow.Engine.Hosts;

namespace Fernhollow.Engine.Tests.Core;

public sealed class DelayedCallTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly HeadlessHost host = new();
    private readonly Owner owner;

    public DelayedCallTests() => owner = new SceneObject("Owner").AddComponent<Owner>();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AfterFiresOnceWhenItsDelayHasPassed()
    {
        int calls = 0;
        owner.After(0.1f, () => calls++);
        // Four frames make 0.08 s, short of the 0.1 s delay; the fifth reaches it.
        host.Step(4, Frame);
        Assert.Equal(0, calls);
        host.Step(1, Frame);
        Assert.Equal(1, calls);
        host.Step(20, Frame);
        Assert.Equal(1, calls);
        // The fired call must also have left the scheduler, not just gone quiet.
        Assert.Equal(0, host.Runtime.Calls.Count);
    }

    [Fact]
    public void EveryRepeatsAtItsPeriodUntilCancelled()
    {
        var times = new List<double>();
        var handle = owner.Every(0.1f, 0.2f, () => times.Add(host.Runtime.Time.Time));
        host.Step(25, Frame); // 0.5 s: fires at 0.1, 0.3 and 0.5
        Assert.Equal(3, times.Count);
        Assert.Equal(0.1, times[0], 3);
        Assert.Equal(0.3, times[1], 3);
        owner.Cancel(handle);
        // One more second would hold five further periods, so an unchanged count proves the
        // cancel.
        host.Step(50, Frame);
        Assert.Equal(3, times.Count);
        Assert.False(handle.IsPending);
    }

    [Fact]
    public void CallsEndWithTheirOwnerAndACallMayScheduleAnother()
    {
        int chained = 0;
        // The inner call is scheduled while the outer one is running, so the scheduler has to
        // accept additions during its own pass.
        owner.After(0.02f, () => owner.After(0.02f, () => chained++));
        var other = new SceneObject("Other").AddComponent<Owner>();
        int orphaned = 0;
        other.Every(0.02f, 0.02f, () => orphaned++);
        host.Step(1, Frame);
        Assert.Equal(1, orphaned);
        // Destroyed after one firing; the five frames below would otherwise raise orphaned well
        // past 1.
        SceneObject.DestroyImmediate(other.SceneObject);
        host.Step(5, Frame);
        Assert.Equal(1, chained);
        Assert.Equal(1, orphaned);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeButNotRealTime()
    {
        int calls = 0;
        owner.After(0.05f, () => calls++);
        bool realDone = false;
        owner.Run(RealWait(() => realDone = true));
        host.Runtime.Time.TimeScale = 0f;
        // Ten frames are 0.2 s of real time, enough for the 0.1 s real wait, while the 0.05 s game
        // delay does not move.
        host.Step(10, Frame);
        Assert.Equal(0, calls);
        Assert.True(realDone);
        Assert.Equal(0f, host.Runtime.Time.DeltaTime);
        host.Runtime.Time.TimeScale = 1f;
        // Three frames give 0.06 s of game time, just past the 0.05 s delay.
        host.Step(3, Frame);
        Assert.Equal(1, calls);
    }

    private static System.Collections.IEnumerator RealWait(Action done)
    {
        yield return Wait.RealSeconds(0.1f);
        done();
    }

    private sealed class Owner : Component
    {
    }
}
