using Platform.Core;

namespace com.orvane.sdk;

/// <summary>
/// Placeholders for the no-ads functions, bound after code load so that the game panel can show and hide
/// the no-ads icon (and the settings can ask for a restore) before the purchase module has started; the
/// purchase glue binds the real functions under the same keys.
/// </summary>
public static class NoAdsPlaceholders
{
    public const string Prefix = "Called Before SDK Initialization : ";

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void BindPlaceholders()
    {
        Bind(SDKQuery.IAP.HIDE_NO_ADS_ICON, "HideNoAdsIcon");
        Bind(SDKQuery.IAP.SHOW_NO_ADS_ICON, "ShowNoAdsIcon");
        Bind(SDKQuery.IAP.RESTORE_PURCHASES, "RestorePurchases");
    }

    private static void Bind(string key, string operation) =>
        OrvaneSDK.FunctionBinder.Bind(key, (Action)(() => Log.Info(Prefix + operation)));
}
