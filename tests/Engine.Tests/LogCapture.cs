/*
 * Subscribes to the static log event on construction and unsubscribes on Dispose, so a capture
 * left undisposed would keep collecting lines from later tests.
 */
namespace Fernhollow.Engine.Tests;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogMessage> messages = [];

    public LogCapture() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<LogMessage> Messages
    {
        get
        {
            lock (messages)
            {
                // Returns a copy made under the lock, so a caller can go through it while other
                // threads are still logging.
                return [.. messages];
            }
        }
    }

    public int Count(LogLevel level, string containing) =>
        Messages.Count(m => m.Level == level && m.Text.Contains(containing, StringComparison.Ordinal));

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogMessage m)
    {
        lock (messages)
        {
            messages.Add(m);
        }
    }
}
