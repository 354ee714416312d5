using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using com.orvane.sdk;
using Platform.Core;
using Platform.Storage;

namespace Game.Carpet;

/// <summary>
/// The carpet game's answers to the analytics' game-progress questions, registered at start-up: the level is
/// the customer's number (the saved customer index plus one), the tag the current customer's model name.
/// </summary>
public static class GameProgressHooks
{
    public const string NotImplementedWarning = "GetAdditionalAnalytics is NOT IMPLEMENTED!";

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void Register() => InGameAnalyticsProvider.RegisterGameHooks(GetCurrentLevelIndex, GetCurrentLevelTag, GetAdditionalAnalytics);

    public static int GetCurrentLevelIndex() => Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0) + 1;

    public static string GetCurrentLevelTag() => CarpetCleaningMinigameManager.Instance?.CurrentCustomerNameGetter ?? "";

    public static Dictionary<string, object>? GetAdditionalAnalytics()
    {
        Log.Warning(NotImplementedWarning);
        return null;
    }
}
