using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Core;

namespace Platform.Sdks;

/// <summary>
/// A stand-in's call and callback log: one JSON object a line in "logs/&lt;name&gt;.jsonl" of the data folder,
/// <c>{"t": unscaled seconds, "frame": n, "op": ..., fields...}</c>, through the redaction, UTF-8 with relaxed
/// escaping; a file past 10 MB when a run first writes to it is kept as "&lt;name&gt;.1.jsonl" and a new one started.
/// The lines are also kept in memory for tests. Write a line with <see cref="Begin"/>, the field
/// methods and <see cref="End"/>.
/// </summary>
public sealed class JsonLinesLog : IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly LogRedaction _redaction;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _writer;
    private readonly List<string> _lines = new();
    private StreamWriter? _file;
    private bool _fileFailed;
    private bool _closed;
    private bool _open;

    public JsonLinesLog(string name, string? dataFolder, LogRedaction redaction)
    {
        Name = name;
        _redaction = redaction;
        Path = string.IsNullOrEmpty(dataFolder) ? null : System.IO.Path.Combine(dataFolder, "logs", name + ".jsonl");
        _writer = new Utf8JsonWriter(_buffer, WriterOptions);
    }

    public string Name { get; }
    public string? Path { get; }

    /// <summary>Whether lines go to the file (benchmarks switch it off to measure the callers alone).</summary>
    public bool WriteToDisk { get; set; } = true;

    /// <summary>Lines kept in memory; beyond it the older half is let go (the file keeps everything).</summary>
    public int MaxLinesInMemory { get; set; } = 20000;

    /// <summary>Every line written so far (already redacted).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The lines parsed, for tests.</summary>
    public List<JsonElement> Records() => _lines.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public JsonLinesLog Begin(string op)
    {
        if (_open) End();
        _buffer.Clear();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        var engine = Engine.Current;
        double t = engine is null ? 0 : System.Math.Round(engine.TimeState.unscaledTimeAsDouble, 3);
        _writer.WriteNumber("t", t);
        _writer.WriteNumber("frame", engine?.TimeState.frameCount ?? 0);
        _writer.WriteString("op", op);
        _open = true;
        return this;
    }

    public JsonLinesLog Str(string key, string? value)
    {
        if (value is null) _writer.WriteNull(key);
        else _writer.WriteString(key, value);
        return this;
    }

    public JsonLinesLog Num(string key, double value)
    {
        if (double.IsFinite(value)) _writer.WriteNumber(key, value);
        else _writer.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    public JsonLinesLog Num(string key, long value)
    {
        _writer.WriteNumber(key, value);
        return this;
    }

    public JsonLinesLog Bool(string key, bool value)
    {
        _writer.WriteBoolean(key, value);
        return this;
    }

    /// <summary>Writes a field whose value the caller builds with the raw writer (arrays, objects).</summary>
    public JsonLinesLog Field(string key, Action<Utf8JsonWriter> write)
    {
        _writer.WritePropertyName(key);
        write(_writer);
        return this;
    }

    /// <summary>Writes any plain value: text, number, bool, null; anything else as its invariant text.</summary>
    public JsonLinesLog Value(string key, object? value)
    {
        switch (value)
        {
            case null: _writer.WriteNull(key); break;
            case string s: _writer.WriteString(key, s); break;
            case bool b: _writer.WriteBoolean(key, b); break;
            case int or long or short or byte or sbyte or ushort or uint: _writer.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong ul: _writer.WriteNumber(key, ul); break;
            case float or double or decimal:
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                Num(key, d);
                break;
            default: _writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
        return this;
    }

    public void End()
    {
        if (!_open) return;
        _open = false;
        _writer.WriteEndObject();
        _writer.Flush();
        string line = _redaction.Apply(Encoding.UTF8.GetString(_buffer.WrittenSpan));
        if (_lines.Count >= MaxLinesInMemory) _lines.RemoveRange(0, System.Math.Max(1, _lines.Count / 2));
        _lines.Add(line);
        if (WriteToDisk) WriteToFile(line);
    }

    private void WriteToFile(string line)
    {
        if (Path is null || _fileFailed || _closed) return;
        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                RotateIfLarge(Path);
                _file = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
            }
            _file.Write(line);
            _file.Write('\n');
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            Log.Warning($"Stand-in log '{Name}': the file cannot be written ({e.GetType().Name}); further lines stay in memory.");
        }
    }

    /// <summary>As "game.log": a file past <see cref="FileLogSink.RotateAtBytes"/> when this run opens it is kept as "NAME.1.jsonl" (replacing an older one).</summary>
    private static void RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= FileLogSink.RotateAtBytes) return;
        try { File.Move(path, FileLogSink.RotatedPath(path), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* keep appending to the large file */ }
    }

    /// <summary>Closes the file; a line written afterwards (a callback that comes after its engine ended) stays in memory only.</summary>
    public void Dispose()
    {
        _closed = true;
        _file?.Dispose();
        _file = null;
    }
}
