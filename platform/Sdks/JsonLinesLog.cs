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
/// The lines are also kept in memory for tests, as their UTF-8 bytes in one growing buffer (a text is made
/// only when a line is read), so that a line written allocates nothing once the buffers have grown. Write a
/// line with <see cref="Begin"/>, the field methods and <see cref="End"/>.
/// </summary>
public sealed class JsonLinesLog : IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly LogRedaction _redaction;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _writer;
    // The kept lines: their bytes one after another, where each starts, and the texts of those already read.
    private byte[] _kept = new byte[16 * 1024];
    private int _keptLength;
    private readonly List<int> _lineStarts = new();
    private readonly List<string?> _lineTexts = new();
    private readonly KeptLines _linesView;
    private FileStream? _file;
    private bool _fileFailed;
    private bool _closed;
    private bool _open;

    public JsonLinesLog(string name, string? dataFolder, LogRedaction redaction)
    {
        Name = name;
        _redaction = redaction;
        Path = string.IsNullOrEmpty(dataFolder) ? null : System.IO.Path.Combine(dataFolder, "logs", name + ".jsonl");
        _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        _linesView = new KeptLines(this);
    }

    public string Name { get; }
    public string? Path { get; }

    /// <summary>Whether lines go to the file (benchmarks switch it off to measure the callers alone).</summary>
    public bool WriteToDisk { get; set; } = true;

    /// <summary>Lines kept in memory; beyond it the older half is let go (the file keeps everything).</summary>
    public int MaxLinesInMemory { get; set; } = 20000;

    /// <summary>Every line kept so far (already redacted); a line's text is made when it is first read.</summary>
    public IReadOnlyList<string> Lines => _linesView;

    /// <summary>The lines parsed, for tests.</summary>
    public List<JsonElement> Records() => Lines.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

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

    /// <summary>As <see cref="Field(string, Action{Utf8JsonWriter})"/>, with the value's source handed in, so that a static writer makes no closure.</summary>
    public JsonLinesLog Field<TState>(string key, TState state, Action<Utf8JsonWriter, TState> write)
    {
        _writer.WritePropertyName(key);
        write(_writer, state);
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
        ReadOnlySpan<byte> line = _buffer.WrittenSpan;
        // Only a line that holds a secret goes through a text (rare: secrets are kept out of what is logged).
        if (_redaction.OccursIn(line)) line = Encoding.UTF8.GetBytes(_redaction.Apply(Encoding.UTF8.GetString(line)));
        Keep(line);
        if (WriteToDisk) WriteToFile(line);
    }

    private void Keep(ReadOnlySpan<byte> line)
    {
        if (_lineStarts.Count >= MaxLinesInMemory) DropOlderLines(System.Math.Max(1, _lineStarts.Count / 2));
        if (_keptLength + line.Length > _kept.Length) Array.Resize(ref _kept, System.Math.Max(_kept.Length * 2, _keptLength + line.Length));
        _lineStarts.Add(_keptLength);
        _lineTexts.Add(null);
        line.CopyTo(_kept.AsSpan(_keptLength));
        _keptLength += line.Length;
    }

    private void DropOlderLines(int count)
    {
        int from = count < _lineStarts.Count ? _lineStarts[count] : _keptLength;
        Buffer.BlockCopy(_kept, from, _kept, 0, _keptLength - from);
        _keptLength -= from;
        _lineStarts.RemoveRange(0, count);
        _lineTexts.RemoveRange(0, count);
        for (int i = 0; i < _lineStarts.Count; i++) _lineStarts[i] -= from;
    }

    private string LineAt(int index)
    {
        if ((uint)index >= (uint)_lineStarts.Count) throw new ArgumentOutOfRangeException(nameof(index));
        if (_lineTexts[index] is { } text) return text;
        int start = _lineStarts[index];
        int end = index + 1 < _lineStarts.Count ? _lineStarts[index + 1] : _keptLength;
        return _lineTexts[index] = Encoding.UTF8.GetString(_kept, start, end - start);
    }

    /// <summary>The kept lines as texts, made as they are read.</summary>
    private sealed class KeptLines(JsonLinesLog log) : IReadOnlyList<string>
    {
        public int Count => log._lineStarts.Count;
        public string this[int index] => log.LineAt(index);

        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < log._lineStarts.Count; i++) yield return log.LineAt(i);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private void WriteToFile(ReadOnlySpan<byte> line)
    {
        if (Path is null || _fileFailed || _closed) return;
        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                RotateIfLarge(Path);
                _file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            _file.Write(line);
            _file.WriteByte((byte)'\n');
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
