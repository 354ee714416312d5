/*
 * Runs the interstitial and rewarded ad flow of OrvaneSDK against a simulated ad network.
 * StartedWithAds brings a host to the point where both ad kinds are loaded; a test then requests
 * an ad, steps time, closes it through host.Ads and checks the results. Two records serve as
 * evidence: host.Sends holds the bus events in the order they were sent, and host.AdsLog holds the
 * network's operations, such as Load, Show and Hidden. Timing matters throughout, because the gap
 * between interstitials and the rewarded guard both depend on the stepped clock.
 */
using com.orvane.sdk;
using Platform.Core;
using Platform.Sdks.Ads;

namespace Services.Tests;

[Collection("engine")]
public sealed class AdFlowTests
{
    /// <summary>
    /// Returns a running host that the caller must dispose. The optional callback goes in through
    /// the constructor, ahead of Started, so it can shape even the first loads. The interstitial
    /// gap is still running on return, and tests that need it over step another 31 s.
    /// </summary>
    private static ServicesTestHost StartedWithAds(Action<AdMediationSettings>? ads = null)
    {
        var host = new ServicesTestHost(s => ads?.Invoke(s.AdsSettings)).Started();
        GlobalData.Set("NoAdsPurchased", false);
        host.StepUntil(() => OrvaneSDK.IsInterstitialAdReady() && OrvaneSDK.IsRewardedAdReady(), 10);
        host.StepSeconds(1); // the rewarded guard of 1 s from initialisation
        return host;
    }

    /// <summary>The ad wrapper's own sends, without the analytics and attribution events that app tracking adds.</summary>
    private static List<string> AdEventNames(ServicesTestHost host) =>
        host.Names().Where(n => !n.StartsWith("InternalAnalytic_EventOccured", StringComparison.Ordinal)
            && !n.StartsWith("InternalAppTracking_", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Requests_during_the_gap_report_opportunities_and_show_nothing()
    {
        using var host = StartedWithAds();
        // Drops the start-up events, so the comparison below sees only what the request sends.
        host.Sends.Clear();
        OrvaneSDK.ShowInterstitialAd("Level");
        Assert.Equal(["InternalAnalytic_OnAdIntOpp", "InternalAnalytic_OnAdIntGOpp"], AdEventNames(host));
        Assert.Null(host.Ads.ShownKind);

        // without a ready ad only the opportunity is reported
        using var empty = new ServicesTestHost(s => s.AdsSettings.Fill[AdKind.Interstitial] = ["nofill"]);
        empty.Started();
        GlobalData.Set("NoAdsPurchased", false);
        empty.StepSeconds(1);
        empty.Sends.Clear();
        OrvaneSDK.ShowInterstitialAd("Level");
        Assert.Equal(["InternalAnalytic_OnAdIntOpp"], AdEventNames(empty));
    }

    [Fact]
    public void A_gapless_request_shows_during_the_gap_and_its_close_restarts_the_gap()
    {
        using var host = StartedWithAds();
        // 20 s is still inside the gap, so an ordinary request would show nothing here.
        host.StepSeconds(20);
        OrvaneSDK.ShowInterstitialAdGapless("NoTouch");
        Assert.Equal(AdKind.Interstitial, host.Ads.ShownKind);
        Assert.True(Platform.UI.ModalLayer.Current.IsShown);
        // The simulated ad refuses to close right after it is shown; 2.1 s is long enough.
        host.StepSeconds(2.1);
        Assert.True(host.Ads.CloseShownAd());
        double closedAt = host.Now;
        host.StepUntil(() => host.Of("MediationInt_OnAdHiddenEvent").Count > 0, 1);
        Assert.IsType<OrvaneAdInfo>(host.Of("MediationInt_OnAdHiddenEvent").Single().Payload);
        host.StepSeconds(25);
        // A gap still counted from the start would be over by now, so being inside it proves that
        // the close restarted it. It then ends about 30 s after the close.
        Assert.True(OrvaneSDK.IsInterstitialInGap());
        host.StepUntil(() => !OrvaneSDK.IsInterstitialInGap(), 10);
        Assert.InRange(host.Now - closedAt, 29.5, 30.2);
        // the next interstitial was loaded when the shown one closed
        Assert.Equal(2, ServicesTestHost.Ops(host.AdsLog, "Load").Count(r => ServicesTestHost.Kind(r) == "interstitial"));
    }

    /// <summary>
    /// Both times are long enough to close the ad, but only the longer one earns the reward, so the
    /// required watch time lies between 2.5 s and 5.5 s.
    /// </summary>
    [Theory]
    [InlineData(2.5, false)]
    [InlineData(5.5, true)]
    public void A_rewarded_ad_reports_its_result_with_the_shown_placement(double closeAfter, bool rewarded)
    {
        using var host = StartedWithAds();
        host.Sends.Clear();
        OrvaneSDK.ShowRewardedAd("VIPCustomer");
        Assert.Equal(AdKind.Rewarded, host.Ads.ShownKind);
        host.StepSeconds(closeAfter);
        Assert.True(host.Ads.CloseShownAd());
        host.StepUntil(() => host.Of("MediationRVHandle_OnRewardedResulted").Count > 0, 1);
        Assert.Equal(("VIPCustomer", rewarded), host.Of("MediationRVHandle_OnRewardedResulted").Single().Payload);
        var names = host.Names();
        Assert.Equal(rewarded, names.Contains("MediationRV_OnAdReceivedRewardEvent"));
        // Listeners may rely on this order: the reward is known before the ad is reported as
        // hidden.
        if (rewarded) Assert.True(names.IndexOf("MediationRV_OnAdReceivedRewardEvent") < names.IndexOf("MediationRV_OnAdHiddenEvent"));

        var records = host.AdsLog.Records();
        int hidden = records.FindIndex(r => r.GetProperty("op").GetString() == "Hidden");
        // The start-up load is in the log as well, so the last rewarded load is the one to
        // compare.
        int reload = records.FindLastIndex(r => r.GetProperty("op").GetString() == "Load" && ServicesTestHost.Kind(r) == "rewarded");
        Assert.True(reload > hidden, "the next rewarded ad is requested when the shown one is hidden");
        Assert.Single(host.Of("MediationRVHandle_OnRewardedResulted"));
    }

    [Fact]
    public void A_second_rewarded_request_within_one_second_sends_nothing()
    {
        // A display failure ends the first request without a shown ad to close, so the second can
        // come while the one-second guard still holds.
        using var host = StartedWithAds(a => a.DisplayFails[AdKind.Rewarded] = true);
        OrvaneSDK.ShowRewardedAd("A");
        host.StepUntil(() => host.Of("MediationRVHandle_OnRewardedResulted").Count > 0, 1);
        host.StepUntil(() => OrvaneSDK.IsRewardedAdReady(), 2);
        host.Sends.Clear();
        // The log may already hold an entry from the first request, so the count is compared and
        // not expected to be zero.
        int shows = ServicesTestHost.Ops(host.AdsLog, "Show").Count;
        OrvaneSDK.FunctionBinder.Run(SDKQuery.Mediation.SHOW_REWARDED_AD, "B");
        Assert.Empty(host.Sends);
        Assert.Equal(shows, ServicesTestHost.Ops(host.AdsLog, "Show").Count);
    }

    [Fact]
    public void A_rewarded_display_failure_reports_a_false_result_and_the_error()
    {
        using var host = StartedWithAds(a => a.DisplayFails[AdKind.Rewarded] = true);
        host.Sends.Clear();
        OrvaneSDK.ShowRewardedAd("Chest");
        host.StepUntil(() => host.Of("MediationRVHandle_OnRewardedResulted").Count > 0, 1);
        var names = host.Names();
        // The failure event comes first, so a listener for the result can already know the cause.
        Assert.True(names.IndexOf("MediationRV_OnAdDisplayFailedEvent") < names.IndexOf("MediationRVHandle_OnRewardedResulted"));
        Assert.Equal(("Chest", false), host.Of("MediationRVHandle_OnRewardedResulted").Single().Payload);
        // The payload is a boxed tuple of the event name and its parameters.
        var (name, parameters) = ((string, Dictionary<string, object>))host.Of("InternalAnalytic_OnAdErrorEvent").Single().Payload!;
        Assert.Equal("AD_REW_SHOW_ERROR", name);
        // the second analytics adapter writes the code as text into the shared dictionary
        Assert.Equal(nameof(AdErrorCode.DisplayFailed), Convert.ToString(parameters["code"]));
        Assert.Equal("SimNetwork", parameters["adNetwork"]);
    }

    [Fact]
    public void Failed_loads_retry_after_growing_delays_and_a_success_resets_them()
    {
        using var host = new ServicesTestHost(s =>
        {
            // One entry is used per load: eight failures, one success, then the failure that
            // follows the shown ad's close.
            s.AdsSettings.Fill[AdKind.Interstitial] = ["nofill", "nofill", "nofill", "nofill", "nofill", "nofill", "nofill", "nofill", "fill", "nofill"];
            // With no load time, the distance between two loads is just the retry delay.
            s.AdsSettings.LoadLatencySeconds[AdKind.Interstitial] = 0;
        }).Started();
        GlobalData.Set("NoAdsPurchased", false);
        // The delays add up to 191 s, which the limit of 300 leaves room for.
        host.StepUntil(() => OrvaneSDK.IsInterstitialAdReady(), 300);
        // the success after eight failures; the shown ad's close then brings one more failure and a 1 s retry
        var loads = ServicesTestHost.Ops(host.AdsLog, "Load").Where(r => ServicesTestHost.Kind(r) == "interstitial").Select(r => r.GetProperty("t").GetDouble()).ToList();
        var gaps = loads.Zip(loads.Skip(1), (a, b) => b - a).ToList();
        // The delay doubles from 1 s and stops growing at 64 s. Nine loads make eight gaps, and
        // the extra 0.1 s in the range allows for the frame on which a retry falls.
        double[] expected = [1, 2, 4, 8, 16, 32, 64, 64];
        Assert.Equal(expected.Length, gaps.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i], expected[i] + 0.1);

        var failures = host.Of("MediationInt_OnAdLoadFailedEvent");
        Assert.Equal(8, failures.Count);
        Assert.All(failures, f => Assert.IsType<OrvaneAdError>(f.Payload));
        var errors = host.Of("InternalAnalytic_OnAdErrorEvent").Select(e => ((string, Dictionary<string, object>))e.Payload!).ToList();
        Assert.All(errors, e => Assert.Equal(("AD_INT_REQ_ERROR", "NoFill"), (e.Item1, Convert.ToString(e.Item2["code"]))));
        Assert.Equal(8, host.AnalyticsEvents().Count(e => e.Name == "AD_INT_NO_FILL"));

        // the next failure after the success waits 1 s again
        host.StepSeconds(31);
        OrvaneSDK.ShowInterstitialAd("Level");
        host.StepSeconds(2.1);
        host.Ads.CloseShownAd();
        // The ninth failure is the load made after the close, the tenth load in all. The retry is
        // the eleventh, and it comes about 1 s later instead of 64 s.
        host.StepUntil(() => host.Of("MediationInt_OnAdLoadFailedEvent").Count == 9, 2);
        double failedAt = host.Now;
        host.StepUntil(() => ServicesTestHost.Ops(host.AdsLog, "Load").Count(r => ServicesTestHost.Kind(r) == "interstitial") == 11, 3);
        Assert.InRange(host.Now - failedAt, 0.9, 1.1);
    }

    [Fact]
    public void Disabled_interstitials_answer_at_once_and_keep_their_loaded_ad()
    {
        using var host = StartedWithAds();
        // The gap is over and an ad is ready, so only the disabling can keep it from showing.
        host.StepSeconds(31);
        OrvaneSDK.DisableInterstitial();
        host.Sends.Clear();
        OrvaneSDK.ShowInterstitialAd("Level");
        // The hidden event is the only send and comes in the same frame, so a caller waiting for
        // the ad to close can go on at once.
        Assert.Equal([new BusSend("MediationInt_OnAdHiddenEvent", "", true, Time.frameCount)], host.Sends);
        Assert.Null(host.Ads.ShownKind);
        Assert.True(OrvaneSDK.IsInterstitialAdReady());
        Assert.True(OrvaneSDK.AreInterstitialAdsDisabled());
        OrvaneSDK.EnableInterstitial();
        Assert.False(OrvaneSDK.AreInterstitialAdsDisabled());
    }

    [Fact]
    public void A_shown_interstitial_sends_its_start_events_and_the_stand_in_one_of_hidden_or_failed()
    {
        using var host = StartedWithAds();
        host.StepSeconds(31);
        host.Sends.Clear();
        OrvaneSDK.ShowInterstitialAd("Level");
        // No gap event appears this time, because the gap has run out. The order counts:
        // opportunity, start, then the event just before the ad.
        Assert.Equal(["InternalAnalytic_OnAdIntOpp", "InternalAnalytic_OnAdIntStart", "MediationInt_OnJustBeforeAdStartEvent"], AdEventNames(host));
        Assert.Equal(OrvaneAdType.INTERSTITIAL, ((OrvaneAdInfo)host.Of("InternalAnalytic_OnAdIntStart").Single().Payload!).AdType);
        // Closing is refused this early, and the refused call must not produce a hidden event; the
        // count below would show it.
        Assert.False(host.Ads.CloseShownAd());
        host.StepSeconds(2.1);
        Assert.True(host.Ads.CloseShownAd());
        host.StepSeconds(0.1);
        Assert.Single(host.Of("MediationInt_OnAdDisplayedEvent"));
        Assert.Single(host.Of("ImpressionDataReady"));
        Assert.Single(host.Of("MediationInt_OnAdHiddenEvent"));
        // The placement given by the caller has to reach the network's own record unchanged.
        var shown = ServicesTestHost.Ops(host.AdsLog, "Show").Single();
        Assert.Equal("Level", shown.GetProperty("placement").GetString());
    }
}
