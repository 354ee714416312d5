/*
 * Maps text keys to observable objects and creates an object the first time its key is asked for.
 * Each object moves from Empty to Created to Updated, and finally to Deleted, calling the
 * listeners of the state it enters. Callers may work through the static methods or keep the object
 * itself, but a deleted object stays dead, and the key gets a new one on the next Get or Set.
 */
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>In-memory observable values by key; each value object notifies when it is created, updated or deleted.</summary>
public static class GlobalData
{
    public enum GlobalDataState
    {
        Empty = 0,
        Created = 1,
        Updated = 2,
        Deleted = 3,
    }

    private static readonly GlobalDataState[] _allStates = Enum.GetValues<GlobalDataState>();

    private sealed class State
    {
        public readonly Dictionary<string, GlobalDataObject> KeyValueStore = new(StringComparer.Ordinal);
    }

    public static Dictionary<string, GlobalDataObject> KeyValueStore => EngineLocal<State>.Value.KeyValueStore;

    /// <summary>
    /// An unknown key is stored as an Empty object, which lets listeners be attached before the
    /// first Set. Contains is then true although no data has been set.
    /// </summary>
    public static GlobalDataObject Get(string key)
    {
        if (!KeyValueStore.TryGetValue(key, out var obj))
        {
            obj = new GlobalDataObject();
            KeyValueStore[key] = obj;
        }
        return obj;
    }

    public static GlobalDataObject Get<T>(T key) where T : notnull => Get(OrvaneSDK.NameOf(key));

    public static GlobalDataObject Set(string key, object? data)
    {
        var obj = Get(key);
        obj.Set(data);
        return obj;
    }

    public static GlobalDataObject Set<T>(T key, object? data) where T : notnull => Set(OrvaneSDK.NameOf(key), data);

    public static bool Contains(string key) => KeyValueStore.ContainsKey(key);

    /// <summary>Deletes the key's object (its listeners run while the key is still held), then removes the key.</summary>
    public static void Delete(string key)
    {
        // Throws KeyNotFoundException when the key is absent, so check Contains first if that can
        // happen.
        var obj = KeyValueStore[key];
        obj.Delete();
        // Removed last, so a Set on this key from a deletion listener reaches the dying object and
        // is ignored rather than creating a new one.
        KeyValueStore.Remove(key);
    }

    public sealed class GlobalDataObject
    {
        private object? _data;
        private GlobalDataState _dataState = GlobalDataState.Empty;
        private readonly Dictionary<GlobalDataState, Action<GlobalDataObject>?> _stateListeners = new();

        internal GlobalDataObject()
        {
            // Gives each state an entry, so the indexer reads and the += below do not throw for a
            // state without listeners.
            foreach (var s in _allStates) _stateListeners[s] = null;
        }

        public GlobalDataState CurrentState => _dataState;

        public void Set(object? value)
        {
            // Deleted has no case: a Set on a deleted object changes nothing and notifies no one.
            // An equal value still counts as an update.
            switch (_dataState)
            {
                case GlobalDataState.Empty:
                    _data = value;
                    // Data and state change before the call, so a listener reads the new value,
                    // and a Set made inside it arrives as Updated.
                    _dataState = GlobalDataState.Created;
                    _stateListeners[GlobalDataState.Created]?.Invoke(this);
                    break;
                case GlobalDataState.Created or GlobalDataState.Updated:
                    _data = value;
                    _dataState = GlobalDataState.Updated;
                    _stateListeners[GlobalDataState.Updated]?.Invoke(this);
                    break;
            }
        }

        public T GetData<T>() => OrvaneSDK.FunctionBinder.Cast<T>(_data);

        public void Delete()
        {
            _dataState = GlobalDataState.Deleted;
            _stateListeners[GlobalDataState.Deleted]?.Invoke(this);
            // Cleared after the listeners have run, so they can still read the last value.
            _data = null;
            // Dropped so that a second Delete on the same object notifies no one from the first.
            _stateListeners[GlobalDataState.Deleted] = null;
        }

        public void SetListener(GlobalDataState state, Action<GlobalDataObject> listener) => _stateListeners[state] += listener;

        public void SetListener(Action<GlobalDataObject> listener)
        {
            // One registration per state: the listener runs on creation, on each update and on
            // deletion, and can read CurrentState to tell which.
            foreach (var s in _allStates) _stateListeners[s] += listener;
        }

        public void RemoveListener(GlobalDataState state, Action<GlobalDataObject> listener) => _stateListeners[state] -= listener;

        public void RemoveListener(Action<GlobalDataObject> listener)
        {
            foreach (var s in _allStates) _stateListeners[s] -= listener;
        }

        internal int ListenerCount(GlobalDataState state) => _stateListeners[state]?.GetInvocationList().Length ?? 0;
    }
}
