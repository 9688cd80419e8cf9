using System.Runtime.InteropServices;
using Fernhollow.Engine;

namespace Fernhollow;

/// <summary>
/// A terminal interrupt (Ctrl+C) or SIGTERM runs the same quit path as closing the window: the game saves, the hosts
/// stop, the local backend is stopped and the process exits with 0. The signal is handed to the frame loop, which
/// quits at its next frame. A frame loop that is stuck cannot hear it, so a second signal, or the first one left
/// unanswered for <see cref="DefaultGrace"/>, ends the process at once with exit code <see cref="ForcedExitCode"/>:
/// what the save file committed last is what the next start finds.
/// </summary>
public sealed partial class QuitSignals : IDisposable
{
    /// <summary>The exit code of a process ended without its quit path (128 + SIGTERM, as the shell reports it).</summary>
    public const int ForcedExitCode = 143;

    /// <summary>How long the frame loop has to take up the first signal.</summary>
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(10);

    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly Runtime runtime;
    private readonly TimeSpan grace;
    private Timer? watchdog;
    private int received;
    private volatile bool answered;

    private QuitSignals(Runtime runtime, TimeSpan grace)
    {
        this.runtime = runtime;
        this.grace = grace;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warn("Quit signal " + signal + " cannot be caught here: " + e.Message);
            }
        }
    }

    public static QuitSignals Install(Runtime runtime) => new(runtime, DefaultGrace);

    /// <summary>As <see cref="Install(Runtime)"/>, with the time the frame loop has to answer the first signal.</summary>
    public static QuitSignals Install(Runtime runtime, TimeSpan grace) => new(runtime, grace);

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }

        registrations.Clear();
        watchdog?.Dispose();
        watchdog = null;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        var signal = context.Signal;
        if (Interlocked.Increment(ref received) > 1)
        {
            EndNow("a second quit signal (" + signal + ")");
            return;
        }

        runtime.Post(() =>
        {
            answered = true;
            Log.Info("Quit signal (" + signal + "): saving and quitting.");
            runtime.Quit();
        });
        watchdog = new Timer(_ =>
        {
            if (!answered)
            {
                EndNow("the game did not answer the quit signal within " + grace.TotalSeconds + " s");
            }
        }, null, grace, Timeout.InfiniteTimeSpan);
    }

    /// <summary>
    /// Ends the process on the spot: no handler runs, so nothing can wait on the stuck frame loop. The line that says
    /// so gets half a second on a thread of its own: a console the stuck loop holds must not hold up the end.
    /// </summary>
    private static void EndNow(string why)
    {
        var say = new Thread(() =>
        {
            try
            {
                Console.Error.WriteLine("Fernhollow ended at once after " + why + "; the last saved progress is kept.");
                Console.Error.Flush();
            }
            catch (IOException)
            {
                // No console to tell: end all the same.
            }
        }) { IsBackground = true };
        say.Start();
        say.Join(TimeSpan.FromMilliseconds(500));

        if (OperatingSystem.IsWindows())
        {
            Environment.Exit(ForcedExitCode);
        }

        ExitProcess(ForcedExitCode);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitProcess(int status);
}
