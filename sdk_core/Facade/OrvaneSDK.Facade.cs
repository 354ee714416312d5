/*
 * Gives callers one static entry point that forwards to the rest of the SDK by two routes.
 * Notifications go out through SendSDKEvent, with several values packed into one tuple; commands
 * and queries go through FunctionBinder, with an SDKQuery key and positional arguments. Neither
 * route names its arguments, so their order and types here must match what the receiving side
 * expects. Some ad calls join the two: when the bound call reports false, an event is sent in its
 * place. The logging helpers at the end frame their text and pass it to the platform log.
 */
using System.Globalization;
using com.orvane.sdk.utilities;

namespace com.orvane.sdk;

public static partial class OrvaneSDK
{
    /// <summary>
    /// Replaces a null ad source or placement, so the ad functions get a non-null string.
    /// </summary>
    public const string NOT_SET = "NOT-SET";

    // ---- analytics and attribution ----

    public static void SendAnalyticEvent(string eventName, Dictionary<string, object>? data, Dictionary<string, object>? options) =>
        SendSDKEvent(OrvaneEvent.InternalAnalytics.EVENT_OCCURED, (eventName, data, options));

    /// <summary>
    /// The payload is a single tuple, so changing the order or type of its elements changes what
    /// listeners must unpack.
    /// </summary>
    public static void SendAppTrackingEvent(string eventToken, Dictionary<string, object>? data, Dictionary<string, object>? options) =>
        SendSDKEvent(OrvaneEvent.InternalAppTracking.APP_TRACKER_CUSTOM_EVENT, (eventToken, data, options));

    /// <summary>The payload puts the currency before the revenue.</summary>
    public static void SendIAPTrackingEvent(string eventToken, string transactionID, double revenue, string currency,
        Dictionary<string, object>? parameters, Dictionary<string, object>? options) =>
        SendSDKEvent(OrvaneEvent.InternalAppTracking.APP_TRACKER_IAP_EVENT, (eventToken, transactionID, currency, revenue, parameters, options));

    public static void UpdateUserProperty(string propertyName, object? value) =>
        FunctionBinder.Run(SDKQuery.Analytics.UPDATE_USER_PROPERTY, propertyName, value);

    // ---- ads ----

    public static void ShowInterstitialAd(string? impressionSource)
    {
        // When the show call reports false, the hidden event is sent from here, so code that waits
        // for the ad to close can go on.
        if (!FunctionBinder.SafeRun(SDKQuery.Mediation.SHOW_INTERSTITIAL_AD, impressionSource ?? NOT_SET))
            SendSDKEvent(OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT, "");
    }

    public static void ShowInterstitialAdGapless(string? impressionSource)
    {
        // Falls back to the same hidden event as the ordinary interstitial, so one listener serves
        // both.
        if (!FunctionBinder.SafeRun(SDKQuery.Mediation.SHOW_GAPLESS_INTERSTITIAL_AD, impressionSource ?? NOT_SET))
            SendSDKEvent(OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT, "");
    }

    /// <summary>
    /// The result of SafeRun is dropped for banners: no event stands in for a failed show or hide.
    /// </summary>
    public static void ShowBanner() => FunctionBinder.SafeRun(SDKQuery.Mediation.SHOW_BANNER_FIELD);
    public static void HideBanner() => FunctionBinder.SafeRun(SDKQuery.Mediation.HIDE_BANNER_FIELD);
    public static void DisableBanner() => FunctionBinder.Run(SDKQuery.Mediation.DISABLE_BANNER_ADS);
    public static void EnableBanner() => FunctionBinder.Run(SDKQuery.Mediation.ENABLE_BANNER_ADS);
    public static void DisableInterstitial() => FunctionBinder.Run(SDKQuery.Mediation.DISABLE_INTERSTITIAL_ADS);
    public static void EnableInterstitial() => FunctionBinder.Run(SDKQuery.Mediation.ENABLE_INTERSTITIAL_ADS);

    public static void SetInterstitialGapDuration(int duration) =>
        FunctionBinder.Run(SDKQuery.Mediation.SET_INTERSTITIAL_GAP_DURATION, duration);

    public static void SetInterstitialGapDurationAfterRewarded(int duration) =>
        FunctionBinder.Run(SDKQuery.Mediation.SET_INTERSTITIAL_AFTER_REWARDED_GAP_DURATION, duration);

    public static int GetInterstitialGapDuration() => FunctionBinder.Get<int>(SDKQuery.Mediation.GET_INTERSTITIAL_GAP_DURATION);

    public static int GetInterstitialGapDurationAfterRewarded() =>
        FunctionBinder.Get<int>(SDKQuery.Mediation.GET_INTERSTITIAL_AFTER_REWARDED_GAP_DURATION);

    public static void ShowRewardedAd(string? watchingFor)
    {
        // An ad that is not ready ends the call here with no result event, so callers that wait
        // for a result need to check readiness first.
        if (!IsRewardedAdReady()) return;
        string placement = watchingFor ?? NOT_SET;
        // The failure result carries the same placement string as the show call, NOT_SET included,
        // with false for the reward.
        if (!FunctionBinder.SafeRun(SDKQuery.Mediation.SHOW_REWARDED_AD, placement))
            SendSDKEvent(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (placement, false));
    }

    public static bool IsRewardedAdReady() => FunctionBinder.Get<bool>(SDKQuery.Mediation.IS_REWARDED_AD_READY);
    public static bool IsInterstitialAdReady() => FunctionBinder.Get<bool>(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY);
    public static bool AreBannerAdsDisabled() => FunctionBinder.Get<bool>(SDKQuery.Mediation.ARE_BANNER_ADS_DISABLED);
    public static bool AreInterstitialAdsDisabled() => FunctionBinder.Get<bool>(SDKQuery.Mediation.ARE_INTERSTITIAL_ADS_DISABLED);
    public static bool IsInterstitialInGap() => FunctionBinder.Get<bool>(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP);
    public static float GetBannerHeight(bool scaled) => FunctionBinder.Get<float>(SDKQuery.Mediation.GET_BANNER_HEIGHT, scaled);

    // ---- rating, documents, runner ----

    public static void ShowRateUs() => SendSDKEvent(OrvaneEvent.AppRating.ON_RATE);

    /// <summary>Forwards (path, callback, force): note the order differs from the parameters.</summary>
    internal static void GetRemoteDocument(bool forceServerFetching, Action<Dictionary<string, object>> callback, params string[] path) =>
        FunctionBinder.Run(SDKQuery.RemoteDocument.GET_DOCUMENT, path, callback, forceServerFetching);

    /// <summary>
    /// Looked up through the binder on each access and not kept here.
    /// </summary>
    internal static ICoroutineRunner CoroutineRunner => FunctionBinder.Get<ICoroutineRunner>(SDKQuery.Coroutines.GET_COROUTINE_RUNNER);

    // ---- remote configuration ----

    public static string RC_GetTestGroup() => FunctionBinder.Get<string>(SDKQuery.RemoteConfig.GET_TEST_GROUP);
    /// <summary>
    /// The default travels as the second argument, and the bound function chooses between it and a
    /// configured value; this method has no fallback of its own. The other typed getters work the
    /// same way.
    /// </summary>
    public static string RC_GetString(string key, string defaultValue) => FunctionBinder.Get<string>(SDKQuery.RemoteConfig.GET_STRING, key, defaultValue);
    public static int RC_GetInt(string key, int defaultValue) => FunctionBinder.Get<int>(SDKQuery.RemoteConfig.GET_INT, key, defaultValue);
    public static long RC_GetLong(string key, long defaultValue) => FunctionBinder.Get<long>(SDKQuery.RemoteConfig.GET_LONG, key, defaultValue);
    public static float RC_GetFloat(string key, float defaultValue) => FunctionBinder.Get<float>(SDKQuery.RemoteConfig.GET_FLOAT, key, defaultValue);
    public static double RC_GetDouble(string key, double defaultValue) => FunctionBinder.Get<double>(SDKQuery.RemoteConfig.GET_DOUBLE, key, defaultValue);
    public static bool RC_GetBool(string key, bool defaultValue) => FunctionBinder.Get<bool>(SDKQuery.RemoteConfig.GET_BOOL, key, defaultValue);

    /// <summary>Strips outer double quotes, then splits at the three characters <c>","</c>, keeping empty pieces.</summary>
    public static List<string> CsvToStringArray(string commaSeparatedValues) =>
        [.. commaSeparatedValues.Trim('"').Split("\",\"")];

    // ---- level and start-up tracking ----

    public static void TrackLevelStart() => SendSDKEvent(OrvaneEvent.LevelTracking.BEGIN_TRACKING);
    public static void TrackLevelEnd() => SendSDKEvent(OrvaneEvent.LevelTracking.END_TRACKING);
    public static void TrackAppBecameAvailableToInteract() => SendSDKEvent(OrvaneEvent.QualityTracking.APP_READY_TO_INTERACT);

    // ---- consent and country ----

    /// <summary>
    /// Runs <paramref name="callback"/> once consent has resulted. The flag is always true: it tells that
    /// consent is resolved, not what the player chose.
    /// </summary>
    public static void DoConsentRequiringAction(Action<bool> callback)
    {
        // Declared before it is assigned because the lambda refers to its own variable in order to
        // remove itself.
        Action? wrapper = null;
        wrapper = () =>
        {
            callback(true);
            // Without this removal, a wrapper still registered would run the callback again the
            // next time the event is sent.
            TryRemoveListener(OrvaneEvent.Consent.RESULTED, wrapper!);
        };
        DoIfOrWhenOccured(OrvaneEvent.Consent.RESULTED, wrapper);
    }

    public static string GetCountry() => FunctionBinder.Get<string>(SDKQuery.IPLocation.GET_IP_LOCATION);

    /// <summary>
    /// The country is read inside the handler, once the event has occurred, not when this method is
    /// called. With a null callback the lookup is skipped too, since the null-conditional call does
    /// not evaluate its argument.
    /// </summary>
    public static void GetCountry(Action<string>? onObtained) =>
        DoIfOrWhenOccured(OrvaneEvent.IPLocation.ON_OBTAINED, () => onObtained?.Invoke(GetCountry()));

    // ---- purchases ----

    public static bool IsIAPModuleInitialized() => FunctionBinder.Get<bool>(SDKQuery.IAP.IS_INITIALIZED);
    public static void ShowNoAdsIcon() => FunctionBinder.Run(SDKQuery.IAP.SHOW_NO_ADS_ICON);
    public static void HideNoAdsIcon() => FunctionBinder.Run(SDKQuery.IAP.HIDE_NO_ADS_ICON);
    public static void ShowNoAdsSpecialOffer() => FunctionBinder.Run(SDKQuery.IAP.SHOW_NO_ADS_SPECIAL_OFFER);
    public static void HideNoAdsSpecialOffer() => FunctionBinder.Run(SDKQuery.IAP.HIDE_NO_ADS_SPECIAL_OFFER);
    public static void RestorePurchases() => FunctionBinder.Run(SDKQuery.IAP.RESTORE_PURCHASES);

    // ---- logging ----

    private const string Frame = "[OrvaneSDK] -> {0}";
    private const string LabelledFrame = "[OrvaneSDK] - [{0}] -> {1}";

    /// <summary>
    /// The log class needs its full name, because plain Log means this class's own methods here.
    /// The message is inserted as an argument, so braces in it are printed as they stand.
    /// </summary>
    public static void Log(string message) => Platform.Core.Log.Info(string.Format(CultureInfo.InvariantCulture, Frame, message));

    /// <summary>
    /// Formats in two passes, the caller's format first and the frame second. Only the format
    /// itself is parsed for braces: a literal one must be doubled, or string.Format throws.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => Log(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void Log(string label, string message) =>
        Platform.Core.Log.Info(string.Format(CultureInfo.InvariantCulture, LabelledFrame, label, message));

    /// <summary>
    /// A string as second argument selects this overload, as string is a better match than object:
    /// LogFormat("{0} won", "Ann") logs label "{0} won" with message "Ann". A non-string second
    /// argument, such as 5, selects the unlabelled form.
    /// </summary>
    public static void LogFormat(string label, string format, params object?[] args) =>
        Log(label, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>
    /// The JSON goes in as an argument, so its braces are not read as placeholders.
    /// </summary>
    public static void LogObjectAsJson(string label, object? objectToSerialize) =>
        Platform.Core.Log.Info(string.Format(CultureInfo.InvariantCulture, "[OrvaneSDK] -> {0} :\n {1}", label, SerializingUtility.ToJson(objectToSerialize)));

    public static void LogError(string message) => Platform.Core.Log.Error(string.Format(CultureInfo.InvariantCulture, Frame, message));

    /// <summary>
    /// Reaches the error level through the one-argument LogError.
    /// </summary>
    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>The labelled error form logs at info level, like the labelled <see cref="Log(string, string)"/>.</summary>
    public static void LogError(string label, string message) => Log(label, message);

    /// <summary>
    /// Goes through the labelled Log and so ends at info level. It is chosen over the unlabelled
    /// form whenever the second argument is a string.
    /// </summary>
    public static void LogErrorFormat(string label, string format, params object?[] args) =>
        Log(label, string.Format(CultureInfo.InvariantCulture, format, args));
}
