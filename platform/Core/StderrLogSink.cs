namespace Platform.Core;

/// <summary>Writes messages at or above a level to standard error.</summary>
public sealed class StderrLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    private static readonly object Gate = new();

    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum) return;
        lock (Gate)
        {
            Console.Error.WriteLine($"[{entry.Level}] {entry.Message}");
            if (entry.Level == LogLevel.Exception && !string.IsNullOrWhiteSpace(entry.StackTrace))
                Console.Error.WriteLine(entry.StackTrace.TrimEnd());
        }
    }
}
