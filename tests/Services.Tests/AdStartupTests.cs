/*
 * Follows the ad wrapper from the calls made before it is initialised, through the ordered events
 * of its start, to the loads, banner and interstitial gap that come after. What may load depends
 * on the global value NoAdsPurchased, which has three states: absent, false and true. Tests set
 * that value, move simulated time with Started, StepSeconds or StepUntil, and then read the ad log
 * and the recorded sends. The last test checks the stored user id over several runs.
 */
using com.orvane.sdk;
using Platform.Core;

namespace Services.Tests;

[Collection("engine")]
public sealed class AdStartupTests
{
    /// <summary>
    /// Gives the kinds in log order with repeats kept, so First() is the kind that was requested
    /// first.
    /// </summary>
    private static List<string> LoadedKinds(ServicesTestHost host) =>
        ServicesTestHost.Ops(host.AdsLog, "Load").Select(ServicesTestHost.Kind).ToList();

    [Fact]
    public void Placeholders_answer_before_initialisation_and_the_start_sends_its_events_in_order()
    {
        using var host = new ServicesTestHost();
        Assert.False(OrvaneSDK.IsRewardedAdReady());
        // Before initialisation the query is bound to a placeholder that logs an error with the
        // argument and shows nothing, which the empty Show list confirms below.
        OrvaneSDK.FunctionBinder.Run(SDKQuery.Mediation.SHOW_REWARDED_AD, "VIPCustomer");
        Assert.Equal(0f, OrvaneSDK.GetBannerHeight(true));
        var errors = host.LogsAt(LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains("[OrvaneSDK] -> Called Before SDK Initialization : IsRewardedAdReady", errors);
        Assert.Contains("[OrvaneSDK] -> Called Before SDK Initialization : ShowRewardedAd : VIPCustomer", errors);
        Assert.Empty(ServicesTestHost.Ops(host.AdsLog, "Show"));

        host.Started();
        var order = host.Names().Where(n => n is "InternalAppTracking_ATTResulted" or "CONSENT_RESULTED" or "AppTracking_ATTResulted" or "OnMediationSdkInitializedEvent").ToList();
        // the consent manager's plain send at the first start comes before the ad SDK's start
        Assert.Equal(["CONSENT_RESULTED", "InternalAppTracking_ATTResulted", "CONSENT_RESULTED", "AppTracking_ATTResulted", "OnMediationSdkInitializedEvent"], order);
        // The first consent send carries no payload and the second carries the answer, so a
        // listener must cope with both forms.
        Assert.Equal([false, true], host.Of("CONSENT_RESULTED").Select(s => s.HasPayload));
        Assert.Equal(true, host.Of("CONSENT_RESULTED")[1].Payload);
        Assert.Equal("rewarded", LoadedKinds(host).First());
        // The expected height is read from the ad service's own layout instead of a fixed number,
        // and the next check rules out two zeros agreeing.
        Assert.Equal(host.Ads.GetBannerLayout("x").height, OrvaneSDK.GetBannerHeight(false));
        Assert.True(OrvaneSDK.GetBannerHeight(false) > 0);
    }

    [Fact]
    public void A_stand_in_that_never_initialises_keeps_the_placeholders()
    {
        using var host = new ServicesTestHost(s => s.AdsSettings.WithholdInitialization = true);
        // Five seconds is far longer than a normal start takes, so events that are still missing
        // are withheld rather than late.
        host.StepSeconds(5);
        Assert.False(OrvaneSDK.IsEventEmitted("AppTracking_ATTResulted"));
        Assert.False(OrvaneSDK.IsInterstitialAdReady());
        Assert.Empty(LoadedKinds(host));
        Assert.Equal("NOT-SET", OrvaneSDK.GetCountry());
    }

    [Fact]
    public void Without_no_ads_value_only_the_rewarded_unit_loads()
    {
        // The purchase store creates the value once it starts; here it never does.
        using var host = new ServicesTestHost(PurchasesTestHost.StoreNeverStarts).Started();
        host.StepSeconds(60);
        // Any number of rewarded loads is allowed here; a single load of another kind fails the
        // test.
        Assert.All(LoadedKinds(host), k => Assert.Equal("rewarded", k));
        Assert.Empty(ServicesTestHost.Ops(host.AdsLog, "CreateBanner"));
    }

    [Fact]
    public void No_ads_created_false_loads_interstitial_and_banner_and_shows_the_banner()
    {
        using var host = new ServicesTestHost().Started();
        // Creating the value is what releases the interstitial and the banner; while it is absent
        // only the rewarded unit loads.
        GlobalData.Set("NoAdsPurchased", false);
        host.StepSeconds(1);
        Assert.Contains("interstitial", LoadedKinds(host));
        Assert.Single(ServicesTestHost.Ops(host.AdsLog, "CreateBanner"));
        Assert.True(host.Ads.IsBannerVisible(SDKConfig.GetConfig<string>(SDKConfig.SDKConfigKeys.STR_BEACON_BANNER_AD_ID_ANDROID)));
        Assert.False(OrvaneSDK.AreBannerAdsDisabled());
    }

    [Fact]
    public void No_ads_already_true_at_initialisation_keeps_everything_but_rewarded_off()
    {
        using var host = new ServicesTestHost(PurchasesTestHost.StoreNeverStarts);
        // The value must be set before Started so that initialisation already finds it true, and
        // the purchase store is held back so that it cannot write the value itself.
        GlobalData.Set("NoAdsPurchased", true);
        host.Started();
        host.StepSeconds(5);
        Assert.True(OrvaneSDK.AreBannerAdsDisabled());
        Assert.True(OrvaneSDK.AreInterstitialAdsDisabled());
        Assert.All(LoadedKinds(host), k => Assert.Equal("rewarded", k));
        Assert.Empty(ServicesTestHost.Ops(host.AdsLog, "CreateBanner"));
    }

    [Fact]
    public void No_ads_bought_during_play_hides_the_banner_and_answers_interstitials_at_once()
    {
        using var host = new ServicesTestHost().Started();
        GlobalData.Set("NoAdsPurchased", false);
        host.StepSeconds(1);
        Assert.True(OrvaneSDK.IsInterstitialAdReady());
        // No frame is stepped between this change and the checks, so the banner has to be hidden
        // and destroyed within the call that sets the value.
        GlobalData.Set("NoAdsPurchased", true);
        var banner = SDKConfig.GetConfig<string>(SDKConfig.SDKConfigKeys.STR_BEACON_BANNER_AD_ID_ANDROID);
        Assert.False(host.Ads.IsBannerVisible(banner));
        Assert.Single(ServicesTestHost.Ops(host.AdsLog, "DestroyBanner"));
        Assert.True(OrvaneSDK.AreBannerAdsDisabled());

        // Clearing the list first lets the next comparison cover everything that the show sends.
        host.Sends.Clear();
        OrvaneSDK.ShowInterstitialAd("Level");
        // A player without ads gets the hidden event at once, in the same frame and with an empty
        // text as payload, so game code that waits for the ad to close carries on. Readiness stays
        // true for the same reason.
        Assert.Equal([new BusSend("MediationInt_OnAdHiddenEvent", "", true, Time.frameCount)], host.Sends);
        Assert.True(OrvaneSDK.IsInterstitialAdReady());
    }

    [Fact]
    public void The_gap_starts_at_initialisation_and_sends_one_opportunity_when_it_runs_out()
    {
        using var host = new ServicesTestHost().Started();
        double start = host.Now;
        Assert.True(OrvaneSDK.IsInterstitialInGap());
        host.StepUntil(() => !OrvaneSDK.IsInterstitialInGap(), 40);
        // The gap lasts about 30 s from initialisation. The clock is read only after Started
        // returns, so the measured time may be a little shorter, hence the lower bound of 29.
        Assert.InRange(host.Now - start, 29, 30.1);
        Assert.Single(host.Of("InternalAnalytic_OnAdIntMOpp"));
    }

    /// <summary>
    /// In the first row the value arrives at 10 s, inside the running 30 s gap, which is stretched
    /// to end 45 s after the start. In the second it arrives at 35 s, when that gap is over, so a
    /// new one runs from there and ends at 35 + 45 = 80 s.
    /// </summary>
    [Theory]
    [InlineData(10, 45, 45)]
    [InlineData(35, 45, 35 + 45)]
    public void A_remote_gap_changes_the_running_gap_or_starts_a_new_one(double arrivesAt, int gap, double endsAt)
    {
        using var host = new ServicesTestHost().Started();
        double start = host.Now;
        host.StepUntil(() => host.Now - start >= arrivesAt, 60);
        // The lookup must be bound before the event below is sent, because that event makes the
        // wrapper ask for the gap. Other keys get their default back.
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.RemoteConfig.GET_INT, (Func<object?, object?, object?>)((k, d) => (string)k! == "InterstitialShowGap" ? gap : d));
        OrvaneSDK.SendSDKEvent("RConf_FetchingCompleted");
        Assert.True(OrvaneSDK.IsInterstitialInGap());
        host.StepUntil(() => !OrvaneSDK.IsInterstitialInGap(), 120);
        Assert.InRange(host.Now - start, endsAt - 0.5, endsAt + 0.1);
    }

    [Fact]
    public void The_user_id_is_kept_across_runs_renewed_after_a_reset_and_free_of_device_names()
    {
        // The variable is assigned again by each restart, which a using declaration does not
        // allow, so the last host is disposed by hand.
        var host = new ServicesTestHost();
        string id = UserData.Load<string>(OrvaneMaxSDK.USER_ID_KEY, "");
        Assert.NotEmpty(id);
        Assert.DoesNotContain(Environment.UserName, id);
        Assert.DoesNotContain(Environment.MachineName, id);
        host = host.Restart();
        Assert.Equal(id, UserData.Load<string>(OrvaneMaxSDK.USER_ID_KEY, ""));
        // The folder is prepared before the new run reads it, and the trailing * also removes
        // files whose names only begin with the user data name. The run then finds no id and has
        // to make a new one.
        host = host.Restart(prepareFolder: folder =>
        {
            foreach (var f in Directory.GetFiles(folder, UserData.FileName + "*")) File.Delete(f);
        });
        string renewed = UserData.Load<string>(OrvaneMaxSDK.USER_ID_KEY, "");
        Assert.NotEmpty(renewed);
        Assert.NotEqual(id, renewed);
        host.Dispose();
    }
}
