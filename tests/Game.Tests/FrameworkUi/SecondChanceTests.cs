/*
 * Drives the rewarded second-chance popup in its two forms, retry and skip, and checks what the
 * buttons, the countdown, a missing ad and the ad's result lead to. Open starts a StageRun, opens
 * the popup and returns the variant that is showing; the tests then step simulated time, press a
 * button and read the static popup events, the recorded analytics and the level outcome. The
 * caller owns the returned run and disposes it through its using block. The timing matters: the
 * buttons react after the entry animation, and the result of a choice is raised after the exit
 * animation.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using Platform.Core;

namespace Game.Tests.FrameworkUi;

[Collection("engine")]
public class SecondChanceTests
{
    /// <summary>
    /// The flag is set inside the configure callback, so it is applied as part of the stage build
    /// and decides which screen opens: true gives Skip, false gives Retry. The IsOpen check makes a
    /// wrong choice fail here rather than later as a null variant.
    /// </summary>
    private static (StageRun run, RewardedOptionPopupVariantUI v) Open(bool skip)
    {
        var run = new StageRun(configure: () => GameConfig.SetUseSkipFailScreen(skip));
        run.MiniGame!.OpenRewardedPopup(0);
        run.Step(1);
        var host = skip ? run.Screens.Skip : run.Screens.Retry;
        Assert.True(host.IsOpen);
        return (run, host.CurrentVariant!);
    }

    [Fact]
    public void Taps_before_the_entry_ends_do_nothing()
    {
        var (run, v) = Open(false);
        using (run)
        {
            // Taps go through the buttons, which are not interactable yet.
            v._retryButton!.OnPointerClick(new Platform.UI.Events.PointerEventData());
            v._noThanksButton!.OnPointerClick(new Platform.UI.Events.PointerEventData());
            Assert.False(v._retryButton.interactable);
            Assert.Empty(run.Game.Services.ShownRewarded);
            // The short prefix matches both UI_Button_SecondChance and UI_Button_SecondC_NoThanks,
            // so one check rules out an event from either button.
            Assert.DoesNotContain(run.AnalyticNames, n => n.StartsWith("UI_Button_SecondC"));
        }
    }

    [Fact]
    public void Without_a_ready_ad_the_toast_shows_and_both_buttons_stay_usable()
    {
        var (run, v) = Open(false);
        using (run)
        {
            run.Seconds(2f);
            // Readiness is withdrawn after the popup is already open, so it is the press itself
            // that has to notice the missing ad.
            run.Game.Services.RewardedReady = false;
            int watched = 0;
            RewardedOptionPopupUI.WatchRewardedButtonClicked += () => watched++;
            v._retryButton!.onClick.Invoke();
            Assert.Equal(0, watched);
            Assert.Equal("No video available!", GameManager.UIManager!.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)!._feedbackText!.text);
            Assert.True(v._retryButton.interactable);
            Assert.True(v._noThanksButton!.interactable);
        }
    }

    [Theory]
    [InlineData(false, "UI_Button_SecondChance")]
    [InlineData(true, "UI_Button_FailScreen_Skip")]
    public void The_rewarded_option_sends_its_event_raises_once_and_ignores_a_second_tap(bool skip, string eventName)
    {
        var (run, v) = Open(skip);
        using (run)
        {
            run.Seconds(2f);
            int watched = 0;
            RewardedOptionPopupUI.WatchRewardedButtonClicked += () => watched++;
            v._retryButton!.onClick.Invoke();
            // No frame is stepped between the two presses, so the second must be refused at once
            // and not after the exit has begun to play.
            v._retryButton.onClick.Invoke();
            Assert.Equal(1, watched);
            var e = Assert.Single(run.Game.Analytics, a => a.Name == eventName);
            // The event must carry exactly one data entry and its value must be a float; the key
            // and the number are left open.
            Assert.IsType<float>(Assert.Single(e.Data!).Value);
            Assert.Null(e.Options);
            Assert.Equal(["CarpetCleaning"], run.Game.Services.ShownRewarded);
        }
    }

    [Theory]
    [InlineData(false, "UI_Button_SecondC_NoThanks")]
    [InlineData(true, "UI_Button_FailScreen_Retry")]
    public void The_countdown_declines_as_a_tap_would_and_reports_after_the_exit(bool skip, string eventName)
    {
        var (run, v) = Open(skip);
        using (run)
        {
            int declined = 0;
            RewardedOptionPopupUI.NoThanksClicked += () => declined++;
            // The event for declining is out by 6.9 s while NoThanksClicked is still silent. It is
            // raised within the next 0.5 s, once the exit has played, so analytics and the game's
            // reaction come at different times.
            run.Seconds(1.8f + 5f + 0.1f);
            Assert.Single(run.Game.Analytics, a => a.Name == eventName);
            Assert.Equal(0, declined);
            run.Seconds(0.5f);
            Assert.Equal(1, declined);
        }
    }

    [Fact]
    public void An_exit_without_a_choice_logs_an_error_and_raises_nothing()
    {
        var (run, v) = Open(false);
        using (run)
        {
            int declined = 0;
            RewardedOptionPopupUI.NoThanksClicked += () => declined++;
            run.Seconds(2f);
            // Setting the trigger directly plays the exit without either button handler having
            // run, so no choice is stored when the exit ends.
            v._animator!.SetTrigger("Close");
            run.Seconds(0.6f);
            Assert.Equal(0, declined);
            Assert.Contains(run.Game.Errors, e => e.Level == LogLevel.Error && e.Message.Contains("without a choice"));
        }
    }

    /// <summary>
    /// The two forms read the same ad result differently. A retry restarts when the ad was watched
    /// and fails when it was not; a skip wins when it was watched and restarts when it was not.
    /// </summary>
    [Theory]
    [InlineData(false, true, "restart")]
    [InlineData(false, false, "failed")]
    [InlineData(true, true, "won")]
    [InlineData(true, false, "restart")]
    public void The_mini_game_base_acts_on_the_watched_result(bool skip, bool watched, string outcome)
    {
        var (run, v) = Open(skip);
        using (run)
        {
            object? completed = null;
            int restarted = 0;
            LevelManager.LevelSessionCompleted += r => completed = r;
            // A restart may be reported by either of these two events, so both raise one counter
            // and the test asks for more than zero, not for an exact count.
            run.MiniGame!.RestartedInternally += () => restarted++;
            MiniGameSystemManager.MiniGameRestartedWithoutOwnRestartOption += () => restarted++;
            run.Seconds(2f);
            v._retryButton!.onClick.Invoke();
            StageRun.RewardedResult("CarpetCleaning", watched);
            run.Seconds(1f);
            Assert.False((skip ? run.Screens.Skip : run.Screens.Retry).IsOpen);
            switch (outcome)
            {
                // The completed result is an object array whose first entry is the won flag. A
                // restart must leave it null, because the session has not ended.
                case "restart": Assert.True(restarted > 0); Assert.Null(completed); break;
                case "won": Assert.Equal(true, ((object?[])completed!)[0]); break;
                default: Assert.Equal(false, ((object?[])completed!)[0]); break;
            }
        }
    }

    [Theory]
    [InlineData(false, "failed")]
    [InlineData(true, "restart")]
    public void Declining_finishes_a_retry_as_failed_and_restarts_a_skip(bool skip, string outcome)
    {
        var (run, v) = Open(skip);
        using (run)
        {
            object? completed = null;
            int restarted = 0;
            LevelManager.LevelSessionCompleted += r => completed = r;
            run.MiniGame!.RestartedInternally += () => restarted++;
            MiniGameSystemManager.MiniGameRestartedWithoutOwnRestartOption += () => restarted++;
            run.Seconds(2f);
            v._noThanksButton!.onClick.Invoke();
            // No ad result is sent here; the decline alone has to play the exit and reach the mini
            // game within this time.
            run.Seconds(1.5f);
            if (outcome == "failed") Assert.Equal(false, ((object?[])completed!)[0]);
            else { Assert.True(restarted > 0); Assert.Null(completed); }
        }
    }
}
