using com.orvane.sdk.utilities.instanced;

namespace com.orvane.sdk;

/// <summary>Resets every static store of the services and of the SDK core, so each test starts from a fresh process state.</summary>
internal static class ServicesState
{
    internal static void ResetAllForTests()
    {
        SdkState.ResetAllForTests();
        OrvaneMaxSDK.ResetForTests();
        OrvaneLumen.ResetForTests();
        OrvaneGAnalytics.ResetForTests();
        InGameAnalyticsProvider.ResetForTests();
        TouchTrackingUtility.ResetForTests();
        OrvaneBackgroundTracking.ResetForTests();
        OrvaneSessionTracking.ResetForTests();
    }
}
