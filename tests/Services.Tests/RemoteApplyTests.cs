/*
 * Checks how remote-config values reach the SDK settings, the saved player data and the analytics
 * tags. A test writes remote-config.json, or the kept remote-config-active.json, into the data
 * folder before the engine starts, lets the fetch finish or time out, and then reads the results.
 * Restarting on the same folder shows what one run leaves for the next. Other cases cover bad,
 * oversized and late values, where the fetch must still complete and the local defaults or earlier
 * values stay in force.
 */
using com.orvane.sdk;
using Platform.Core;

namespace Services.Tests;

[Collection("engine")]
public sealed class RemoteApplyTests
{
    /// <summary>
    /// Builds the prepareFolder callback, which the host runs before it creates the engine, so the
    /// file is in place for the first fetch.
    /// </summary>
    private static Action<string> Remote(string json) => f => File.WriteAllText(Path.Combine(f, "remote-config.json"), json);

    private static int Config(SDKConfig.SDKConfigKeys key) => SDKConfig.GetConfig<int>(key);

    [Fact]
    public void Without_remote_values_the_gaps_stay_and_the_id_is_failed()
    {
        using var host = new ServicesTestHost().Started();
        // Writes the player data out now, because the file itself is read further down.
        UserData.ForceSyncSaveData();
        Assert.Equal("Failed", UserData.Load<string>("TL_ConfigApplied", ""));
        Assert.Equal(30, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Equal(30, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED));
        // The save file is read as UTF-16, and the key must appear in it as plain text.
        Assert.Contains("TL_ConfigApplied", File.ReadAllText(Path.Combine(host.DataFolder, UserData.FileName), System.Text.Encoding.Unicode));
        var names = host.Names();
        Assert.True(names.IndexOf("Lumen_RemoteConfigInitializationStarted") < names.IndexOf("RConf_FetchingStarted"));
        // The payload is a boxed tuple, so the cast must match its element types exactly; the
        // second item holds the event's parameters.
        var attribution = ((string, Dictionary<string, object>?, Dictionary<string, object>?))host.Of("InternalAppTracking_AppTrackerCustomEvent").Single().Payload!;
        Assert.Equal("Failed", attribution.Item2!["CT"]);
    }

    [Fact]
    public void A_remote_gap_sets_both_gaps_and_the_id_is_reported_by_the_next_run()
    {
        // Declared without using because Restart disposes this host and the variable then takes
        // the new one.
        var host = new ServicesTestHost(prepareFolder: Remote("""{"InterstitialShowGap": "45", "ConfigID": "cfg-7"}""")).Started();
        Assert.Equal(45, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Equal(45, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED));
        Assert.Equal(45, OrvaneMaxSDK.Instance!.InterstitialShowGap);
        var tag = host.AnalyticsEvents().Single(e => e.Name == "ConfigTag").Parameters;
        // Nothing was stored before this run, so the cached id is the LOCAL_CONFIG default while
        // the applied id is already the fetched one.
        Assert.Equal(("LOCAL_CONFIG", "cfg-7"), (tag["InCacheConfig"], tag["AppliedConfig"]));
        Assert.Equal([true, false], host.Of("RConf_FetchingCompleted").Select(s => s.HasPayload));

        // The folder is kept, so the id saved by the first run is what this run finds in its
        // cache.
        host = host.Restart();
        host.Started();
        tag = host.AnalyticsEvents().Single(e => e.Name == "ConfigTag").Parameters;
        Assert.Equal("cfg-7", tag["InCacheConfig"]);
        host.Dispose();
    }

    [Fact]
    public void A_bad_remote_gap_still_completes_with_a_warning()
    {
        using var host = new ServicesTestHost(prepareFolder: Remote("""{"InterstitialShowGap": "abc"}""")).Started();
        // Two sends are one completion, with payload and without, so the unparsable "abc" did not
        // stop the apply step.
        Assert.Equal(2, host.Of("RConf_FetchingCompleted").Count);
        Assert.Equal(30, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Contains(host.LogsAt(LogLevel.Warning), w => w.Message.Contains("\"InterstitialShowGap\"", StringComparison.Ordinal));
        Assert.Equal(30, OrvaneMaxSDK.Instance!.InterstitialShowGap);
    }

    [Theory]
    [InlineData("file over 1 MB")]
    [InlineData("value over 4 KiB")]
    public void Outside_values_are_capped_a_huge_file_fails_the_fetch_and_a_huge_value_is_skipped(string how)
    {
        // The file case has 1100 * 1024 = 1,126,400 characters, above the 1,048,576 bytes of 1 MB;
        // the value case has 5000, above the 4096 limit but far below the file limit.
        string huge = new('c', how == "file over 1 MB" ? 1100 * 1024 : 5000);
        using var host = new ServicesTestHost(prepareFolder: Remote("{\"InterstitialShowGap\": 45, \"ConfigID\": \"" + huge + "\"}")).Started();
        var warnings = host.LogsAt(LogLevel.Warning).Select(w => w.Message).ToList();
        var fetch = ServicesTestHost.Ops(host.ConfigLog, "FetchCompleted").Single();
        if (how == "file over 1 MB")
        {
            Assert.Contains(warnings, w => w.Contains("'remote-config.json' is larger than 1 MB", StringComparison.Ordinal));
            Assert.False(fetch.GetProperty("succeeded").GetBoolean());
            Assert.Equal(30, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        }
        else
        {
            Assert.Contains(warnings, w => w.Contains("'ConfigID'", StringComparison.Ordinal) && w.Contains("longer than 4096", StringComparison.Ordinal));
            Assert.True(fetch.GetProperty("succeeded").GetBoolean());
            // Only the oversized ConfigID is dropped; the gap in the same file is still applied.
            Assert.Equal(45, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        }
        UserData.ForceSyncSaveData();
        // Both cases end without a usable ConfigID, so the id is saved as "Failed" just as when
        // there are no remote values.
        Assert.Equal("Failed", UserData.Load<string>("TL_ConfigApplied", ""));
        Assert.Equal("Failed", host.Lumen.UserProperties["TL_ConfigApplied"]);
        Assert.DoesNotContain(host.LumenLog.Lines, l => l.Contains(huge, StringComparison.Ordinal));
        // Passes when the active file does not exist, or when it exists without the huge value.
        Assert.False(File.Exists(Path.Combine(host.DataFolder, "remote-config-active.json")) &&
            File.ReadAllText(Path.Combine(host.DataFolder, "remote-config-active.json")).Contains(huge, StringComparison.Ordinal));
    }

    [Fact]
    public void A_huge_value_kept_active_by_an_earlier_version_is_not_served()
    {
        string huge = new('c', 5000);
        // The 60 s fetch outlasts the 20 s wait below, so what is served can come only from the
        // active file written here.
        using var host = new ServicesTestHost(s => s.LumenSettings.FetchDelaySeconds = 60, prepareFolder: f =>
            File.WriteAllText(Path.Combine(f, "remote-config-active.json"), "{\"InterstitialShowGap\":\"50\",\"ConfigID\":\"" + huge + "\"}"));
        host.StepUntil(() => host.Of("Lumen_RemoteConfigInitialized").Count == 1, 20);
        Assert.Equal(50, OrvaneSDK.RC_GetInt("InterstitialShowGap", 0));
        // "none" is the fallback passed in, so the kept id was refused on loading while the gap
        // beside it was accepted.
        Assert.Equal("none", OrvaneSDK.RC_GetString("ConfigID", "none"));
        Assert.Contains(host.LogsAt(LogLevel.Warning), w => w.Message.Contains("'ConfigID' in 'remote-config-active.json' is longer than 4096", StringComparison.Ordinal));
    }

    [Fact]
    public void A_slow_fetch_applies_twice_payload_listener_first()
    {
        using var host = new ServicesTestHost(s => s.LumenSettings.FetchDelaySeconds = 15, prepareFolder: Remote("""{"InterstitialShowGap": 40}"""));
        // Four sends are two completions: the time-out first, then the late result of the 15 s
        // fetch.
        host.StepUntil(() => host.Of("RConf_FetchingCompleted").Count == 4, 20);
        Assert.Equal([true, false, true, false], host.Of("RConf_FetchingCompleted").Select(s => s.HasPayload));
        // The payload tells the outcome: false for the time-out, true for the late fetch.
        Assert.Equal([false, true], host.Of("RConf_FetchingCompleted").Where(s => s.HasPayload).Select(s => s.Payload));
        Assert.Equal(2, host.AnalyticsEvents().Count(e => e.Name == "ConfigTag"));
        Assert.Equal(40, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
    }

    [Fact]
    public void A_later_run_that_times_out_is_served_the_values_activated_before()
    {
        var host = new ServicesTestHost(prepareFolder: Remote("""{"InterstitialShowGap": 50}""")).Started();
        // With the remote file deleted and the fetch too slow to finish, 50 can come only from the
        // values the first run activated.
        host = host.Restart(s => s.LumenSettings.FetchDelaySeconds = 60, prepareFolder: f => File.Delete(Path.Combine(f, "remote-config.json")));
        host.StepUntil(() => host.Of("Lumen_RemoteConfigInitialized").Count == 1, 20);
        Assert.Equal(false, host.Of("Lumen_RemoteConfigInitialized")[0].Payload);
        Assert.Equal(50, OrvaneSDK.RC_GetInt("InterstitialShowGap", 0));
        host.Dispose();
    }
}
