using com.orvane.sdk.utilities;
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>
/// The analytics fan-out: every event sent through the facade gets its options applied ("WithGameProgress",
/// then "SelectedPlatforms"), "session_num" and "sequence_id" stamped, and is sent on once for all platforms
/// or once per selected platform, always with the same dictionary object.
/// </summary>
public static class OrvaneAnalytics
{
    public const string WITH_GAME_PROGRESS = "WithGameProgress";
    public const string SELECTED_PLATFORMS = "SelectedPlatforms";

    /// <summary>One event on its way through the options.</summary>
    public sealed class ProcessingRecord
    {
        public ProcessingRecord(Dictionary<string, object> parameters) => Parameters = parameters;
        public Dictionary<string, object> Parameters { get; }
        public string[] Platforms { get; set; } = [SDKConstants.AnalyticPlatforms.ALL];
    }

    private static readonly (string Option, Action<ProcessingRecord, object?> Handler)[] _optionalExecutions =
    [
        (WITH_GAME_PROGRESS, ApplyGameProgress),
        (SELECTED_PLATFORMS, ApplySelectedPlatforms),
    ];

    // Room for an event's own parameters, the game progress, the stamps and the second platform's context fields
    // without growing.
    private const int ParametersCapacity = 16;

    private static readonly Action<object> _onEventOccured = OnEventOccured;
    private static readonly Action<object> _userPropertyUpdateCallback = UserPropertyUpdateCallback;

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void InitOnAssemblyLoad() =>
        OrvaneSDK.AddListener(OrvaneEvent.ThirdParties.Lumen.ANALYTICS_INITIALIZED,
            (Action)(() => OrvaneSDK.SendSDKEvent(OrvaneEvent.Analytics.ANALYTICS_INITIALIZED)));

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void Init()
    {
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.USER_PROPERTY_UPDATED, _userPropertyUpdateCallback);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.EVENT_OCCURED, _onEventOccured);
    }

    private static void UserPropertyUpdateCallback(object payload)
    {
        var (property, value) = ((string, object?))payload;
        UserData.Save(property, value);
    }

    /// <summary>The fan-out of one event; every failure is an exception of the bus send.</summary>
    private static void OnEventOccured(object payload)
    {
        var (eventName, data, options) = ((string, Dictionary<string, object>?, Dictionary<string, object>?))payload;
        // The parameters are the payload the platforms receive (and may keep): a new map when the caller gave none.
        var parameters = data ?? new Dictionary<string, object>(ParametersCapacity);
        var record = new ProcessingRecord(parameters);
        if (options is not null)
            foreach (var (option, handler) in _optionalExecutions)
                if (options.TryGetValue(option, out var value)) handler(record, value);

        int n = (int)UserSessionData.GetUserSessionValue(OrvaneSessionTracking.SESSION_EVENT_COUNT_KEY, SmallInts.Box(0))!;
        parameters.Add("session_num", SmallInts.Box(UserData.Load<int>(OrvaneSessionTracking.SESSION_COUNT_KEY, 0)));
        parameters.Add("sequence_id", SmallInts.Box(n));
        UserSessionData.SetUserSessionValue(OrvaneSessionTracking.SESSION_EVENT_COUNT_KEY, SmallInts.Box(n + 1));

        var platforms = record.Platforms;
        if (platforms.Length == 1 && platforms[0] == SDKConstants.AnalyticPlatforms.ALL)
        {
            OrvaneSDK.SendSDKEvent(OrvaneEvent.InternalAnalytics.EVENT_OCCURED_FOR_ALL_PLATFORMS, (eventName, parameters));
            return;
        }
        foreach (var p in platforms)
            OrvaneSDK.SendSDKEvent(PlatformEventName(p), (eventName, parameters));
    }

    // The per-platform event names, made once per platform id.
    private static readonly Dictionary<string, string> _platformEventNames = new(StringComparer.Ordinal);

    private static string PlatformEventName(string platform)
    {
        if (!_platformEventNames.TryGetValue(platform, out var name))
            _platformEventNames[platform] = name = OrvaneEvent.InternalAnalytics.EVENT_OCCURED_FOR_PLATFORM + platform;
        return name;
    }

    private static void ApplyGameProgress(ProcessingRecord record, object? value)
    {
        if (!(bool)value!) return;
        InGameAnalyticsProvider.AddGameProgressTracingParameters(record.Parameters);
    }

    private static void ApplySelectedPlatforms(ProcessingRecord record, object? value) =>
        record.Platforms = (string[])value! ?? throw new InvalidCastException("\"SelectedPlatforms\" must be an array of platform ids.");
}
