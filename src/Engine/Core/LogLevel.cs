namespace Fernhollow.Engine;

public enum LogLevel
{
    /// <summary>Detail for the log file only (never the console): long statements, dumps.</summary>
    Debug,
    Info,
    Warning,
    Error,
}
