using com.orvane.sdk;
using Platform.Core;
using static com.orvane.sdk.OrvaneSDK;

namespace Services.StartupStandIn;

/// <summary>
/// The least of the publishing services that game start-up needs while they are not built: after code load
/// the binder keys are bound to placeholders that log the call and answer "not ready"; on the first frame
/// after the scene has loaded the remote-configuration completion goes out (no fetch is made in this build),
/// and the remote getters then answer with the built-in defaults.
/// </summary>
public static class PlaceholderServices
{
    public const string NoFetchMessage = "Remote configuration: no fetch in this build; built-in values in use";

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void BindPlaceholders()
    {
        // The argument is dropped, so whatever the caller passes along with the request is neither
        // used nor called back; only the rewarded variant below writes it to the log.
        FunctionBinder.Bind(SDKQuery.Mediation.SHOW_INTERSTITIAL_AD, (Action<object?>)(_ => LogError("Called Before SDK Initialization : ShowInterstitialAd")));
        FunctionBinder.Bind(SDKQuery.Mediation.SHOW_GAPLESS_INTERSTITIAL_AD, (Action<object?>)(_ => LogError("Called Before SDK Initialization : ShowInterstitialAdGapless")));
        FunctionBinder.Bind(SDKQuery.Mediation.SHOW_REWARDED_AD, (Action<object?>)(p => LogError(string.Format("Called Before SDK Initialization : {0} : {1}", "ShowRewardedAd", p))));
        FunctionBinder.Bind(SDKQuery.Mediation.SHOW_BANNER_FIELD, (Action)(() => LogError("Called Before SDK Initialization : ShowBanner")));
        FunctionBinder.Bind(SDKQuery.Mediation.HIDE_BANNER_FIELD, (Action)(() => LogError("Called Before SDK Initialization : HideBanner")));
        FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY, NotReady("IsInterstitialAdReady"));
        FunctionBinder.Bind(SDKQuery.Mediation.IS_REWARDED_AD_READY, NotReady("IsRewardedAdReady"));
        FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, NotReady("IsInterstitialAdInGap"));
        // The height is boxed as a float, so a caller that unboxes the result must unbox to float;
        // an int cast would throw.
        FunctionBinder.Bind(SDKQuery.Mediation.GET_BANNER_HEIGHT, (Func<object?, object?>)(_ => 0f));
        foreach (var key in new[] { SDKQuery.Mediation.ENABLE_BANNER_ADS, SDKQuery.Mediation.DISABLE_BANNER_ADS,
                     SDKQuery.Mediation.ENABLE_INTERSTITIAL_ADS, SDKQuery.Mediation.DISABLE_INTERSTITIAL_ADS })
            FunctionBinder.Bind(key, (Action)(() => { }));
        FunctionBinder.Bind(SDKQuery.Mediation.ARE_BANNER_ADS_DISABLED, (Func<object?>)(() => false));
        FunctionBinder.Bind(SDKQuery.Mediation.ARE_INTERSTITIAL_ADS_DISABLED, (Func<object?>)(() => false));
        FunctionBinder.Bind(SDKQuery.IPLocation.GET_IP_LOCATION, (Func<object?>)(() => "NOT-SET"));
        foreach (var key in RemoteGetters)
        {
            string binderKey = key;
            // Until completion a getter logs the early read and hands back the caller's own
            // default: a read of key "k" with default 5 logs "k" and returns 5.
            FunctionBinder.Bind(binderKey, (Func<object?, object?, object?>)((k, d) =>
            {
                LogError(string.Format("Called Before RC Callback : {0}:{1}", binderKey, k));
                return d;
            }));
        }
        // This key is not in RemoteGetters, so completion does not rebind it and each call goes on
        // logging.
        FunctionBinder.Bind(SDKQuery.RemoteConfig.GET_TEST_GROUP, (Func<object?>)(() =>
        {
            LogError("NOT_AVAILABLE_IN_LUMEN : RC_GetTestGroup");
            return "NOT_AVAILABLE_IN_LUMEN";
        }));
        // The request is swallowed: none of the three arguments is invoked, so a caller must not
        // wait for an answer.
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
    }

    /// <summary>Sends the remote-configuration completion on the first frame, with the success flag false and then without payload.</summary>
    [StartupHook(LoadPhase.AfterSceneLoad)]
    public static void CompleteRemoteConfigOnFirstFrame() => MainThread.Post(CompleteWithoutFetch);

    internal static void CompleteWithoutFetch()
    {
        // The getters are rebound before the two events go out, because a listener may read its
        // configuration inside the event; in the other order that read would still log an error.
        Platform.Core.Log.Info(NoFetchMessage);
        // No fetch: every remote read answers with its built-in default.
        foreach (var key in RemoteGetters) FunctionBinder.Bind(key, (Func<object?, object?, object?>)((_, d) => d));
        SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, false);
        SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED);
    }

    /// <summary>
    /// A getter missing here would get neither the early binding nor the later one.
    /// </summary>
    private static readonly string[] RemoteGetters =
    [
        SDKQuery.RemoteConfig.GET_STRING, SDKQuery.RemoteConfig.GET_INT, SDKQuery.RemoteConfig.GET_LONG,
        SDKQuery.RemoteConfig.GET_FLOAT, SDKQuery.RemoteConfig.GET_DOUBLE, SDKQuery.RemoteConfig.GET_BOOL,
    ];

    /// <summary>
    /// Returns a delegate rather than an answer, so the error is logged at each query and not while
    /// binding.
    /// </summary>
    private static Func<object?> NotReady(string name) => () =>
    {
        LogError("Called Before SDK Initialization : " + name);
        return false;
    };
}
