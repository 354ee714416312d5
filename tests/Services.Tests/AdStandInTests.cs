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
            s.AdsSettings.WithholdInitialization = true;
            s.AdsSettings.LoadLatencySeconds[AdKind.Interstitial] = 0;
            s.AdsSettings.LoadLatencySeconds[AdKind.Rewarded] = 0;
        });
        var ads = host.Ads;
        var seen = new List<string>();
        ads.LoadInterstitial("i");
        ads.InterstitialLoaded += (_, _) => seen.Add("loaded");
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(["loaded"], seen);

        ads.LoadRewardedAd("r");
        host.Step();
        ads.ShowInterstitial("i", "First");
        ads.RewardedDisplayFailed += (_, e, _) => seen.Add("rewarded failed: " + e.Code);
        ads.ShowRewardedAd("r", "Second");
        Assert.Equal(AdKind.Interstitial, ads.ShownKind);
        host.Step();
        Assert.Contains("rewarded failed: AdNotReady", seen);
        Assert.True(ads.IsRewardedAdReady("r"), "a refused show does not use the ad up");
        Assert.False(ads.IsInterstitialReady("i"), "the shown ad is used up");

        var adRecords = host.AdsLog.Records().Where(r => r.GetProperty("op").GetString() is "Load" or "Show" or "Loaded" or "Displayed" or "DisplayFailed" or "RevenuePaid");
        Assert.All(adRecords, r => Assert.NotEqual("", ServicesTestHost.Kind(r)));
    }
}
