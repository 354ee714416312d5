/*
 * Copies remote values into GameConfig when the fetch has completed, either at once from the
 * startup hook or later through a listener. ApplySettingsOnApplicationStart walks the keys in
 * order, and the small helpers wrap each one in Apply, which catches and logs exceptions. An
 * absent key changes nothing: booleans and most integers pass the current value as the fallback,
 * while lists and the level order ignore empty text.
 */
using Game.Framework;
using com.orvane.sdk;
using Platform.Core;

namespace MiniGameSystem.GameData;

/// <summary>
/// Applies the remote-configuration values to <see cref="GameConfig"/> once per run, as the first plain listener
/// of the fetch-completed event, so every later reader (game start-up included) sees them. Each key is applied
/// under its own guard: a failing key is logged and keeps its value, and the rest are still applied.
/// </summary>
public static class RCClientSetup
{
    public const string ParseErrorPrefix = "Remote Config Parse Error in ";

    // Applied once per engine: a new engine is a new run.
    private sealed class State { public bool applied; }

    private static State S => EngineLocal<State>.Value;

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void OnInit()
    {
        // The fetch may already have completed when this hook runs, so the past event is checked
        // first and a listener is added only if it has not been emitted.
        if (OrvaneSDK.IsEventEmitted(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED))
            ApplySettingsOnApplicationStart();
        else
            OrvaneSDK.AddListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, ApplySettingsOnApplicationStart, false, 0);
    }

    public static void ApplySettingsOnApplicationStart()
    {
        var state = S;
        if (state.applied) return;
        // Set before any key is applied, so a repeated or nested call returns at once. It also
        // means a key that fails is not tried again in this run.
        state.applied = true;

        Apply("MGConfigs", () =>
        {
            string value = RemoteString("MGConfigs");
            if (!string.IsNullOrEmpty(value)) ApplyMiniGameConfigs(value);
        });
        // Empty text makes the parser return without touching the order. An unknown level name is
        // logged by the parser and leaves the level order and both micro-game orders as they were.
        // An entry such as 3Aa5 splits into front 3, name Aa and end 5; a missing number becomes
        // -1.
        Apply("LevelOrder", () => GameConfig.LevelOrderParser(RemoteString("LevelOrder")));
        ApplyList("PrimaryMoneyBubbleGames", GameConfig.SetPrimaryMoneyBubbleGames);
        ApplyList("SecondaryMoneyBubbleGames", GameConfig.SetSecondaryMoneyBubbleGames);
        ApplyList("KeyUsingGames", GameConfig.SetKeyUsingGames);
        ApplyList("TutorialHandGames", GameConfig.SetTutorialHandGames);
        Apply("RateUsShowInEachXCall", () =>
        {
            // The fallback of -1 marks an absent key, so negative values are ignored and 0 is
            // accepted. ApplyInt has no such range check and passes on whatever number it
            // receives.
            int value = OrvaneSDK.RC_GetInt("RateUsShowInEachXCall", -1);
            if (value >= 0) GameConfig.SetRateUsShowInEachXCall(value);
        });
        Apply("ShowRateUsAfterLevel", () =>
        {
            int value = OrvaneSDK.RC_GetInt("ShowRateUsAfterLevel", -1);
            if (value >= 0) GameConfig.SetShowRateUsAfterLevel(value);
        });
        ApplyBool("GameDescriptions", () => GameConfig.IsDescriptionsActive, GameConfig.SetDescriptionStatus);
        ApplyList("GamesHavingToolset", GameConfig.SetToolsetUsingGames);
        ApplyBool("ShowFailScreen", () => GameConfig.UseSkipFailScreen, GameConfig.SetUseSkipFailScreen);
        ApplyBool("UseDelayForFailScreen", () => GameConfig.UseDelayForFail, GameConfig.SetUseDelayForFail);
        ApplyBool("UseReceipt", () => GameConfig.UseReceipt, GameConfig.SetUseReceipt);
        ApplyBool("UseVIP", () => GameConfig.UseVIP, GameConfig.SetUseVIP);
        ApplyBool("UseGallery", () => GameConfig.UseGallery, GameConfig.SetUseGallery);
        ApplyBool("ShowIntButton", () => GameConfig.ShowIntButton, GameConfig.SetUseShowIntButton);
        ApplyBool("UseSound", () => GameConfig.UseSound, GameConfig.SetUseSound);
        ApplyBool("IsNoConnectionPopupActive", () => GameConfig.IsNoConnectionPopupActive, GameConfig.SetNoConnectionPopupActive);
        ApplyBool("NoAdsButtonOnBanner", () => GameConfig.NoAdsButtonOnBanner, GameConfig.SetNoAdsButtonOnBanner);
        ApplyBool("IsMainMenuActive", () => GameConfig.IsMainMenuActive, v => GameConfig.IsMainMenuActive = v);
        ApplyBool("IsDecorationMenuActive", () => GameConfig.IsDecorationMenuActive, v => GameConfig.IsDecorationMenuActive = v);
        Apply("LevelEndAwards", () =>
        {
            MainMenu_DataController tables = GameConfig.MainMenuDataController;
            // The table's present JSON is the fallback, so an absent key hands the table its own
            // text again.
            tables.SetLevelEndRewardsJson(OrvaneSDK.RC_GetString("LevelEndAwards", tables.LevelEndAwards));
        });
        Apply("DecorationItemPrices", () =>
        {
            MainMenu_DataController tables = GameConfig.MainMenuDataController;
            tables.SetDecorationItemPricesJson(OrvaneSDK.RC_GetString("DecorationItemPrices", tables.DecorationItemPrices));
        });
        ApplyInt("DecorationActivateLevel", () => GameConfig.DecorationActivateLevel, v => GameConfig.DecorationActivateLevel = v);
        ApplyInt("RewardedButtonEarnAmount", () => GameConfig.RewardedButtonEarnAmount, v => GameConfig.RewardedButtonEarnAmount = v);
        ApplyBool("IsDailyRewardActive", () => GameConfig.IsDailyRewardActive, v => GameConfig.IsDailyRewardActive = v);
        ApplyInt("FirstOpenDailyLvl", () => GameConfig.FirstOpenDailyLvl, v => GameConfig.FirstOpenDailyLvl = v);
        Apply("DailyRewardItemValues", () =>
        {
            // Reading this property may create the table through the registered factory, and
            // throws if none is registered. The guard then logs the failure.
            var daily = GameConfig.DailyRewardItemsInitializer;
            daily.SetItemsData(OrvaneSDK.RC_GetString("DailyRewardItemValues", daily.ItemsData));
        });
    }

    /// <summary>
    /// Per-game settings: entries "Type|key_value:key_value". A faulty entry is logged and skipped from the failing
    /// pair on; the pairs set before the failure stay.
    /// </summary>
    internal static void ApplyMiniGameConfigs(string value)
    {
        // For example, CarpetCleaning|a_1:b_2 sets a to 1 and b to 2. With
        // CarpetCleaning|a_1:b:c_3, a is set, the loop stops at b because it has no underscore, c
        // is never reached, and the whole entry is logged once.
        foreach (string entry in OrvaneSDK.CsvToStringArray(value))
        {
            string[] parts = entry.Split('|');
            bool ok = parts.Length >= 2;
            if (ok)
            {
                foreach (string pair in parts[1].Split(':'))
                {
                    // Keys and values cannot contain an underscore themselves, since pieces after
                    // the second are dropped: a_1_5 stores 1 under a.
                    string[] kv = pair.Split('_');
                    // The type name is checked with each pair, so an unknown type fails on the
                    // first one and sets nothing. An entry with nothing after the bar also fails
                    // here, because splitting empty text still yields one empty pair.
                    if (kv.Length < 2 || !ExactEnum<MiniGameTypes>.TryParse(parts[0], out MiniGameTypes type))
                    {
                        ok = false;
                        break;
                    }
                    GameConfig.SetMiniGameConfig(type, kv[0], kv[1]);
                }
            }
            if (!ok) Log.Error(ParseErrorPrefix + "\"" + entry + "\"");
        }
    }

    private static string RemoteString(string key) => OrvaneSDK.RC_GetString(key, "") ?? "";

    private static void ApplyList(string key, Action<IEnumerable<string>> set) => Apply(key, () =>
    {
        string value = RemoteString(key);
        // A non-empty value replaces the whole list rather than adding to it.
        if (!string.IsNullOrEmpty(value)) set(OrvaneSDK.CsvToStringArray(value));
    });

    /// <summary>
    /// The current value comes as a delegate so that it is read inside the guard, just before the
    /// remote lookup. The setter runs even when the key is absent, writing the same value back.
    /// </summary>
    private static void ApplyBool(string key, Func<bool> current, Action<bool> set) =>
        Apply(key, () => set(OrvaneSDK.RC_GetBool(key, current())));

    private static void ApplyInt(string key, Func<int> current, Action<int> set) =>
        Apply(key, () => set(OrvaneSDK.RC_GetInt(key, current())));

    /// <summary>
    /// Route new keys through here: an exception escaping ApplySettingsOnApplicationStart would
    /// skip the remaining keys, and the applied flag would block a second attempt. Nothing is
    /// rolled back, so changes made before the exception stay.
    /// </summary>
    private static void Apply(string key, Action apply)
    {
        try
        {
            apply();
        }
        catch (Exception e)
        {
            Log.Error($"[RC] key {key}: {e.GetType().Name}: {e.Message}; the current value is kept.");
        }
    }
}
