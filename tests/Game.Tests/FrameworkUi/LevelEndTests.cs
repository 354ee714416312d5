/*
 * Finishes levels on a full stage and follows the level end popup from its opening to its exit and
 * the next level. FinishMiniGame starts the sequence, the LevelEnd host then shows its current
 * variant, and the tests step time until that variant's animator reaches the expected state. The
 * x3 tests start from X3, which wins a level with the x3 variant set, and then feed ad outcomes in
 * through StageRun.RewardedResult. An outcome counts only after the button was pressed and under
 * the placement name "x3CollectPopup".
 */
using Content.FrameworkUi;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using Platform.Scene;

namespace Game.Tests.FrameworkUi;

[Collection("engine")]
public class LevelEndTests
{
    /// <summary>
    /// Looked up through the UI manager at each call, so it gives the current stage's transition
    /// and needs a StageRun to exist.
    /// </summary>
    private static MinigameTransitionParticleUI Particles() =>
        (MinigameTransitionParticleUI)GameManager.UIManager!.Transitions[TransitionParticleTypes.PrimarySetParticles];

    [Fact]
    public void A_won_level_opens_the_popup_with_its_result_shows_the_transition_and_moves_on_after_the_exit()
    {
        using var run = new StageRun();
        object? result = null;
        // Subscribed before the level is finished, or the result could be raised with nobody
        // listening.
        LevelManager.LevelSessionCompleted += r => result = r;
        run.MiniGame!.FinishMiniGame(true, 0f, null);
        run.Seconds(2f);
        var host = run.Screens.LevelEnd;
        Assert.True(host.IsOpen);
        var r = Assert.IsType<object?[]>(result);
        // The result is a plain array read by position: the win flag is at 0 and the score at 3.
        Assert.Equal(5, r.Length);
        Assert.Equal(true, r[0]);
        Assert.Equal(StageMiniGameScore, r[3]);
        Assert.True(Particles().IsOpen);
        var variant = Assert.IsType<LevelCompletePopupUIVariant>(host.CurrentVariant);
        Assert.Equal("Level 1", variant._levelText!.text);
        Assert.True(variant._animator!.GetCurrentStateInfo(0).IsName("WithoutDelay"));

        // Taken while the popup is open, because the later checks need the root after the variant
        // itself is destroyed.
        var variantRoot = variant.ParentGameObject!;
        bool destroyedBeforeNext = false;
        // Records the order of events: the popup must already be gone when the next level's data
        // arrives. The flag starts false, so an event that is not raised fails the test as well.
        LevelManager.LevelDataLoaded += _ => destroyedBeforeNext = !World.IsAlive(variantRoot) || variantRoot.destroyedPending();
        run.Seconds(1.9f);
        // About 3.9 s after the finish the popup is either playing its exit or already destroyed,
        // and both are accepted. The next 0.6 s must see the exit through.
        Assert.True(variant._animator.GetCurrentStateInfo(0).IsName("Close") || !World.IsAlive(variant));
        run.Seconds(0.6f);
        Assert.False(host.IsOpen);
        Assert.False(World.IsAlive(variantRoot));
        Assert.True(destroyedBeforeNext);
        Assert.Equal(1, LevelManager.Session!.CurrentLevelIndex);
    }

    private const int StageMiniGameScore = Content.FrameworkUi.Stage.StageMiniGameManager.EndScore;

    [Fact]
    public void A_failed_level_opens_no_transition()
    {
        using var run = new StageRun();
        run.MiniGame!.FinishMiniGame(false, 0f, null);
        run.Seconds(1f);
        Assert.True(run.Screens.LevelEnd.IsOpen);
        Assert.False(Particles().IsOpen);
    }

    [Theory]
    [InlineData(true, "WithDelay")]
    [InlineData(false, "WithoutDelay")]
    public void The_entry_trigger_follows_the_delay_switch(bool delay, string state)
    {
        // The switch is set while the stage is built, ahead of the failed finish that reads it to
        // choose the entry state.
        using var run = new StageRun(configure: () => GameConfig.SetUseDelayForFail(delay));
        run.MiniGame!.FinishMiniGame(false, 0f, null);
        run.Seconds(0.6f);
        Assert.True(run.Screens.LevelEnd.CurrentVariant!._animator!.GetCurrentStateInfo(0).IsName(state));
    }

    /// <summary>
    /// Wins a level and waits 2 s so that the x3 variant is open and its buttons can be pressed.
    /// The caller disposes the returned run.
    /// </summary>
    private static (StageRun run, x3CollectPopupUIVariant v) X3()
    {
        var run = new StageRun(levelEndVariant: FrameworkScreens.X3Variant);
        run.MiniGame!.FinishMiniGame(true, 0f, null);
        run.Seconds(2f);
        var v = Assert.IsType<x3CollectPopupUIVariant>(run.Screens.LevelEnd.CurrentVariant);
        return (run, v);
    }

    [Fact]
    public void X3_without_a_ready_ad_shows_the_toast_and_the_button_works_again()
    {
        var (run, v) = X3();
        using (run)
        {
            // Readiness is withdrawn with the popup already open, so it is the press that has to
            // find no ad.
            run.Game.Services.RewardedReady = false;
            v._x3Button!.onClick.Invoke();
            var toast = GameManager.UIManager!.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)!;
            Assert.Equal("No video available!", toast._feedbackText!.text);
            run.Game.Services.RewardedReady = true;
            v._x3Button.onClick.Invoke();
            // Two presses give a single shown ad: the refused one neither requested an ad nor
            // locked the button.
            Assert.Equal(["x3CollectPopup"], run.Game.Services.ShownRewarded);
        }
    }

    [Fact]
    public void A_watched_x3_ad_banks_three_times_the_score_and_closes()
    {
        var (run, v) = X3();
        using (run)
        {
            // Read after the win, so the difference measured later is the ad's reward alone.
            int banked = GameDataManager.Score;
            v._x3Button!.onClick.Invoke();
            // While the ad is pending this press must be ignored, or the popup would close before
            // the outcome arrives.
            v._noThanksButton!.onClick.Invoke();
            run.Step(2);
            Assert.False(v._animator!.GetCurrentStateInfo(0).IsName("Close"));
            // A watched ad from another placement must not pay out here, so the bank stays
            // unchanged until the popup's own name comes back.
            StageRun.RewardedResult("Spinner", true);
            run.Step(2);
            Assert.Equal(banked, GameDataManager.Score);
            StageRun.RewardedResult("x3CollectPopup", true);
            run.Step(2);
            Assert.Equal(banked + 3 * StageMiniGameScore, GameDataManager.Score);
            Assert.True(v._animator.GetCurrentStateInfo(0).IsName("Close"));
            run.Seconds(1f);
            Assert.False(run.Screens.LevelEnd.IsOpen);
        }
    }

    [Fact]
    public void An_x3_ad_not_watched_closes_without_reward()
    {
        var (run, v) = X3();
        using (run)
        {
            int banked = GameDataManager.Score;
            v._x3Button!.onClick.Invoke();
            // An unwatched ad still closes the popup; only the reward is withheld.
            StageRun.RewardedResult("x3CollectPopup", false);
            run.Step(2);
            Assert.Equal(banked, GameDataManager.Score);
            Assert.True(v._animator!.GetCurrentStateInfo(0).IsName("Close"));
        }
    }
}

/// <summary>
/// Gives true only when the object is inactive in the hierarchy and World no longer counts it as
/// alive; one that is merely switched off gives false.
/// </summary>
internal static class SceneObjectTestExtensions
{
    /// <summary>True once the object has been asked to go (it is gone at the end of the frame).</summary>
    public static bool destroyedPending(this SceneObject o) => !o.activeInHierarchy && !World.IsAlive(o);
}
