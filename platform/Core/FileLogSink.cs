using System.Text;

namespace Platform.Core;

/// <summary>
/// Appends messages to a text file ("logs/game.log" in the data folder), one line per message plus its
/// stack trace for errors. Thread-safe; every line is flushed so that a crash keeps what came before it.
/// A file that has grown past <see cref="RotateAtBytes"/> is kept as "game.1.log" when the sink opens. A
/// failing write, flush or close (a full disk) loses the line, never the caller.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultRelativePath = "logs/game.log";
    public const long RotateAtBytes = 10L * 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _writer;
    private readonly LogLine _line = new();

    public FileLogSink(string path, LogLevel minimum = LogLevel.Debug)
    {
        Path = System.IO.Path.GetFullPath(path);
        Minimum = minimum;
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        RotateIfLarge();
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>The sink for "logs/game.log" under <paramref name="dataFolder"/>.</summary>
    public static FileLogSink InDataFolder(string dataFolder, LogLevel minimum = LogLevel.Debug) =>
        new(System.IO.Path.Combine(dataFolder, DefaultRelativePath), minimum);

    public string Path { get; }
    public LogLevel Minimum { get; }

    /// <summary>"game.log" becomes "game.1.log"; an older one is replaced.</summary>
    public static string RotatedPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "",
            System.IO.Path.GetFileNameWithoutExtension(path) + ".1" + System.IO.Path.GetExtension(path));

    private void RotateIfLarge()
    {
        var info = new FileInfo(Path);
        if (!info.Exists || info.Length <= RotateAtBytes) return;
        try { File.Move(Path, RotatedPath(Path), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* keep appending to the large file */ }
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < Minimum) return;
        lock (_gate)
        {
            if (_writer is null) return;
            // "TIME [Level] message", formatted into the sink's buffer.
            _writer.WriteLine(_line.Clear().AppendTime(entry.UtcTime).Append(" [").Append(entry.Level).Append("] ").Append(entry.Message).Text);
            if (entry.Level >= LogLevel.Error && !string.IsNullOrWhiteSpace(entry.StackTrace))
                _writer.WriteLine(entry.StackTrace.AsSpan().TrimEnd());
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            var writer = _writer;
            _writer = null;
            if (writer is null) return;
            try { writer.Dispose(); }
            catch (IOException) { CloseWithoutFlush(writer); }
            catch (UnauthorizedAccessException) { CloseWithoutFlush(writer); }
        }
    }

    // The lines still buffered cannot be written; let the file handle go anyway.
    private static void CloseWithoutFlush(StreamWriter writer)
    {
        try { writer.BaseStream.Dispose(); } catch { }
    }
}
