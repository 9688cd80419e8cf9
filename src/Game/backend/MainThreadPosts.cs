using Fernhollow.Engine;

namespace Fernhollow.Backend;

/// <summary>
/// Hands the work the backend client finished on another thread (a reply, a downloaded picture, a sign-in answer)
/// to the frame loop, where it runs at the start of the next frame. It counts the replies still on their way and
/// lets a headless host wait for the next hand-over itself instead of polling the clock.
/// </summary>
public static class MainThreadPosts
{
    private static readonly SemaphoreSlim Posted = new(0);
    private static int inFlight;

    /// <summary>Background work started and not yet handed to the frame loop (requests, picture downloads, sign-ins).</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Counts one piece of work that will end with <see cref="PostEnd"/>.</summary>
    public static void Begin() => Interlocked.Increment(ref inFlight);

    /// <summary>Posts the result of work counted by <see cref="Begin"/> to the frame loop (the count never goes below 0).</summary>
    public static void PostEnd(Runtime runtime, Action action)
    {
        runtime.Post(action);
        int left;
        do
        {
            left = Volatile.Read(ref inFlight);
        }
        while (left > 0 && Interlocked.CompareExchange(ref inFlight, left - 1, left) != left);

        Posted.Release();
    }

    /// <summary>Posts an answer that was not counted (a sign-in provider's) to the frame loop.</summary>
    public static void Post(Runtime runtime, Action action)
    {
        runtime.Post(action);
        Posted.Release();
    }

    /// <summary>
    /// Waits until something has been posted since the last wait, at most <paramref name="timeout"/>; true when it
    /// was. The headless host then steps a frame to run it.
    /// </summary>
    public static bool WaitForPost(TimeSpan timeout) => Posted.Wait(timeout);

    /// <summary>Forgets earlier hand-overs and counts (a fresh game in the same process).</summary>
    internal static void Reset()
    {
        Volatile.Write(ref inFlight, 0);
        while (Posted.Wait(0))
        {
        }
    }
}
