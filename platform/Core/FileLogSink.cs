using System.Globalization;
using System.Text;

namespace Platform.Core;

/// <summary>
/// Appends messages to a text file ("logs/game.log" in the data folder), one line per message plus its
/// stack trace for errors. Thread-safe; every line is flushed so that a crash keeps what came before it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultRelativePath = "logs/game.log";

    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path, LogLevel minimum = LogLevel.Debug)
    {
        Path = System.IO.Path.GetFullPath(path);
        Minimum = minimum;
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>The sink for "logs/game.log" under <paramref name="dataFolder"/>.</summary>
    public static FileLogSink InDataFolder(string dataFolder, LogLevel minimum = LogLevel.Debug) =>
        new(System.IO.Path.Combine(dataFolder, DefaultRelativePath), minimum);

    public string Path { get; }
    public LogLevel Minimum { get; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < Minimum) return;
        string time = entry.UtcTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            if (_writer is null) return;
            _writer.WriteLine($"{time} [{entry.Level}] {entry.Message}");
            if (entry.Level >= LogLevel.Error && !string.IsNullOrWhiteSpace(entry.StackTrace))
                _writer.WriteLine(entry.StackTrace.TrimEnd());
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
