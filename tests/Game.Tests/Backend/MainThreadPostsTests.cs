/*
 * Checks how MainThreadPosts counts awaited posts and wakes a waiting thread, with a Runtime on a
 * manual clock. Begin raises the count, PostEnd lowers it and queues the work, and Runtime.Step
 * runs that work. The count is static, so NetManager.ResetStatics runs before and after each test.
 */
using Fernhollow.Backend;
using Fernhollow.Engine;

namespace Fernhollow.Game.Tests.Backend;

[Collection("Game")]
public sealed class MainThreadPostsTests : IDisposable
{
    private readonly Runtime runtime = new(new ManualClock());

    public MainThreadPostsTests() => NetManager.ResetStatics();

    public void Dispose()
    {
        runtime.Dispose();
        NetManager.ResetStatics();
    }

    [Fact]
    public void Work_handed_over_from_another_thread_wakes_the_waiter_and_runs_in_the_next_frame()
    {
        int ran = 0;
        MainThreadPosts.Begin();
        Assert.Equal(1, MainThreadPosts.InFlight);
        // A zero time-out only polls: one post is begun and none delivered, so the answer is
        // false.
        Assert.False(MainThreadPosts.WaitForPost(TimeSpan.Zero));

        var worker = new Thread(() => MainThreadPosts.PostEnd(runtime, () => ran++));
        worker.Start();
        Assert.True(MainThreadPosts.WaitForPost(TimeSpan.FromSeconds(10)));
        worker.Join();

        Assert.Equal(0, MainThreadPosts.InFlight);
        Assert.Equal(0, ran); // not on the worker's thread: at the start of the next frame
        runtime.Step(1f / 60f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void An_answer_delivered_twice_or_after_a_reset_does_not_count_below_zero()
    {
        MainThreadPosts.Begin();
        MainThreadPosts.PostEnd(runtime, () => { });
        MainThreadPosts.PostEnd(runtime, () => { });
        Assert.Equal(0, MainThreadPosts.InFlight);

        // The reset falls between Begin and PostEnd. A count of -1 after the late reply would make
        // the next Begin give 0 instead of 1.
        MainThreadPosts.Begin();
        NetManager.ResetStatics();
        MainThreadPosts.PostEnd(runtime, () => { }); // an earlier game's reply arriving late
        Assert.Equal(0, MainThreadPosts.InFlight);
        MainThreadPosts.Begin();
        Assert.Equal(1, MainThreadPosts.InFlight);
    }
}
