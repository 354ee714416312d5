/*
 * Checks a whole service start with a shown rewarded ad, the redaction of log text, and how files
 * in the data folder shape a host. The first test drives the host through start, ad, close and
 * save, and then searches the written log files for secrets and the user ID. The settings tests
 * write their JSON through prepareFolder, so it lies in the folder when the host reads it, and
 * then look at the resulting settings, warnings and remote values.
 */
using System.Text.Json;
using com.orvane.sdk;
using Platform.Core;
using Platform.Sdks;
using Platform.Sdks.Ads;

namespace Services.Tests;

[Collection("engine")]
public sealed class EndToEndAndSettingsTests
{
    [Fact]
    public void A_whole_start_and_a_shown_ad_leave_no_secret_in_the_logs()
    {
        using var host = new ServicesTestHost();
        host.StepSeconds(2);
        // The two simulated seconds before this must be enough for start-up to have sent these
        // events.
        foreach (var name in new[] { "AppTracking_ATTResulted", "OnMediationSdkInitializedEvent", "Analytics_ANALYTICS_INITIALIZED" })
            Assert.True(OrvaneSDK.IsEventEmitted(name), name);
        Assert.Equal(2, host.Of("RConf_FetchingCompleted").Count);
        Assert.True(OrvaneSDK.IsRewardedAdReady());

        // only the build-revision line and placeholders called before their service was ready
        Assert.All(host.LogsAt(LogLevel.Error), e => Assert.True(
            e.Message.Contains("ERROR", StringComparison.Ordinal) || e.Message.Contains("NOT_AVAILABLE_IN_LUMEN : RC_GetTestGroup", StringComparison.Ordinal), e.Message));

        GlobalData.Set("NoAdsPurchased", false);
        host.StepSeconds(1);
        OrvaneSDK.ShowRewardedAd("VIPCustomer");
        host.StepSeconds(5.5);
        // CloseShownAd must return true, so the ad has to be on show by this point. The half
        // second after it leaves time for the reward and close handling to reach the logs.
        Assert.True(host.Ads.CloseShownAd());
        host.StepSeconds(0.5);
        UserData.ForceSyncSaveData();

        string settings = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "sdk-settings.json"));
        // Each top-level value in the file has to be a string or null, since GetString throws on
        // other kinds. Empty values are dropped because every text contains the empty string and
        // the search below would then always fail.
        var secrets = JsonDocument.Parse(settings).RootElement.EnumerateObject().Select(p => p.Value.GetString()!).Where(v => v.Length > 0).ToList();
        string userId = UserData.Load<string>(OrvaneMaxSDK.USER_ID_KEY, "");
        string logs = Path.Combine(host.DataFolder, "logs");
        // Checked before the search, because a loop over missing files would pass without having
        // looked at anything.
        foreach (var name in new[] { "ads", "analytics-lumen", "analytics-tally", "remote-config" })
            Assert.True(File.Exists(Path.Combine(logs, name + ".jsonl")), name);
        foreach (var file in Directory.GetFiles(logs, "*.jsonl"))
        {
            string text = File.ReadAllText(file);
            foreach (var secret in secrets) Assert.DoesNotContain(secret, text);
            Assert.DoesNotContain(userId, text);
        }
        string ads = File.ReadAllText(Path.Combine(logs, "ads.jsonl"));
        // The full ID must be absent, yet its last four characters stay readable after an
        // ellipsis, so that log lines can still be matched to a user.
        Assert.Contains("…" + userId[^4..], ads);
        Assert.Contains("\"op\":\"RewardReceived\"", ads);
    }

    [Fact]
    public void The_redaction_writes_key_names_longest_value_first_and_masks_the_user_id()
    {
        // The shorter value is registered first on purpose. Replacing in that order would turn
        // "abcdef" into "<SHORT>def", so Apply has to take the longest value first. The empty
        // value must be ignored, since string.Replace throws on an empty search text. The ID
        // "user-123456789" becomes "…6789".
        var redaction = new LogRedaction();
        redaction.RegisterSecret("SHORT", "abc");
        redaction.RegisterSecret("LONG", "abcdef");
        redaction.RegisterSecret("EMPTY", "");
        redaction.RegisterUserId("user-123456789");
        Assert.Equal("<LONG> <SHORT> …6789", redaction.Apply("abcdef abc user-123456789"));
    }

    /// <summary>
    /// The rows are a wrong type, an unknown key, a negative number, an unknown fill word and JSON
    /// that breaks off. The second value is what the warning has to name: the key, or the file when
    /// it cannot be parsed as a whole.
    /// </summary>
    [Theory]
    [InlineData("""{"ads": {"initDelaySeconds": "soon"}}""", "ads.initDelaySeconds")]
    [InlineData("""{"ads": {"flavour": 1}}""", "flavour")]
    [InlineData("""{"ads": {"initDelaySeconds": -3}}""", "ads.initDelaySeconds")]
    [InlineData("""{"ads": {"fill": {"rewarded": "sometimes"}}}""", "fill.rewarded")]
    [InlineData("""{"ads": """, "settings.json")]
    public void Bad_settings_give_one_warning_and_the_defaults(string json, string named)
    {
        using var host = new ServicesTestHost(prepareFolder: f => File.WriteAllText(Path.Combine(f, "settings.json"), json));
        var settings = host.StandIns.AdsSettings;
        // 0.5 and a single "fill" are the defaults that stay in force when the file is bad.
        Assert.Equal(0.5, settings.InitDelaySeconds);
        Assert.Equal(["fill"], settings.Fill[AdKind.Rewarded]);
        var warnings = host.LogsAt(LogLevel.Warning).Where(w => w.Message.StartsWith("Stand-in settings", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains(named, warnings[0].Message);
    }

    [Fact]
    public void Good_settings_are_read_per_section()
    {
        using var host = new ServicesTestHost(prepareFolder: f => File.WriteAllText(Path.Combine(f, "settings.json"),
            """{"ads": {"initDelaySeconds": 2, "fill": {"interstitial": ["nofill", "fill"]}, "loadLatencySeconds": 1}, "lumen": {"fetchOutcome": "fail"}}"""));
        Assert.Equal(2, host.StandIns.AdsSettings.InitDelaySeconds);
        Assert.Equal(["nofill", "fill"], host.StandIns.AdsSettings.Fill[AdKind.Interstitial]);
        // The file gives one number for the latency and names no ad kind, so that number must also
        // hold for AppOpen. The fill list, in contrast, is set for interstitials alone and keeps
        // its order.
        Assert.Equal(1, host.StandIns.AdsSettings.LoadLatencySeconds[AdKind.AppOpen]);
        Assert.Equal("fail", host.StandIns.LumenSettings.FetchOutcome);
        host.Started();
        Assert.Equal(false, host.Of("Lumen_RemoteConfigInitialized").Single().Payload);
    }

    /// <summary>
    /// The first row expects a warning although the fetch succeeds: C is an object, which has no
    /// text form here, so reading it gives the caller's default. The second row is cut off, so the
    /// whole fetch fails.
    /// </summary>
    [Theory]
    [InlineData("""{"A": 5, "B": true, "C": {"x": 1}, "D": "text"}""", true, 1)]
    [InlineData("""{"A": 5""", false, 1)]
    public void Remote_values_from_the_file_keep_numbers_and_booleans_as_text(string json, bool fetched, int warnings)
    {
        using var host = new ServicesTestHost(prepareFolder: f => File.WriteAllText(Path.Combine(f, "remote-config.json"), json)).Started();
        var fetch = ServicesTestHost.Ops(host.ConfigLog, "FetchCompleted").Single();
        Assert.Equal(fetched, fetch.GetProperty("succeeded").GetBoolean());
        Assert.Equal(warnings, host.LogsAt(LogLevel.Warning).Count(w => w.Message.StartsWith("Remote configuration stand-in", StringComparison.Ordinal)));
        if (!fetched) return;
        Assert.Equal("5", OrvaneSDK.RC_GetString("A", ""));
        // Lower-case as in JSON, not the "True" that bool.ToString would give. RC_GetBool reads
        // the same entry back as a boolean.
        Assert.Equal("true", OrvaneSDK.RC_GetString("B", ""));
        Assert.True(OrvaneSDK.RC_GetBool("B", false));
        Assert.Equal("none", OrvaneSDK.RC_GetString("C", "none"));
        Assert.Equal("text", OrvaneSDK.RC_GetString("D", ""));
    }
}
