/*
 * Tests the interstitial that appears when the player leaves the screen untouched: a release
 * starts a wait, the wait leads to a countdown, and the end of the countdown shows an ad with the
 * placement "NoTouch". The constructor brings up the services and waits until an interstitial is
 * ready, so each test begins with a loaded ad. Press and Release drive the simulated mouse, and
 * the time steps are placed just before and just after each expected change.
 */
using System.Numerics;
using com.orvane.iapmanager;
using com.orvane.sdk;
using Content;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.Sdks.Store;
using Resources = Platform.Assets.Resources;

namespace Services.Tests;

/// <summary>The idle interstitial switched on by the test, with the real ad wrapper and its stand-in.</summary>
[Collection("engine")]
public sealed class NoTouchInterstitialTests : IDisposable
{
    private readonly ServicesTestHost _host;
    private readonly NoTouchObjects.Built _idle;

    public NoTouchInterstitialTests()
    {
        _host = new ServicesTestHost(standIns =>
        {
            // Registered inside the callback because the catalog has to be there before the
            // services start.
            Resources.RegisterText(IAPStoreManager.CatalogPath, PurchasesTestHost.Catalog);
            standIns.Engine.GetSystem<SimulatedStore>();
        }).Started();
        _idle = NoTouchObjects.Build(World.Current);
        _host.StepUntil(OrvaneSDK.IsInterstitialAdReady);
    }

    public void Dispose() => _host.Dispose();

    private static SimulatedInput Input => InputSystem.Current.Simulated;
    private NoTouchInterstitialController Controller => _idle.Controller;

    /// <summary>
    /// The extra frame lets the controller see the press before the test goes on; Release does the
    /// same.
    /// </summary>
    private void Press() { Input.MouseDown(new Vector2(100, 100)); _host.Step(); }
    private void Release() { Input.MouseUp(); _host.Step(); }

    private List<string> NoTouchShows() =>
        ServicesTestHost.Ops(_host.AdsLog, "Show").Select(r => r.GetProperty("placement").GetString()!).Where(p => p == "NoTouch").ToList();

    private bool CountdownPlaying => _idle.Countdown.IsPlaying(NoTouchInterstitialController.ANIMATION_PLAY_STR);

    [Fact]
    public void Five_idle_seconds_after_a_release_start_the_countdown_and_its_end_shows_a_gapless_ad_then_the_wait_restarts()
    {
        Controller.Enable();
        Press();
        Release();
        _host.StepSeconds(4.9);
        Assert.False(CountdownPlaying);
        // 4.9 + 0.2 passes the 5 second wait. The countdown takes 3.35 seconds, so the ad is due
        // at 8.35: not yet after 8.3, but shown after 8.6.
        _host.StepSeconds(0.2);
        Assert.True(CountdownPlaying);
        _host.StepSeconds(3.2);
        Assert.Empty(NoTouchShows());
        _host.StepSeconds(0.3);
        Assert.Equal(["NoTouch"], NoTouchShows());
        _host.StepUntil(() => _host.AnalyticsEvents().Any(e => e.Name == "AD_INT_SHOWN_NT"), 5);
        Assert.True(Controller.IsRunning);
    }

    [Fact]
    public void A_touch_during_the_countdown_takes_it_away_without_an_ad_and_the_next_release_waits_the_full_time()
    {
        Controller.Enable();
        Press();
        Release();
        _host.StepSeconds(7.1);
        Assert.True(CountdownPlaying);
        Press();
        Assert.True(_idle.Countdown.IsPlaying(NoTouchInterstitialController.ANIMATION_TOUCH_EXIT_STR));
        // The finger stays down for these 20 seconds, so neither the old countdown nor a new wait
        // may lead to an ad.
        _host.StepSeconds(20);
        Assert.Empty(NoTouchShows());
        Release();
        _host.StepSeconds(4.9);
        Assert.False(CountdownPlaying);
        _host.StepSeconds(3.6);
        Assert.Equal(["NoTouch"], NoTouchShows());
    }

    /// <summary>
    /// The countdown's 3.35 seconds are part of the given time: 20 - 3.35 = 16.65. A time of 2 is
    /// shorter than the countdown, so the wait is 0 and the countdown begins on the next frame.
    /// </summary>
    [Theory]
    [InlineData(20f, 16.65)]
    [InlineData(2f, 0)]
    public void The_wait_before_the_countdown_is_the_new_time_less_the_countdown(float waitTime, double countdownAfter)
    {
        // Enable is not called in this test; setting a new time is enough to get the countdown.
        Controller.NewAnimWaitTime(waitTime);
        Press();
        Release();
        if (countdownAfter > 0)
        {
            _host.StepSeconds(countdownAfter - 0.1);
            Assert.False(CountdownPlaying);
            _host.StepSeconds(0.2);
        }
        else _host.Step();
        Assert.True(CountdownPlaying);
    }

    [Fact]
    public void A_held_finger_starts_nothing_and_at_time_scale_zero_the_wait_stands_still()
    {
        Controller.Enable();
        Press();
        // Quarter-second frames cover the 300 seconds in 1200 steps.
        _host.Host.StepSeconds(300, 0.25f);
        Assert.False(CountdownPlaying);
        Assert.False(Controller.IsRunning);

        Release();
        Time.timeScale = 0;
        // These 30 seconds must not count towards the wait, which still needs its full 5 seconds
        // once the scale is back at 1.
        _host.StepSeconds(30);
        Assert.False(CountdownPlaying);
        Time.timeScale = 1;
        _host.StepSeconds(5.2);
        Assert.True(CountdownPlaying);
    }

    [Fact]
    public void Without_a_loaded_ad_the_controller_waits_for_the_next_load()
    {
        Controller.Enable();
        var ready = OrvaneSDK.FunctionBinder.Get<bool>(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY);
        Assert.True(ready);
        // Replaces the ad wrapper's answer, which was true a moment ago, so the wait runs out with
        // no ad available.
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY, (Func<object?>)(() => false));
        Press();
        Release();
        _host.StepSeconds(6);
        Assert.False(CountdownPlaying);
        Assert.True(Controller.IsWaitingForAd);
        // While waiting, a release does not start another wait.
        Press();
        Release();
        Assert.False(Controller.IsRunning);
        // The load event alone starts the countdown, without a new touch or a frame, even though
        // the bound query still answers false.
        OrvaneSDK.SendSDKEvent("MediationInt_OnAdLoadedEvent", "unit");
        Assert.True(CountdownPlaying);
        Assert.False(Controller.IsWaitingForAd);
    }

    [Fact]
    public void As_shipped_the_controller_stays_off_through_a_long_idle_session()
    {
        Assert.Same(_idle.Manager, NoTouchInterstitialManager.Instance);
        Press();
        Release();
        _host.Host.StepSeconds(600, 0.25f);
        Assert.False(Controller.IsOn);
        Assert.False(Controller.IsRunning);
        Assert.Empty(NoTouchShows());
        Assert.DoesNotContain(_host.AnalyticsEvents(), e => e.Name == "AD_INT_SHOWN_NT");
    }
}
