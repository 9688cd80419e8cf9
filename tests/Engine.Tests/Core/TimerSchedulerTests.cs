/*
 * Exercises a TimerScheduler against a hand-driven clock, so that no test waits for real time. A
 * test adds tasks, moves the clock forward and calls Tick; callbacks write to the shared log or to
 * a local counter, which the test then compares with the expected order. Tick is the only point
 * where callbacks run: additions, deletions, Stop and Clear between ticks show their effect on
 * firing at the next one. Advancing the clock without a Tick fires nothing, and a Tick without an
 * advance fires only what is already due.
 */
namespace Fernhollow.Engine.Tests.Core;

public sealed class TimerSchedulerTests
{
    private readonly ManualClock clock = new();
    private readonly TimerScheduler timers;
    private readonly List<string> log = [];

    public TimerSchedulerTests() => timers = new TimerScheduler(clock);

    [Fact]
    public void IdsStartAtOneAndRise()
    {
        Assert.Equal(1, timers.AddTask(_ => { }, null, 1, TimerUnit.Second, 1));
        Assert.Equal(2, timers.AddTask(_ => { }, null, 1, TimerUnit.Second, 1));
        Assert.Equal(3, timers.AddTask(_ => { }, null, 1, TimerUnit.Second, 1));
        Assert.Equal(3, timers.Count);
    }

    [Fact]
    public void IdsWrapToZeroAfterTheLargestIntAndSkipIdsInUse()
    {
        // Starting three below the largest int gives MaxValue - 2 and MaxValue - 1, and then the
        // count wraps to 0. MaxValue itself is not handed out.
        timers.LastId = int.MaxValue - 3;
        Assert.Equal(int.MaxValue - 2, timers.AddTask(_ => { }, null, 1, TimerUnit.Day, 1));
        Assert.Equal(int.MaxValue - 1, timers.AddTask(_ => { }, null, 1, TimerUnit.Day, 1));
        Assert.Equal(0, timers.AddTask(_ => { }, null, 1, TimerUnit.Day, 1));
        Assert.Equal(1, timers.AddTask(_ => { }, null, 1, TimerUnit.Day, 1));
        // Going back to the same starting point while all four earlier tasks are still held makes
        // the scheduler pass over MaxValue - 2, MaxValue - 1, 0 and 1, so the first free id is 2.
        timers.LastId = int.MaxValue - 3;
        Assert.Equal(2, timers.AddTask(_ => { }, null, 1, TimerUnit.Day, 1));
    }

    [Fact]
    public void CountedTaskFiresItsCountThenCompletesInTheSameStep()
    {
        int id = timers.AddTask(i => log.Add($"fire {i} at {Seconds()}"), i => log.Add($"done {i} at {Seconds()}"), 1, TimerUnit.Second, 3);
        // A quarter second is exact in binary, so the clock lands on whole seconds and the logged
        // times read 1, 2 and 3. The task fires on frames 4, 8 and 12 of 20; the last 8 frames
        // show that nothing follows completion.
        StepFor(seconds: 5, frameSeconds: 0.25);
        Assert.Equal([$"fire {id} at 1", $"fire {id} at 2", $"fire {id} at 3", $"done {id} at 3"], log);
        Assert.Equal(0, timers.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void CountZeroOrBelowRepeatsUntilDeleted(int count)
    {
        int fired = 0;
        int id = timers.AddTask(_ => fired++, _ => log.Add("done"), 500, TimerUnit.Millisecond, count);
        // Ten seconds at one firing per 500 ms gives 20 firings. The completion callback must stay
        // silent here, since neither running on nor being deleted counts as completing.
        StepFor(seconds: 10, frameSeconds: 0.1);
        Assert.Equal(20, fired);
        Assert.True(timers.DeleteTask(id));
        StepFor(seconds: 5, frameSeconds: 0.1);
        Assert.Equal(20, fired);
        Assert.Empty(log);
        Assert.False(timers.DeleteTask(id));
    }

    [Theory]
    [InlineData(TimerUnit.Millisecond, 1500, 1.5)]
    [InlineData(TimerUnit.Second, 2, 2)]
    [InlineData(TimerUnit.Minute, 1, 60)]
    [InlineData(TimerUnit.Hour, 1, 3600)]
    [InlineData(TimerUnit.Day, 1, 86400)]
    [InlineData((TimerUnit)9, 250, 0.25)]
    public void UnitsScaleTheDelay(TimerUnit unit, double delay, double expectedSeconds)
    {
        bool fired = false;
        timers.AddTask(_ => fired = true, null, delay, unit, 1);
        // The delay runs from the moment of adding, so this tick at zero elapsed time must not
        // fire. The next one comes 1 ms early, for example at 59.999 s for one minute, and the
        // last exactly on time. The undefined unit 9 is expected to count as milliseconds: 250
        // gives 0.25 s.
        timers.Tick();
        clock.AdvanceSeconds(expectedSeconds - 0.001);
        timers.Tick();
        Assert.False(fired);
        clock.AdvanceSeconds(0.001);
        timers.Tick();
        Assert.True(fired);
    }

    [Fact]
    public void AfterStopAndResumeATaskCatchesUpOneFiringPerStep()
    {
        var firedAt = new List<int>();
        int step = 0;
        timers.AddTask(_ => firedAt.Add(step), null, 1, TimerUnit.Second, 0);
        timers.Tick();
        timers.Stop();
        clock.AdvanceSeconds(10);
        // The callback captures the step variable itself, so each firing records the step it
        // happened in. Steps 0 to 4 run while stopped, and the second loop carries on from 5
        // without resetting.
        for (; step < 5; step++)
        {
            timers.Tick();
        }

        Assert.Empty(firedAt);
        Assert.True(timers.IsStopped);
        timers.Resume();
        for (; step < 30; step++)
        {
            timers.Tick();
        }

        // Ten periods passed while stopped: ten firings on ten consecutive steps, then none until the clock moves.
        Assert.Equal(Enumerable.Range(5, 10), firedAt);
    }

    [Fact]
    public void WhileStoppedNothingHappensNotEvenAdditionsOrDeletions()
    {
        int keep = timers.AddTask(_ => log.Add("keep"), null, 0, TimerUnit.Second, 1);
        timers.Stop();
        // Adding still returns an id while stopped, but both this addition and the deletion below
        // wait for the first tick after Resume. That tick drops "keep" before it can fire,
        // although it was due all along.
        int added = timers.AddTask(_ => log.Add("added"), null, 0, TimerUnit.Second, 1);
        timers.DeleteTask(keep);
        clock.AdvanceSeconds(1);
        timers.Tick();
        Assert.Empty(log);
        timers.Resume();
        timers.Tick();
        Assert.Equal(["added"], log);
        Assert.NotEqual(keep, added);
    }

    [Fact]
    public void DeletingInsideItsOwnCallbackStillCompletesALastFiring()
    {
        int id = 0;
        // The callback asks for its own deletion during its only firing. The request is not
        // applied until the step is over, so the completion callback still runs and the id is gone
        // afterwards.
        id = timers.AddTask(i => { log.Add("fire"); timers.DeleteTask(i); }, _ => log.Add("done"), 0, TimerUnit.Second, 1);
        timers.Tick();
        Assert.Equal(["fire", "done"], log);
        Assert.False(timers.Contains(id));
    }

    [Fact]
    public void DeletionDuringAStepTakesEffectAtTheNextStep()
    {
        int second = 0;
        // The lambda reads the variable when it fires, by which time it holds the second task's
        // id. In the first tick both tasks fire, as the deletion comes too late for that step; in
        // the second only "first" is left.
        timers.AddTask(_ => { log.Add("first"); timers.DeleteTask(second); }, null, 1, TimerUnit.Second, 0);
        second = timers.AddTask(_ => log.Add("second"), null, 1, TimerUnit.Second, 0);
        clock.AdvanceSeconds(1);
        timers.Tick();
        clock.AdvanceSeconds(1);
        timers.Tick();
        Assert.Equal(["first", "second", "first"], log);
    }

    [Fact]
    public void TaskDeletedBeforeTheNextStepNeverFiresNorCompletes()
    {
        int id = timers.AddTask(_ => log.Add("fire"), _ => log.Add("done"), 0, TimerUnit.Second, 1);
        Assert.True(timers.DeleteTask(id));
        // The count drops at once, without a tick in between, even though the task had not yet
        // been through a step.
        Assert.Equal(0, timers.Count);
        clock.AdvanceSeconds(5);
        timers.Tick();
        Assert.Empty(log);
    }

    [Fact]
    public void TaskAddedInsideACallbackWaitsForTheNextStep()
    {
        // The inner task has no delay and is due as soon as it exists, yet the running step does
        // not pick it up. Otherwise a task that keeps adding such tasks could hold a step open
        // without end.
        timers.AddTask(_ => timers.AddTask(_ => log.Add("inner"), null, 0, TimerUnit.Second, 1), null, 0, TimerUnit.Second, 1);
        timers.Tick();
        Assert.Empty(log);
        timers.Tick();
        Assert.Equal(["inner"], log);
    }

    [Fact]
    public void DueTasksFireInOrderOfAdditionAndAThrowingCallbackDoesNotStopTheStep()
    {
        using var capture = new LogCapture();
        timers.AddTask(_ => log.Add("a"), null, 0, TimerUnit.Second, 2);
        // The exception is logged once as an error and the firing still counts, so this task
        // completes with "bad done" before "c" gets its turn. The first task has a count of 2 and
        // therefore does not complete in this single tick.
        timers.AddTask(_ => throw new InvalidOperationException("bad task"), _ => log.Add("bad done"), 0, TimerUnit.Second, 1);
        timers.AddTask(_ => log.Add("c"), null, 0, TimerUnit.Second, 1);
        timers.Tick();
        Assert.Equal(["a", "bad done", "c"], log);
        Assert.Equal(1, capture.Count(LogLevel.Error, "bad task"));
    }

    [Fact]
    public void WallClockJumpsMakePassedTasksDue()
    {
        int fired = 0;
        timers.AddTask(_ => fired++, null, 1, TimerUnit.Hour, 0);
        timers.Tick();
        // A jump of three hours leaves three hourly firings owing. They are paid one per tick, so
        // the last two of the five ticks fire nothing.
        clock.Advance(TimeSpan.FromHours(3));
        for (int i = 0; i < 5; i++)
        {
            timers.Tick();
        }

        Assert.Equal(3, fired);
    }

    [Fact]
    public void ClearDeletesEverythingWithoutCompletion()
    {
        timers.AddTask(_ => log.Add("fire"), _ => log.Add("done"), 0, TimerUnit.Second, 1);
        // The first task fires and completes here, which accounts for both log entries. The second
        // is still waiting when Clear removes it, so it adds neither.
        timers.Tick();
        timers.AddTask(_ => log.Add("fire"), _ => log.Add("done"), 1, TimerUnit.Second, 1);
        timers.Clear();
        clock.AdvanceSeconds(2);
        timers.Tick();
        Assert.Equal(["fire", "done"], log);
        Assert.Equal(0, timers.Count);
    }

    /// <summary>
    /// Measures from the start time of a fresh ManualClock, which works only while every new one
    /// starts at the same instant. The invariant culture keeps the decimal sign the same on all
    /// machines.
    /// </summary>
    private string Seconds() => ((clock.UtcNow - new ManualClock().UtcNow).TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void StepFor(double seconds, double frameSeconds)
    {
        // Rounding keeps a quotient that falls just below a whole number from losing a frame in
        // the cast. The clock moves before each tick, so the first tick already sees one frame of
        // elapsed time.
        int frames = (int)Math.Round(seconds / frameSeconds);
        for (int i = 0; i < frames; i++)
        {
            clock.AdvanceSeconds(frameSeconds);
            timers.Tick();
        }
    }
}
