/*
 * Carries named events between modules: listeners are kept in Event entries by event name and then
 * by filter, and a send invokes the one entry that matches both. It also records which names have
 * occurred, so code that starts late can ask IsEventEmitted or use DoIfOrWhenOccured.
 * ConsumeIfEmitted marks recorded names, and RemoveConsumedEvents drops them when the late-update
 * event is sent, which requires Init to have run. Overloads with a generic key turn it into text
 * through NameOf and forward to the string versions.
 */
using System.Globalization;
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>
/// The SDK's static core: the named-event bus (this file), the function binder, the pipelines and the
/// pass-through operations of the facade. Main thread only; no locks.
/// </summary>
public static partial class OrvaneSDK
{
    /// <summary>
    /// Stands in when the caller gives no filter. It is an ordinary key and not a wildcard: a
    /// listener added without a filter does not hear a send made with the filter "a".
    /// </summary>
    public const string NO_FILTER_KEY = "_NF";

    /// <summary>
    /// A consumed name is in both sets until the cleanup runs. All three collections compare
    /// ordinally, so event names and filters are case-sensitive.
    /// </summary>
    private sealed class BusState
    {
        /// <summary>
        /// Event name first, then filter. Removing a listener leaves its entry in place, so a
        /// second removal still finds the entry.
        /// </summary>
        public readonly Dictionary<string, Dictionary<string, Event>> EventListeners = new(StringComparer.Ordinal);
        /// <summary>
        /// Holds each name once, without count, time or payload.
        /// </summary>
        public readonly HashSet<string> EventStore = new(StringComparer.Ordinal);
        public readonly HashSet<string> ConsumedEvents = new(StringComparer.Ordinal);
    }

    private static BusState Bus => EngineLocal<BusState>.Value;
    internal static Dictionary<string, Dictionary<string, Event>> EventListeners => Bus.EventListeners;
    internal static HashSet<string> EventStore => Bus.EventStore;
    internal static HashSet<string> ConsumedEvents => Bus.ConsumedEvents;

    private static readonly Action RemoveConsumedEventsCallback = RemoveConsumedEvents;

    /// <summary>
    /// Has to run before consumed names can be cleared, since the subscription in its last line is
    /// what triggers the cleanup.
    /// </summary>
    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void Init()
    {
        // Writer threads and any other thread must format numbers with "." too.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        // The two assignments above affect the calling thread; these defaults reach threads that
        // have not been given a culture of their own. With them 1.5 is written "1.5" and not
        // "1,5", whatever the device language.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        AddListener(OrvaneEvent.Engine.ON_LATE_UPDATE, RemoveConsumedEventsCallback);
    }

    // ---- adding ----

    public static void AddListener(string eventName, Action callback) =>
        GetOrCreateEntry(eventName, NO_FILTER_KEY).AddListener(callback, false);

    public static void AddListener(string eventName, Action callback, bool triggerOnce) =>
        GetOrCreateEntry(eventName, NO_FILTER_KEY).AddListener(callback, triggerOnce);

    public static void AddListener(string eventName, Action callback, bool triggerOnce, int order) =>
        GetOrCreateEntry(eventName, NO_FILTER_KEY).AddListener(callback, triggerOnce, order);

    /// <summary>
    /// The filter must be repeated exactly on removal, because it is part of the address of the
    /// entry.
    /// </summary>
    public static void AddListener(string eventName, string filter, Action callback, bool triggerOnce = false) =>
        GetOrCreateEntry(eventName, filter).AddListener(callback, triggerOnce);

    public static void AddListener(string eventName, string filter, Action callback, bool triggerOnce, int order) =>
        GetOrCreateEntry(eventName, filter).AddListener(callback, triggerOnce, order);

    /// <summary>
    /// The payload arrives as object, so the callback has to cast it to the exact type that was
    /// sent.
    /// </summary>
    public static void AddListener(string eventName, Action<object> callback) =>
        GetOrCreateEntry(eventName, NO_FILTER_KEY).AddListener(callback, false);

    public static void AddListener(string eventName, Action<object> callback, bool triggerOnce) =>
        GetOrCreateEntry(eventName, NO_FILTER_KEY).AddListener(callback, triggerOnce);

    public static void AddListener(string eventName, Action<object> callback, bool triggerOnce, int order) =>
        GetOrCreateEntry(eventName, NO_FILTER_KEY).AddListener(callback, triggerOnce, order);

    public static void AddListener(string eventName, string filter, Action<object> callback, bool triggerOnce = false) =>
        GetOrCreateEntry(eventName, filter).AddListener(callback, triggerOnce);

    public static void AddListener(string eventName, string filter, Action<object> callback, bool triggerOnce, int order) =>
        GetOrCreateEntry(eventName, filter).AddListener(callback, triggerOnce, order);

    /// <summary>Adds to the text chain, which no send reaches.</summary>
    public static void AddListener(string eventName, string filter, Action<string> callback, bool triggerOnce) =>
        GetOrCreateEntry(eventName, filter).AddListener(callback, triggerOnce);

    /// <summary>
    /// With a string as key, C# prefers the non-generic overload of the same shape. That is why the
    /// forwarding calls in this group reach the string versions and do not call themselves.
    /// </summary>
    public static void AddListener<TKey>(TKey key, Action callback) where TKey : notnull => AddListener(NameOf(key), callback);
    public static void AddListener<TKey>(TKey key, Action callback, bool triggerOnce, int order) where TKey : notnull => AddListener(NameOf(key), callback, triggerOnce, order);
    public static void AddListener<TKey>(TKey key, Action<object> callback) where TKey : notnull => AddListener(NameOf(key), callback);
    public static void AddListener<TKey>(TKey key, Action<object> callback, bool triggerOnce, int order) where TKey : notnull => AddListener(NameOf(key), callback, triggerOnce, order);
    public static void AddListener<TKey>(TKey key, Action callback, bool triggerOnce) where TKey : notnull => AddListener(NameOf(key), callback, triggerOnce);
    public static void AddListener<TKey>(TKey key, Action<object> callback, bool triggerOnce) where TKey : notnull => AddListener(NameOf(key), callback, triggerOnce);
    public static void AddListener<TKey>(TKey key, string filter, Action callback, bool triggerOnce = false) where TKey : notnull => AddListener(NameOf(key), filter, callback, triggerOnce);
    public static void AddListener<TKey>(TKey key, string filter, Action callback, bool triggerOnce, int order) where TKey : notnull => AddListener(NameOf(key), filter, callback, triggerOnce, order);
    public static void AddListener<TKey>(TKey key, string filter, Action<object> callback, bool triggerOnce = false) where TKey : notnull => AddListener(NameOf(key), filter, callback, triggerOnce);
    public static void AddListener<TKey>(TKey key, string filter, Action<object> callback, bool triggerOnce, int order) where TKey : notnull => AddListener(NameOf(key), filter, callback, triggerOnce, order);
    public static void AddListener<TKey>(TKey key, string filter, Action<string> callback, bool triggerOnce) where TKey : notnull => AddListener(NameOf(key), filter, callback, triggerOnce);

    // ---- removing ----

    public static void RemoveListener(string eventName, Action callback) => RemoveListener(eventName, NO_FILTER_KEY, callback);
    public static void RemoveListener(string eventName, Action<object> callback) => RemoveListener(eventName, NO_FILTER_KEY, callback);
    /// <summary>
    /// Throws KeyNotFoundException if nothing has created an entry for this name and filter. A
    /// callback added with the filter "a" and removed without one is looked up under "_NF", not
    /// under "a".
    /// </summary>
    public static void RemoveListener(string eventName, string filter, Action callback) => RequireEntry(eventName, filter).RemoveListener(callback);
    public static void RemoveListener(string eventName, string filter, Action<object> callback) => RequireEntry(eventName, filter).RemoveListener(callback);
    public static void RemoveListener<TKey>(TKey key, Action callback) where TKey : notnull => RemoveListener(NameOf(key), callback);
    public static void RemoveListener<TKey>(TKey key, Action<object> callback) where TKey : notnull => RemoveListener(NameOf(key), callback);
    public static void RemoveListener<TKey>(TKey key, string filter, Action callback) where TKey : notnull => RemoveListener(NameOf(key), filter, callback);
    public static void RemoveListener<TKey>(TKey key, string filter, Action<object> callback) where TKey : notnull => RemoveListener(NameOf(key), filter, callback);

    /// <summary>Removes the callback when an entry exists; never throws for a missing entry.</summary>
    internal static bool TryRemoveListener(string eventName, Action callback)
    {
        // Looks only at the entry without a filter, and logs nothing when it is missing. True
        // means the entry existed, not that the callback was in it.
        if (!EventListeners.TryGetValue(eventName, out var byFilter) || !byFilter.TryGetValue(NO_FILTER_KEY, out var entry)) return false;
        entry.RemoveListener(callback);
        return true;
    }

    // ---- sending ----

    public static void SendSDKEvent(string eventName) => SendSDKEvent(eventName, NO_FILTER_KEY, null);
    /// <summary>
    /// A second string argument is the payload, not a filter: SendSDKEvent("X", "a") sends "a" to
    /// the listeners without a filter. To give a filter, use the three-argument form.
    /// </summary>
    public static void SendSDKEvent(string eventName, object? payload) => SendSDKEvent(eventName, NO_FILTER_KEY, payload);
    public static void SendSDKEvent<TKey>(TKey key, object? payload = null) where TKey : notnull => SendSDKEvent(NameOf(key), NO_FILTER_KEY, payload);
    public static void SendSDKEvent<TKey>(TKey key, string filter, object? payload) where TKey : notnull => SendSDKEvent(NameOf(key), filter, payload);

    public static void SendSDKEvent(string eventName, string filter, object? payload)
    {
        try
        {
            // Recorded before the lookup, so an event that nobody listens to still counts as
            // emitted, and a listener that asks IsEventEmitted during the call gets true.
            EventStore.Add(eventName);
            // Having no entry for the name is a normal case and ends quietly.
            if (!EventListeners.TryGetValue(eventName, out var byFilter)) return;
            // If the name is known but this filter is not, the indexer throws and the catch below
            // logs it. With listeners only under "a", a send without a filter takes this path.
            var entry = byFilter[filter];
            // A null payload is the same as no payload: listeners cannot tell the two apart.
            if (payload is null) entry.Invoke();
            else entry.Invoke(payload);
        }
        catch (Exception e)
        {
            // Exceptions that reach this point are logged and not passed on, so the sender
            // continues after a failed dispatch.
            Platform.Core.Log.Error(e.ToString());
        }
    }

    // ---- emitted and consumed names ----

    public static bool IsEventEmitted(string eventName) => EventStore.Contains(eventName);
    /// <summary>
    /// True when all the names are in the store, in whatever order they were sent. The longer
    /// overloads build on the shorter ones.
    /// </summary>
    public static bool IsEventEmitted(string a, string b) => EventStore.Contains(a) && EventStore.Contains(b);
    public static bool IsEventEmitted(string a, string b, string c) => IsEventEmitted(a, b) && EventStore.Contains(c);
    public static bool IsEventEmitted(string a, string b, string c, string d) => IsEventEmitted(a, b, c) && EventStore.Contains(d);
    public static bool IsEventEmitted(string a, string b, string c, string d, string e) => IsEventEmitted(a, b, c, d) && EventStore.Contains(e);
    public static bool IsEventEmitted<TKey>(TKey key) where TKey : notnull => IsEventEmitted(NameOf(key));
    public static bool IsEventEmitted<TKey>(TKey a, TKey b) where TKey : notnull => IsEventEmitted(NameOf(a), NameOf(b));
    public static bool IsEventEmitted<TKey>(TKey a, TKey b, TKey c) where TKey : notnull => IsEventEmitted(NameOf(a), NameOf(b), NameOf(c));
    public static bool IsEventEmitted<TKey>(TKey a, TKey b, TKey c, TKey d) where TKey : notnull =>
        IsEventEmitted(NameOf(a), NameOf(b), NameOf(c), NameOf(d));
    public static bool IsEventEmitted<TKey>(TKey a, TKey b, TKey c, TKey d, TKey e) where TKey : notnull =>
        IsEventEmitted(NameOf(a), NameOf(b), NameOf(c), NameOf(d), NameOf(e));

    /// <summary>
    /// The same test as IsEventEmitted: it does not check how often the event was sent.
    /// </summary>
    public static bool IsUniqueEvent(string eventName) => IsEventEmitted(eventName);
    public static bool IsUniqueEvent<TKey>(TKey key) where TKey : notnull => IsEventEmitted(NameOf(key));

    public static bool ConsumeIfEmitted(string a) => Consume([a]);
    public static bool ConsumeIfEmitted(string a, string b) => Consume([a, b]);
    public static bool ConsumeIfEmitted(string a, string b, string c) => Consume([a, b, c]);
    public static bool ConsumeIfEmitted(string a, string b, string c, string d) => Consume([a, b, c, d]);
    public static bool ConsumeIfEmitted<TKey>(TKey a) where TKey : notnull => Consume([NameOf(a)]);
    public static bool ConsumeIfEmitted<TKey>(TKey a, TKey b) where TKey : notnull => Consume([NameOf(a), NameOf(b)]);
    public static bool ConsumeIfEmitted<TKey>(TKey a, TKey b, TKey c) where TKey : notnull => Consume([NameOf(a), NameOf(b), NameOf(c)]);
    public static bool ConsumeIfEmitted<TKey>(TKey a, TKey b, TKey c, TKey d) where TKey : notnull =>
        Consume([NameOf(a), NameOf(b), NameOf(c), NameOf(d)]);

    private static bool Consume(ReadOnlySpan<string> names)
    {
        // All names are checked before the second loop marks any. If a was emitted and b was not,
        // the result is false and a stays unmarked, free for a later attempt.
        foreach (var n in names)
            if (!EventStore.Contains(n)) return false;
        // Marks only; the names remain in EventStore until the late-update event, so other callers
        // asking before then also get true. Marking a name twice has no further effect because
        // this is a set.
        foreach (var n in names) ConsumedEvents.Add(n);
        return true;
    }

    private static void RemoveConsumedEvents()
    {
        if (ConsumedEvents.Count == 0) return;
        // The loop reads one set and changes the other, so the enumeration stays valid; the marks
        // are cleared only afterwards. One removal covers all sends of the name up to now, and a
        // later send records it afresh.
        foreach (var n in ConsumedEvents) EventStore.Remove(n);
        ConsumedEvents.Clear();
    }

    public static void DoIfOrWhenOccured(string eventName, Action callback)
    {
        // If the name is in the store, the callback runs at once, inside this call, and is not
        // registered. Otherwise it becomes a normal listener without triggerOnce, so it stays
        // subscribed after the first send. A name already consumed and cleaned up counts as not
        // emitted.
        if (IsEventEmitted(eventName)) callback();
        else AddListener(eventName, callback);
    }

    public static void DoIfOrWhenOccured<TKey>(TKey key, Action callback) where TKey : notnull => DoIfOrWhenOccured(NameOf(key), callback);

    // ---- invokers ----

    public static void BindSDKEventInvoker(string eventName, out Action? invoker) => BindSDKEventInvoker(eventName, NO_FILTER_KEY, out invoker);

    public static void BindSDKEventInvoker(string eventName, string filter, out Action? invoker)
    {
        // An out parameter needs a value on all paths; null is what the caller receives if the
        // catch below is reached, so check it before calling.
        invoker = null;
        try
        {
            // The name enters the store at binding time. The delegate handed back goes straight to
            // the entry and records nothing when it is called.
            EventStore.Add(eventName);
            // The entry is created if missing, and listeners added later under the same name and
            // filter join it, so the invoker can be bound before they exist. Calls made through it
            // are outside this try, so exceptions from them are not logged here.
            invoker = GetOrCreateEntry(eventName, filter).Invoke;
        }
        catch (Exception e)
        {
            Platform.Core.Log.Error(e.ToString());
        }
    }

    public static void BindSDKEventInvoker(string eventName, string filter, out Action<object>? invoker)
    {
        invoker = null;
        try
        {
            EventStore.Add(eventName);
            // The type of the out parameter selects the Invoke overload that takes a payload.
            invoker = GetOrCreateEntry(eventName, filter).Invoke;
        }
        catch (Exception e)
        {
            Platform.Core.Log.Error(e.ToString());
        }
    }

    /// <summary>The payload form with the default filter; <paramref name="value"/> is not used.</summary>
    public static void BindSDKEventInvoker(string eventName, object? value, out Action<object>? invoker) =>
        BindSDKEventInvoker(eventName, NO_FILTER_KEY, out invoker);

    public static void BindSDKEventInvoker<TKey>(TKey key, out Action? invoker) where TKey : notnull => BindSDKEventInvoker(NameOf(key), NO_FILTER_KEY, out invoker);
    public static void BindSDKEventInvoker<TKey>(TKey key, string filter, out Action? invoker) where TKey : notnull => BindSDKEventInvoker(NameOf(key), filter, out invoker);
    public static void BindSDKEventInvoker<TKey>(TKey key, string filter, out Action<object>? invoker) where TKey : notnull =>
        BindSDKEventInvoker(NameOf(key), filter, out invoker);
    /// <summary>
    /// A second argument typed as string goes to the filter overload above; other types come here
    /// and end up with the default filter.
    /// </summary>
    public static void BindSDKEventInvoker<TKey>(TKey key, object? value, out Action<object>? invoker) where TKey : notnull =>
        BindSDKEventInvoker(NameOf(key), NO_FILTER_KEY, out invoker);

    // ---- helpers ----

    private static Event GetOrCreateEntry(string eventName, string filter)
    {
        // Missing levels are created on demand, the filter table first and then the Event, so
        // callers always get an entry they can use. A null name or filter makes the dictionary
        // throw ArgumentNullException.
        if (!EventListeners.TryGetValue(eventName, out var byFilter))
        {
            byFilter = new Dictionary<string, Event>(StringComparer.Ordinal);
            EventListeners[eventName] = byFilter;
        }
        if (!byFilter.TryGetValue(filter, out var entry))
        {
            entry = new Event();
            byFilter[filter] = entry;
        }
        return entry;
    }

    private static Event RequireEntry(string eventName, string filter)
    {
        try
        {
            return EventListeners[eventName][filter];
        }
        catch (KeyNotFoundException e)
        {
            // Logged here and then rethrown with its stack trace intact, so the failure is on
            // record even if the caller catches it. An unknown event name and an unknown filter
            // end up here alike.
            Platform.Core.Log.Error(e.ToString());
            throw;
        }
    }

    /// <summary>
    /// An enum key yields its member name without the enum type, so members called Ready in two
    /// different enums address the same event, as does the string "Ready".
    /// </summary>
    internal static string NameOf<TKey>(TKey key) where TKey : notnull => key.ToString() ?? "";
}
