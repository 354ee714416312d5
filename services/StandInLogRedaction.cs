using Platform.Core;
using Platform.Sdks;

namespace com.orvane.sdk;

/// <summary>Registers every settings value of the configuration table with the stand-ins' log redaction, before any stand-in call.</summary>
public static class StandInLogRedaction
{
    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void RegisterSettings()
    {
        var redaction = SdkStandIns.Current.Redaction;
        foreach (var key in SDKConfig.SettingsKeys)
            if (SDKConfig.GetConfigSafe(key) is string value) redaction.RegisterSecret(key.ToString(), value);
    }
}
