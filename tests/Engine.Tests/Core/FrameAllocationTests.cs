/*
 * Checks that a settled frame allocates no managed memory. It fills a scene with objects, tickers,
 * a timer, a routine and a repeating call, runs 30 frames to settle, then compares the thread's
 * allocation counter before and after 300 more.
 */
using System.Collections;
using Fernhollow.Engine.Hosts;

namespace Fernhollow.Engine.Tests.Core;

public sealed class FrameAllocationTests
{
    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var timers = new TimerScheduler(host.Clock);
        timers.AddTask(_ => { }, null, 50, TimerUnit.Millisecond, 0);
        host.Runtime.AddSystem(FramePhase.AfterTick, 0, _ => timers.Tick());
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("O" + i);
            if (i % 2 == 0)
            {
                o.AddComponent<Ticker>();
            }
        }

        var driver = new SceneObject("Driver").AddComponent<Ticker>();
        driver.Run(Forever());
        driver.Every(0.05f, 0.05f, () => { });
        // One-time work, such as starting the components, has to happen before the first reading
        // or it would count against the steady frames.
        host.Step(30);

        // Counts this thread only, so allocations on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Ticker : Component
    {
        private float t;

        protected internal override void Tick(float dt) => t += dt;

        protected internal override void LateTick(float dt) => t -= dt * 0.5f;
    }
}
