using com.orvane.sdk;
using Platform.Core;
using static com.orvane.sdk.OrvaneSDK;

namespace Content.FrameworkUi.Stage;

/// <summary>
/// Answers for the publishing-service functions the framework asks for, bound only where nothing else has
/// bound them (the stage runs without the ad and remote-configuration services): a rewarded ad is always
/// ready and counts as watched on the next frame, interstitials are never ready, remote values are the
/// defaults. Then the remote configuration counts as fetched.
/// </summary>
public static class StageServices
{
    public const string RewardedResultEvent = "MediationRVHandle_OnRewardedResulted";

    /// <summary>Whether the stage's rewarded ads count as watched.</summary>
    public static bool RewardedWatched { get; set; } = true;

    public static void BindMissing()
    {
        // The binder can tell only some of its tables; the ad and analytics actions follow their service's readiness key.
        bool mediationMissing = !FunctionBinder.ContainsKey(SDKQuery.Mediation.IS_REWARDED_AD_READY);
        bool remoteMissing = !FunctionBinder.ContainsKey(SDKQuery.RemoteConfig.GET_STRING);
        BindFunc(SDKQuery.Mediation.IS_REWARDED_AD_READY, () => true);
        BindFunc(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY, () => false);
        BindFunc(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, () => false);
        BindFunc(SDKQuery.Mediation.ARE_BANNER_ADS_DISABLED, () => true);
        BindFunc(SDKQuery.Mediation.ARE_INTERSTITIAL_ADS_DISABLED, () => true);
        if (mediationMissing)
            FunctionBinder.Bind(SDKQuery.Mediation.SHOW_REWARDED_AD, (Action<object?>)(placement =>
            {
                string p = placement as string ?? "";
                Platform.Core.Log.Info("Stage rewarded ad shown for " + p);
                MainThread.Post(() => SendSDKEvent(RewardedResultEvent, (p, RewardedWatched)));
            }));
        if (mediationMissing)
            FunctionBinder.Bind(SDKQuery.Mediation.SHOW_INTERSTITIAL_AD, (Action<object?>)(_ => SendSDKEvent("MediationInt_OnAdHiddenEvent", "")));
        foreach (var key in new[] { SDKQuery.RemoteConfig.GET_STRING, SDKQuery.RemoteConfig.GET_INT, SDKQuery.RemoteConfig.GET_LONG,
                     SDKQuery.RemoteConfig.GET_FLOAT, SDKQuery.RemoteConfig.GET_DOUBLE, SDKQuery.RemoteConfig.GET_BOOL })
            if (!FunctionBinder.ContainsKey(key)) FunctionBinder.Bind(key, (Func<object?, object?, object?>)((_, d) => d));
        if (!FunctionBinder.ContainsKey(SDKQuery.RemoteConfig.GET_TEST_GROUP)) FunctionBinder.Bind(SDKQuery.RemoteConfig.GET_TEST_GROUP, (Func<object?>)(() => ""));
        if (remoteMissing)
            FunctionBinder.Bind(SDKQuery.Analytics.UPDATE_USER_PROPERTY, (Action<object?, object?>)((_, _) => { }));
        foreach (var key in new[] { SDKQuery.IAP.SHOW_NO_ADS_ICON, SDKQuery.IAP.HIDE_NO_ADS_ICON, SDKQuery.IAP.RESTORE_PURCHASES })
            if (!FunctionBinder.ContainsKey(key)) FunctionBinder.Bind(key, (Action)(() => { }));
    }

    private static void BindFunc(string key, Func<bool> answer)
    {
        if (!FunctionBinder.ContainsKey(key)) FunctionBinder.Bind(key, (Func<object?>)(() => FunctionBinder.Box(answer())));
    }

    /// <summary>Sends the fetch-completed pair once, unless the remote configuration already did.</summary>
    public static void CompleteRemoteConfigIfMissing()
    {
        if (IsEventEmitted(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED)) return;
        SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, true);
        SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED);
    }
}
