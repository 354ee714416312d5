/*
 * Checks the Finger helper on real canvases, first for buttons that are hidden, disabled or
 * covered, then for a simulated ad. IsPressable judges the control itself, while Reaches also asks
 * what lies on top of it. The helper is given the host and plays the frames it needs, so the tests
 * assert right after a call.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Sdks;
using Platform.Sdks.Ads;
using Platform.Testing;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>The test finger: what it counts as pressable, what it reaches, and how it closes a shown ad.</summary>
[Collection("engine")]
public sealed class FingerTests
{
    /// <summary>
    /// Hands the count out as a one-element array because a lambda cannot capture an out parameter.
    /// The listener and the caller share the array, so later clicks show up in it.
    /// </summary>
    private static Button Button(RectTransform parent, string name, Vector2 position, out int[] clicks)
    {
        var b = Ui.Button(name, parent, name, Color.white, 40, Color.black);
        ((RectTransform)b.transform).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(300, 120));
        var count = new int[1];
        b.onClick.AddListener(() => count[0]++);
        clicks = count;
        return b;
    }

    [Fact]
    public void A_control_is_pressable_only_when_drawn_on_the_screen_and_a_cover_over_it_takes_the_tap()
    {
        using var f = new UiFixture();
        var open = Button(f.Root, "Open", new Vector2(0, 600), out var openClicks);
        var covered = Button(f.Root, "Covered", new Vector2(0, 0), out var coveredClicks);
        var faded = Button(f.Root, "Faded", new Vector2(0, -300), out _);
        faded.sceneObject.AddComponent<CanvasGroup>().alpha = 0f;
        var off = Button(f.Root, "Off", new Vector2(0, -600), out _);
        off.interactable = false;
        var shrunk = Button(f.Root, "Shrunk", new Vector2(300, -600), out _);
        shrunk.transform.localScale = Vector3.Zero;
        var viewport = Ui.Rect("Viewport", f.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -850), new Vector2(400, 100));
        viewport.sceneObject.AddComponent<RectMask2D>();
        // The button spans 340 to 460 units above the viewport's centre, while the mask ends at
        // 50. It would still be on the screen at that height, so only the mask hides it.
        var scrolledAway = Button(viewport, "ScrolledAway", new Vector2(0, 400), out _);
        var overlay = Ui.Canvas("Popup", new Vector2(1080, 1920), 0.5f, 50);
        // At 600 by 300 around the middle, the cover lies over Covered alone; Faded, the nearest
        // other button, starts 240 units down and the cover ends at 150.
        var cover = Ui.Image("Cover", overlay.rectTransform, new Color(0, 0, 0, 0.5f));
        ((RectTransform)cover.transform).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        f.Host.Step();

        Assert.True(Finger.IsPressable(open) && Finger.IsPressable(covered));
        Assert.All(new Selectable[] { faded, off, shrunk, scrolledAway }, s => Assert.False(Finger.IsPressable(s), s.sceneObject.name));

        Assert.True(Finger.Reaches(open));
        Finger.TapReachable(f.Host, open);
        Assert.Equal(1, openClicks[0]);

        Assert.False(Finger.Reaches(covered));
        Assert.Contains("Popup/Cover", Finger.DescribeCover(covered));
        var refused = Assert.Throws<InvalidOperationException>(() => Finger.TapReachable(f.Host, covered));
        Assert.Contains("Cover", refused.Message);
        // Plain Tap does not check for a cover. It taps the spot anyway, and the image on top
        // takes it.
        Finger.Tap(f.Host, covered);
        Assert.Equal(0, coveredClicks[0]);
    }

    [Theory]
    [InlineData(AdKind.Interstitial, 2.0)]
    [InlineData(AdKind.Rewarded, 5.0)]
    public void A_shown_ad_is_closed_by_a_tap_on_its_close_button_once_it_may_be(AdKind kind, double earliest)
    {
        using var f = new UiFixture();
        var ads = (SimulatedAdMediation)f.Host.Engine.GetSystem<SdkStandIns>().Ads;
        // With no latency the ad is ready after the single step that follows the load.
        ads.Settings.LoadLatencySeconds[kind] = 0;
        Assert.False(Finger.CloseShownAd(f.Host));
        if (kind == AdKind.Rewarded) ads.LoadRewardedAd("u"); else ads.LoadInterstitial("u");
        f.Host.Step();
        if (kind == AdKind.Rewarded) ads.ShowRewardedAd("u", "test"); else ads.ShowInterstitial("u", "test");
        Assert.NotNull(Finger.ShownAd(out var shown));
        Assert.Equal(kind, shown);
        // Started after the ad is shown, so the difference below is the time CloseShownAd let pass
        // before its tap could close the ad: at least 2 seconds for an interstitial, 5 for a
        // rewarded one.
        double start = Time.unscaledTimeAsDouble;

        Assert.True(Finger.CloseShownAd(f.Host));
        Assert.Null(ads.ShownKind);
        Assert.True(Time.unscaledTimeAsDouble - start >= earliest, $"closed after {Time.unscaledTimeAsDouble - start:0.00} s");
        Assert.Null(Finger.ShownAd(out _));
    }
}
