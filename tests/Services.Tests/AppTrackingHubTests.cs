/*
 * Drives ad, purchase and advertising-id activity through the static OrvaneSDK event bus and
 * checks what comes out as analytics events, attribution events and stored UserData values. Most
 * tests start from Tracked, which returns a running host with ads ready; tests that need special
 * ad or id settings pass them to a host of their own before it starts. Time moves only when a test
 * steps the host, so each check follows the steps that let its event arrive. Clearing host.Sends
 * before an action lets Single count that action's events alone.
 */
using com.orvane.sdk;
using Platform.Core;
using Platform.Sdks;
using Platform.Sdks.AdvertisingId;
using Platform.Sdks.Ads;
using Platform.Sdks.Attribution;

namespace Services.Tests;

/// <summary>
/// xUnit does not run the tests of one collection in parallel. These tests need that, because
/// OrvaneSDK, UserData and GlobalData are static and a second running host would change the same
/// state.
/// </summary>
[Collection("engine")]
public sealed class AppTrackingHubTests
{
    private static readonly string[] Watched =
        [.. ServicesTestHost.DefaultWatched, "InternalAppTracking_AppTrackerInitialized", "InternalAnalytic_OnROASUpdateEvent"];

    /// <summary>
    /// Returns a started host that the caller must dispose. The waits run in order: first the
    /// tracker, whose attribution events the tests read, then both full-screen ad kinds, which are
    /// awaited only after NoAdsPurchased is set to false.
    /// </summary>
    private static ServicesTestHost Tracked(Action<SdkStandIns>? setUp = null)
    {
        var host = new ServicesTestHost(setUp, watch: Watched).Started();
        host.StepUntil(() => OrvaneSDK.IsEventEmitted("InternalAppTracking_AppTrackerInitialized"), 10);
        GlobalData.Set("NoAdsPurchased", false);
        host.StepUntil(() => OrvaneSDK.IsInterstitialAdReady() && OrvaneSDK.IsRewardedAdReady(), 10);
        host.StepSeconds(1);
        return host;
    }

    private static string Token(SDKConfig.SDKConfigKeys key) => SDKConfig.GetConfig<string>(key);

    /// <summary>
    /// Turns the ordered callback list into a lookup. The list may repeat a key, so TryAdd keeps
    /// the first value where Add would throw: ("k","1"), ("k","2") gives "1". Tests that care about
    /// order read CallbackParameters directly.
    /// </summary>
    private static Dictionary<string, string?> Callbacks(AttributionEvent e)
    {
        var d = new Dictionary<string, string?>();
        foreach (var (k, v) in e.CallbackParameters) d.TryAdd(k, v);
        return d;
    }

    [Fact]
    public void Interstitial_opportunities_report_the_gap_and_the_first_or_later_one()
    {
        using var host = Tracked();
        host.Sends.Clear();
        OrvaneSDK.ShowInterstitialAd("Level");
        var (_, opp) = host.AnalyticsEvents().Single(e => e.Name == "AD_INT_OPP");
        // With an ad ready, the gapNotReached status below can only come from the time gap and not
        // from a missing ad.
        Assert.True(OrvaneSDK.IsInterstitialAdReady());
        Assert.Equal("gapNotReached", opp["status"]);
        // The value is text with exactly two decimals: "12.34" passes, "12.3" does not.
        Assert.Matches(@"^\d+\.\d\d$", (string)opp["first"]);
        Assert.False(opp.ContainsKey("gap"));
        Assert.Equal(UserData.Load<string>(OrvaneMaxSDK.USER_ID_KEY, ""), opp["is_user_id"]);
        Assert.Equal(host.Attribution.DeviceId, opp["atlas_ad_id"]);
        var tracked = host.Attribution.TrackedEvents.Last(e => e.EventToken == Token(SDKConfig.SDKConfigKeys.STR_ATLAS_INTERSTITIAL_OPP_EVENT_ID));
        Assert.Equal("gapNotReached", Callbacks(tracked)["status"]);
        Assert.True(Callbacks(tracked).ContainsKey("LevelIndex") || Callbacks(tracked).ContainsKey("PrevOppLevelIndex"));

        // a start counts, so the next opportunity carries the gap
        host.StepSeconds(31);
        OrvaneSDK.ShowInterstitialAd("Level");
        // The ad needs stepped time to open before CloseShownAd has something to close.
        host.StepSeconds(3);
        host.Ads.CloseShownAd();
        host.StepSeconds(1);
        // Drops the AD_INT_OPP of the second show, so that Single below finds only the third.
        host.Sends.Clear();
        OrvaneSDK.ShowInterstitialAd("Level");
        var (_, next) = host.AnalyticsEvents().Single(e => e.Name == "AD_INT_OPP");
        Assert.True(next.ContainsKey("gap"));
        Assert.False(next.ContainsKey("first"));
        // The steps after the second show add up to only 4 seconds, so a gap above 31 has to reach
        // back before that show. The invariant culture keeps the parse independent of the
        // machine's decimal separator.
        Assert.True(double.Parse((string)next["gap"], System.Globalization.CultureInfo.InvariantCulture) > 31);
    }

    [Fact]
    public void An_interstitial_start_adds_its_revenue_counts_and_steps_the_lifetime_value()
    {
        using var host = Tracked();
        // Gets past the minimum gap; a show right after Tracked would be refused with
        // gapNotReached, as the opportunity test shows.
        host.StepSeconds(31);
        host.Sends.Clear();
        OrvaneSDK.ShowInterstitialAd("Level");
        host.Step(2);

        // The default of 0 makes a value that was never stored fail the check. The same revenue
        // must land in both the interstitial total and the overall total.
        Assert.Equal(0.0123, UserData.Load("TL_estLTV_INT", 0d), 9);
        Assert.Equal(0.0123, UserData.Load("TL_estLTV_ALL", 0d), 9);
        Assert.Equal(1, UserData.Load("TL_count_INT", 0));
        var start = host.Attribution.TrackedEvents.Single(e => e.EventToken == Token(SDKConfig.SDKConfigKeys.STR_ATLAS_INTERSTITIAL_EVENT_ID));
        var cb = Callbacks(start);
        Assert.Equal("ShowOrder", start.CallbackParameters[0].Key);
        Assert.Equal("1", cb["ShowOrder"]);
        Assert.Equal("ironSrc", cb["med"]);
        // Revenue is sent as text with six fixed decimals, so 0.0123 becomes "0.012300".
        Assert.Equal("0.012300", cb["revenue"]);
        Assert.Matches(@"^\d+\.\d{6}$", cb["UserLTV"]!);
        var (_, quill) = host.AnalyticsEvents().Single(e => e.Name == "AD_INT_START_Quill");
        Assert.Equal("1", quill["ShowOrder"]);
        Assert.Equal("SimNetwork", quill["adNetwork"]);
        Assert.Single(host.Of("InternalAnalytic_OnROASUpdateEvent"));
        Assert.Contains(ServicesTestHost.Ops(host.LumenLog, "LogEvent"), r => r.GetProperty("name").GetString() == "ad_impression");

        // A rise from 0 to 0.0123 reports each thousandth it reaches, zero included:
        // TL_conv_est_0f000 to TL_conv_est_0f012, thirteen names in ascending order. They go out
        // on the LUMEN platform event only, hence the check that the general analytics list has
        // none.
        var steps = host.AnalyticsEvents("InternalAnalytic_EventOccuredForPlatform_LUMEN").Select(e => e.Name)
            .Where(n => n.StartsWith("TL_conv_est_", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(0, 13).Select(i => "TL_conv_est_0f" + i.ToString("000")), steps);
        Assert.DoesNotContain(host.AnalyticsEvents(), e => e.Name.StartsWith("TL_conv_est_", StringComparison.Ordinal));
        // The stored mark is the last step reached, 0.012, and not the raw total of 0.0123. Later
        // starts are compared with it, so a step is not sent twice.
        Assert.Equal(0.012, UserData.Load("_lastSentEstLTV", 0d), 9);

        // a negative revenue adds nothing; a rise to 0.0124 crosses no step
        host.Sends.Clear();
        OrvaneSDK.SendSDKEvent("InternalAnalytic_OnAdIntStart", new OrvaneAdInfo { AdType = OrvaneAdType.INTERSTITIAL, Revenue = -0.5 });
        Assert.Equal(0.0123, UserData.Load("TL_estLTV_INT", 0d), 9);
        // The start with negative revenue still counts as a show, although it leaves the value
        // alone.
        Assert.Equal(2, UserData.Load("TL_count_INT", 0));
        // The total becomes 0.0123 + 0.0001 = 0.0124, which still snaps to 0.012, the step already
        // sent.
        OrvaneSDK.SendSDKEvent("InternalAnalytic_OnAdIntStart", new OrvaneAdInfo { AdType = OrvaneAdType.INTERSTITIAL, Revenue = 0.0001 });
        Assert.Equal(0.0124, UserData.Load("TL_estLTV_ALL", 0d), 9);
        Assert.DoesNotContain(host.AnalyticsEvents("InternalAnalytic_EventOccuredForPlatform_LUMEN"), e => e.Name.StartsWith("TL_conv_est_", StringComparison.Ordinal));
        // ShowOrder follows the stored count: one real show and two sent events make 3.
        Assert.Equal("3", Callbacks(host.Attribution.TrackedEvents.Last())["ShowOrder"]);
    }

    /// <summary>
    /// The cases show a grid that grows coarser with the value: 0.057 drops to 0.056 in steps of
    /// 0.002, 0.138 to 0.135 in steps of 0.005, and 1.019 to 1.010 in steps of 0.01. Values already
    /// on the grid, such as 0.058, must stay put; a bare floor of a floating-point quotient could
    /// push them one step down.
    /// </summary>
    [Theory]
    [InlineData(0.05, 0.05)]
    [InlineData(0.057, 0.056)]
    [InlineData(0.058, 0.058)]
    [InlineData(0.138, 0.135)]
    [InlineData(0.133, 0.130)]
    [InlineData(0.1405, 0.140)]
    [InlineData(0.734, 0.730)]
    [InlineData(1.001, 1.000)]
    [InlineData(1.019, 1.010)]
    public void Lifetime_values_snap_down_to_the_step_grid(double value, double expected) =>
        Assert.Equal(expected, OrvaneAppTracking.ProcessDouble(value), 9);

    /// <summary>
    /// The game hooks offer level 7 and "Tag7", and WithGameProgress asks for them to be merged.
    /// The caller's LevelIndex of 99 wins over 7, while the missing LevelTag is filled in.
    /// </summary>
    [Fact]
    public void Custom_events_merge_the_game_progress_without_overwriting_the_callers_keys()
    {
        using var host = Tracked();
        InGameAnalyticsProvider.RegisterGameHooks(() => 7, () => "Tag7", null);
        OrvaneSDK.SendAppTrackingEvent("cus001", new Dictionary<string, object> { ["LevelIndex"] = 99 }, new Dictionary<string, object> { ["WithGameProgress"] = true });
        var cb = Callbacks(host.Attribution.TrackedEvents.Last());
        Assert.Equal(("99", "Tag7"), (cb["LevelIndex"], cb["LevelTag"]));
        Assert.True(cb.ContainsKey("PrevOppLevelIndex"));

        OrvaneSDK.SendIAPTrackingEvent("iap001", "T-9", 1.99, "USD", null, null);
        var iap = host.Attribution.TrackedEvents.Last();
        Assert.Equal(("iap001", 1.99, "USD", "T-9"), (iap.EventToken, iap.Revenue, iap.Currency, iap.TransactionId));
        // The hooks are still registered here, yet a purchase sent without parameters gets no game
        // progress.
        Assert.Empty(iap.CallbackParameters);
    }

    [Fact]
    public void Ad_errors_and_gap_opportunities_become_analytics_events()
    {
        // Tracked would wait for a ready interstitial, while this host is set to answer
        // interstitial loads with no fill.
        using var host = new ServicesTestHost(s => s.AdsSettings.Fill[AdKind.Interstitial] = ["nofill"], watch: Watched).Started();
        GlobalData.Set("NoAdsPurchased", false);
        host.StepUntil(() => host.AnalyticsEvents().Any(e => e.Name == "AD_INT_REQ_ERROR"), 10);
        // First and not Single, because further load attempts may add more errors.
        var (_, error) = host.AnalyticsEvents().First(e => e.Name == "AD_INT_REQ_ERROR");
        Assert.Equal("NoFill", Convert.ToString(error["code"]));

        OrvaneSDK.SendSDKEvent("InternalAnalytic_OnAdIntGOpp");
        OrvaneSDK.SendSDKEvent("InternalAnalytic_OnAdIntMOpp");
        foreach (var name in new[] { "AD_INT_GOPP", "AD_INT_MOPP" })
            Assert.True(host.AnalyticsEvents().Single(e => e.Name == name).Parameters.ContainsKey("TriggerAction"), name);
    }

    /// <summary>
    /// Each row holds the bus event, its payload, then the expected action, ad type and error. A
    /// failed load gives the action "Undefined" plus an error, but a failed show has its own
    /// action. The last row shows that the ad type is taken from the payload: an interstitial event
    /// carrying the unlisted type 7 reports "Undefined".
    /// </summary>
    public static TheoryData<string, object, string, string, string?> MediationEvents => new()
    {
        { "MediationInt_OnAdLoadRequested", new OrvaneAdInfo { AdType = OrvaneAdType.INTERSTITIAL }, "Request", "Interstitial", null },
        { "MediationRV_OnAdLoadedEvent", new OrvaneAdInfo { AdType = OrvaneAdType.REWARDED }, "Loaded", "RewardedVideo", null },
        { "MediationBan_OnAdLoadFailedEvent", new OrvaneAdError(OrvaneAdType.BANNER, OrvaneAdErrorType.NoConnection), "Undefined", "Banner", "Offline" },
        { "MediationInt_OnAdLoadFailedEvent", new OrvaneAdError(OrvaneAdType.INTERSTITIAL, OrvaneAdErrorType.NoFill), "Undefined", "Interstitial", "NoFill" },
        { "MediationRV_OnAdDisplayedEvent", new OrvaneAdInfo { AdType = OrvaneAdType.REWARDED }, "Show", "RewardedVideo", null },
        { "MediationInt_OnAdDisplayFailedEvent", new OrvaneAdError(OrvaneAdType.INTERSTITIAL, OrvaneAdErrorType.Custom), "FailedShow", "Interstitial", "Unknown" },
        { "MediationBan_OnAdClickedEvent", new OrvaneAdInfo { AdType = OrvaneAdType.BANNER }, "Clicked", "Banner", null },
        { "MediationRV_OnAdReceivedRewardEvent", new OrvaneAdInfo { AdType = OrvaneAdType.REWARDED }, "RewardReceived", "RewardedVideo", null },
        { "MediationInt_OnAdClickedEvent", new OrvaneAdInfo { AdType = (OrvaneAdType)7 }, "Clicked", "Undefined", null },
    };

    [Theory]
    [MemberData(nameof(MediationEvents))]
    public void Mediation_events_become_ad_events_of_the_second_service(string busEvent, object payload, string action, string adType, string? error)
    {
        using var host = new ServicesTestHost();
        // An error payload carries its ad details in a nested AdInfo, so the two payload kinds are
        // filled separately. The property builds new payloads on each read, so these writes do not
        // pile up in shared objects.
        if (payload is OrvaneAdInfo info) (info.AdNetwork, info.AdPlacement) = ("Net", "Place");
        if (payload is OrvaneAdError e) (e.AdInfo.AdNetwork, e.AdInfo.AdPlacement) = ("Net", "Place");
        OrvaneSDK.SendSDKEvent(busEvent, payload);
        var record = ServicesTestHost.Ops(host.TallyLog, "AdEvent").Single();
        Assert.Equal((action, adType, "Net", "Place"), (record.GetProperty("action").GetString(), record.GetProperty("adType").GetString(),
            record.GetProperty("network").GetString(), record.GetProperty("placement").GetString()));
        // An absent error property counts as null, which is what the rows without an error expect.
        Assert.Equal(error, record.TryGetProperty("error", out var k) ? k.GetString() : null);
    }

    [Fact]
    public void Banner_revenue_adds_to_the_banner_value_and_skips_the_start_tracking_quietly()
    {
        using var host = new ServicesTestHost(s => { s.AdsSettings.BannerRevenue = 0.002; s.AdsSettings.BannerRefreshSeconds = 2; }, watch: Watched).Started();
        GlobalData.Set("NoAdsPurchased", false);
        host.StepSeconds(3);
        // The banner total and the overall total each hold exactly one impression's revenue after
        // the 3 seconds.
        Assert.Equal(0.002, UserData.Load("TL_estLTV_Banner", 0d), 9);
        Assert.Equal(0.002, UserData.Load("TL_estLTV_ALL", 0d), 9);
        Assert.NotEmpty(host.Of("InternalAnalytic_OnROASUpdateEvent"));
        Assert.DoesNotContain(host.LogsAt(LogLevel.Error), l => l.Message.Contains("OrvaneAppTracking", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Attribution.TrackedEvents, e => e.EventToken == Token(SDKConfig.SDKConfigKeys.STR_ATLAS_BANNER_EVENT_ID));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("00000000-0000-0000-0000-000000000000", 0)]
    [InlineData("38400000-8cf0-11bd-b23e-10b96e40000d", 1)]
    public void The_advertising_id_decides_whether_it_can_be_gathered_and_is_never_logged(string id, int expected)
    {
        using var host = new ServicesTestHost(s => s.AdvertisingId = new EnvironmentAdvertisingIdSource(s.GetLog("advertising-id"), () => id), watch: Watched).Started();
        host.StepUntil(() => UserData.HasKey("TL_CGI"), 10);
        // The default of -1 keeps a missing value from passing as the expected 0.
        Assert.Equal(expected, UserData.Load("TL_CGI", -1));
        var log = host.StandIns.GetLog("advertising-id").Records();
        Assert.Equal(["Request", "Answered"], log.Select(r => r.GetProperty("op").GetString()));
        Assert.Equal(id.Length == 0, log[1].GetProperty("empty").GetBoolean());
        // Contains with an empty string is true for any line, so the empty id must skip this
        // search; the next check carries the same guard inside its predicate.
        if (id.Length > 0) Assert.DoesNotContain(host.StandIns.Logs.SelectMany(l => l.Lines), l => l.Contains(id, StringComparison.Ordinal));
        Assert.DoesNotContain(host.Host.Logs.ToList(), l => id.Length > 0 && l.Message.Contains(id, StringComparison.Ordinal));
    }

    [Fact]
    public void The_advertising_id_source_answers_the_developer_variable_exactly_or_nothing()
    {
        using var host = new ServicesTestHost();
        var log = host.StandIns.GetLog("advertising-id");
        // The variable belongs to the whole process, so its earlier value is kept and put back in
        // the finally block even when an assertion fails. A null value removes it.
        string? before = Environment.GetEnvironmentVariable(EnvironmentAdvertisingIdSource.EnvironmentVariable);
        try
        {
            var answers = new List<string>();
            Environment.SetEnvironmentVariable(EnvironmentAdvertisingIdSource.EnvironmentVariable, " dev-id-42 ");
            new EnvironmentAdvertisingIdSource(log).Request(answers.Add);
            Environment.SetEnvironmentVariable(EnvironmentAdvertisingIdSource.EnvironmentVariable, null);
            new EnvironmentAdvertisingIdSource(log).Request(answers.Add);
            // The outer spaces survive, so the answer is not trimmed, and an unset variable
            // answers "" and not null. No step is taken, so both answers must arrive within
            // Request.
            Assert.Equal([" dev-id-42 ", ""], answers);
            Assert.DoesNotContain(log.Lines, l => l.Contains("dev-id-42", StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable(EnvironmentAdvertisingIdSource.EnvironmentVariable, before);
        }
    }
}
