/*
 * Checks the static configuration table: which keys it holds at the start, how strictly reads
 * treat types and absent keys, how the remote step changes it, and which settings source wins.
 * Each test makes its own host without starting the runtime. Tests that change a settings source
 * do so after the host exists but before they touch the table, and that order must stay, since the
 * table has to see the changed source.
 */
using com.orvane.sdk;
using Platform.Core;
using Platform.Math;
using static com.orvane.sdk.SDKConfig;

namespace SdkCore.Tests;

[Collection("engine")]
public sealed class ConfigTests : IDisposable
{
    private readonly SdkTestHost _sdk = new(startRuntime: false);

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// The enum members with no starting value: 56 members less 45 entries leaves these 11. Giving
    /// one of them a starting value means changing this list and the count together.
    /// </summary>
    private static readonly SDKConfigKeys[] AbsentAtStart =
    [
        SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED, SDKConfigKeys.BOOL_RESET_INTERSTITIAL_GAP_AFTER_REWARDED,
        SDKConfigKeys.BOOL_SHOW_BANNER_AUTOMATICALLY, SDKConfigKeys.STR_BANNER_CUSTOM_POSITION, SDKConfigKeys.STR_ATLAS_APPOPEN_EVENT_ID,
        SDKConfigKeys.STR_INPLAY_APP_KEY_IOS, SDKConfigKeys.STR_INPLAY_APP_ID_IOS, SDKConfigKeys.STR_INPLAY_APP_KEY_ANDROID,
        SDKConfigKeys.STR_INPLAY_APP_ID_ANDROID, SDKConfigKeys.STR_BILLBOARD_API_KEY_IOS, SDKConfigKeys.STR_BILLBOARD_API_KEY_ANDROID,
    ];

    [Fact]
    public void The_table_starts_with_45_entries_of_their_exact_types()
    {
        Assert.Equal(56, Enum.GetValues<SDKConfigKeys>().Length);
        Assert.Equal(45, Count);
        Assert.All(AbsentAtStart, k => Assert.False(ContainsKey(k), k.ToString()));

        // The boxed type is part of the contract, since typed reads unbox exactly and an entry
        // stored as long would break GetConfig<int>.
        Assert.IsType<int>(GetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Equal(30, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Equal(new[] { 1, 2, 4, 8, 16, 32, 64 }, GetConfig<int[]>(SDKConfigKeys.ARRAY_INT_AD_REQUEST_GAPS));
        Assert.Equal(new Color(1, 1, 1, 1), GetConfig<Color>(SDKConfigKeys.COLOR_BANNER_BACKGROUND_COLOR));
        Assert.Equal("Plushmend", GetConfig<string>(SDKConfigKeys.STR_APP_NAME_EN));
        // the shipped settings file is the only place that holds the keys themselves
        Assert.Matches("^[0-9a-f]{40}$", GetConfig<string>(SDKConfigKeys.STR_TALLY_SECRET_KEY_ANDROID));
        Assert.Matches("^[0-9A-Za-z_]{86}$", GetConfig<string>(SDKConfigKeys.STR_BEACON_SDK_KEY));
        Assert.Equal("", GetConfig<string>(SDKConfigKeys.STR_BEACON_APPOPEN_AD_ID_ANDROID));
        Assert.EndsWith("/terms-of-service#!/privacy", GetConfig<string>(SDKConfigKeys.URL_PRIVACY_POLICY));
    }

    [Fact]
    public void Reads_are_exact_and_absent_keys_fail_or_give_the_default()
    {
        // The default is used only when the key is absent. A present key read as the wrong type
        // still throws, as the long read of an int entry below shows.
        Assert.True(GetConfigSafe(SDKConfigKeys.BOOL_SHOW_BANNER_AUTOMATICALLY, true));
        Assert.Throws<KeyNotFoundException>(() => GetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED));
        Assert.Equal(12, GetConfigSafe(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED, 12));
        Assert.Null(GetConfigSafe(SDKConfigKeys.STR_BANNER_CUSTOM_POSITION));
        Assert.Throws<InvalidCastException>(() => GetConfigSafe<long>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, 0));
        Assert.Throws<InvalidCastException>(() => GetConfig<string>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
    }

    [Fact]
    public void The_remote_step_sets_both_gaps_as_ints_before_the_completion_event()
    {
        object? seenAtCompletion = null;
        // The listener reads the table while the event is being sent, so it sees 45 only if the
        // value was stored before. A read after the call could not prove that order.
        OrvaneSDK.AddListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, () => seenAtCompletion = GetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED));
        // The one remote value feeds both keys, including the after-rewarded gap that is absent at
        // the start.
        new ScriptedServices().CompleteRemoteConfig(true, new Dictionary<string, int> { ["InterstitialShowGap"] = 45 });

        Assert.Equal(45, GetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Equal(45, seenAtCompletion);
        Assert.IsType<int>(seenAtCompletion);
    }

    /// <summary>
    /// Pairs are split at &amp; and then at =, and only the first two parts of a pair count, so
    /// a=1=2 gives a:1. An empty key or value is kept, while empty or blank text gives the caller's
    /// default.
    /// </summary>
    [Theory]
    [InlineData("a=1&b=2", "a:1|b:2")]
    [InlineData("a=1=2", "a:1")]
    [InlineData("a=&=b", "a:|:b")]
    [InlineData("  ", "default")]
    [InlineData("", "default")]
    public void Special_formatted_texts_split_into_ordered_pairs(string text, string expected)
    {
        SetConfig(SDKConfigKeys.STR_BANNER_CUSTOM_POSITION, text);
        var pairs = GetSpecialFormattedConfigSafe(SDKConfigKeys.STR_BANNER_CUSTOM_POSITION, [("default", "")]);
        // The default pair is printed without a colon, so it cannot be mistaken for a parsed pair,
        // which would have one.
        Assert.Equal(expected, string.Join("|", pairs!.Select(p => p.Item2 == "" && p.Item1 == "default" ? "default" : p.Item1 + ":" + p.Item2)));
    }

    [Fact]
    public void The_goal_keys_give_their_token_pairs_in_order()
    {
        // Values stay text, here "0.4" and not a number, and the pairs keep the order of the
        // setting.
        Assert.Equal([("m3tq7x", "0.4"), ("r6kf0v", "0.5"), ("y9cb2h", "0.6")],
            GetSpecialFormattedConfigSafe(SDKConfigKeys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS, null));
        Assert.Equal([("u5rb8k", "10"), ("n1pd4q", "20"), ("e8wy6j", "30")],
            GetSpecialFormattedConfigSafe(SDKConfigKeys.STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS, null));
        Assert.Null(GetSpecialFormattedConfigSafe(SDKConfigKeys.STR_ATLAS_APPOPEN_EVENT_ID, null));
    }

    [Fact]
    public void Without_any_settings_the_service_keys_are_absent_with_one_warning_that_names_no_value()
    {
        // The data folder of the test has no settings file, so pointing the executable folder
        // there leaves no source. The entries that then go missing are exactly those of
        // SettingsKeys.
        SdkSettings.ExecutableFolder = _sdk.DataFolder;
        Assert.Equal(45 - SettingsKeys.Count, Count);
        Assert.False(ContainsKey(SDKConfigKeys.STR_TALLY_SECRET_KEY_ANDROID));
        Assert.Single(_sdk.LogsAt(LogLevel.Warning), l => l.Message.Contains("sdk-settings.json"));
    }

    [Fact]
    public void The_content_resource_wins_over_the_file_and_the_data_folder_and_environment_override_single_keys()
    {
        // The resource supplies three keys, then the data folder replaces the second and the
        // environment the third, which leaves res001, data02 and env003. The number 5 is there to
        // raise the warning for a value that is not text.
        Platform.Assets.Resources.RegisterText(SdkSettings.ResourcePath, "{\"STR_ATLAS_UCS_ID\":\"res001\",\"STR_ATLAS_APP_TOKEN\":\"res002\",\"STR_MURMUR_APP_ID\":\"res003\"}");
        File.WriteAllText(Path.Combine(_sdk.DataFolder, SdkSettings.FileName), "{\"STR_ATLAS_APP_TOKEN\":\"data02\", \"STR_APPLE_APP_ID\": 5}");
        Environment.SetEnvironmentVariable(SdkSettings.EnvironmentPrefix + "STR_MURMUR_APP_ID", "env003");
        try
        {
            Assert.Equal("res001", GetConfig<string>(SDKConfigKeys.STR_ATLAS_UCS_ID));
            Assert.Equal("data02", GetConfig<string>(SDKConfigKeys.STR_ATLAS_APP_TOKEN));
            Assert.Equal("env003", GetConfig<string>(SDKConfigKeys.STR_MURMUR_APP_ID));
            // The resource replaces the shipped file as a whole, so a key that only the file holds
            // is absent.
            Assert.False(ContainsKey(SDKConfigKeys.STR_TALLY_SECRET_KEY_ANDROID));
            Assert.Contains(_sdk.LogsAt(LogLevel.Warning), l => l.Message.Contains("STR_APPLE_APP_ID"));
            // Warnings may name a key but must not show its value, whichever source it came from.
            Assert.DoesNotContain(_sdk.Host.Logs, l => l.Message.Contains("res00") || l.Message.Contains("data02") || l.Message.Contains("env003"));
        }
        finally
        {
            // Environment variables belong to the process and outlive the host, so this one is
            // removed even when an assertion fails.
            Environment.SetEnvironmentVariable(SdkSettings.EnvironmentPrefix + "STR_MURMUR_APP_ID", null);
        }
    }

    [Fact]
    public void A_malformed_settings_file_is_ignored_without_quoting_it()
    {
        SdkSettings.ExecutableFolder = _sdk.DataFolder;
        // The closing brace is missing, so parsing fails. The marker text then shows whether a
        // piece of the file gets into a log line.
        File.WriteAllText(Path.Combine(_sdk.DataFolder, SdkSettings.FileName), "{\"STR_ATLAS_UCS_ID\": \"leak42\"");
        Assert.False(ContainsKey(SDKConfigKeys.STR_ATLAS_UCS_ID));
        Assert.DoesNotContain(_sdk.Host.Logs, l => l.Message.Contains("leak42"));
    }
}
