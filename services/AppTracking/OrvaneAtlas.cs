/*
 * Start-up runs through a chain of one-shot steps: the load hook waits for the consent result,
 * that handler waits for the next engine update, and the update configures and starts the SDK. A
 * last step waits for the coroutine runner, settles the consent record and then polls until an
 * attribution exists. The two token overloads of TrackEvent convert their parameters and pass on
 * to the AppTrackingEvent overload, which builds the SDK's own event. Mutable values live in one
 * State object reached through S, and the static properties only forward to it.
 */
using System.Globalization;
using Platform.Core;
using Platform.Scene;
using Platform.Sdks;
using Platform.Sdks.Attribution;
using static com.orvane.sdk.SDKConfig;

namespace com.orvane.sdk;

/// <summary>
/// The attribution SDK's wrapper: starts the SDK on the first update after consent has resulted, records
/// the attribution as analytics user properties, reports the recorded consent status and is the only path
/// by which attribution events and ad-revenue records reach the SDK.
/// </summary>
public static class OrvaneAtlas
{
    /// <summary>
    /// Names the scene object and is also the last argument to Configure, so both use the same
    /// text.
    /// </summary>
    public const string ObjectName = "Atlas";
    /// <summary>
    /// Player data key of the consent flag; a missing key is read as false.
    /// </summary>
    public const string USER_CONSENT = "USER_CONSENT";
    public const string ENVIRONMENT_PRODUCTION = "production";
    public const string LOG_LEVEL_ERROR = "error";
    private const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    private sealed class State
    {
        public string _atlasUCSID = "";
        public SceneObject? _atlasObject;
        public Action? _registerToUpdate;
        /// <summary>
        /// Doubles as the "already scheduled" mark: it is set once and not cleared after the update
        /// has run.
        /// </summary>
        public Action? _initializeOnUpdate;
        public bool _afterRunnerReadyDone;
    }

    private static State S => EngineLocal<State>.Value;

    private static string _atlasUCSID { get => S._atlasUCSID; set => S._atlasUCSID = value; }
    private static SceneObject? _atlasObject { get => S._atlasObject; set => S._atlasObject = value; }
    private static Action? _registerToUpdate { get => S._registerToUpdate; set => S._registerToUpdate = value; }
    private static Action? _initializeOnUpdate { get => S._initializeOnUpdate; set => S._initializeOnUpdate = value; }

    /// <summary>
    /// Looked up on each access instead of being cached, so a changed SdkStandIns.Current takes
    /// effect at the next call.
    /// </summary>
    internal static IAttribution Sdk => SdkStandIns.Current.Attribution;

    /// <summary>The SDK's persistent object "Atlas", created on first use.</summary>
    public static SceneObject atlas
    {
        get
        {
            // A destroyed object is replaced as well as a missing one, and the SDK is then
            // attached to the new object.
            if (_atlasObject is null || !World.IsAlive(_atlasObject))
            {
                _atlasObject = new SceneObject(ObjectName);
                World.Current.DontDestroyOnLoad(_atlasObject);
                Sdk.AttachTo(_atlasObject);
            }
            return _atlasObject;
        }
    }

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void Initialize()
    {
        // Stored before subscribing, because RegisterToUpdate reads this field to remove its own
        // listener.
        _registerToUpdate = RegisterToUpdate;
        OrvaneSDK.DoIfOrWhenOccured(OrvaneEvent.Consent.RESULTED, _registerToUpdate);
    }

    public static void RegisterToUpdate()
    {
        if (_registerToUpdate is not null) OrvaneSDK.TryRemoveListener(OrvaneEvent.Consent.RESULTED, _registerToUpdate);
        // A second consent result stops here, so the SDK is not scheduled for another start.
        if (_initializeOnUpdate is not null) return;
        _initializeOnUpdate = () =>
        {
            // Removed before the work starts: updates keep coming, and even if InitializeAtlas
            // throws, this listener does not run it again.
            OrvaneSDK.TryRemoveListener(OrvaneEvent.Engine.ON_UPDATE, _initializeOnUpdate!);
            InitializeAtlas();
        };
        OrvaneSDK.AddListener(OrvaneEvent.Engine.ON_UPDATE, _initializeOnUpdate);
    }

    public static void InitializeAtlas()
    {
        // Called for its side effect: the object must exist and have the SDK attached before
        // Configure receives its name.
        _ = atlas;
        var sdk = Sdk;
        sdk.Configure(GetConfigSafe(SDKConfigKeys.STR_ATLAS_APP_TOKEN, ""), ENVIRONMENT_PRODUCTION, OnAttributionChanged,
            OnEventFailure, LOG_LEVEL_ERROR, ObjectName);
        // Must be set before AfterRunnerReady can run, since TrackUCS sends nothing while this id
        // is empty.
        _atlasUCSID = GetConfigSafe(SDKConfigKeys.STR_ATLAS_UCS_ID, "") ?? "";
        sdk.Start();
        OrvaneSDK.DoIfOrWhenOccured(OrvaneEvent.Engine.CoroutineRunner.ON_COROUTINE_RUNNER_READY, AfterRunnerReady);
    }

    private static bool _afterRunnerReadyDone { get => S._afterRunnerReadyDone; set => S._afterRunnerReadyDone = value; }

    private static void AfterRunnerReady()
    {
        // Makes the consent handling and the attribution wait happen once per State, however often
        // the runner reports ready.
        if (_afterRunnerReadyDone) return;
        _afterRunnerReadyDone = true;
        // A stored true skips the whole block, so no consent status is reported from here. With no
        // stored value, false is saved first; HasKey then answers true, which keeps the first
        // report from being repeated.
        if (!UserData.Load(USER_CONSENT, false))
        {
            if (!UserData.HasKey(USER_CONSENT))
            {
                UserData.Save(USER_CONSENT, false);
                TrackUCS(false);
            }
            if (OrvaneSDK.IsEventEmitted(OrvaneEvent.Consent.RESULTED)) TrackUCS(true);
        }
        // The attribution may arrive long after the start, so the wait is on a non-null result.
        // APP_TRACKER_INITIALIZED goes out after the user properties are set, so its listeners can
        // count on them.
        OrvaneSDK.CoroutineRunner.DoAfterCondition(() => Sdk.GetAttribution() is not null, () =>
        {
            OnAttributionChanged(Sdk.GetAttribution()!);
            OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAppTracking.APP_TRACKER_INITIALIZED);
        });
    }

    /// <summary>
    /// Reached from the SDK's own callback and from the wait in AfterRunnerReady, so it may run
    /// more than once; a repeat just updates the same properties. Null fields become "NULL_..."
    /// markers, while an empty string is passed on as it is.
    /// </summary>
    public static void OnAttributionChanged(AttributionData attribution)
    {
        // Registered for redaction before the id is handed to analytics below.
        if (!string.IsNullOrEmpty(attribution.Adid)) SdkStandIns.Current.Redaction.RegisterUserId(attribution.Adid);
        OrvaneSDK.UpdateUserProperty("TL_Tracker", attribution.TrackerToken ?? "NULL_TOKEN");
        OrvaneSDK.UpdateUserProperty("TL_TrackerName", attribution.TrackerName ?? "NULL_NAME");
        OrvaneSDK.UpdateUserProperty("TL_UID", attribution.Adid ?? "NULL_UID");
        OrvaneSDK.UpdateUserProperty("TL_Campaign", attribution.Campaign ?? "NULL_CAMPAIGN");
    }

    /// <summary>
    /// Reports the consent status as recorded in the player data ("1" only when "USER_CONSENT" is true);
    /// the argument tells which step asks, not what is reported.
    /// </summary>
    public static void TrackUCS(bool status)
    {
        if (string.IsNullOrEmpty(_atlasUCSID)) return;
        var record = new AppTrackingEvent(_atlasUCSID);
        record.addCallbackParameter("consent_status", UserData.Load(USER_CONSENT, false) ? "1" : "0");
        TrackEvent(record, null);
    }

    /// <summary>
    /// Failures end here as a logged error and do not reach the caller. Parameters are converted
    /// before anything is sent, so one null value drops the whole event: { a = 1, b = null } sends
    /// nothing, not even a.
    /// </summary>
    public static void TrackEvent(string token, Dictionary<string, object> parameters)
    {
        try
        {
            var record = new AppTrackingEvent(token);
            foreach (var (key, value) in parameters) record.addCallbackParameter(key, TextOf(key, value));
            TrackEvent(record, null);
        }
        catch (Exception e)
        {
            OrvaneSDK.LogError("Exception in OrvaneAtlas.TrackEvent -> " + e.Message + " " + e.StackTrace);
        }
    }

    /// <summary>
    /// Needed beside the object version because a Dictionary&lt;string, string&gt; does not convert
    /// to a Dictionary&lt;string, object&gt;. It handles errors in the same way.
    /// </summary>
    public static void TrackEvent(string token, Dictionary<string, string> parameters)
    {
        try
        {
            var record = new AppTrackingEvent(token);
            foreach (var (key, value) in parameters) record.addCallbackParameter(key, TextOf(key, value));
            TrackEvent(record, null);
        }
        catch (Exception e)
        {
            OrvaneSDK.LogError("Exception in OrvaneAtlas.TrackEvent -> " + e.Message + " " + e.StackTrace);
        }
    }

    /// <summary>Sends one SDK event; a null additional value fails the call and the failure reaches the caller.</summary>
    public static void TrackEvent(AppTrackingEvent record, Dictionary<string, object>? additionalCallbacks)
    {
        var sdkEvent = new AttributionEvent(record.EventToken ?? "");
        // Written into the caller's record, and before CallbackList is read below, so they are
        // sent along with the record's own parameters.
        if (additionalCallbacks is not null)
            foreach (var (key, value) in additionalCallbacks) record.addCallbackParameter(key, TextOf(key, value));
        // Revenue needs both a currency and an amount; an amount of 0 still counts, as only null
        // is left out.
        if (!string.IsNullOrEmpty(record.Currency) && record.Revenue is { } revenue) sdkEvent.SetRevenue(revenue, record.Currency);
        // The list is flat, with keys at even positions and values after them. A trailing key
        // without a value is ignored: [k1, v1, k2] sends only k1.
        if (record.CallbackList is { } callbacks)
            for (int i = 0; i + 1 < callbacks.Count; i += 2) sdkEvent.AddCallbackParameter(callbacks[i]!, callbacks[i + 1]);
        if (record.PartnerList is { } partners)
            for (int i = 0; i + 1 < partners.Count; i += 2) sdkEvent.AddPartnerParameter(partners[i]!, partners[i + 1]);
        if (!string.IsNullOrEmpty(record.TransactionId)) sdkEvent.SetTransactionId(record.TransactionId);
        if (!string.IsNullOrEmpty(record.CallbackId)) sdkEvent.SetCallbackId(record.CallbackId);
        Sdk.TrackEvent(sdkEvent);
    }

    /// <summary>
    /// Without a revenue the record is still sent, just with no amount set.
    /// </summary>
    public static void TrackRevenue(OrvaneAdImpressionData impressionData)
    {
        var record = new AttributionAdRevenue("beacon_sdk");
        if (impressionData.Revenue is { } revenue) record.SetRevenue(revenue, OrvaneAdInfo.CURRENCY_TYPE);
        record.AdRevenueNetwork = impressionData.AdNetwork;
        record.AdRevenueUnit = impressionData.AdUnit;
        record.AdRevenuePlacement = impressionData.Placement;
        Sdk.TrackAdRevenue(record);
    }

    /// <summary>
    /// Same rule for a missing revenue as the overload above, but no placement is filled in.
    /// </summary>
    public static void TrackRevenue(OrvaneAdInfo adInfo)
    {
        var record = new AttributionAdRevenue("quill_sdk");
        if (adInfo.Revenue is { } revenue) record.SetRevenue(revenue, OrvaneAdInfo.CURRENCY_TYPE);
        record.AdRevenueNetwork = adInfo.AdNetwork;
        record.AdRevenueUnit = adInfo.AdUnit;
        Sdk.TrackAdRevenue(record);
    }

    /// <summary>Calls back with whether the device has a usable advertising id (on a later frame).</summary>
    public static void RetrieveIfInformationIsGatherable(Action<bool> onCallback) =>
        Sdk.GetAdvertisingId(id => onCallback(!string.IsNullOrEmpty(id) && id != ZeroAdvertisingId));

    /// <summary>There is no tracking-authorisation request on this platform.</summary>
    public static void RequestATT(Action<int>? onComplete, string? sceneName) => onComplete?.Invoke(-1);

    public static void UpdateConversionValue(int value) { }

    /// <summary>
    /// Null fields become empty strings, so the analytics dictionary holds no null values.
    /// </summary>
    private static void OnEventFailure(AttributionEventFailure failure)
    {
        OrvaneSDK.LogError("[OrvaneAtlas] OnEventFailure: AdID" + LogRedaction.Mask(failure.Adid ?? "") + " " + failure.Timestamp);
        OrvaneSDK.SendAnalyticEvent("OrvaneAtlas.OnEventFailure", new Dictionary<string, object>
        {
            ["AdID"] = failure.Adid ?? "",
            ["Timestamp"] = failure.Timestamp ?? "",
            ["Message"] = failure.Message ?? "",
            ["CallbackId"] = failure.CallbackId ?? "",
            ["EventToken"] = failure.EventToken ?? "",
        }, new Dictionary<string, object> { [OrvaneAnalytics.WITH_GAME_PROGRESS] = true });
    }

    /// <summary>
    /// Invariant culture keeps the text the same on each device: 0.5 becomes "0.5", also where the
    /// local form is "0,5". The exception carries the key, so the log shows which parameter was
    /// null.
    /// </summary>
    private static string TextOf(string key, object? value) =>
        value is null
            ? throw new ArgumentNullException(key, "The value of the attribution parameter '" + key + "' is null.")
            : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
