/*
 * Serves configuration values from one dictionary that the first access of any kind builds. Fill
 * starts with the built-in values and then copies in those entries of SdkSettings.Load whose names
 * are listed in SettingsKeys or PlainSettingsKeys. The getters differ in how they treat a missing
 * key: the plain ones throw, the Safe ones return null or a default. SetConfig writes into the
 * same dictionary, so a change is seen by all later reads.
 */
using Platform.Core;
using Platform.Math;

namespace com.orvane.sdk;

/// <summary>
/// The SDK's configuration table, filled on first use. Plain values are built in; the service identifiers,
/// keys and tokens come from the build's settings (<see cref="SdkSettings"/>), never from source text.
/// Values are never logged.
/// </summary>
public static class SDKConfig
{
    /// <summary>
    /// The member names are data as well: their text is what the settings file and the environment
    /// variables are matched against. Renaming a member therefore changes the name a build has to
    /// supply.
    /// </summary>
    public enum SDKConfigKeys
    {
        URL_PRIVACY_POLICY,
        URL_TERMS_OF_SERVICE,
        STR_BEACON_SDK_KEY,
        STR_BEACON_ATT_DESCR_EN,
        STR_BEACON_ATT_DESCR_DE,
        STR_BEACON_ATT_DESCR_ES,
        STR_BEACON_ATT_DESCR_FR,
        STR_BEACON_ATT_DESCR_JA,
        STR_BEACON_ATT_DESCR_KO,
        STR_BEACON_ATT_DESCR_CH_SIMP,
        STR_BEACON_ATT_DESCR_CH_TRAD,
        STR_BEACON_INTERSTITIAL_AD_ID_ANDROID,
        STR_BEACON_REWARDED_AD_ID_ANDROID,
        STR_BEACON_BANNER_AD_ID_ANDROID,
        STR_BEACON_APPOPEN_AD_ID_ANDROID,
        STR_BEACON_INTERSTITIAL_AD_ID_IOS,
        STR_BEACON_REWARDED_AD_ID_IOS,
        STR_BEACON_BANNER_AD_ID_IOS,
        STR_BEACON_APPOPEN_AD_ID_IOS,
        INT_INTERSTITIAL_SHOW_GAP,
        INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED,
        STR_ATLAS_APP_TOKEN,
        ARRAY_INT_AD_REQUEST_GAPS,
        STR_ATLAS_INTERSTITIAL_EVENT_ID,
        STR_ATLAS_INTERSTITIAL_OPP_EVENT_ID,
        STR_ATLAS_REWARDED_EVENT_ID,
        STR_ATLAS_REWARDED_OPP_EVENT_ID,
        STR_ATLAS_UCS_ID,
        STR_ATLAS_REMOTE_CONFIG_ID,
        STR_ATLAS_MURMUR_ILRD_EVENT_ID,
        STR_APPLE_APP_ID,
        STR_MURMUR_APP_ID,
        STR_MURMUR_APP_NAME,
        STR_MURMUR_CLIENT_TOKEN,
        STR_TALLY_GAME_KEY_ANDROID,
        STR_TALLY_SECRET_KEY_ANDROID,
        STR_TALLY_GAME_KEY_IOS,
        STR_TALLY_SECRET_KEY_IOS,
        STR_ADNET_APP_ID_ANDROID,
        STR_ADNET_APP_ID_IOS,
        BOOL_RESET_INTERSTITIAL_GAP_AFTER_REWARDED,
        BOOL_SHOW_BANNER_AUTOMATICALLY,
        COLOR_BANNER_BACKGROUND_COLOR,
        STR_BANNER_CUSTOM_POSITION,
        STR_APP_NAME_EN,
        STR_APP_NAME_CH,
        STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS,
        STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS,
        STR_ATLAS_BANNER_EVENT_ID,
        STR_ATLAS_APPOPEN_EVENT_ID,
        STR_INPLAY_APP_KEY_IOS,
        STR_INPLAY_APP_ID_IOS,
        STR_INPLAY_APP_KEY_ANDROID,
        STR_INPLAY_APP_ID_ANDROID,
        STR_BILLBOARD_API_KEY_IOS,
        STR_BILLBOARD_API_KEY_ANDROID,
    }

    /// <summary>The keys whose values are settings of the build (identifiers, keys, tokens, addresses).</summary>
    public static readonly IReadOnlyList<SDKConfigKeys> SettingsKeys =
    [
        SDKConfigKeys.URL_PRIVACY_POLICY, SDKConfigKeys.URL_TERMS_OF_SERVICE, SDKConfigKeys.STR_BEACON_SDK_KEY,
        SDKConfigKeys.STR_BEACON_INTERSTITIAL_AD_ID_ANDROID, SDKConfigKeys.STR_BEACON_REWARDED_AD_ID_ANDROID,
        SDKConfigKeys.STR_BEACON_BANNER_AD_ID_ANDROID, SDKConfigKeys.STR_BEACON_APPOPEN_AD_ID_ANDROID,
        SDKConfigKeys.STR_BEACON_INTERSTITIAL_AD_ID_IOS, SDKConfigKeys.STR_BEACON_REWARDED_AD_ID_IOS,
        SDKConfigKeys.STR_BEACON_BANNER_AD_ID_IOS, SDKConfigKeys.STR_BEACON_APPOPEN_AD_ID_IOS,
        SDKConfigKeys.STR_ATLAS_APP_TOKEN, SDKConfigKeys.STR_ATLAS_INTERSTITIAL_EVENT_ID,
        SDKConfigKeys.STR_ATLAS_INTERSTITIAL_OPP_EVENT_ID, SDKConfigKeys.STR_ATLAS_REWARDED_EVENT_ID,
        SDKConfigKeys.STR_ATLAS_REWARDED_OPP_EVENT_ID, SDKConfigKeys.STR_ATLAS_UCS_ID, SDKConfigKeys.STR_ATLAS_REMOTE_CONFIG_ID,
        SDKConfigKeys.STR_ATLAS_MURMUR_ILRD_EVENT_ID, SDKConfigKeys.STR_APPLE_APP_ID, SDKConfigKeys.STR_MURMUR_APP_ID,
        SDKConfigKeys.STR_MURMUR_APP_NAME, SDKConfigKeys.STR_MURMUR_CLIENT_TOKEN, SDKConfigKeys.STR_TALLY_GAME_KEY_ANDROID,
        SDKConfigKeys.STR_TALLY_SECRET_KEY_ANDROID, SDKConfigKeys.STR_TALLY_GAME_KEY_IOS, SDKConfigKeys.STR_TALLY_SECRET_KEY_IOS,
        SDKConfigKeys.STR_ADNET_APP_ID_ANDROID, SDKConfigKeys.STR_ADNET_APP_ID_IOS,
        SDKConfigKeys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS, SDKConfigKeys.STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS,
        SDKConfigKeys.STR_ATLAS_BANNER_EVENT_ID,
    ];

    /// <summary>Settings of the build that are no secrets (read like <see cref="SettingsKeys"/>, never redacted): where the banner sits.</summary>
    public static readonly IReadOnlyList<SDKConfigKeys> PlainSettingsKeys = [SDKConfigKeys.STR_BANNER_CUSTOM_POSITION];

    /// <summary>
    /// Reached through EngineLocal rather than held in static fields, so the table belongs to
    /// whatever scope that provides.
    /// </summary>
    private sealed class State
    {
        public Dictionary<SDKConfigKeys, object?>? Configurations;
        public Dictionary<SDKConfigKeys, object?>? Configs;
    }

    private static Dictionary<SDKConfigKeys, object?> Configs
    {
        get
        {
            var s = EngineLocal<State>.Value;
            if (s.Configs is null)
            {
                // Assigned only after Fill returns. If Fill throws, the field stays null and the
                // next access tries again. Fill must not read Configs itself, or it would re-enter
                // this getter without end.
                s.Configs = Fill();
                s.Configurations = s.Configs;
            }
            return s.Configs;
        }
    }

    /// <summary>
    /// Keys that neither the built-in values nor the settings supply stay out of the map instead of
    /// being stored as null. BOOL_SHOW_BANNER_AUTOMATICALLY, for example, is absent until SetConfig
    /// stores it.
    /// </summary>
    private static Dictionary<SDKConfigKeys, object?> Fill()
    {
        var map = new Dictionary<SDKConfigKeys, object?>
        {
            [SDKConfigKeys.STR_BEACON_ATT_DESCR_EN] = "Please allow for personalized advertisement and game experience",
            [SDKConfigKeys.STR_BEACON_ATT_DESCR_DE] = "Bitte erlauben Sie personalisierte Werbung und ein personalisiertes Spielerlebnis",
            [SDKConfigKeys.STR_BEACON_ATT_DESCR_ES] = "Permita publicidad personalizada y experiencia de juego",
            [SDKConfigKeys.STR_BEACON_ATT_DESCR_FR] = "Veuillez permettre une publicité personnalisée et une expérience de jeu",
            [SDKConfigKeys.STR_BEACON_ATT_DESCR_JA] = "パーソナライズされた広告とゲーム体験を考慮してください",
            [SDKConfigKeys.STR_BEACON_ATT_DESCR_KO] = "개인화된 광고 및 게임 경험을 허용해주세요.",
            [SDKConfigKeys.STR_BEACON_ATT_DESCR_CH_SIMP] = "请允许个性化广告和游戏体验",
            [SDKConfigKeys.STR_BEACON_ATT_DESCR_CH_TRAD] = "請允許個性化廣告和遊戲體驗",
            [SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP] = 30,
            [SDKConfigKeys.ARRAY_INT_AD_REQUEST_GAPS] = new[] { 1, 2, 4, 8, 16, 32, 64 },
            [SDKConfigKeys.COLOR_BANNER_BACKGROUND_COLOR] = new Color(1f, 1f, 1f, 1f),
            [SDKConfigKeys.STR_APP_NAME_EN] = "Plushmend",
            [SDKConfigKeys.STR_APP_NAME_CH] = "Plushmend",
        };
        var settings = SdkSettings.Load();
        // Only listed keys are taken over, so a new key that a build should supply must be added
        // to one of the two lists. Values arrive here as strings whatever the key's prefix says,
        // so a listed key has to be read as a string.
        foreach (var key in SettingsKeys.Concat(PlainSettingsKeys))
            if (settings.TryGetValue(key.ToString(), out var value)) map[key] = value;
        return map;
    }

    /// <summary>
    /// Throws KeyNotFoundException for an absent key; use it for keys that are sure to be filled.
    /// </summary>
    public static object? GetConfig(SDKConfigKeys configKey) => Configs[configKey];

    /// <summary>
    /// The cast unboxes and does not convert: INT_INTERSTITIAL_SHOW_GAP is stored as the int 30, so
    /// asking for int works and asking for long or float throws InvalidCastException. An absent key
    /// throws as well.
    /// </summary>
    public static T GetConfig<T>(SDKConfigKeys configKey) => (T)Configs[configKey]!;

    /// <summary>
    /// Null stands for both an absent key and a stored null; ContainsKey tells them apart.
    /// </summary>
    public static object? GetConfigSafe(SDKConfigKeys configKey) => Configs.TryGetValue(configKey, out var v) ? v : null;

    /// <summary>The default when absent or null; otherwise the value, which must be exactly of type T.</summary>
    public static T GetConfigSafe<T>(SDKConfigKeys configKey, T defaultValue)
    {
        // The default covers only a missing or null value. A value of another type still throws at
        // the cast below.
        if (!Configs.TryGetValue(configKey, out var v) || v is null) return defaultValue;
        return (T)v;
    }

    /// <summary>"a=1&amp;b=2" as the pairs (a, "1"), (b, "2"); the default when absent or blank.</summary>
    public static List<(string, string)>? GetSpecialFormattedConfigSafe(SDKConfigKeys configKey, List<(string, string)>? defaultValue)
    {
        string? text = GetConfigSafe<string?>(configKey, null);
        // The caller's own list is handed back, not a copy, and it may be null.
        if (string.IsNullOrWhiteSpace(text)) return defaultValue;
        var pairs = new List<(string, string)>();
        // Pairs keep the order of the text, and repeated names stay as separate pairs. Nothing is
        // trimmed or unescaped, and an empty part also yields a pair: "a=1&" gives (a, "1") and
        // ("", "").
        foreach (var part in text.Split('&'))
        {
            // Only the first two pieces are used, so a value cannot contain "=": "a=1=2" gives (a,
            // "1").
            var pieces = part.Split('=');
            // A part without "=" is not valid for these keys; it gives an empty value rather than a crash.
            pairs.Add((pieces[0], pieces.Length > 1 ? pieces[1] : ""));
        }
        return pairs;
    }

    /// <summary>
    /// Going through Configs fills the table first, so the value set here replaces a loaded one and
    /// is not overwritten by a later fill. The runtime type of the value decides which T the typed
    /// getters accept.
    /// </summary>
    internal static void SetConfig(SDKConfigKeys key, object? value) => Configs[key] = value;

    /// <summary>
    /// Even this read triggers the fill, and with it the loading of the settings.
    /// </summary>
    internal static int Count => Configs.Count;
    internal static bool ContainsKey(SDKConfigKeys key) => Configs.ContainsKey(key);
}
