/*
 * Drives the no-ads button on the banner through a headless engine and checks its scale, position
 * and purchase flow. Each test sets the banner height and option it needs before BuildAndStart,
 * then sends FETCHING_COMPLETED and steps simulated time, because the button reacts only over
 * later frames. xUnit creates a new instance of the class per test, so each one gets its own
 * fixture and disposes it.
 */
using System.Numerics;
using com.orvane.noads;
using com.orvane.sdk;
using MiniGameSystem.GameData;

namespace Game.Tests.Services;

/// <summary>
/// Classes in one xUnit collection never run in parallel; these tests share static state such as
/// GameConfig, OrvaneSDK and GlobalData.
/// </summary>
[Collection("engine")]
public sealed class BannerNoAdsButtonTests : IDisposable
{
    private readonly NoAdsGameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void With_the_option_off_the_button_stays_at_scale_zero_and_never_moves()
    {
        _f.BannerHeight = 150;
        var objects = _f.BuildAndStart();
        var rect = objects.BannerButton._buttonRect!;
        var start = rect.position;
        OrvaneSDK.SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED);
        _f.Host.StepSeconds(1);
        Assert.Equal(Vector3.Zero, objects.BannerButton.transform.localScale);
        Assert.Equal(start, rect.position);
        Assert.False(objects.BannerButton._isBannerReady);
    }

    [Fact]
    public void With_the_option_on_it_grows_on_the_banner_edge_buys_once_per_click_and_hides_after_the_purchase()
    {
        GameConfig.NoAdsButtonOnBanner = true;
        _f.BannerHeight = 150;
        var objects = _f.BuildAndStart();
        var banner = objects.BannerButton;
        OrvaneSDK.SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED);
        // At 0.05 s the button is still growing; the upper bound of 1.2 leaves room for an
        // overshoot before it settles at exactly one.
        _f.Host.StepSeconds(0.05f);
        Assert.InRange(banner.transform.localScale.X, 0.05f, 1.2f);
        _f.Host.StepSeconds(0.1f);
        Assert.Equal(Vector3.One, banner.transform.localScale);
        Assert.True(banner._isBannerReady);
        Assert.Equal(150f, banner._bannerHeight);
        Assert.Equal(150f, banner._buttonRect!.position.Y, 3);

        // A slow fetch completes a second time: the listeners are not added again.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED);
        _f.Host.StepSeconds(0.2f);
        // Brings the icon up, so that the purchase has something to send into its IconExit state.
        NoAdsManager.ShowNoAdsIcon();
        _f.Host.StepSeconds(0.5f);
        banner._button!.Click();
        // Two completions were sent by now, so a listener added twice would log two StartPurchase
        // records for this one click.
        Assert.Single(_f.Store.Log.Records(), r => r.GetProperty("op").GetString() == "StartPurchase");
        Assert.True(_f.Store.Dialog!.IsOpen);
        Assert.Equal(1, Platform.UI.ModalLayer.Current.Count);

        _f.Store.AnswerDialog("buy");
        _f.Host.Step(3);
        Assert.Equal(Vector3.Zero, banner.transform.localScale);
        Assert.Equal(NoAdsManager.IconExit, objects.Manager._iconAnim!.GetCurrentStateInfo(0).name);
        Assert.Equal(true, GlobalData.Get(OrvaneInternalNoAdsHandler.NoAdsPurchasedKey).GetData<object>());
    }

    [Fact]
    public void A_banner_height_of_zero_keeps_the_button_where_the_scene_put_it()
    {
        GameConfig.NoAdsButtonOnBanner = true;
        var objects = _f.BuildAndStart();
        var start = objects.BannerButton._buttonRect!.position;
        OrvaneSDK.SendSDKEvent(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED);
        _f.Host.StepSeconds(0.5f);
        // Only the move depends on the height: with the fixture's default of 0 the button still
        // grows to full scale.
        Assert.Equal(Vector3.One, objects.BannerButton.transform.localScale);
        Assert.Equal(start, objects.BannerButton._buttonRect.position);
    }
}
