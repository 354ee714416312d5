/*
 * Tests the floating money balloons by tapping them and feeding in ad results by hand. Each test
 * creates a Balloons, which builds a primary balloon worth 500 and a secondary one worth 50, opens
 * both overlays through the static UIManager and records payouts in Paid. A tap only requests an
 * ad; MicroRig.Rewarded then delivers the result, and its placement string must match the one the
 * tap showed for a payout to follow. After a paid tap, the overlay closes only once the visual's
 * animation event has been raised.
 */
using Game.Tests.Framework;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Physics;
using Platform.Scene;

namespace Game.Tests.MicroGames;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// GameManager, GameDataManager and the RewardedWatched event are static.
/// </summary>
[Collection("engine")]
public class MoneyBalloonTests
{
    /// <summary>
    /// The reward amount sits on the visual's MoneyBubbleAmountHolder, not on the balloon element,
    /// so the 500 and 50 expected by the tests come from here. Both collider kinds are added so
    /// that a test can check that the balloon picks the sphere.
    /// </summary>
    private static Template Visual(string name, int amount) => new("Test/Balloon/" + name, () =>
    {
        var o = new SceneObject(name);
        o.AddComponent<SphereCollider>();
        o.AddComponent<BoxCollider>();
        o.AddComponent<MoneyBubbleAmountHolder>().RewardAmount = amount;
        o.AddComponent<Animator>();
        o.AddComponent<AnimEventTriggerDetector>();
        return o;
    });

    /// <summary>
    /// Places the balloon under an overlay object that is left inactive, so it takes OpenOverlay to
    /// activate the element. Overlay and element must carry the same type, since that type also
    /// appears in the ad placement name.
    /// </summary>
    private static Floating3DRewardedMoneyBubbleUIElement Balloon(FrameworkRig rig, OverlayTypes type, Template visual)
    {
        var o = new SceneObject(type.ToString());
        o.transform.SetParent(rig.Registry.OverlaysParent!, false);
        var overlay = o.AddComponent<Floating3DRewardedMoneyBubbleOverlayUI>();
        overlay._type = type;
        var e = new SceneObject("Balloon");
        e.transform.SetParent(o.transform, false);
        var element = e.AddComponent<Floating3DRewardedMoneyBubbleUIElement>();
        element._moneyBubbleType = type;
        element._moneyBubblePrefab = visual;
        element._onlyBounceFromEdges = true;
        o.SetActive(false);
        return element;
    }

    private sealed class Balloons : IDisposable
    {
        public readonly MicroRig M;
        public Floating3DRewardedMoneyBubbleUIElement Primary = null!, Secondary = null!;
        public readonly Template PrimaryVisual = Visual("Green", 500), SecondaryVisual = Visual("Purple", 50);
        public readonly List<(int Amount, bool Secondary, FeedbackType[]? Feedback)> Paid = new();

        public Balloons()
        {
            // The overlays are made inside the callback because they need the rig's registry for
            // their parent. Primary and Secondary stay null until it has run.
            M = new MicroRig(extra: rig =>
            {
                Primary = Balloon(rig, OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI, PrimaryVisual);
                Secondary = Balloon(rig, OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI, SecondaryVisual);
            });
            Floating3DRewardedMoneyBubbleUIElement.RewardedWatched += (a, s, f) => Paid.Add((a, s, f));
            GameManager.UIManager!.OpenOverlay(OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI, null);
            GameManager.UIManager!.OpenOverlay(OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI, null);
            M.Game.Step(2);
        }

        public void Dispose() => M.Dispose();
    }

    [Fact]
    public void Two_taps_show_one_ad_and_a_watched_ad_pops_and_pays_once_then_the_end_event_closes_the_overlay()
    {
        using var b = new Balloons();
        var balloon = b.Primary;
        Assert.IsType<SphereCollider>(balloon._collider);
        Assert.Equal(500, balloon.RewardAmount);
        balloon.OnTappedOnTheItem();
        // The second tap comes while the first ad is pending and must be ignored: one placement
        // shown and one analytics event, not two.
        balloon.OnTappedOnTheItem();
        Assert.Equal(new[] { "MoneyBubbleFloating3DRewardedPrimaryMoneyOverlayUI" }, b.M.Game.Services.ShownRewarded);
        var tap = Assert.Single(b.M.Game.Analytics, a => a.Name == "GD_Rewarded_PrizeBalloon_Pop");
        Assert.Equal("Primary", tap.Data!["Type"]);
        Assert.Null(tap.Options);
        // The placement is "MoneyBubble" followed by the overlay type's name. A watched result for
        // it adds the visual's 500 to Score and raises RewardedWatched once.
        MicroRig.Rewarded("MoneyBubbleFloating3DRewardedPrimaryMoneyOverlayUI", true);
        Assert.Equal(500, GameDataManager.Score);
        var (amount, secondary, feedback) = Assert.Single(b.Paid);
        Assert.Equal((500, false), (amount, secondary));
        Assert.Equal(new[] { FeedbackType.ImageParticleFeedback }, feedback);
        Assert.All(balloon.Colliders, c => Assert.False(c.enabled));
        balloon.OnTappedOnTheItem(); // still blocked while the pop plays
        Assert.Single(b.M.Game.Services.ShownRewarded);
        var visual = balloon.MoneyBubble!;
        // Raising the animation event by hand ends the pop. Only then does the balloon close its
        // overlay and destroy the visual, so the game is stepped before both are checked.
        visual.GetComponent<AnimEventTriggerDetector>()!.OnAnimEventNonParam();
        b.M.Game.Step(2);
        Assert.False(UIManager.IsOverlayOpen(OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI));
        Assert.False(World.IsAlive(visual));
    }

    [Fact]
    public void The_secondary_balloon_pays_secondary_money_and_reports_secondary()
    {
        using var b = new Balloons();
        b.Secondary.OnTappedOnTheItem();
        Assert.Equal("Secondary", b.M.Game.Analytics.Single(a => a.Name == "GD_Rewarded_PrizeBalloon_Pop").Data!["Type"]);
        MicroRig.Rewarded("MoneyBubbleFloating3DRewardedSecondaryMoneyOverlayUI", true);
        Assert.Equal(50, GameDataManager.SecondaryScore);
        // Score staying at 0 shows that the 50 went to the secondary currency alone.
        Assert.Equal(0, GameDataManager.Score);
    }

    [Fact]
    public void Unwatched_foreign_or_missing_ads_leave_the_balloon_tappable_and_unpaid()
    {
        using var b = new Balloons();
        var balloon = b.Primary;
        balloon.OnTappedOnTheItem();
        // An ad that was not watched to its end must unblock the balloon, or the next tap would be
        // ignored.
        MicroRig.Rewarded("MoneyBubbleFloating3DRewardedPrimaryMoneyOverlayUI", false);
        Assert.False(balloon.Blocked);
        balloon.OnTappedOnTheItem();
        // A watched result for another placement must not pay this balloon, and must not leave it
        // blocked either.
        MicroRig.Rewarded("CarpetCleaningSpinner", true);
        Assert.False(balloon.Blocked);
        // With no ad ready, the tap ends in a warning instead of a pending ad, so no result would
        // ever arrive to unblock the balloon.
        b.M.Game.Services.RewardedReady = false;
        balloon.OnTappedOnTheItem();
        Assert.False(balloon.Blocked);
        Assert.Contains(b.M.Game.Warnings, w => w.Message == "No video available!");
        Assert.Empty(b.Paid);
        Assert.All(balloon.Colliders, c => Assert.True(c.enabled));
    }

    [Fact]
    public void The_amount_is_the_one_read_when_the_element_became_active()
    {
        using var b = new Balloons();
        Assert.Equal(50, b.Secondary.RewardAmount);
        b.Secondary._rewardAmount = 7; // a later change of the field is not what the template says
        // Closing and opening again reactivates the element, which takes the amount from the
        // visual's holder once more: RewardAmount is 50, not the 7 written above.
        GameManager.UIManager!.CloseOverlay(OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI, null);
        GameManager.UIManager!.OpenOverlay(OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI, null);
        Assert.Equal(50, b.Secondary.RewardAmount);
    }
}
