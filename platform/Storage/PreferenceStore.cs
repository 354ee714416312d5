using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// The preference store of one engine, kept in "prefs.json" in the data folder. Loaded on first use;
/// written through <see cref="SafeFile"/> on <see cref="Save"/> and when the app loses focus, pauses or quits.
/// A save writes the file through a buffer and a JSON writer made once, so that it allocates only the file handles.
/// </summary>
public sealed class PreferenceStore : EngineSystem
{
    public const string FileName = "prefs.json";

    private enum Kind : byte { Int, Float, Text }

    // A value with its type, unboxed, so that setting one allocates nothing.
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text)
    {
        public static Entry Of(object value) => value switch
        {
            int i => new Entry(Kind.Int, i, 0f, null),
            float f => new Entry(Kind.Float, 0, f, null),
            _ => new Entry(Kind.Text, 0, 0f, (string)value),
        };
    }

    private static readonly JsonWriterOptions FileWriterOptions = new() { Indented = true };

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    // The file is written with the keys in ordinal order; the sorted keys are kept until a key comes or goes.
    private string[] _sortedKeys = [];
    private int _sortedCount;
    private bool _keysChanged = true;

    // Made once and reused by every save (under its own lock: a save may come from another thread).
    private readonly ArrayBufferWriter<byte> _saveBuffer = new(4096);
    private Utf8JsonWriter? _saveWriter;
    private string _path = "";

    public string FilePath => _path;

    protected internal override void Install()
    {
        string folder = Engine.App.persistentDataPath;
        if (string.IsNullOrEmpty(folder)) folder = DataFolder.Resolve();
        _path = Path.Combine(folder, FileName);
        Load();
        Engine.App.focusChanged += focused => { if (!focused) SaveQuietly(); };
        Engine.App.pauseChanged += paused => { if (paused) SaveQuietly(); };
        Engine.App.quitting += SaveQuietly;
    }

    private void Load()
    {
        _values.Clear();
        _keysChanged = true;
        var parsed = SafeFile.ReadValidated(_path, Parse, "Preferences");
        if (parsed is null) return;
        foreach (var kv in parsed.Values) _values[kv.Key] = Entry.Of(kv.Value);
        if (parsed.Dropped.Count > 0) KeepDamagedCopy(parsed);
    }

    /// <summary>The readable entries of a preferences file, the keys of those that could not be read (with why) and the bytes read.</summary>
    private sealed record Loaded(Dictionary<string, object> Values, List<string> Dropped, byte[] Bytes);

    /// <summary>
    /// Null when the file as a whole is not a preferences file (the safe-file load then moves it aside and tries
    /// the backup). An entry that cannot be read (a number out of range, 12.5 for an int, an unknown type) is
    /// dropped alone, so one bad entry never costs the others.
    /// </summary>
    private static Loaded? Parse(byte[] bytes)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(bytes); }
        catch (JsonException) { return null; }
        if (root is not JsonObject obj || obj["values"] is not JsonObject values) return null;
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        var dropped = new List<string>();
        foreach (var (key, node) in values)
        {
            if (ReadEntry(node, out string? problem) is { } value) result[key] = value;
            else dropped.Add($"'{Shorten(key)}' ({problem})");
        }
        return new Loaded(result, dropped, bytes);
    }

    private static object? ReadEntry(JsonNode? node, out string? problem)
    {
        problem = null;
        if (node is not JsonObject entry) { problem = "not an entry"; return null; }
        string? type = entry["type"] is JsonValue t && t.TryGetValue(out string? name) ? name : null;
        if (entry["value"] is not JsonValue v) { problem = "no value"; return null; }
        switch (type)
        {
            case "int":
                if (v.TryGetValue(out int i)) return i;
                problem = "not an int: " + Describe(v);
                return null;
            case "float":
                if (v.TryGetValue(out float f) && float.IsFinite(f)) return f;
                problem = "not a finite float: " + Describe(v);
                return null;
            case "string":
                if (v.TryGetValue(out string? s)) return s;
                problem = "not a string";
                return null;
            default:
                problem = type is null ? "no type" : "unknown type " + Shorten(type);
                return null;
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    // Numbers are shown as they stand; other values only by their kind (a text may be anything).
    private static string Describe(JsonValue v) =>
        v.GetValueKind() == JsonValueKind.Number ? Shorten(v.ToJsonString()) : "a " + v.GetValueKind().ToString().ToLowerInvariant();

    /// <summary>
    /// Some entries were dropped: a copy of what was read is kept beside the file, the read file is not taken as
    /// a good one (it will not become the backup), and the store is written again without them at the next save.
    /// </summary>
    private void KeepDamagedCopy(Loaded loaded)
    {
#pragma warning disable RS0030 // the copy's name tells when, on the machine, the damage was found (storage runs without an engine)
        string copy = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
#pragma warning restore RS0030
        string kept;
        try
        {
            File.WriteAllBytes(copy, loaded.Bytes);
            kept = $"a copy is kept as '{Path.GetFileName(copy)}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"no copy could be kept ({e.Message})";
        }
        SafeFile.Forget(Path.GetFullPath(_path));
        _dirty = true;
        Log.Warning($"Preferences: {loaded.Dropped.Count} entr{(loaded.Dropped.Count == 1 ? "y" : "ies")} of '{FileName}' cannot be read and "
            + $"{(loaded.Dropped.Count == 1 ? "was" : "were")} dropped: {string.Join(", ", loaded.Dropped.Take(10))}{(loaded.Dropped.Count > 10 ? ", ..." : "")}; "
            + $"the other {loaded.Values.Count} loaded; {kept}.");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v.Kind == Kind.Text ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentException($"Preference '{key}' must be a finite number.", nameof(value));
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0f, value ?? ""));

    private void Set(string key, Entry value)
    {
        ArgumentNullException.ThrowIfNull(key);
        CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed) = value;
        if (!existed) _keysChanged = true;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _keysChanged = true;
        _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _keysChanged = true;
        _dirty = true;
    }

    /// <summary>Writes the store if anything changed; throws when the write fails. Inside <see cref="DeferSaves"/> it only asks for the write.</summary>
    public void Save()
    {
        if (_deferDepth > 0)
        {
            _saveDeferred = true;
            return;
        }
        if (!_dirty && File.Exists(_path)) return;
        lock (_saveBuffer)
        {
            _saveBuffer.ResetWrittenCount();
            var writer = _saveWriter ??= new Utf8JsonWriter(_saveBuffer, FileWriterOptions);
            writer.Reset(_saveBuffer);
            WriteFile(writer);
            writer.Flush();
            SafeFile.WriteAllBytes(_path, _saveBuffer.WrittenSpan);
        }
        _dirty = false;
    }

    // {"version": 1, "values": {key: {"type": "int" | "float" | "string", "value": ...}, ...}}, indented by two spaces.
    private void WriteFile(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", 1);
        writer.WriteStartObject("values");
        foreach (string key in SortedKeys())
        {
            var entry = _values[key];
            writer.WriteStartObject(key);
            switch (entry.Kind)
            {
                case Kind.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", entry.Int);
                    break;
                case Kind.Float:
                    writer.WriteString("type", "float");
                    writer.WriteNumber("value", entry.Float);
                    break;
                default:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", entry.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private ReadOnlySpan<string> SortedKeys()
    {
        if (_keysChanged)
        {
            if (_sortedKeys.Length < _values.Count) _sortedKeys = new string[System.Math.Max(_values.Count, _sortedKeys.Length * 2)];
            _values.Keys.CopyTo(_sortedKeys, 0);
            _sortedCount = _values.Count;
            Array.Sort(_sortedKeys, 0, _sortedCount, StringComparer.Ordinal);
            _keysChanged = false;
        }
        return _sortedKeys.AsSpan(0, _sortedCount);
    }

    private void SaveQuietly()
    {
        if (_deferDepth > 0)
        {
            _saveDeferred = true;
            return;
        }
        try { Save(); }
        catch (Exception e) { Log.Error($"Preferences could not be saved: {e.Message}"); }
    }

    public IEnumerable<string> Keys => _values.Keys;

    private int _deferDepth;
    private bool _saveDeferred;

    /// <summary>
    /// Holds back every save until the returned scope ends, so that several changes reach the file in one
    /// write: a crash then finds all of them or none. Scopes nest; the outermost one ends with
    /// <see cref="SaveDeferral.SaveDeferred"/> (or <see cref="SaveDeferral.DropDeferred"/>).
    /// </summary>
    public SaveDeferral DeferSaves()
    {
        _deferDepth++;
        return new SaveDeferral(this);
    }

    /// <summary>True while saves are held back.</summary>
    public bool SavesDeferred => _deferDepth > 0;

    private void EndDeferral(bool save)
    {
        if (_deferDepth == 0) return;
        if (--_deferDepth > 0) return;
        bool wanted = _saveDeferred;
        _saveDeferred = false;
        if (save) Save();
        else if (wanted) SaveQuietly();
    }

    /// <summary>A scope of held-back saves; see <see cref="DeferSaves"/>.</summary>
    public sealed class SaveDeferral : IDisposable
    {
        private PreferenceStore? _store;

        internal SaveDeferral(PreferenceStore store) => _store = store;

        /// <summary>Ends the scope and writes the store once (the outermost scope only); throws when the write fails.</summary>
        public void SaveDeferred()
        {
            var store = _store;
            _store = null;
            store?.EndDeferral(save: true);
        }

        /// <summary>Ends the scope; the store is written only when a save was asked for inside it.</summary>
        public void DropDeferred()
        {
            var store = _store;
            _store = null;
            store?.EndDeferral(save: false);
        }

        public void Dispose() => DropDeferred();
    }
}
