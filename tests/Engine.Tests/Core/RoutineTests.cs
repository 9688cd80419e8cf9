/*
 * Tests routines run by a component: their waits, nesting, stopping and failures. Each test starts
 * one or more on owner, steps the headless host in 0.02 s frames and compares the shared log with
 * the expected steps. The WaitFor helper adds "done" only when its condition has let it through,
 * so an empty log means it never got that far.
 */
using System.Collections;
using Fernhollow.Engine.Hosts;

namespace Fernhollow.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];
    private readonly Owner owner;

    public RoutineTests() => owner = new SceneObject("Owner").AddComponent<Owner>();

    public void Dispose() => host.Dispose();

    [Fact]
    public void DelayWaitsForGameTimeAndNullWaitsOneFrame()
    {
        IEnumerator Body()
        {
            log.Add("begin");
            yield return null;
            log.Add("next frame");
            yield return Wait.Seconds(0.1f);
            log.Add("after delay");
        }

        owner.Run(Body());
        // No frame has run yet: Run itself carries the body to its first yield.
        Assert.Equal(["begin"], log);
        host.Step(1, Frame);
        Assert.Equal(["begin", "next frame"], log);
        // The 0.1 s wait began in the frame before. Four frames give 0.08 s, so nothing is added
        // until the fifth.
        host.Step(4, Frame);
        Assert.Equal(2, log.Count);
        host.Step(1, Frame);
        Assert.Equal(["begin", "next frame", "after delay"], log);
    }

    [Fact]
    public void ConditionIsCheckedEachFrameUntilTrue()
    {
        bool open = false;
        var handle = owner.Run(WaitFor(() => open));
        host.Step(5, Frame);
        Assert.True(handle.IsRunning);
        Assert.Empty(log);
        open = true;
        host.Step(1, Frame);
        Assert.Equal(["done"], log);
        Assert.False(handle.IsRunning);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void RoutineEndsWithItsOwnerOrWhenStopped(string how)
    {
        // The condition is true from the start, so only the 0.05 s wait holds the routine. One
        // frame later it is still waiting, and each case ends it there.
        var handle = owner.Run(WaitFor(() => true, first: Wait.Seconds(0.05f)));
        host.Step(1, Frame);
        switch (how)
        {
            case "deactivate":
                owner.SceneObject.SetActive(false);
                break;
            case "destroy":
                SceneObject.Destroy(owner.SceneObject);
                break;
            default:
                owner.Stop(handle);
                break;
        }

        // At 0.2 s this is long enough for a surviving routine to write "done".
        host.Step(10, Frame);
        Assert.False(handle.IsRunning);
        Assert.Empty(log);
        // The routine must be gone from the scheduler as well as marked ended.
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void RoutineRunsANestedOneAndWaitsForAStartedOne()
    {
        IEnumerator Inner(string name)
        {
            log.Add(name + " start");
            yield return null;
            log.Add(name + " end");
        }

        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as part of this routine, which goes on only after the
            // inner one ends.
            yield return Inner("nested");
            log.Add("after nested");
            // Run starts a separate routine and logs "started start" at once; yielding its handle
            // then waits for it to finish.
            var other = owner.Run(Inner("started"));
            yield return other;
            log.Add("after started");
        }

        owner.Run(Outer());
        host.Step(5, Frame);
        Assert.Equal(["nested start", "nested end", "after nested", "started start", "started end", "after started"], log);
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutine()
    {
        IEnumerator Broken()
        {
            // Yielding first moves the throw out of the Run call and into a frame step, where the
            // scheduler must handle it.
            yield return null;
            throw new InvalidOperationException("boom");
        }

        using var capture = new LogCapture();
        var broken = owner.Run(Broken());
        // Started after the broken one, so its "done" shows that the exception did not stop the
        // others.
        var healthy = owner.Run(WaitFor(() => true));
        host.Step(2, Frame);
        Assert.False(broken.IsRunning);
        Assert.Equal(["done"], log);
        Assert.Equal(1, capture.Count(LogLevel.Error, "boom"));
    }

    private IEnumerator WaitFor(Func<bool> condition, WaitInstruction? first = null)
    {
        // The optional wait comes before the condition is looked at for the first time.
        if (first != null)
        {
            yield return first;
        }

        yield return Wait.Until(condition);
        log.Add("done");
    }

    private sealed class Owner : Component
    {
    }
}
