/*
 * Tests the simulated ad service directly through host.Ads, without the wrapper's own loading.
 * Loads and shows are requested on one frame and their callbacks are collected in a list after
 * host.Step. The second test also looks at the full-screen view itself, to prove that one screen
 * is built, reused and refilled for later ads.
 */
using Platform.Sdks.Ads;

namespace Services.Tests;

[Collection("engine")]
public sealed class AdStandInTests
{
    [Fact]
    public void Callbacks_arrive_on_a_later_frame_and_a_second_full_screen_ad_fails_to_display()
    {
        using var host = new ServicesTestHost(s =>
        {
            // With initialisation withheld the wrapper loads nothing of its own, so the only ads
            // and events are the ones the test asks for.
            s.AdsSettings.WithholdInitialization = true;
            s.AdsSettings.LoadLatencySeconds[AdKind.Interstitial] = 0;
            s.AdsSettings.LoadLatencySeconds[AdKind.Rewarded] = 0;
        });
        var ads = host.Ads;
        var seen = new List<string>();
        ads.LoadInterstitial("i");
        // Subscribing after the load still catches the event: even with zero latency the callback
        // waits for the next step.
        ads.InterstitialLoaded += (_, _) => seen.Add("loaded");
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(["loaded"], seen);

        ads.LoadRewardedAd("r");
        host.Step();
        ads.ShowInterstitial("i", "First");
        ads.RewardedDisplayFailed += (_, e, _) => seen.Add("rewarded failed: " + e.Code);
        // The interstitial is still on screen, so this show is refused. The refusal arrives as a
        // callback on the next step, not as an exception or a return value.
        ads.ShowRewardedAd("r", "Second");
        Assert.Equal(AdKind.Interstitial, ads.ShownKind);
        host.Step();
        Assert.Contains("rewarded failed: AdNotReady", seen);
        Assert.True(ads.IsRewardedAdReady("r"), "a refused show does not use the ad up");
        Assert.False(ads.IsInterstitialReady("i"), "the shown ad is used up");

        // Only these operations concern a particular ad, so only they have to name its kind.
        var adRecords = host.AdsLog.Records().Where(r => r.GetProperty("op").GetString() is "Load" or "Show" or "Loaded" or "Displayed" or "DisplayFailed" or "RevenuePaid");
        Assert.All(adRecords, r => Assert.NotEqual("", ServicesTestHost.Kind(r)));
    }

    [Fact]
    public void Every_interstitial_shows_the_screen_built_when_the_first_loaded_set_up_anew_and_a_second_show_allocates_only_its_records()
    {
        using var host = new ServicesTestHost(s =>
        {
            s.AdsSettings.WithholdInitialization = true;
            s.AdsSettings.LoadLatencySeconds[AdKind.Interstitial] = 0;
        });
        var ads = host.Ads;
        var events = new List<string>();
        ads.InterstitialDisplayed += (_, i) => events.Add("displayed " + i.Placement);
        ads.InterstitialHidden += (_, i) => events.Add("hidden " + i.Placement);
        // Returns the view and the bytes allocated by the show and its first frames.
        (FullScreenAdView, long) ShowAndClose(string placement)
        {
            ads.LoadInterstitial("i");
            host.Step();
            // Built when the ad has loaded, and hidden.
            Assert.Null(Platform.Testing.Finger.ShownAd(out _));
            Assert.False(Platform.UI.ModalLayer.Current.IsShown);
            // The count starts after the load has built the screen and stops before the asserts
            // and the close, so it covers only the show and its two frames.
            long before = GC.GetAllocatedBytesForCurrentThread();
            ads.ShowInterstitial("i", placement);
            host.Step(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var view = Platform.Testing.Finger.ShownAd(out _)!;
            // Seeing "2" and a locked button on both passes proves that the reused screen starts
            // its close countdown afresh instead of keeping the finished state of the previous ad.
            Assert.Equal("2", view.CloseLabel.text);
            Assert.False(view.CloseButton.IsInteractable());
            Assert.True(Platform.Testing.Finger.CloseShownAd(host.Host));
            host.Step(2);
            return (view, allocated);
        }
        var (first, built) = ShowAndClose("First");
        // The text has to be kept now, because both calls return the same view and its label is
        // overwritten by the second show.
        string firstProduct = first.Product.text;
        Assert.False(Platform.UI.ModalLayer.Current.IsShown);

        var (second, allocated) = ShowAndClose("Second");

        Assert.Same(first, second);
        Assert.NotEqual(firstProduct, second.Product.text);
        Assert.Equal("Simulated interstitial · Second · SimNetwork", second.InfoLine.text);
        Assert.Equal(["displayed First", "hidden First", "displayed Second", "hidden Second"], events);
        Assert.False(Platform.UI.ModalLayer.Current.IsShown);
        // The show's records, callbacks and log lines (about 4 KB here); building the screen for it took about 100 KB.
        Assert.True(allocated < 16_000, $"the second show allocated {allocated} B, the first {built} B");
    }
}
