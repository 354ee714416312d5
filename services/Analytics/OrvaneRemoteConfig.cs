/*
 * Hooks the remote-configuration lifecycle at start-up and relays it on the SDK's event bus.
 * Initialize subscribes to the service's started and initialized events; the second one runs
 * RCInitializedCallback, which hands six numbered actions to Step in order. The actions share the
 * captured locals g and id, so a later action uses what an earlier one managed to set, or the
 * initial value if that one threw first.
 */
using Platform.Core;
using static com.orvane.sdk.SDKConfig;

namespace com.orvane.sdk;

/// <summary>
/// Applies the first service's remote-configuration result: the interstitial gaps go into the
/// configuration table, the applied configuration id is recorded, and "RConf_FetchingCompleted" is sent
/// as a pair (with the result, then plain). Each step runs on its own guard, so the pair is always sent.
/// </summary>
public static class OrvaneRemoteConfig
{
    public const string CONFIG_APPLIED = "TL_ConfigApplied";
    public const string CONFIG_IN_CACHE = "TL_ConfigInCache";

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void Initialize()
    {
        OrvaneSDK.AddListener(OrvaneEvent.ThirdParties.Lumen.REMOTE_CONFIG_FECTHING_STARTED,
            (Action)(() => OrvaneSDK.SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_STARTED)));
        OrvaneSDK.AddListener(OrvaneEvent.ThirdParties.Lumen.REMOTE_CONFIG_INITIALIZED, (Action<object>)RCInitializedCallback);
    }

    private static void RCInitializedCallback(object isSuccessful)
    {
        // Gap that step 2 can still use if step 1 throws: the configured value when it is an int,
        // otherwise 30.
        int g = GetConfigSafe(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP) is int current ? current : 30;
        string id = "Failed";
        Step(1, () =>
        {
            g = OrvaneSDK.RC_GetInt("InterstitialShowGap", GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
            SetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, g);
        });
        Step(2, () =>
        {
            // Without a configured after-rewarded gap the fallback is g, so a gap of 45 from step
            // 1 also becomes the fallback here.
            int fallback = GetConfigSafe(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED) is int r ? r : g;
            SetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED, OrvaneSDK.RC_GetInt("AftRewIntShowGap", fallback));
        });
        Step(3, () =>
        {
            id = OrvaneSDK.RC_GetString("ConfigID", "Failed");
            OrvaneSDK.UpdateUserProperty(CONFIG_APPLIED, id);
        });
        // Has to run before step 5, which updates the same CONFIG_IN_CACHE key; otherwise the
        // event could not report the previously cached id beside the one just applied.
        Step(4, () => OrvaneSDK.SendAnalyticEvent("ConfigTag", new Dictionary<string, object>
        {
            ["InCacheConfig"] = UserData.Load<string>(CONFIG_IN_CACHE, "LOCAL_CONFIG"),
            ["AppliedConfig"] = id,
            ["TestGroupId"] = OrvaneSDK.RC_GetTestGroup(),
            ["CountryCode"] = OrvaneSDK.GetCountry(),
        }, null));
        Step(5, () => OrvaneSDK.UpdateUserProperty(CONFIG_IN_CACHE, id));
        Step(6, () => OrvaneSDK.SendAppTrackingEvent(GetConfig<string>(SDKConfigKeys.STR_ATLAS_REMOTE_CONFIG_ID),
            new Dictionary<string, object> { ["CT"] = id, ["AV"] = Application.version }, null));

        OrvaneSDK.SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, isSuccessful);
        OrvaneSDK.SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED);
    }

    private static void Step(int number, Action step)
    {
        try { step(); }
        catch (Exception e)
        {
            OrvaneSDK.LogError($"Remote configuration apply, step {number}, failed ({e.GetType().Name}).");
        }
    }
}
