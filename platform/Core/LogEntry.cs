namespace Platform.Core;

/// <summary>One message as the sinks and the threaded callback receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, DateTime UtcTime, int ThreadId);
