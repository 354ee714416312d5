/*
 * Sends analytics events to the Tally service. Initialize creates the host object, starts the
 * service and then listens for events addressed to all platforms or to Tally alone. Each one
 * arrives in OnAnalyticEventReceivedForSending, which unpacks it and logs a failure of SendEvent.
 * SendEvent completes and converts the dictionary it was given rather than a copy, so other
 * holders of that dictionary see the added keys and converted values too.
 */
using System.Globalization;
using Platform.Core;
using Platform.Scene;
using Platform.Sdks;
using Platform.Sdks.Analytics;

namespace com.orvane.sdk;

/// <summary>
/// The adapter of the second analytics service (platform "TALLY"): records every event as a design event,
/// completing the shared parameter dictionary in place with the game-progress parameters and four context
/// fields (keys the caller set are kept) and turning values of other types into their text.
/// </summary>
public static class OrvaneGAnalytics
{
    public const string ObjectName = "Tally";
    private const string Label = "OrvaneGAnalytics";

    /// <summary>
    /// Types that are passed on unchanged. The match is on the exact runtime type, so a bool, an
    /// enum or a DateTime is turned into text.
    /// </summary>
    private static readonly HashSet<Type> _allowedTypes =
    [
        typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(decimal), typeof(double), typeof(float), typeof(string),
    ];

    private static readonly Action<object> _onEvent = OnAnalyticEventReceivedForSending;
    private sealed class State
    {
        public ITally? _tally;
    }

    private static State S => EngineLocal<State>.Value;

    private static ITally? _tally { get => S._tally; set => S._tally = value; }

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void Initialize()
    {
        CreateTallyObject();
        OrvaneSDK.SendSDKEvent(OrvaneEvent.ThirdParties.Tally.INITIALIZE_CALLED);
        var tally = SdkStandIns.Current.Tally;
        _tally = tally;
        tally.Initialize();
        tally.SetEnabledEventSubmission(true);
        tally.SubscribeAdImpressions();
        // Subscribing comes last, so that no bus event is handled here before the service has been
        // initialized.
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED_FOR_ALL_PLATFORMS, _onEvent);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED_FOR_PLATFORM + SDKConstants.AnalyticPlatforms.TALLY, _onEvent);
    }

    public static void CreateTallyObject()
    {
        var host = new SceneObject(ObjectName);
        World.Current.DontDestroyOnLoad(host);
        SdkStandIns.Current.Tally.AttachTo(host);
    }

    private static void OnAnalyticEventReceivedForSending(object? payload)
    {
        if (payload is null)
        {
            Log.Error("[OrvaneGAnalytics] NULL event received!");
            return;
        }
        var (eventName, parameters) = ((string, Dictionary<string, object>?))payload;
        // A failing send is logged and does not reach the sender of the bus event; a direct caller
        // of SendEvent gets the exception itself.
        try { SendEvent(eventName, parameters); }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0}] Exception Occured While Sending the Event: {1} \n{2}", Label, eventName, e));
        }
    }

    public static void SendEvent(string eventName, Dictionary<string, object>? parameters)
    {
        parameters ??= new Dictionary<string, object>();
        InGameAnalyticsProvider.AddGameProgressTracingParameters(parameters);
        parameters.TryAdd("event_name", eventName);
        parameters.TryAdd("AppliedConfig", UserData.Load<string>("TL_ConfigApplied", "NOT-SET-YET"));
        parameters.TryAdd("TestGroupId", OrvaneSDK.RC_GetTestGroup());
        parameters.TryAdd("Country", OrvaneSDK.GetCountry());

        // Keys to convert are collected first and rewritten after the loop, so that the dictionary
        // is not changed while it is enumerated. A null value is logged and stays in the map. For
        // example, true becomes "True", while 7 stays an int.
        List<string>? noted = null;
        foreach (var (key, value) in parameters)
        {
            if (value is null)
            {
                Log.Error("[OrvaneGAnalytics] Value for parameter \"" + key + "\"is NULL!");
                continue;
            }
            if (!_allowedTypes.Contains(value.GetType())) (noted ??= new List<string>()).Add(key);
        }
        if (noted is not null)
            foreach (var key in noted) parameters[key] = Convert.ToString(parameters[key], CultureInfo.InvariantCulture) ?? "";

        (_tally ?? SdkStandIns.Current.Tally).NewDesignEvent(eventName, parameters!);
    }
}
