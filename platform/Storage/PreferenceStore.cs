using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// The preference store of one engine, kept in "prefs.json" in the data folder. Loaded on first use;
/// written through <see cref="SafeFile"/> on <see cref="Save"/> and when the app loses focus, pauses or quits.
/// </summary>
public sealed class PreferenceStore : EngineSystem
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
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
        var parsed = SafeFile.ReadValidated(_path, Parse, "Preferences");
        if (parsed is null) return;
        foreach (var kv in parsed) _values[kv.Key] = kv.Value;
    }

    private static Dictionary<string, object>? Parse(byte[] bytes)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(bytes); }
        catch (JsonException) { return null; }
        if (root is not JsonObject obj || obj["values"] is not JsonObject values) return null;
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, node) in values)
        {
            if (node is not JsonObject entry) return null;
            string? type = entry["type"]?.GetValue<string>();
            var v = entry["value"];
            if (v is null) return null;
            switch (type)
            {
                case "int": result[key] = v.GetValue<int>(); break;
                case "float": result[key] = v.GetValue<float>(); break;
                case "string": result[key] = v.GetValue<string>(); break;
                default: return null;
            }
        }
        return result;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentException($"Preference '{key}' must be a finite number.", nameof(value));
        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value ?? "");

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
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
        var values = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            var entry = value switch
            {
                int i => new JsonObject { ["type"] = "int", ["value"] = i },
                float f => new JsonObject { ["type"] = "float", ["value"] = f },
                _ => new JsonObject { ["type"] = "string", ["value"] = (string)value },
            };
            values[key] = entry;
        }
        var root = new JsonObject { ["version"] = 1, ["values"] = values };
        SafeFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), new UTF8Encoding(false));
        _dirty = false;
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
    /// <see cref="SaveDeferred"/> (or <see cref="DropDeferred"/>).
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
