using System.Runtime.InteropServices;
using Fernhollow.Engine;

namespace Fernhollow;

/// <summary>
/// A terminal interrupt (Ctrl+C) or SIGTERM runs the same quit path as closing the window: the game saves, the hosts
/// stop, the local backend is stopped and the process exits with 0. The signal is handed to the frame loop, which
/// quits at its next frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];

    private QuitSignals(Runtime runtime)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    runtime.Post(() =>
                    {
                        Log.Info("Quit signal (" + context.Signal + "): saving and quitting.");
                        runtime.Quit();
                    });
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warn("Quit signal " + signal + " cannot be caught here: " + e.Message);
            }
        }
    }

    public static QuitSignals Install(Runtime runtime) => new(runtime);

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }

        registrations.Clear();
    }
}
