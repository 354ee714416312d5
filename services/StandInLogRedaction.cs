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
        RegisterGoalTokens(redaction, SDKConfig.SDKConfigKeys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS, "ROAS_GOAL_");
        RegisterGoalTokens(redaction, SDKConfig.SDKConfigKeys.STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS, "LEVEL_GOAL_");
    }

    /// <summary>Each goal's token is written as its label, such as "&lt;ROAS_GOAL_0.4&gt;" or "&lt;LEVEL_GOAL_10&gt;".</summary>
    private static void RegisterGoalTokens(LogRedaction redaction, SDKConfig.SDKConfigKeys key, string labelPrefix)
    {
        if (SDKConfig.GetSpecialFormattedConfigSafe(key, null) is not { } goals) return;
        foreach (var (token, goal) in goals) redaction.RegisterSecret(labelPrefix + goal, token);
    }
}
