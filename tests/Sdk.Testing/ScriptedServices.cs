using com.orvane.sdk;
using static com.orvane.sdk.OrvaneSDK;

namespace Sdk.Testing;

/// <summary>
/// Stands in for the publishing services: binds the binder keys the way they do after code load
/// (placeholders that log and answer "not ready"), rebinds them when a service is ready, sends the
/// readiness events, and derives the background events from the pause relay.
/// </summary>
public sealed class ScriptedServices
{
    public bool InterstitialReady { get; set; } = true;
    public bool RewardedReady { get; set; } = true;
    /// <summary>The answer of "IsInterstitialInGap" once mediation has started.</summary>
    public bool InterstitialInGap { get; set; }
    /// <summary>Runs inside each interstitial request, after it is recorded (e.g. to send the hidden event there).</summary>
    public Action? OnInterstitialShown { get; set; }
    public List<string> ShownInterstitials { get; } = new();
    public List<string> ShownRewarded { get; } = new();
    public List<(string Key, object? Default)> RemoteReads { get; } = new();
    public int NoAdsIconShown { get; private set; }

    /// <summary>The remote-configuration values that <see cref="BindRemoteValues"/> answers with, by key.</summary>
    public Dictionary<string, object?> RemoteValues { get; } = new(StringComparer.Ordinal);

    private bool _paused;

    /// <summary>What the services bind after code load.</summary>
    public ScriptedServices BindPlaceholders()
    {
        FunctionBinder.Bind(SDKQuery.Mediation.SHOW_INTERSTITIAL_AD, (Action<object?>)(_ => LogError("Called Before SDK Initialization : ShowInterstitialAd")));
        FunctionBinder.Bind(SDKQuery.Mediation.SHOW_GAPLESS_INTERSTITIAL_AD, (Action<object?>)(_ => LogError("Called Before SDK Initialization : ShowInterstitialAdGapless")));
        FunctionBinder.Bind(SDKQuery.Mediation.SHOW_REWARDED_AD, (Action<object?>)(p => LogError(string.Format("Called Before SDK Initialization : {0} : {1}", "ShowRewardedAd", p))));
        FunctionBinder.Bind(SDKQuery.Mediation.SHOW_BANNER_FIELD, (Action)(() => LogError("Called Before SDK Initialization : ShowBanner")));
        FunctionBinder.Bind(SDKQuery.Mediation.HIDE_BANNER_FIELD, (Action)(() => LogError("Called Before SDK Initialization : HideBanner")));
        FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY, Placeholder("IsInterstitialAdReady"));
        FunctionBinder.Bind(SDKQuery.Mediation.IS_REWARDED_AD_READY, Placeholder("IsRewardedAdReady"));
        FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, Placeholder("IsInterstitialAdInGap"));
        FunctionBinder.Bind(SDKQuery.Mediation.GET_BANNER_HEIGHT, (Func<object?, object?>)(_ => 0f));
        foreach (var key in new[] { SDKQuery.Mediation.ENABLE_BANNER_ADS, SDKQuery.Mediation.DISABLE_BANNER_ADS,
                     SDKQuery.Mediation.ENABLE_INTERSTITIAL_ADS, SDKQuery.Mediation.DISABLE_INTERSTITIAL_ADS })
            FunctionBinder.Bind(key, (Action)(() => { }));
        FunctionBinder.Bind(SDKQuery.Mediation.ARE_BANNER_ADS_DISABLED, (Func<object?>)(() => false));
        FunctionBinder.Bind(SDKQuery.Mediation.ARE_INTERSTITIAL_ADS_DISABLED, (Func<object?>)(() => false));
        FunctionBinder.Bind(SDKQuery.IPLocation.GET_IP_LOCATION, (Func<object?>)(() => "NOT-SET"));
        foreach (var key in new[] { SDKQuery.RemoteConfig.GET_STRING, SDKQuery.RemoteConfig.GET_INT, SDKQuery.RemoteConfig.GET_LONG,
                     SDKQuery.RemoteConfig.GET_FLOAT, SDKQuery.RemoteConfig.GET_DOUBLE, SDKQuery.RemoteConfig.GET_BOOL })
        {
            string binderKey = key;
            FunctionBinder.Bind(binderKey, (Func<object?, object?, object?>)((k, d) =>
            {
                RemoteReads.Add(((string)k!, d));
                LogError(string.Format("Called Before RC Callback : {0}:{1}", binderKey, k));
                return d;
            }));
        }
        FunctionBinder.Bind(SDKQuery.RemoteConfig.GET_TEST_GROUP, (Func<object?>)(() =>
        {
            LogError("NOT_AVAILABLE_IN_LUMEN : RC_GetTestGroup");
            return "NOT_AVAILABLE_IN_LUMEN";
        }));
        FunctionBinder.Bind(SDKQuery.RemoteDocument.GET_DOCUMENT, (Action<object?, object?, object?>)((_, _, _) => { }));
        FunctionBinder.Bind(SDKQuery.Analytics.UPDATE_USER_PROPERTY, (Action<object?, object?>)((_, _) => { }));
        FunctionBinder.Bind(SDKQuery.IAP.IS_INITIALIZED, (Func<object?>)(() => false));
        foreach (var (key, name) in new[] { (SDKQuery.IAP.SHOW_NO_ADS_ICON, "ShowNoAdsIcon"), (SDKQuery.IAP.HIDE_NO_ADS_ICON, "HideNoAdsIcon"),
                     (SDKQuery.IAP.SHOW_NO_ADS_SPECIAL_OFFER, "ShowNoAdsSpecialOffer"), (SDKQuery.IAP.HIDE_NO_ADS_SPECIAL_OFFER, "HideNoAdsSpecialOffer"),
                     (SDKQuery.IAP.RESTORE_PURCHASES, "RestorePurchases") })
        {
            string n = name;
            FunctionBinder.Bind(key, (Action)(() => LogError("Called Before SDK Initialization : " + n)));
        }
        return this;
    }

    private static Func<object?> Placeholder(string name) => () =>
    {
        LogError("Called Before SDK Initialization : " + name);
        return false;
    };

    /// <summary>Ad mediation has started: the real ad functions, then the readiness event.</summary>
    public void CompleteMediation()
    {
        FunctionBinder.Bind(SDKQuery.Mediation.SHOW_INTERSTITIAL_AD, (Action<object?>)(p =>
        {
            ShownInterstitials.Add((string)p!);
            OnInterstitialShown?.Invoke();
        }));
        FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, (Func<object?>)(() => InterstitialInGap));
        FunctionBinder.Bind(SDKQuery.Mediation.SHOW_REWARDED_AD, (Action<object?>)(p => ShownRewarded.Add((string)p!)));
        FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY, (Func<object?>)(() => InterstitialReady));
        FunctionBinder.Bind(SDKQuery.Mediation.IS_REWARDED_AD_READY, (Func<object?>)(() => RewardedReady));
        FunctionBinder.Bind(SDKQuery.IAP.SHOW_NO_ADS_ICON, (Action)(() => NoAdsIconShown++));
        SendSDKEvent(OrvaneEvent.Advertisement.ON_SDK_INITIALIZED_EVENT);
    }

    /// <summary>
    /// The fetch has ended (successfully or not): the two gap values are applied, then
    /// "RConf_FetchingCompleted" goes out with the success flag and then without payload.
    /// </summary>
    public void CompleteRemoteConfig(bool success, IReadOnlyDictionary<string, int>? remoteInts = null)
    {
        remoteInts ??= new Dictionary<string, int>();
        int gap = remoteInts.TryGetValue("InterstitialShowGap", out int g) ? g : SDKConfig.GetConfig<int>(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP);
        SDKConfig.SetConfig(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, gap);
        int fallback = SDKConfig.GetConfigSafe<int?>(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED, null)
                       ?? SDKConfig.GetConfig<int>(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP);
        int afterRewarded = remoteInts.TryGetValue("AftRewIntShowGap", out int a) ? a : fallback;
        SDKConfig.SetConfig(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED, afterRewarded);
        SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, success);
        SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED);
    }

    /// <summary>
    /// Rebinds the remote getters as the real service does once its values are in: each answers the value of
    /// <see cref="RemoteValues"/> in the exact requested type, or the given default when the key is absent, and logs
    /// nothing. A value that does not convert to the requested type answers the default.
    /// </summary>
    public ScriptedServices BindRemoteValues()
    {
        BindRemote(SDKQuery.RemoteConfig.GET_STRING, v => v as string ?? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture));
        BindRemote(SDKQuery.RemoteConfig.GET_INT, v => Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
        BindRemote(SDKQuery.RemoteConfig.GET_LONG, v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
        BindRemote(SDKQuery.RemoteConfig.GET_FLOAT, v => Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture));
        BindRemote(SDKQuery.RemoteConfig.GET_DOUBLE, v => Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture));
        BindRemote(SDKQuery.RemoteConfig.GET_BOOL, v => Convert.ToBoolean(v, System.Globalization.CultureInfo.InvariantCulture));
        return this;
    }

    private void BindRemote(string binderKey, Func<object?, object?> convert)
    {
        FunctionBinder.Bind(binderKey, (Func<object?, object?, object?>)((k, d) =>
        {
            string key = (string)k!;
            RemoteReads.Add((key, d));
            if (!RemoteValues.TryGetValue(key, out object? value) || value is null) return d;
            try { return convert(value); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return d; }
        }));
    }

    public void CompleteAppTracking() => SendSDKEvent(OrvaneEvent.InternalAppTracking.APP_TRACKER_INITIALIZED);
    public void CompleteAnalytics() => SendSDKEvent(OrvaneEvent.Analytics.ANALYTICS_INITIALIZED);

    /// <summary>Sends the background events on each change of the paused flag, background first.</summary>
    public ScriptedServices AttachBackgroundTracker()
    {
        AddListener(OrvaneEvent.Engine.ON_APPLICATION_PAUSE_TRUE, OnPauseTrue);
        AddListener(OrvaneEvent.Engine.ON_APPLICATION_PAUSE_FALSE, OnPauseFalse);
        return this;
    }

    private void OnPauseTrue()
    {
        if (_paused) return;
        _paused = true;
        SendSDKEvent(OrvaneEvent.BackgroundHandling.APP_WENT_BACKGROUND);
    }

    private void OnPauseFalse()
    {
        if (!_paused) return;
        _paused = false;
        SendSDKEvent(OrvaneEvent.BackgroundHandling.APP_CAME_FOREGROUND);
    }
}
