/*
 * Checks the built UI screens at three levels: which screens the registry holds, what the animator
 * controllers contain, and how the toast, rating, description and no-connection screens behave
 * over time. Behaviour tests create a ContentFixture, get a screen from its registry or from a
 * static Instance, trigger it, then advance frames with Step or StepSeconds before asserting on
 * animation or closing. Results are read from component state, from the static UIManager and
 * Preferences, and from the analytics that the fixture records. The animator test needs no
 * fixture, since FrameworkScreens hands out the controllers directly.
 */
using System.Numerics;
using com.orvane.sdk;
using Content.Framework;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Level;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using Platform.Animation;
using Platform.Core;
using Platform.Storage;
using Platform.UI;

namespace Content.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests need that
/// because they change static state such as Time.timeScale, GameConfig and the UIManager overlay
/// list.
/// </summary>
[Collection("engine")]
public class ScreenContentTests
{
    [Fact]
    public void The_builder_places_one_screen_per_kind_and_the_registry_starts_with_the_game_panel()
    {
        using var f = new ContentFixture();
        var overlays = f.Registry.GetComponentsInChildren<OverlayUI>(true).Select(o => o._type).ToList();
        var popups = f.Registry.GetComponentsInChildren<PopupUI>(true).Select(p => p._type).ToList();
        var panels = f.Registry.GetComponentsInChildren<PanelUI>(true).Select(p => p._type).ToList();
        // A kind built twice fails here. The list comparisons below also fix the order in which
        // the screens are placed, so reordering the builder breaks them.
        Assert.Equal(overlays.Distinct().Count(), overlays.Count);
        Assert.Equal(new[] { OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI, OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI,
            OverlayTypes.FeedBackOverlay, OverlayTypes.AndroidRateUsOverlayUI, OverlayTypes.MiniGameDescriptionOverlayUI }, overlays);
        Assert.Equal(new[] { PopupTypes.LevelCompletePopup, PopupTypes.SecondChanceRetryPopup, PopupTypes.SecondChanceSkipPopup, PopupTypes.NoConnectionPopup }, popups);
        Assert.Equal(new[] { PanelTypes.GamePanel }, panels);
        Assert.True(f.Registry.GetPanelUI<GamePanelUI>(PanelTypes.GamePanel)!.IsOpen);
        Assert.NotNull(f.Registry.OverlaysParent);
        // Equal corners would subtract to zero, so this requires two distinct points without
        // fixing their values.
        Assert.NotEqual(Vector3.Zero, Floating3DItemOverlayUIsHandler.ViewportTopLeft - Floating3DItemOverlayUIsHandler.ViewportBottomRight);
        // The opened panel shows the no-ads icon, whose placeholder reports that the store has not started.
        Assert.All(f.Host.Errors, e => Assert.Contains("Called Before SDK Initialization : ShowNoAdsIcon", e.Message));
    }

    [Fact]
    public void Animators_have_the_named_states_triggers_and_events()
    {
        AnimatorController toast = FrameworkScreens.ToastController();
        Assert.Contains(toast.parameters, p => p.name == "Show" && p.type == AnimatorControllerParameterType.Trigger);
        Assert.NotNull(toast.layers[0].Find("Show"));

        AnimatorController rate = FrameworkScreens.RateUsController();
        Assert.Equal(new[] { "Open", "Close" }, rate.parameters.Select(p => p.name));
        Assert.NotNull(rate.layers[0].Find("Open"));
        var close = rate.layers[0].Find("Close")!.clip!;
        // The event has to sit at the very end of the clip: placed earlier, it would fire while
        // the closing animation still plays. The tolerance absorbs float rounding.
        Assert.Contains(close.events, e => e.stringParameter == "Finished" && Math.Abs(e.time - close.length) < 1e-4);

        AnimatorController description = FrameworkScreens.DescriptionController();
        var show = description.layers[0].Find("Show")!.clip!;
        Assert.Contains(show.events, e => e.stringParameter == "Closed" && Math.Abs(e.time - show.length) < 1e-4);
        // Show must last 3.0 to 3.5 seconds. The description test steps 3.5 seconds to get past
        // its end, so a longer clip can break that test as well.
        Assert.InRange(show.length, 2.5f + 0.5f, 3.5f);
    }

    [Fact]
    public void Two_toasts_in_a_row_open_once_and_replay_show_with_the_new_text()
    {
        using var f = new ContentFixture();
        var toast = f.Registry.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)!;
        int opens = 0;
        toast.Opened += () => opens++;
        toast.ShowFeedBackText("No video available!");
        f.Step(10);
        Assert.Equal("Show", toast._feedbackAnimator!.GetCurrentStateInfo(0).name);
        Assert.True(toast._mainObject!.GetComponent<CanvasGroup>()!.alpha > 0.5f);
        // Progress through Show after ten steps. A replay from the start reads lower one step
        // later, whereas a clip that simply kept running would read higher.
        float before = toast._feedbackAnimator.GetCurrentStateInfo(0).normalizedTime;

        toast.ShowFeedBackText("Second");
        f.Step();
        // The overlay is still open at the second call, so Opened stays at one and UIManager lists
        // the type once, while the text and the animation are renewed.
        Assert.Equal(1, opens);
        Assert.Equal("Second", toast._feedbackText!.text);
        Assert.True(toast._feedbackAnimator.GetCurrentStateInfo(0).normalizedTime < before);
        Assert.Equal(new[] { OverlayTypes.FeedBackOverlay }, UIManager.ActiveOverlayTypes);
    }

    [Fact]
    public void Rate_then_no_thanks_does_only_the_rate_action_and_finished_closes_the_overlay()
    {
        using var f = new ContentFixture();
        int rateEvents = 0;
        OrvaneSDK.AddListener(OrvaneEvent.AppRating.ON_RATE, () => rateEvents++);
        f.Registry.OpenOverlay(OverlayTypes.AndroidRateUsOverlayUI, null);
        var rate = f.Registry.GetOverlayUI<AndroidRateUs>(OverlayTypes.AndroidRateUsOverlayUI)!;
        f.Step(20);
        rate._rateButton!.Click();
        // Both clicks land with no step between them, so the second arrives before any closing has
        // advanced. The first must win: one rate event, and the rated key stored as 1.
        rate._noThanksButton!.Click();
        Assert.Equal(1, rateEvents);
        Assert.Equal(1, Preferences.GetInt(AndroidRateUs.RATEDKEY));
        // A click only starts the closing. The overlay counts as open until stepped time has
        // played it out, and half a second must be enough for that.
        Assert.True(rate.IsOpen);
        f.StepSeconds(0.5f);
        Assert.False(rate.IsOpen);
        Assert.False(UIManager.IsOverlayOpen(OverlayTypes.AndroidRateUsOverlayUI));
        Assert.False(rate._mainObject!.activeSelf);
    }

    [Fact]
    public void The_description_shows_only_with_text_and_the_switch_on_and_hides_under_micro_games()
    {
        using var f = new ContentFixture();
        var overlay = MiniGameDescriptionOverlayUI.Instance!;
        // Text alone is not enough: the switch is still off, so the overlay stays closed. The
        // later calls cover the switch on with empty text, then both conditions met.
        MiniGameDescriptionOverlayUI.ShowDescription("Clean it!");
        Assert.False(overlay.IsOpen);

        GameConfig.SetDescriptionStatus(true);
        MiniGameDescriptionOverlayUI.ShowDescription("");
        Assert.False(overlay.IsOpen);
        MiniGameDescriptionOverlayUI.ShowDescription("Clean it!");
        Assert.True(overlay.IsOpen);
        Assert.Equal("Clean it!", overlay._descriptionText!.text);
        f.Step(2);
        Assert.Equal("Show", overlay._animator!.GetCurrentStateInfo(0).name);

        // The handlers are called directly, in place of a real rewarded game. Hiding is checked
        // through the enabled flag of each graphic, and closing the game must turn them back on.
        overlay.OnRewardedGameOpening(null);
        Assert.All(overlay._maskableGraphics, g => Assert.False(g.enabled));
        overlay.OnRewardedGameClosed(true);
        Assert.All(overlay._maskableGraphics, g => Assert.True(g.enabled));

        f.StepSeconds(3.5f);
        Assert.True(MiniGameDescriptionOverlayUI.IsAlreadyFinished);
        // Cleared so that a later write shows up. Restarting after the description has finished
        // must leave the text empty even with a session open; the level-start handler then copies
        // in the session's GameDescription.
        overlay._descriptionText.text = "";
        var session = new PrivateSessionData(null, 0, new LevelData(MiniGameTypes.CarpetCleaning, 0)) { GameDescription = "Again" };
        LevelManager.OpenSessionForTests(session);
        MiniGameDescriptionOverlayUI.RestartDescription();
        Assert.Equal("", overlay._descriptionText.text);
        overlay.OnLevelSessionStarted(MiniGameTypes.CarpetCleaning);
        Assert.Equal("Again", overlay._descriptionText.text);
    }

    [Fact]
    public void The_no_connection_popup_scales_in_over_game_time_with_one_open_event()
    {
        using var f = new ContentFixture();
        var popup = f.Registry.GetComponentInChildren<NoConnectionPopupUI>(true)!;
        Assert.Equal(Vector3.Zero, popup._popupParent!.localScale);
        // At time scale zero, half a second of steps must leave the popup at scale zero, which
        // shows that the animation follows game time. Restoring the scale lets the same opening
        // finish within 0.25 seconds.
        Time.timeScale = 0f;
        popup.Open(null);
        f.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, popup._popupParent.localScale);
        Time.timeScale = 1f;
        f.StepSeconds(0.25f);
        Assert.Equal(Vector3.One, popup._popupParent.localScale);
        Assert.True(popup.IsFullyOpen);
        // Assert.Single fails on a second event too, so neither the frozen period nor the resumed
        // animation may report the opening again.
        var open = Assert.Single(f.Analytics);
        Assert.Equal("NoConnectionPopUp_Open", open.Name);
        Assert.Equal(true, open.Options!["WithGameProgress"]);

        popup.Close(null);
        f.StepSeconds(0.3f);
        Assert.Equal(Vector3.Zero, popup._popupParent.localScale);
        Assert.Equal(new[] { "NoConnectionPopUp_Open", "NoConnectionPopUp_Close" }, f.Analytics.Select(a => a.Name));
    }

    [Fact]
    public void A_close_during_the_opening_ends_at_scale_zero_with_one_open_and_one_close()
    {
        using var f = new ContentFixture();
        var popup = f.Registry.GetComponentInChildren<NoConnectionPopupUI>(true)!;
        popup.Open(null);
        f.StepSeconds(0.1f);
        // The close interrupts the opening after 0.1 seconds. The 0.5 seconds that follow would
        // expose an opening animation left running, because it would pull the scale back up from
        // zero.
        popup.Close(null);
        f.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, popup._popupParent!.localScale);
        Assert.False(popup.IsFullyOpen);
        Assert.Equal(new[] { "NoConnectionPopUp_Open", "NoConnectionPopUp_Close" }, f.Analytics.Select(a => a.Name));

        popup.Open(null);
        f.StepSeconds(0.3f);
        Assert.True(popup.IsFullyOpen);
        Assert.Equal(Vector3.One, popup._popupParent.localScale);
        // Two events from the interrupted cycle plus one for the reopening make three.
        Assert.Equal(3, f.Analytics.Count);
    }
}
