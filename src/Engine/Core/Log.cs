namespace Fernhollow.Engine;

/// <summary>
/// The engine log. Every line goes to the listeners (the console by default; the game adds its log file).
/// Thread-safe: background threads may log, listeners are called under a lock in arrival order.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogMessage>[] listeners = [WriteToConsole];

    /// <summary>The switch that turns the logger on or off.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Lowest level that reaches the listeners.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Whether the default console listener is attached.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static event Action<LogMessage> MessageReceived
    {
        add { lock (Gate) { listeners = [.. listeners, value]; } }
        remove { lock (Gate) { listeners = Array.FindAll(listeners, l => l != value); } }
    }

    /// <summary>A line for the log file only: the console leaves it out.</summary>
    public static void Debug(string text) => Write(text, LogLevel.Debug, string.Empty);

    public static void Info(string text) => Write(text, LogLevel.Info, string.Empty);

    public static void Warn(string text) => Write(text, LogLevel.Warning, string.Empty);

    public static void Error(string text) => Write(text, LogLevel.Error, string.Empty);

    public static void Exception(Exception e, string context) =>
        Write(context + ": " + e.GetType().Name + ": " + e.Message, LogLevel.Error, e.StackTrace ?? string.Empty);

    /// <summary>The longest text one line keeps; a longer one is cut, with its length said.</summary>
    public const int MaxLineChars = 4000;

    public static void Write(string text, LogLevel level, string stackTrace)
    {
        if (!Enabled || level < MinimumLevel)
        {
            return;
        }

        text ??= string.Empty;
        if (text.Length > MaxLineChars)
        {
            // A line that quotes a huge damaged value must not fill the log: its start and its length are enough.
            text = string.Concat(text.AsSpan(0, MaxLineChars), "…(", text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), " characters in all)");
        }

        var message = new LogMessage(text, stackTrace, level);
        lock (Gate)
        {
            foreach (var listener in listeners)
            {
                try
                {
                    listener(message);
                }
                catch (Exception)
                {
                    // A broken listener must never take the game down with it.
                }
            }
        }
    }

    /// <summary>Drops every listener but the console one (used between test games).</summary>
    public static void ResetListeners()
    {
        lock (Gate)
        {
            listeners = [WriteToConsole];
        }
    }

    private static void WriteToConsole(LogMessage m)
    {
        if (!ConsoleEnabled || m.Level == LogLevel.Debug)
        {
            return;
        }

        var writer = m.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(m.Level switch
        {
            LogLevel.Warning => "[warn] " + m.Text,
            LogLevel.Error => "[error] " + m.Text,
            _ => m.Text,
        });
    }
}
