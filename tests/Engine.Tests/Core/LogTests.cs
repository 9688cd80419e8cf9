/*
 * Sends one debug and one info line through Log while a listener is attached and the console is
 * redirected to a StringWriter, then checks that the listener heard both and the console only the
 * info line.
 */
namespace Fernhollow.Engine.Tests.Core;

/// <summary>Which lines reach which listener.</summary>
public sealed class LogTests
{
    [Fact]
    public void Debug_lines_reach_the_listeners_but_not_the_console()
    {
        var heard = new List<LogMessage>();
        void Listen(LogMessage m) => heard.Add(m);
        var console = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        Log.MessageReceived += Listen;
        try
        {
            Log.Debug("a statement of many values 7d1f");
            Log.Info("an ordinary line 7d1f");
        }
        finally
        {
            // The listener and Console.Out are both process-wide, so they are put back even when
            // logging throws; otherwise later tests would write into a disposed writer.
            Log.MessageReceived -= Listen;
            Console.SetOut(console);
        }

        Assert.Contains(heard, m => m.Level == LogLevel.Debug && m.Text == "a statement of many values 7d1f");
        Assert.Contains(heard, m => m.Level == LogLevel.Info && m.Text == "an ordinary line 7d1f");
        Assert.DoesNotContain("a statement of many values 7d1f", captured.ToString(), StringComparison.Ordinal);
        Assert.Contains("an ordinary line 7d1f", captured.ToString(), StringComparison.Ordinal);
    }
}
