using System.Globalization;
using System.Text;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform;

namespace Fernhollow.Scenes;

/// <summary>
/// The run's log file, "output.log" in the data folder: reset to the text "null" at start, then every log line of the
/// run appended with its time and level (and its stack trace, when it has one). Lines are flushed as they come, so a
/// crash keeps everything logged before it; a file that vanished is created again.
/// </summary>
public sealed class OutputLogFile : IDisposable
{
    public const string FileName = "output.log";

    private readonly object gate = new();
    private readonly StringBuilder line = new(256);
    private StreamWriter? writer;
    private bool failureTold;

    private OutputLogFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>The file the game writes now, if any.</summary>
    public static OutputLogFile? Current { get; private set; }

    /// <summary>Closes the previous run's file (a fresh game opens its own).</summary>
    internal static void ResetStatics()
    {
        Current?.Dispose();
        Current = null;
    }

    /// <summary>Resets the file in <paramref name="folder"/> and subscribes it to the log for the rest of the run.</summary>
    public static OutputLogFile Open(string folder)
    {
        Current?.Dispose();
        var file = new OutputLogFile(System.IO.Path.Combine(folder, FileName));
        try
        {
            using (var start = new FileStream(file.Path, OwnerOnly.CreateOptions(FileMode.Create, FileAccess.Write)))
            {
                start.Write("null"u8);
            }

            OwnerOnly.Narrow(file.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("The log file " + file.Path + " cannot be written: " + e.Message);
        }

        Log.MessageReceived += file.Write;
        Current = file;
        return file;
    }

    public void Dispose()
    {
        Log.MessageReceived -= Write;
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }

        if (Current == this)
        {
            Current = null;
        }
    }

    private void Write(LogMessage m)
    {
        lock (gate)
        {
            line.Clear();
            line.Append('\n');
            line.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            line.Append(m.Level switch { LogLevel.Debug => " [DEBUG] ", LogLevel.Warning => " [WARN] ", LogLevel.Error => " [ERROR] ", _ => " [INFO] " });
            line.Append(m.Text);
            if (m.StackTrace.Length > 0)
            {
                line.Append('\n').Append(m.StackTrace);
            }

            for (int attempt = 0; attempt < 2; attempt++)
            {
                try
                {
                    if (writer == null || !File.Exists(Path))
                    {
                        writer?.Dispose();
                        writer = new StreamWriter(new FileStream(Path, OwnerOnly.CreateOptions(FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)), new UTF8Encoding(false)) { AutoFlush = true };
                    }

                    writer.Write(line);
                    failureTold = false;
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    writer?.Dispose();
                    writer = null;
                    if (attempt == 1 && !failureTold)
                    {
                        // Said once on the error output (the log itself cannot take it); each later line tries again.
                        failureTold = true;
                        Console.Error.WriteLine("The log file " + Path + " cannot be written any more (" + e.Message + "); the log goes on here on the console.");
                    }
                }
            }
        }
    }
}
