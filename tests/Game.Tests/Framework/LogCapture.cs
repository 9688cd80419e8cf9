/*
 * Records engine log messages from construction until Dispose, which must run because the static
 * Log event would otherwise keep the object alive. The list doubles as the lock between handler
 * and readers.
 */
using Fernhollow.Engine;

namespace Fernhollow.Game.Tests.Framework;

/// <summary>Collects the engine log's lines while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogMessage> lines = [];

    public LogCapture() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<LogMessage> Lines
    {
        get
        {
            lock (lines)
            {
                // Returns a copy, so callers can enumerate it while OnMessage keeps adding.
                return lines.ToList();
            }
        }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public bool Has(string text) => Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogMessage m)
    {
        lock (lines)
        {
            lines.Add(m);
        }
    }
}
