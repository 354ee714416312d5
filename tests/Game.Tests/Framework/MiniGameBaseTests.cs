/*
 * Tests the behaviour mini games inherit from MiniGameManager: the delayed finish, scoring, stage
 * reports, outcomes of the fail popup, rewarded objects and key collection. Most tests take a
 * running probe from Started, which builds and starts a rig and gathers the closing events in two
 * lists; an optional callback configures the probe on the way. They then call the mini game, or
 * raise an SDK or popup event, and read what was gathered. Two tests do without the rig: one makes
 * calls before the framework is there, the other reads the template's fixed answers.
 */
using System.Numerics;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.Managers;
using MiniGameSystem.MetaGames.CustomizableCharacter;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using MiniGameSystem.Utilities;
using Platform.Core;
using Platform.Scene;

namespace Game.Tests.Framework;

[Collection("engine")]
public class MiniGameBaseTests
{
    /// <summary>A started rig whose mini game reports its delayed closing time.</summary>
    private static (FrameworkRig rig, List<double> delayed, List<bool> closing) Started(Action<ProbeMiniGame>? setUp = null)
    {
        var rig = new FrameworkRig(new RigOptions { SetUpMiniGame = setUp }).Build().Start();
        var delayed = new List<double>();
        var closing = new List<bool>();
        // Both handlers are attached after Start, so the lists begin empty. The time is taken
        // unscaled because a test may set Time.timeScale to 0, which would freeze scaled time.
        rig.Current!.DelayedClosingMiniGameSequenceStarted += () => delayed.Add(Time.unscaledTimeAsDouble);
        rig.Current.ClosingMiniGameSequenceStarted += s => closing.Add(s);
        return (rig, delayed, closing);
    }

    /// <summary>
    /// The rows fit a success delay of the larger of endWitDelay and panelFeedback less 0.5: with 0
    /// and 1.2 that is 0.7, with 0.2 and 0.3 it is 0.2. A failure ignores the panel, so 0.4 stays
    /// 0.4 although the panel would give 0.7. The second row repeats the first with time stopped
    /// and expects the same delay.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1.2f, 1f, 0.7)]
    [InlineData(true, 0f, 1.2f, 0f, 0.7)]
    [InlineData(true, 0.2f, 0.3f, 1f, 0.2)]
    [InlineData(false, 0.4f, 1.2f, 1f, 0.4)]
    public void The_finish_delay_runs_on_real_time(bool success, float endWitDelay, float panelFeedback, float timeScale, double expected)
    {
        var (rig, delayed, closing) = Started();
        using var _ = rig;
        MiniGameManager.PanelFeedbackLengthForTests = panelFeedback;
        Time.timeScale = timeScale;
        double start = Time.unscaledTimeAsDouble;
        rig.Current!.FinishMiniGame(success, endWitDelay, null);
        // The second finish must have no effect: both lists are expected to hold a single entry
        // afterwards.
        rig.Current.FinishMiniGame(success, endWitDelay, null);
        rig.Game.Step(120);
        // The time scale is static and would reach later tests, so it is put back before the
        // assertions, which may throw.
        Time.timeScale = 1f;
        Assert.Equal(new[] { success }, closing);
        Assert.Single(delayed);
        // The tolerance of 0.02 s is slightly more than one frame at 60 frames per second, as the
        // delay can only end on a frame.
        Assert.InRange(delayed[0] - start, expected - 0.02, expected + 0.02);
    }

    [Theory]
    [InlineData(true, 40, 1)]
    [InlineData(false, 40, 0)]
    [InlineData(true, 0, 0)]
    public void The_end_game_score_is_gained_at_most_once_on_success(bool success, int endScore, int expected)
    {
        var (rig, _, _) = Started(g => g._endGameScore = endScore);
        using var __ = rig;
        var scores = new List<(int, FeedbackType[])>();
        var game = rig.Current!;
        game.Scored += (a, f) => scores.Add((a, f));
        // The five-second delay and the absence of steps keep the closing from happening, so the
        // restart and the second finish meet a mini game that is still alive. A success with 40
        // points scores once over both finishes; a failure or an end score of 0 scores nothing.
        game.FinishMiniGame(success, 5f, null);
        game.RestartMiniGame();
        game.FinishMiniGame(success, 5f, null);
        Assert.Equal(expected, scores.Count);
        if (expected == 1)
        {
            Assert.Equal(endScore, scores[0].Item1);
            Assert.Equal(new[] { FeedbackType.ImageParticleFeedback }, scores[0].Item2);
        }
    }

    [Fact]
    public void Gaining_score_uses_the_given_feedback_or_the_mini_games_own()
    {
        var (rig, _, _) = Started(g => g._gainScoreFeedbackTypes = [FeedbackType.TextFeedback]);
        using var _ = rig;
        var scores = new List<(int, FeedbackType[])>();
        rig.Current!.Scored += (a, f) => scores.Add((a, f));
        // Secondary scores are stored with a minus sign so that one list can hold both kinds: a
        // secondary gain of 3 appears as -3.
        rig.Current.SecondaryScored += (a, f) => scores.Add((-a, f));
        // An empty feedback list counts as none given, so the mini game's own types are used; a
        // list with entries replaces them for this call only.
        rig.Current.GainScore(10, []);
        rig.Current.GainScore(10, [FeedbackType.EmojiFeedback]);
        rig.Current.GainSecondaryScore(3);
        Assert.Equal(new[] { FeedbackType.TextFeedback }, scores[0].Item2);
        Assert.Equal(new[] { FeedbackType.EmojiFeedback }, scores[1].Item2);
        Assert.Equal(-3, scores[2].Item1);
        Assert.Equal(new[] { FeedbackType.TextFeedback }, scores[2].Item2);
    }

    [Fact]
    public void Stage_reports_count_from_zero_with_the_time_since_the_previous_report()
    {
        var (rig, _, _) = Started();
        using var _ = rig;
        rig.Game.Step(60);
        rig.Current!.StageCompleted(true);
        rig.Game.Step(120);
        // A failed stage uses up an index as well, which is why the three reports carry 0, 1 and
        // 2.
        rig.Current.StageCompleted(false);
        rig.Game.Step(30);
        rig.Current.StageCompleted(true);
        var stages = rig.Game.Analytics.Where(a => a.Name == "GD_StageComplete").ToList();
        Assert.Equal(new object[] { 0, 1, 2 }, stages.Select(s => s.Data!["StageIndex"]));
        Assert.Equal(new[] { "IsSuccess", "StageIndex", "m_stageDuration" }, stages[0].Data!.Keys);
        var durations = stages.Select(s => (float)s.Data!["m_stageDuration"]).ToList();
        Assert.InRange(durations[0], 1f, 1.2f); // since activation, a few frames before the first second
        // Each report restarts the measurement: 120 frames at 60 per second give 2 s and the next
        // 30 give 0.5 s, not running totals of 3 and 3.5.
        Assert.Equal(2f, durations[1], 2);
        Assert.Equal(0.5f, durations[2], 2);
        Assert.All(stages, s => Assert.Null(s.Options));
    }

    [Fact]
    public void Stage_reports_and_character_views_wait_for_the_framework()
    {
        using var game = new GameFixture();
        var o = new SceneObject("Loose");
        var mini = o.AddComponent<ProbeMiniGame>();
        var character = new SceneObject("Figure");
        character.transform.SetParent(o.transform, false);
        character.AddComponent<CustomizableCharacterBehaviour>();
        // Only a bare GameFixture exists here, with no rig built or started. Both calls must
        // return without throwing, and the stage must not be reported.
        mini.StageCompleted(true);
        mini.HandleCustomizableCharacter();
        Assert.DoesNotContain(game.Analytics, a => a.Name == "GD_StageComplete");
    }

    [Fact]
    public void Character_views_refresh_inactive_figures_too()
    {
        SceneObject? hat = null, cap = null;
        var (rig, _, _) = Started(g =>
        {
            var figure = new SceneObject("Figure");
            figure.transform.SetParent(g.transform, false);
            // The figure is switched off before its behaviour is added, so the refresh has to find
            // it by a search that includes inactive objects.
            figure.SetActive(false);
            hat = new SceneObject("Hat");
            cap = new SceneObject("Cap");
            var behaviour = figure.AddComponent<CustomizableCharacterBehaviour>();
            // The hat is registered under the default head item and the cap under another one, so
            // a refresh shows the first and hides the second.
            behaviour._headItems.Add(new CustomizableCharacterBehaviour.CharItemsWrapper { ItemKey = SerializableEnum.From(CustomizableCharacterData.HeadSlotTypes.DefaultItem), ItemObject = { hat } });
            behaviour._headItems.Add(new CustomizableCharacterBehaviour.CharItemsWrapper { ItemKey = SerializableEnum.From(CustomizableCharacterData.HeadSlotTypes.FirstItem), ItemObject = { cap } });
        });
        using var _ = rig;
        Assert.True(hat!.activeSelf);
        Assert.False(cap!.activeSelf);
    }

    /// <summary>
    /// The columns are rewarded, skipForm and the expected result. In the skip form a watched ad
    /// wins the level and a missed one restarts it; in the retry form a watched ad restarts and a
    /// missed one fails.
    /// </summary>
    public static TheoryData<bool, bool, string> SecondChanceRows => new()
    {
        { true, true, "finish True" },
        { true, false, "restart" },
        { false, true, "restart" },
        { false, false, "finish False" },
    };

    [Theory]
    [MemberData(nameof(SecondChanceRows))]
    public void A_rewarded_result_closes_the_popup_and_decides_by_form(bool rewarded, bool skipForm, string expected)
    {
        var (rig, _, closing) = Started(g => g.FailScreen = true);
        using var _ = rig;
        GameConfig.SetUseSkipFailScreen(skipForm);
        int restarts = 0;
        rig.Current!.RestartedInternally += () => restarts++;
        // The event carries a placement name and the result. This one names another game type, so
        // the running mini game must ignore it even though the result is true.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (object)("VIPCustomer", true));
        Assert.Empty(closing);
        Assert.Equal(0, restarts);
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (object)("CarpetCleaning", rewarded));
        // The outcome is folded into one word for the table: exactly one restart, otherwise
        // exactly one closing with its success flag, otherwise nothing. No frame is stepped, so
        // the decision has to fall inside the event.
        Assert.Equal(expected, restarts == 1 ? "restart" : closing.Count == 1 ? $"finish {closing[0]}" : "nothing");
    }

    /// <summary>
    /// Declining has the same result as an unrewarded ad in the table above: a restart in the skip
    /// form, a failure in the retry form.
    /// </summary>
    [Theory]
    [InlineData(true, "restart")]
    [InlineData(false, "finish False")]
    public void No_thanks_restarts_in_the_skip_form_and_fails_in_the_retry_form(bool skipForm, string expected)
    {
        var (rig, _, closing) = Started(g => g.FailScreen = true);
        using var _ = rig;
        GameConfig.SetUseSkipFailScreen(skipForm);
        int restarts = 0;
        rig.Current!.RestartedInternally += () => restarts++;
        RewardedOptionPopupUI.RaiseNoThanksClickedForTests();
        Assert.Equal(expected, restarts == 1 ? "restart" : closing.Count == 1 ? $"finish {closing[0]}" : "nothing");
    }

    [Fact]
    public void The_rewarded_button_asks_for_an_ad_placed_under_the_game_type()
    {
        var (rig, _, _) = Started(g => g.FailScreen = true);
        using var _ = rig;
        rig.Game.Services.CompleteMediation();
        RewardedOptionPopupUI.RaiseWatchRewardedButtonClickedForTests();
        // The placement is the game type's name, the same text that a rewarded result must carry
        // for this mini game to react to it.
        Assert.Equal(new[] { "CarpetCleaning" }, rig.Game.Services.ShownRewarded);
    }

    [Fact]
    public void Rewarded_objects_are_not_valid_without_objects_or_locked_items()
    {
        var (rig, _, _) = Started();
        using var _ = rig;
        Assert.False(rig.Current!.IsRewardedObjectsValid());
        // The flags alone are not enough: with both set, but no objects supplied, the answer stays
        // false.
        rig.Current._hasRewardedObjects = true;
        rig.Current.RewardedObjectsShowIs2D = true;
        Assert.False(rig.Current.IsRewardedObjectsValid());
    }

    [Fact]
    public void Collected_keys_are_converted_to_screen_points_only_with_subscribers()
    {
        var (rig, _, _) = Started();
        using var _ = rig;
        var key = new SceneObject("Key");
        key.transform.position = new Vector3(0, 0, 0);
        // At this point the test has no handler attached; the call must pass quietly and leave
        // nothing to be delivered later, hence the single entry below.
        rig.Current!.CollectKey(key.transform);
        var seen = new List<Vector3>();
        MiniGameSystemManager.MiniGameInGameKeyCollected += (p, _) => seen.Add(p);
        rig.Current.CollectKey(key.transform);
        Assert.Single(seen);
        Assert.Equal(rig.Current.MiniGameCamera.WorldToScreenPoint(Vector3.Zero), seen[0]);
    }

    [Fact]
    public void The_template_mini_game_answers_false_and_hands_out_its_camera_and_canvas()
    {
        using var game = new GameFixture();
        var o = new SceneObject("Template");
        var template = o.AddComponent<TemplateMiniGameManager>();
        template._camera = new SceneObject("Camera").AddComponent<Platform.Rendering.Camera>();
        template._canvas = new SceneObject("Canvas").AddComponent<Platform.UI.Canvas>();
        Assert.Equal((false, false, false, false), (template.HasFailScreen, template.HideRestartButton, template.HasOwnKeyCollectionImplementation, template.HasOwnRestartSystem));
        Assert.Same(template._camera, template.MiniGameCamera);
        Assert.Same(template._canvas, template.MiniGameCanvas);
    }
}
