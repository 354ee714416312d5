using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Core;
using Platform.Storage;

namespace com.orvane.sdk;

/// <summary>
/// The persistent, typed player-data store: every value in memory, the whole store written as
/// "playerData.bin" on a background thread at the end of each frame with a save, and at once (the main
/// thread waiting) on focus loss and pause. Every write goes through <see cref="SafeFile"/>. One writer
/// thread per store, started by the first save, writes the live map whenever writes were asked for since it
/// last began one (asks that come while it writes make one more write), with its encoder's buffers reused.
/// </summary>
public sealed class UserData
{
    public const string FileName = "playerData.bin";

    private static readonly TimeSpan ForceSaveWait = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(5);

    private sealed class State
    {
        public readonly ConcurrentDictionary<string, List<Action<object?>>> DataChangeCallbacks = new(StringComparer.Ordinal);
        public UserData? Instance;
    }

    // Joins the store's last writers when the engine ends, so that a new engine on the same folder reads a finished file.
    private sealed class WritersOnShutdown : EngineSystem
    {
        public UserData? Store;
        protected override void Shutdown() => Store?.JoinWritersOnShutdown();
    }

    private static State S => EngineLocal<State>.Value;
    private static ConcurrentDictionary<string, List<Action<object?>>> _dataChangeCallbacks => S.DataChangeCallbacks;
    private static readonly object CreationGate = new();

    // Taken when the store is made: the background writers use it, never the engine.
    private readonly string _dataPath;

    private readonly ConcurrentDictionary<string, object?> _data = new(StringComparer.Ordinal);
    private readonly List<string> _convertedPlayerPrefKeys = new();
    private bool _hasChanges;
    private readonly object _writeMutex = new();
    private readonly HashSet<string> _reportedUnwritable = new(StringComparer.Ordinal); // under _writeMutex
    private readonly PlayerDataJson.Encoder _encoder = new(); // under _writeMutex
    private volatile bool _deleted;

    // The writer's schedule, under _schedule: writes asked for (a count), the count the writer last took up,
    // the count whose write has ended, and whether the writer is to end once nothing is asked (it is started
    // again by the next save).
    private readonly object _schedule = new();
    private long _asked, _taken, _done;
    private bool _stopping;
    private Thread? _writer;

    private readonly Action _saveIfUpdated;
    private readonly Action _forceSave;
    private readonly Action _joinWriters;
    private readonly Action<string, string> _reportUnwritable;

    private UserData(string dataPath)
    {
        _dataPath = dataPath;
        _saveIfUpdated = SaveIfUpdated;
        _forceSave = ForceSave;
        _joinWriters = JoinWritersOnShutdown;
        _reportUnwritable = ReportUnwritable;
    }

    private static UserData Instance
    {
        get
        {
            var state = S;
            if (state.Instance is not null) return state.Instance;
            lock (CreationGate)
            {
                if (state.Instance is not null) return state.Instance;
                var store = new UserData(GetDataPath());
                store.LoadFromDisk();
                OrvaneSDK.AddListener(OrvaneEvent.Engine.ON_LATE_UPDATE, store._saveIfUpdated);
                OrvaneSDK.AddListener(OrvaneEvent.Engine.ON_APPLICATION_FOCUS_FALSE, store._forceSave);
                OrvaneSDK.AddListener(OrvaneEvent.Engine.ON_APPLICATION_PAUSE_TRUE, store._forceSave);
                // The last frame's writer runs on a background thread; let it finish before the process ends.
                var engine = Platform.Core.Engine.RequireCurrent();
                engine.App.quitting += store._joinWriters;
                engine.GetSystem<WritersOnShutdown>().Store = store;
                state.Instance = store;
                return store;
            }
        }
    }

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void Init() => _ = Instance;

    // ---- saving ----

    /// <summary>
    /// Keeps <paramref name="value"/> under <paramref name="key"/>. A value the file cannot hold (nested too
    /// deep, a cycle, a type without a form in it) is refused with an error naming the key; the key keeps
    /// what it had.
    /// </summary>
    public static void Save<T>(string key, T value)
    {
        var store = Instance;
        if (PlayerDataJson.Refusal(value) is { } reason)
        {
            Log.Error($"Player data '{key}' cannot be saved: {reason}. The key keeps its previous value.");
            return;
        }
        store._data[key] = value;
        // The mark comes first: a throwing callback must not keep the value from the file.
        store._hasChanges = true;
        if (_dataChangeCallbacks.TryGetValue(key, out var callbacks))
            foreach (var callback in callbacks) callback(value);
    }

    public static bool HasKey(string key) => Instance._data.ContainsKey(key);

    public static void AddAlteringCallback(string key, Action<object?> callback) =>
        _dataChangeCallbacks.GetOrAdd(key, _ => new List<Action<object?>>()).Add(callback);

    /// <summary>Removes the first equal callback.</summary>
    public static void RemoveAlteringCallback(string key, Action<object?> callback)
    {
        if (_dataChangeCallbacks.TryGetValue(key, out var callbacks)) callbacks.Remove(callback);
    }

    // ---- loading ----

    public static T Load<T>(string key)
    {
        var store = Instance;
        if (!store._data.TryGetValue(key, out var value))
            throw new KeyNotFoundException($"The player data has no key '{key}'.");
        return Convert<T>(value);
    }

    public static T Load<T>(string key, T defaultValue)
    {
        var store = Instance;
        return store._data.TryGetValue(key, out var value) ? Convert<T>(value) : defaultValue;
    }

    public static long Load(string key, long defaultValue) =>
        Instance._data.TryGetValue(key, out var v) ? System.Convert.ToInt64(v, CultureInfo.InvariantCulture) : defaultValue;

    public static byte Load(string key, byte defaultValue) =>
        Instance._data.TryGetValue(key, out var v) ? System.Convert.ToByte(v, CultureInfo.InvariantCulture) : defaultValue;

    public static short Load(string key, short defaultValue) =>
        Instance._data.TryGetValue(key, out var v) ? System.Convert.ToInt16(v, CultureInfo.InvariantCulture) : defaultValue;

    public static double Load(string key, double defaultValue) =>
        Instance._data.TryGetValue(key, out var v) ? System.Convert.ToDouble(v, CultureInfo.InvariantCulture) : defaultValue;

    public static int Load(string key, int defaultValue, bool tryPlayerPrefsFirst)
    {
        if (tryPlayerPrefsFirst && TryImport(key, () => Preferences.GetInt(key, defaultValue), out int imported)) return imported;
        return Instance._data.TryGetValue(key, out var v) ? System.Convert.ToInt32(v, CultureInfo.InvariantCulture) : defaultValue;
    }

    public static string Load(string key, string defaultValue, bool tryPlayerPrefsFirst)
    {
        if (tryPlayerPrefsFirst && TryImport(key, () => Preferences.GetString(key, defaultValue), out string imported)) return imported;
        return Instance._data.TryGetValue(key, out var v) ? System.Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : defaultValue;
    }

    public static float Load(string key, float defaultValue, bool tryPlayerPrefsFirst)
    {
        if (tryPlayerPrefsFirst && TryImport(key, () => Preferences.GetFloat(key, defaultValue), out float imported)) return imported;
        return Instance._data.TryGetValue(key, out var v) ? System.Convert.ToSingle(v, CultureInfo.InvariantCulture) : defaultValue;
    }

    /// <summary>
    /// Takes a key over from the preference store once per run, and only while this store does not hold it:
    /// a value already saved here is never replaced by the preference store or the default.
    /// </summary>
    private static bool TryImport<T>(string key, Func<T> readPreference, out T value)
    {
        var store = Instance;
        value = default!;
        if (store._convertedPlayerPrefKeys.Contains(key)) return false;
        store._convertedPlayerPrefKeys.Add(key);
        if (store._data.ContainsKey(key)) return false;
        value = readPreference();
        Save(key, value);
        return true;
    }

    private static T Convert<T>(object? value)
    {
        switch (value)
        {
            // A node asked for as object or as a node type is already what was read back.
            case JsonArray array when value is not T: return array.Deserialize<T>()!;
            case IConvertible when value is not T:
                return (T)System.Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), CultureInfo.InvariantCulture);
            case null when typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) is null:
                return (T)System.Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture)!;
            default: return (T)value!;
        }
    }

    // ---- writing ----

    public static void ForceSyncSaveData() => Instance.ForceSave();

    private void SaveIfUpdated()
    {
        if (!_hasChanges) return;
        _hasChanges = false;
        Save();
    }


    private void ForceSave()
    {
        long ticket = Save();
        if (ticket > 0 && !WaitForWrite(ticket, ForceSaveWait)) Log.Warning("Player data: a write is taking longer than expected.");
    }

    /// <summary>Asks the writer for a write of the live map; returns the ask's number (0 when nothing will be written).</summary>
    private long Save()
    {
        if (_deleted) return 0;
        lock (_schedule)
        {
            // After the shutdown's wait a save still starts a writer, which ends once it has written.
            long ticket = ++_asked;
            if (_writer is null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "PlayerDataWriter" };
                _writer.Start();
            }
            else Monitor.PulseAll(_schedule);
            return ticket;
        }
    }

    /// <summary>True once the write that took up <paramref name="ticket"/> (or a later one) has ended, within the wait.</summary>
    private bool WaitForWrite(long ticket, TimeSpan wait)
    {
        // real elapsed time: the writer is a thread, and a wall clock set back would stretch the wait
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_schedule)
        {
            while (_done < ticket)
            {
                var left = wait - System.Diagnostics.Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero || (_writer is null && _done < ticket)) return false;
                Monitor.Wait(_schedule, left);
            }
            return true;
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            long ticket;
            lock (_schedule)
            {
                while (_taken == _asked && !_stopping) Monitor.Wait(_schedule);
                if (_taken == _asked)
                {
                    _writer = null;
                    Monitor.PulseAll(_schedule);
                    return;
                }
                ticket = _taken = _asked;
            }
            Write();
            lock (_schedule)
            {
                _done = ticket;
                Monitor.PulseAll(_schedule);
            }
        }
    }

    private void Write()
    {
        lock (_writeMutex)
        {
            try
            {
                if (_deleted) return;
                SafeFile.WriteAllBytes(_dataPath, _encoder.Encode(_data, _reportUnwritable));
            }
            catch (Exception e)
            {
                Log.Error($"Player data could not be written: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    // A value changed after it was saved can become unwritable; each such key is reported once a run.
    private void ReportUnwritable(string key, string reason)
    {
        if (_reportedUnwritable.Add(key))
            Log.Error($"Player data '{key}' cannot be written and is left out of the file: {reason}");
    }

    /// <summary>Waits (at most a few seconds) for the writes asked for so far, then lets the writer end.</summary>
    private void JoinWritersOnShutdown()
    {
        long ticket;
        lock (_schedule) ticket = _asked;
        if (ticket > 0 && !WaitForWrite(ticket, ShutdownWait)) Log.Warning("Player data: the last write did not finish before shutdown.");
        lock (_schedule)
        {
            _stopping = true;
            Monitor.PulseAll(_schedule);
        }
    }

    // ---- file ----

    private static string GetDataPath()
    {
        string folder = "";
        if (Platform.Core.Engine.Current is not null) folder = Application.persistentDataPath;
        if (string.IsNullOrEmpty(folder)) folder = DataFolder.Resolve();
        return Path.Combine(folder, FileName);
    }

    private void LoadFromDisk()
    {
        var parsed = SafeFile.ReadValidated(_dataPath, PlayerDataJson.Parse, "Player data", PlayerDataJson.IsEmpty);
        if (parsed is null) return;
        foreach (var (key, value) in parsed) _data[key] = value;
    }

    /// <summary>
    /// Deletes all player data for good: clears memory, stops pending and later writes for the rest of the
    /// process (so the quit's own focus-loss and pause writes cannot bring the values back), deletes the
    /// file with its backup, clears the preference store and asks the app to quit.
    /// </summary>
    internal static void DeleteUserData()
    {
        var store = Instance;
        store._deleted = true;
        store._data.Clear();
        store._hasChanges = false;
        lock (store._writeMutex)
        {
            try { SafeFile.Delete(store._dataPath); }
            catch (Exception e) { Log.Error($"Player data could not be deleted: {e.Message}"); }
        }
        if (Platform.Core.Engine.Current is null) return;
        Preferences.DeleteAll();
        try { Preferences.Save(); }
        catch (Exception e) { Log.Error($"Preferences could not be cleared on disk: {e.Message}"); }
        Application.Quit();
    }

    internal static bool HasPendingWriters
    {
        get
        {
            var store = EngineLocal<State>.Existing?.Instance;
            if (store is null) return false;
            lock (store._schedule) return store._done < store._asked;
        }
    }
}
