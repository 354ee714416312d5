namespace Platform.Core;

/// <summary>Writes messages at or above a level to standard error.</summary>
public sealed class StderrLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    private static readonly object Gate = new();
    private static readonly LogLine Line = new();

    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum) return;
        lock (Gate)
        {
            // "[Level] message", formatted into the sinks' buffer.
            Console.Error.WriteLine(Line.Clear().Append("[").Append(entry.Level).Append("] ").Append(entry.Message).Text);
            if (entry.Level == LogLevel.Exception && !string.IsNullOrWhiteSpace(entry.StackTrace))
                Console.Error.WriteLine(entry.StackTrace.AsSpan().TrimEnd());
        }
    }
}
