using System.Diagnostics;

namespace Platform.Core;

/// <summary>
/// The process-wide logger. Every message goes to each sink and to <see cref="MessageReceivedThreaded"/>,
/// on the thread that logged it. A failing sink or listener never breaks the caller.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];
    // The listeners as an array, replaced on each subscription, so that a message walks them without a copy.
    private static Action<string, string, LogLevel>[] _listeners = [];

    /// <summary>Raised for every message on the calling thread: message, stack trace, level.</summary>
    public static event Action<string, string, LogLevel>? MessageReceivedThreaded
    {
        add
        {
            if (value is null) return;
            lock (Gate) _listeners = [.. _listeners, value];
        }
        remove
        {
            if (value is null) return;
            lock (Gate)
            {
                // As a multicast delegate does: the last subscription of the same handler goes.
                int i = Array.LastIndexOf(_listeners, value);
                if (i < 0) return;
                var kept = new Action<string, string, LogLevel>[_listeners.Length - 1];
                Array.Copy(_listeners, kept, i);
                Array.Copy(_listeners, i + 1, kept, i, kept.Length - i);
                _listeners = kept;
            }
        }
    }

    /// <summary>Messages below this level are dropped before reaching sinks and listeners; debug messages are off by default.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>True when a message of <paramref name="level"/> would reach the sinks: build a costly line only then.</summary>
    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            foreach (var s in _sinks) (s as IDisposable)?.Dispose();
            _sinks = [];
            _listeners = [];
        }
        MinimumLevel = LogLevel.Info;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message, "");
    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, new StackTrace(1, false).ToString());

    /// <summary>A failed assertion: logged with the caller's stack trace, like <see cref="Error"/>.</summary>
    public static void Assert(string message) => Write(LogLevel.Assert, message, new StackTrace(1, false).ToString());

    public static void Exception(Exception exception, string? context = null)
    {
        string text = context is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Exception, text, exception.StackTrace ?? "");
    }

    public static void Write(LogLevel level, string message, string stackTrace)
    {
        if (level < MinimumLevel) return;
#pragma warning disable RS0030 // an entry carries the machine's time: messages come from any thread, also while no engine runs
        var entry = new LogEntry(level, message, stackTrace, DateTime.UtcNow, Environment.CurrentManagedThreadId);
#pragma warning restore RS0030
        ILogSink[] sinks = _sinks;
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must not break logging */ }
        }
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try { listener(message, stackTrace, level); }
            catch { /* a broken listener must not break logging */ }
        }
    }
}
