using com.orvane.sdk;
using Platform.Core;

namespace Services.Tests;

[Collection("engine")]
public sealed class RemoteApplyTests
{
    private static Action<string> Remote(string json) => f => File.WriteAllText(Path.Combine(f, "remote-config.json"), json);

    private static int Config(SDKConfig.SDKConfigKeys key) => SDKConfig.GetConfig<int>(key);

    [Fact]
    public void Without_remote_values_the_gaps_stay_and_the_id_is_failed()
    {
        using var host = new ServicesTestHost().Started();
        UserData.ForceSyncSaveData();
        Assert.Equal("Failed", UserData.Load<string>("TL_ConfigApplied", ""));
        Assert.Equal(30, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Equal(30, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED));
        Assert.Contains("TL_ConfigApplied", File.ReadAllText(Path.Combine(host.DataFolder, UserData.FileName), System.Text.Encoding.Unicode));
        var names = host.Names();
        Assert.True(names.IndexOf("Lumen_RemoteConfigInitializationStarted") < names.IndexOf("RConf_FetchingStarted"));
        var attribution = ((string, Dictionary<string, object>?, Dictionary<string, object>?))host.Of("InternalAppTracking_AppTrackerCustomEvent").Single().Payload!;
        Assert.Equal("Failed", attribution.Item2!["CT"]);
    }

    [Fact]
    public void A_remote_gap_sets_both_gaps_and_the_id_is_reported_by_the_next_run()
    {
        var host = new ServicesTestHost(prepareFolder: Remote("""{"InterstitialShowGap": "45", "ConfigID": "cfg-7"}""")).Started();
        Assert.Equal(45, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Equal(45, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED));
        Assert.Equal(45, OrvaneMaxSDK.Instance!.InterstitialShowGap);
        var tag = host.AnalyticsEvents().Single(e => e.Name == "ConfigTag").Parameters;
        Assert.Equal(("LOCAL_CONFIG", "cfg-7"), (tag["InCacheConfig"], tag["AppliedConfig"]));
        Assert.Equal([true, false], host.Of("RConf_FetchingCompleted").Select(s => s.HasPayload));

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
        Assert.Equal(2, host.Of("RConf_FetchingCompleted").Count);
        Assert.Equal(30, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Contains(host.LogsAt(LogLevel.Warning), w => w.Message.Contains("\"InterstitialShowGap\"", StringComparison.Ordinal));
        Assert.Equal(30, OrvaneMaxSDK.Instance!.InterstitialShowGap);
    }

    [Fact]
    public void A_slow_fetch_applies_twice_payload_listener_first()
    {
        using var host = new ServicesTestHost(s => s.LumenSettings.FetchDelaySeconds = 15, prepareFolder: Remote("""{"InterstitialShowGap": 40}"""));
        host.StepUntil(() => host.Of("RConf_FetchingCompleted").Count == 4, 20);
        Assert.Equal([true, false, true, false], host.Of("RConf_FetchingCompleted").Select(s => s.HasPayload));
        Assert.Equal([false, true], host.Of("RConf_FetchingCompleted").Where(s => s.HasPayload).Select(s => s.Payload));
        Assert.Equal(2, host.AnalyticsEvents().Count(e => e.Name == "ConfigTag"));
        Assert.Equal(40, Config(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
    }

    [Fact]
    public void A_later_run_that_times_out_is_served_the_values_activated_before()
    {
        var host = new ServicesTestHost(prepareFolder: Remote("""{"InterstitialShowGap": 50}""")).Started();
        host = host.Restart(s => s.LumenSettings.FetchDelaySeconds = 60, prepareFolder: f => File.Delete(Path.Combine(f, "remote-config.json")));
        host.StepUntil(() => host.Of("Lumen_RemoteConfigInitialized").Count == 1, 20);
        Assert.Equal(false, host.Of("Lumen_RemoteConfigInitialized")[0].Payload);
        Assert.Equal(50, OrvaneSDK.RC_GetInt("InterstitialShowGap", 0));
        host.Dispose();
    }
}
