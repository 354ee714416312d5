using com.orvane.sdk.utilities.instanced;

namespace com.orvane.sdk;

/// <summary>Resets every static store of the services and of the SDK core, so each test starts from a fresh process state.</summary>
internal static class ServicesState
{
    /// <summary>Sets a run-time configuration value, as the remote apply does.</summary>
    internal static void SetConfig(SDKConfig.SDKConfigKeys key, object? value) => SDKConfig.SetConfig(key, value);

    internal static void ResetAllForTests()
    {
        OrvaneMaxSDK.ResetForTests();
        OrvaneLumen.ResetForTests();
        OrvaneGAnalytics.ResetForTests();
        InGameAnalyticsProvider.ResetForTests();
        TouchTrackingUtility.ResetForTests();
        OrvaneBackgroundTracking.ResetForTests();
        OrvaneSessionTracking.ResetForTests();
        OrvaneAtlas.ResetForTests();
        OrvaneAppTracking.ResetForTests();
        OrvaneRoasGoalTracking.ResetForTests();
        OrvaneLevelTracking.ResetForTests();
        OrvaneConsentManager.ResetForTests();
        OrvaneNativePopup.ResetForTests();
        OrvaneLocation.ResetForTests();
        PurchasesState.ResetForTests();
    }
}
