using System.Numerics;
using Platform.Rendering;
using Platform.Sdks;
using Platform.Sdks.Ads;
using Platform.Math;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Screens are laid out in the safe area, which leaves a shown banner's strip free at the top or the bottom.</summary>
[Collection("engine")]
public class SafeAreaTests
{
    [Theory]
    [InlineData(BannerPosition.BottomCenter, 540, 960)]
    [InlineData(BannerPosition.TopCenter, 540, 960)]
    [InlineData(BannerPosition.BottomLeft, 405, 720)]
    public void A_shown_banner_moves_the_screens_off_its_strip_and_a_tap_there_reaches_no_control(BannerPosition position, int width, int height)
    {
        using var ui = new UiFixture(width, height);
        bool top = position == BannerPosition.TopCenter;
        // A button along the edge the banner takes, and a cover that ignores the safe area.
        var edge = top ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        var button = Ui.Button("Edge", ui.Root, "Edge");
        ((RectTransform)button.transform).Set(edge, edge, edge, Vector2.Zero, new Vector2(600, 120));
        var cover = Ui.Canvas("Cover", new Vector2(1080, 1920));
        cover.ignoreSafeArea = true;
        ui.Host.Step();
        var ads = SdkStandIns.Current.Ads;
        ads.CreateBanner("unit", position);
        ads.ShowBanner("unit");
        ui.Host.Step();

        var strip = AdVisuals.BannerRect(position, width, height);
        var safe = Screen.safeArea;
        // The strip and a small gap.
        float inset = height - safe.height;
        Assert.InRange(inset, strip.height, strip.height + 8f);
        Assert.Equal(top ? 0f : inset, safe.y, 3);
        var rect = ((RectTransform)button.transform).WorldRect();
        Assert.True(top ? rect.y + rect.height <= strip.y : rect.y >= strip.y + strip.height, $"{rect} lies in the banner's strip {strip}");
        Assert.Equal(new Vector2(width, height), cover.rectTransform.WorldRect().size);

        // Hidden again, the screens have the whole area back.
        ads.HideBanner("unit");
        ui.Host.Step();
        Assert.Equal(new Rect(0, 0, width, height), Screen.safeArea);
        rect = ((RectTransform)button.transform).WorldRect();
        Assert.Equal(top ? height : 0f, top ? rect.y + rect.height : rect.y, 1);
    }
}
