using System.Diagnostics;
using Fernhollow.Backend;

namespace Fernhollow.Game.Tests;

/// <summary>
/// Steps a headless game's frames until a condition holds. While a reply or a picture is on its way, each frame first
/// waits for it to be handed to the frame loop (the network answers in real time); otherwise frames run on at once,
/// so game time moves without any sleep.
/// </summary>
internal static class FramePump
{
    private const long MaxWaitPerFrameMs = 250;

    /// <summary>Runs <paramref name="step"/> until <paramref name="condition"/> holds, or throws after <paramref name="timeoutMs"/>.</summary>
    public static void Until(Func<bool> condition, Action step, int timeoutMs)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            var left = timeoutMs - watch.ElapsedMilliseconds;
            if (left <= 0)
            {
                throw new TimeoutException("condition not reached in " + timeoutMs + " ms");
            }

            if (MainThreadPosts.InFlight > 0)
            {
                // Wait for the hand-over itself; the cap keeps game time moving when what is in flight belongs to
                // a runtime that is gone (an earlier test's request still timing out).
                MainThreadPosts.WaitForPost(TimeSpan.FromMilliseconds(Math.Min(left, MaxWaitPerFrameMs)));
            }

            step();
        }
    }
}
