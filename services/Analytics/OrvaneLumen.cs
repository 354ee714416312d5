/*
 * Connects the SDK to the Lumen service for events, user properties, consent, ad revenue and
 * remote configuration. The AfterAssembliesLoaded hooks bind early handlers that queue events and
 * property updates and answer configuration reads with the default. InitializeApp then checks the
 * service's dependencies: on success InitializeAnalytics swaps in the live handlers and drains the
 * queues, and InitializeRemoteConfig starts the fetch, whose end or time-out activates the values
 * and binds the real getters. If the check fails, the early handlers stay in place. The early
 * hooks have to run before InitializeApp, which replaces what they bound.
 */
using System.Globalization;
using com.orvane.sdk.utilities;
using Platform.Core;
using Platform.Sdks;
using Platform.Sdks.Analytics;

namespace com.orvane.sdk;

/// <summary>
/// The adapter of the first analytics service (platform "LUMEN"), which also serves remote configuration.
/// Until the service is ready, events and user properties are queued (at most <see cref="MaxQueueLength"/>
/// each, the oldest dropped) and the remote getters answer the caller's default; the fetch has a 12 s
/// time-out of foreground time.
/// </summary>
public static class OrvaneLumen
{
    public const int MaxQueueLength = 5000;
    public const float FetchTimeOutSeconds = 12f;
    public const string NOT_AVAILABLE = "NOT_AVAILABLE_IN_LUMEN";

    private sealed class State
    {
        /// <summary>
        /// Null once InitializeAnalytics has detached it for draining. It holds references to the
        /// event dictionaries, so a change made to one after it was queued is sent as well.
        /// </summary>
        public Queue<(string, Dictionary<string, object>)>? _eventQueue = new();
        public Queue<(string, object?)>? _propertyUpdateQueue = new();
        /// <summary>
        /// Doubles as a flag: OnFetchComplete sets it to null, so a timer that is still there when
        /// an activation ends means the fetch has not come back.
        /// </summary>
        public Timer? _rcFetchTimeOutTimer = new();
        /// <summary>
        /// Replaced as a whole after an activation, never edited in place; the getters read from it
        /// and not from the service.
        /// </summary>
        public Dictionary<string, RemoteConfigValue> _activeConfig = new(StringComparer.Ordinal);
        public int _droppedEvents;
        public int _droppedProperties;
        /// <summary>
        /// Null until a consent result arrives, which keeps "not answered yet" apart from a
        /// refusal.
        /// </summary>
        public bool? _recordedConsent;
        public ILumen? _lumen;
        // An event's parameters on their way to the service, which reads them during the call (main thread).
        public readonly List<LumenParameter> _parameters = new(16);
        /// <summary>
        /// Set while _parameters is being filled or read, so that an event sent from within that
        /// time takes a list of its own.
        /// </summary>
        public bool _parametersInUse;
    }

    private static State S => EngineLocal<State>.Value;

    private static Queue<(string, Dictionary<string, object>)>? _eventQueue { get => S._eventQueue; set => S._eventQueue = value; }
    private static Queue<(string, object?)>? _propertyUpdateQueue { get => S._propertyUpdateQueue; set => S._propertyUpdateQueue = value; }
    private static Timer? _rcFetchTimeOutTimer { get => S._rcFetchTimeOutTimer; set => S._rcFetchTimeOutTimer = value; }
    private static Dictionary<string, RemoteConfigValue> _activeConfig { get => S._activeConfig; set => S._activeConfig = value; }
    private static int _droppedEvents { get => S._droppedEvents; set => S._droppedEvents = value; }
    private static int _droppedProperties { get => S._droppedProperties; set => S._droppedProperties = value; }
    private static bool? _recordedConsent { get => S._recordedConsent; set => S._recordedConsent = value; }
    private static ILumen? _lumen { get => S._lumen; set => S._lumen = value; }

    private static readonly Action<object> _queueEvent = QueueEvent;
    private static readonly Action<object> _sendEvent = OnAnalyticEventReceivedForSending;
    private static readonly Action<object> _recordConsent = p => { if (p is bool b) _recordedConsent = b; };

    internal static int DroppedEvents => _droppedEvents;
    internal static int DroppedProperties => _droppedProperties;
    internal static int QueuedEvents => _eventQueue?.Count ?? 0;

    // ---- after code load ----

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void BindAnalyticsEarly()
    {
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED_FOR_ALL_PLATFORMS, _queueEvent);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED_FOR_PLATFORM + SDKConstants.AnalyticPlatforms.LUMEN, _queueEvent);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Analytics.UPDATE_USER_PROPERTY, (Action<object?, object?>)((p, v) => QueueProperty((string)p!, v)));
        // a consent sent before analytics starts is applied when it starts
        OrvaneSDK.AddListener(OrvaneEvent.Consent.RESULTED, _recordConsent);
    }

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void BindFireStoreEarly() =>
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.RemoteDocument.GET_DOCUMENT, (Action<object?, object?, object?>)GetFirestoreDocument);

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void BindRemoteConfigEarly()
    {
        // These getters answer until BindRemoteConfigFunctionsToSDK binds the same keys again.
        // Each logs an error naming the key and hands back the caller's default, so an early read
        // is visible in the log but still gets an answer.
        foreach (var key in new[] { SDKQuery.RemoteConfig.GET_STRING, SDKQuery.RemoteConfig.GET_DOUBLE, SDKQuery.RemoteConfig.GET_LONG,
                     SDKQuery.RemoteConfig.GET_BOOL, SDKQuery.RemoteConfig.GET_INT, SDKQuery.RemoteConfig.GET_FLOAT })
        {
            string binderKey = key;
            OrvaneSDK.FunctionBinder.Bind(binderKey, (Func<object?, object?, object?>)((k, d) =>
            {
                OrvaneSDK.LogError(string.Format(CultureInfo.InvariantCulture, "Called Before RC Callback : {0}:{1}", binderKey, k));
                return d;
            }));
        }
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.RemoteConfig.GET_TEST_GROUP, (Func<object?>)(() =>
        {
            OrvaneSDK.LogError(NOT_AVAILABLE + " : RC_GetTestGroup");
            return NOT_AVAILABLE;
        }));
    }

    private static void GetFirestoreDocument(object? path, object? callback, object? forceServer) { }

    private static void QueueEvent(object payload)
    {
        var queue = _eventQueue;
        if (queue is null) return;
        // Makes room before adding, so the length never passes the limit: with 5000 waiting, the
        // next event removes the oldest (4999), is added (5000) and counts one drop. Only the
        // first drop warns; the total is logged when analytics starts.
        if (queue.Count >= MaxQueueLength)
        {
            queue.Dequeue();
            if (_droppedEvents++ == 0)
                Log.Warning($"[OrvaneLumen] The event queue is full ({MaxQueueLength}); the oldest events are dropped until analytics starts.");
        }
        queue.Enqueue(((string, Dictionary<string, object>))payload);
    }

    private static void QueueProperty(string property, object? value)
    {
        var queue = _propertyUpdateQueue;
        if (queue is null) return;
        if (queue.Count >= MaxQueueLength)
        {
            queue.Dequeue();
            if (_droppedProperties++ == 0)
                Log.Warning($"[OrvaneLumen] The user-property queue is full ({MaxQueueLength}); the oldest updates are dropped until analytics starts.");
        }
        queue.Enqueue((property, value));
    }

    // ---- before the first scene ----

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void InitializeApp()
    {
        // Set before the check starts, because the callback reaches the service through the Lumen
        // property, which throws while this field is null.
        _lumen = SdkStandIns.Current.Lumen;
        _lumen.CheckAndFixDependencies(status =>
        {
            if (status == "Available")
            {
                OrvaneSDK.SendSDKEvent(OrvaneEvent.ThirdParties.Lumen.INITIALIZED);
                InitializeAnalytics();
                InitializeRemoteConfig();
                return;
            }
            OrvaneSDK.LogError(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Lumen dependencies: {0}", status));
            OrvaneSDK.SendSDKEvent(OrvaneEvent.ThirdParties.Lumen.INITIALIZATION_ERROR);
            // Also reported on failure, so that code waiting for remote configuration is told to
            // go on; its reads then get defaults from the early getters.
            OrvaneSDK.SendSDKEvent(OrvaneEvent.ThirdParties.Lumen.REMOTE_CONFIG_INITIALIZED, false);
        });
    }

    private static ILumen Lumen => _lumen ?? throw new InvalidOperationException("The analytics service has not started.");

    private static void InitializeAnalytics()
    {
        Lumen.StartAnalytics();
        // Bound again before the queue is drained, so that an update made during the drain goes to
        // the service and not to QueueProperty, which ignores updates once its queue is null.
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Analytics.UPDATE_USER_PROPERTY, (Action<object?, object?>)((p, v) => UpdateUserProperty((string)p!, v)));

        var properties = _propertyUpdateQueue;
        _propertyUpdateQueue = null;
        if (properties is not null)
            while (properties.TryDequeue(out var property)) Guard.Run(() => UpdateUserProperty(property.Item1, property.Item2), "queued user property");

        OrvaneSDK.AddListener(OrvaneEvent.Consent.RESULTED, (Action<object>)ApplyConsent);
        // Applies a consent that came before the start. This happens before the queued events are
        // logged, so the collection setting is in force when they reach the service.
        if (_recordedConsent is { } consent) ApplyConsent(consent);

        // The listeners are swapped before the drain: an event raised while draining is sent
        // directly, whereas QueueEvent would discard it once _eventQueue is null. Removal works
        // because the delegates are kept in static fields, so the same instance is passed both
        // times.
        OrvaneSDK.RemoveListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED_FOR_ALL_PLATFORMS, _queueEvent);
        OrvaneSDK.RemoveListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED_FOR_PLATFORM + SDKConstants.AnalyticPlatforms.LUMEN, _queueEvent);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED_FOR_ALL_PLATFORMS, _sendEvent);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED_FOR_PLATFORM + SDKConstants.AnalyticPlatforms.LUMEN, _sendEvent);

        var events = _eventQueue;
        _eventQueue = null;
        if (events is not null)
            while (events.TryDequeue(out var ev)) Guard.Run(() => OnAnalyticEventReceivedForSending(ev), "queued analytics event");
        if (_droppedEvents > 0 || _droppedProperties > 0)
            Log.Warning($"[OrvaneLumen] Dropped before analytics started: {_droppedEvents} events and {_droppedProperties} user-property updates.");

        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.ROAS, (Action<object>)OnROASTracking);
        // Sent after both queues are drained, so listeners run when the earlier events and
        // properties have been handed over. OrvaneAnalytics passes it on as the general
        // analytics-initialized event.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.ThirdParties.Lumen.ANALYTICS_INITIALIZED);
    }

    private static void ApplyConsent(object payload)
    {
        if (payload is not bool consent) return;
        Lumen.SetUserProperty(Lumen.AdPersonalizationSignalsProperty, consent ? "True" : "False");
        Lumen.SetAnalyticsCollectionEnabled(consent);
    }

    public static void UpdateUserProperty(string property, object? value)
    {
        // The service gets the value as culture-independent text, or null, while the event below
        // carries the raw value, which OrvaneAnalytics saves in UserData. A queued update is
        // therefore saved only when it is drained.
        Lumen.SetUserProperty(property, value is null ? null : Convert.ToString(value, CultureInfo.InvariantCulture));
        OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAnalytics.USER_PROPERTY_UPDATED, (property, value));
    }

    private static void OnAnalyticEventReceivedForSending(object? payload)
    {
        if (payload is null)
        {
            Log.Error("[OrvaneLumen] NULL event received!");
            return;
        }
        var (eventName, parameters) = ((string, Dictionary<string, object>))payload;
        var state = S;
        // The outermost call borrows the shared list; a nested call finds the flag set and
        // allocates its own, so it cannot mix its parameters into, or clear, a list still in use.
        bool own = !state._parametersInUse;
        var list = own ? state._parameters : new List<LumenParameter>(parameters.Count);
        state._parametersInUse |= own;
        try
        {
            foreach (var (name, value) in parameters)
            {
                if (value is null)
                {
                    Log.Error($"Value of \"{name}\" is Null! Skipping...");
                    continue;
                }
                // Only names starting with "m_" keep a numeric type, and only for double, float,
                // long and int. So "m_score" = 7 is sent as the long 7, "score" = 7 as the text
                // "7", and "m_score" holding a decimal as text.
                if (name.StartsWith("m_", StringComparison.Ordinal))
                {
                    list.Add(value switch
                    {
                        double d => LumenParameter.Of(name, d),
                        float f => LumenParameter.Of(name, (double)f),
                        long l => LumenParameter.Of(name, l),
                        int i => LumenParameter.Of(name, (long)i),
                        _ => LumenParameter.Of(name, Text(value)),
                    });
                }
                else list.Add(LumenParameter.Of(name, Text(value)));
            }
            Lumen.LogEvent(eventName, list);
        }
        finally
        {
            // Runs after a failed send too; otherwise leftover parameters would end up in the next
            // event and the flag would stay set, making later calls allocate. Only the borrower
            // resets, so a nested call leaves the outer one's list alone.
            if (own)
            {
                list.Clear();
                state._parametersInUse = false;
            }
        }
    }

    private static string Text(object value) => value switch
    {
        string s => s,
        int i => SmallInts.Text(i),
        long l => SmallInts.Text(l),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private static void OnROASTracking(object payload)
    {
        // Revenue must have a value: reading it throws while the list is being built, before
        // either event is logged. Both events share this one list.
        var info = (OrvaneAdInfo)payload;
        var lumen = Lumen;
        var parameters = new List<LumenParameter>
        {
            LumenParameter.Of(lumen.ParameterAdPlatform, info.MediationName),
            LumenParameter.Of(lumen.ParameterAdSource, info.AdNetwork),
            LumenParameter.Of(lumen.ParameterAdUnitName, info.AdUnit),
            LumenParameter.Of(lumen.ParameterAdFormat, info.AdType.ToString()),
            LumenParameter.Of(lumen.ParameterValue, info.Revenue!.Value),
            LumenParameter.Of(lumen.ParameterCurrency, info.Currency),
        };
        lumen.LogEvent("ad_impression", parameters);
        lumen.LogEvent("custom_ad_impression", parameters);
    }

    // ---- remote configuration ----

    private static void InitializeRemoteConfig()
    {
        OrvaneSDK.SendSDKEvent(OrvaneEvent.ThirdParties.Lumen.REMOTE_CONFIG_FECTHING_STARTED);
        Lumen.Fetch(TimeSpan.Zero, OnFetchComplete);
        OrvaneSDK.DoIfOrWhenOccured(OrvaneEvent.Engine.ON_AWAKE, () =>
        {
            // The 12 seconds count from the engine's awake event, not from the fetch call. If the
            // fetch has already finished by then, the field is null and no timer is started.
            _rcFetchTimeOutTimer?.SetDuration(FetchTimeOutSeconds).SetOnComplete(OnFetchTimeOut).Start();
        });
    }

    private static void OnFetchComplete(LumenTaskResult fetch)
    {
        // The timer is stopped and cleared before activating, so that the activation callback sees
        // a fetch that came back in time. The fetch result itself is not examined: activation
        // follows a failed fetch too.
        _rcFetchTimeOutTimer?.PauseTimer();
        _rcFetchTimeOutTimer = null;
        Lumen.Activate(RemoteConfigFetchingAndActivationComplete);
    }

    /// <summary>
    /// Leaves the timer field set, which marks the activation as timed out. The fetch is not
    /// cancelled: if it ends later, OnFetchComplete activates again and REMOTE_CONFIG_INITIALIZED
    /// is sent a second time.
    /// </summary>
    private static void OnFetchTimeOut() => Lumen.Activate(RemoteConfigFetchingAndActivationComplete);

    private static void RemoteConfigFetchingAndActivationComplete(LumenTaskResult activation)
    {
        bool timedOut = _rcFetchTimeOutTimer is not null;
        bool result = false;
        // After a time-out the getters are bound even if activation faulted, and false is
        // reported; activation.Result is then not read. With the fetch back, a good activation
        // binds them and reports its own result, while a faulted one changes no bindings and
        // reports false.
        if (timedOut || !activation.IsFaulted)
        {
            BindRemoteConfigFunctionsToSDK();
            // A snapshot taken before the event below is sent, so listeners that read a value at
            // once get the new configuration.
            _activeConfig = new Dictionary<string, RemoteConfigValue>(Lumen.AllValues, StringComparer.Ordinal);
            result = !timedOut && activation.Result;
        }
        OrvaneSDK.SendSDKEvent(OrvaneEvent.ThirdParties.Lumen.REMOTE_CONFIG_INITIALIZED, result);
    }

    private static void BindRemoteConfigFunctionsToSDK()
    {
        Bind(SDKQuery.RemoteConfig.GET_STRING, GetStringValue);
        Bind(SDKQuery.RemoteConfig.GET_DOUBLE, GetDoubleValue);
        Bind(SDKQuery.RemoteConfig.GET_LONG, GetLongValue);
        Bind(SDKQuery.RemoteConfig.GET_BOOL, GetBooleanValue);
        // Narrowed from the long getter: a stored 3000000000 does not fit an int, so the
        // conversion throws OverflowException and Bind returns the default. A missing key converts
        // the caller's default instead, and a null default becomes 0.
        Bind(SDKQuery.RemoteConfig.GET_INT, (k, d) => (object?)Convert.ToInt32(GetLongValue(k, d), CultureInfo.InvariantCulture));
        // Unlike the int case, a double beyond the range of float does not throw; it becomes
        // infinity, so the default is not used.
        Bind(SDKQuery.RemoteConfig.GET_FLOAT, (k, d) => (object?)Convert.ToSingle(GetDoubleValue(k, d), CultureInfo.InvariantCulture));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.RemoteConfig.GET_TEST_GROUP, (Func<object?>)(() => ""));
    }

    /// <summary>Binds a getter that never throws: a stored value of the wrong form gives the caller's default and a warning.</summary>
    private static void Bind(string binderKey, Func<string, object?, object?> getter) =>
        OrvaneSDK.FunctionBinder.Bind(binderKey, (Func<object?, object?, object?>)((k, d) =>
        {
            string key = k as string ?? "";
            // Only these three exception types, the usual signs of a value in the wrong form, are
            // turned into the default; others reach the caller.
            try { return getter(key, d); }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
            {
                Log.Warning($"[OrvaneLumen] {binderKey}: the remote value of \"{key}\" cannot be read as the asked type ({e.GetType().Name}); the default is used.");
                return d;
            }
        }));

    /// <summary>
    /// The four getters return the default only when the key is missing. A key that is present but
    /// unreadable in the asked type is left to the catch in Bind.
    /// </summary>
    private static object? GetStringValue(string key, object? d) => _activeConfig.TryGetValue(key, out var v) ? v.StringValue : d;
    private static object? GetDoubleValue(string key, object? d) => _activeConfig.TryGetValue(key, out var v) ? v.DoubleValue : d;
    private static object? GetLongValue(string key, object? d) => _activeConfig.TryGetValue(key, out var v) ? v.LongValue : d;
    private static object? GetBooleanValue(string key, object? d) => _activeConfig.TryGetValue(key, out var v) ? v.BooleanValue : d;
}
