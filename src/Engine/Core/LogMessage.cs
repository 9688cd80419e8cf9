namespace Fernhollow.Engine;

/// <summary>One log message as listeners receive it.</summary>
public readonly record struct LogMessage(string Text, string StackTrace, LogLevel Level);
