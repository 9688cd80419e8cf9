namespace Fernhollow.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
