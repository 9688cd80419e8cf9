using System.Runtime.InteropServices;

namespace Fernhollow.GameCrashRunner;

/// <summary>
/// A process started in the background by a script inherits Ctrl+C as ignored, and the runtime then never reports
/// it. The runner is the test's child and must quit on it like a game started from a terminal, so it puts the
/// signal back to its default before the game's quit handlers are installed.
/// </summary>
internal static partial class InterruptSignal
{
    private const int SigInt = 2;
    private const nint SigDefault = 0;

    public static void RestoreDefault()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            _ = Signal(SigInt, SigDefault);
        }
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint Signal(int signum, nint handler);
}
