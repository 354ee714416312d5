/*
 * Checks the training day level end: first its progress bar alone, then the whole screen after a
 * won or failed level. The bar tests instantiate the variant and step time through a fill, while
 * the flow tests finish a mini game in a StageRun and follow bars, day signs, button and exit.
 * Gains are written to Preferences as soon as the result arrives, and the bars catch up with them
 * afterwards, so stored and displayed values differ for a while.
 */
using Content.FrameworkUi;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using Platform.Storage;

namespace Game.Tests.FrameworkUi;

[Collection("engine")]
public class TrainingDayBarTests
{
    /// <summary>
    /// Instantiates the complete variant and takes its first bar, counting inactive ones, so the
    /// bar is tested with its real child objects.
    /// </summary>
    private static LevelEndWithAnimationBar Bar(GameFixture game)
    {
        var root = game.World.Instantiate(FrameworkScreens.TrainingDayVariant);
        return root.GetComponentsInChildren<LevelEndWithAnimationBar>(true)[0];
    }

    /// <summary>
    /// The right label aims at the next multiple of ten above the level: 7 gives 7/10, but 10 has
    /// already reached its ten and gives 10/20.
    /// </summary>
    [Theory]
    [InlineData(7, 40, "Level 7", "7/10", "40%")]
    [InlineData(10, 0, "Level 10", "10/20", "0%")]
    public void Initialize_labels_the_level_its_next_ten_and_the_percentage(int level, int percent, string left, string right, string fill)
    {
        using var game = new GameFixture();
        var bar = Bar(game);
        bar.Initialize(level, percent);
        Assert.Equal(left, bar._leftText!.text);
        Assert.Equal(right, bar._rightText!.text);
        Assert.Equal(fill, bar._percentText!.text);
        Assert.Equal(percent / 100f, bar._image!.fillAmount, 4);
    }

    [Fact]
    public void A_fill_past_100_runs_to_full_relabels_pulses_then_runs_on_to_the_rest()
    {
        using var game = new GameFixture();
        game.StartGameData();
        var bar = Bar(game);
        bar.Initialize(7, 95);
        int completed = 0;
        bar.FillCompleted += () => completed++;
        // Drops earlier calls so that the haptics found below come from this fill.
        game.Haptics.Clear();
        // 95 plus 10 passes 100, so the fill has two legs: up to full, where the level turns from
        // 7 to 8, then from empty to the remaining 5.
        bar.StartFill(10);
        // After 0.52 s the first leg is done and the pulse is playing, but FillCompleted is still
        // held back until the second leg has ended.
        game.Host.StepSeconds(0.5f + 0.02f);
        Assert.Equal("Level 8", bar._leftText!.text);
        Assert.Equal("8/10", bar._rightText!.text);
        Assert.True(bar.GetComponent<Platform.Animation.Animator>()!.GetCurrentStateInfo(0).IsName("ScaleUp"));
        Assert.Contains(game.Haptics.Calls, c => c.Kind == "pattern");
        Assert.Contains(game.Haptics.Calls, c => c.Kind == "vibrate");
        Assert.Equal(0, completed);
        game.Host.StepSeconds(0.5f);
        Assert.Equal("5%", bar._percentText!.text);
        Assert.Equal(0.05f, bar._image!.fillAmount, 3);
        game.Host.StepSeconds(1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_fill_to_exactly_100_runs_a_second_stays_full_and_advances_the_label()
    {
        using var game = new GameFixture();
        var bar = Bar(game);
        bar.Initialize(3, 90);
        int completed = 0;
        bar.FillCompleted += () => completed++;
        // 90 plus 10 leaves no remainder, so there is a single leg of about 1 s: unfinished at 0.9
        // s, finished by 1.05 s. The image stays full instead of dropping to 0, although the label
        // already shows the next level.
        bar.StartFill(10);
        game.Host.StepSeconds(0.9f);
        Assert.Equal(0, completed);
        game.Host.StepSeconds(0.15f);
        Assert.Equal(1, completed);
        Assert.Equal(1f, bar._image!.fillAmount, 4);
        Assert.Equal("Level 4", bar._leftText!.text);
    }

    [Fact]
    public void Stop_fill_keeps_the_share_already_run_and_ends_the_rest_ten_times_faster()
    {
        using var game = new GameFixture();
        var bar = Bar(game);
        bar.Initialize(1, 0);
        int completed = 0;
        bar.FillCompleted += () => completed++;
        bar.StartFill(50);
        game.Host.StepSeconds(0.4f, 0.01f);
        // After 0.4 s of a one-second fill 0.6 s is left, which at ten times the speed takes 0.06
        // s. Hence the fill is still running 0.05 s after the stop and complete at 0.07 s.
        bar.StopFill();
        game.Host.StepSeconds(0.05f, 0.01f);
        Assert.Equal(0, completed);
        game.Host.StepSeconds(0.02f, 0.01f);
        Assert.Equal(1, completed);
    }
}

[Collection("engine")]
public class TrainingDayFlowTests
{
    [Fact]
    public void The_default_gains_of_a_result_without_its_own_add_ten_percent_to_the_stored_values_without_overwriting_them()
    {
        using var run = new StageRun(beforeStart: _ =>
        {
            // Seeded before the stage starts, so that adding to existing progress can be told
            // apart from overwriting it.
            Preferences.SetInt(AttributeLevels.BRAINLEVELKEY, 7);
            Preferences.SetInt(AttributeLevels.BRAINPERCENTAGEKEY, 40);
        });
        var v = run.Game.World.Instantiate(FrameworkScreens.TrainingDayVariant).GetComponentInChildren<LevelEndWithAnimation>(true)!;
        // This result has no gains entry, so the default of ten percent applies: brain goes from
        // 40 to 50 at level 7, and charisma from nothing to 10.
        v.Initialize(new object?[] { true, false });
        Assert.Equal(7, Preferences.GetInt(AttributeLevels.BRAINLEVELKEY, 0));
        Assert.Equal(50, Preferences.GetInt(AttributeLevels.BRAINPERCENTAGEKEY, 0));
        Assert.Equal(10, Preferences.GetInt(AttributeLevels.CHARISMAPERCENTAGEKEY, 0));
    }

    [Fact]
    public void At_day_33_signs_0_to_2_show_the_stored_day_flags_and_the_others_stay_empty()
    {
        using var game = new GameFixture();
        game.StartGameData();
        GameDataManager.GameData.SetDay(0, true);
        GameDataManager.GameData.SetDay(1, false);
        GameDataManager.GameData.SetDay(2, true);
        // The session index is zero-based, so 33 is shown as day 34. With 30 signs, 33 - 30 = 3
        // signs lie behind the current day: signs 0 to 2 show their stored flags, checked for true
        // and crossed for false.
        game.OpenSession(33);
        var v = game.World.Instantiate(FrameworkScreens.TrainingDayVariant).GetComponentInChildren<LevelEndWithAnimation>(true)!;
        v.Initialize(new object?[] { false, false });
        // Two frames let the animators enter their states, and it is still too early for the
        // current day's own mark, so sign 3 reads Empty.
        game.Step(2);
        var signs = Signs(v);
        Assert.Equal("Training Day 34", v._levelText!.text);
        string[] expected = ["AlreadyChecked", "AlreadyCrossed", "AlreadyChecked", "Empty", "Empty"];
        for (int i = 0; i < expected.Length; i++)
            Assert.True(signs[i]._animator!.GetCurrentStateInfo(0).IsName(expected[i]), $"sign {i}: {signs[i]._animator!.GetCurrentStateInfo(0).name}");
    }

    /// <summary>
    /// Finishes a level and returns the open variant, 1.5 s of simulated time after the finish.
    /// Gains have to be set before FinishMiniGame, and null leaves the mini game's own setting
    /// alone. The caller disposes the run.
    /// </summary>
    private static (StageRun run, LevelEndWithAnimation v) Open(bool won, AttributeLevels? gains = null, Action<GameFixture>? before = null)
    {
        var run = new StageRun(levelEndVariant: FrameworkScreens.TrainingDayVariant, beforeStart: before);
        if (gains is not null) run.MiniGame!.SetAttributeGains(gains);
        run.MiniGame!.FinishMiniGame(won, 0f, null);
        run.Seconds(1.5f);
        return (run, Assert.IsType<LevelEndWithAnimation>(run.Screens.LevelEnd.CurrentVariant));
    }

    private static PassSign[] Signs(LevelEndWithAnimation v) => v.GetComponentsInChildren<PassSign>(true);

    [Fact]
    public void A_won_day_fills_three_bars_ticks_the_day_opens_the_button_and_a_tap_continues()
    {
        // The fourth and fifth arguments are the brain and muscle percentages, as the stored 25
        // and 60 below confirm.
        var (run, v) = Open(true, new AttributeLevels(0, 0, 0, 25, 60, 10));
        using (run)
        {
            Assert.Equal(30, Signs(v).Length);
            Assert.Equal(3, v.GetComponentsInChildren<LevelEndWithAnimationBar>(true).Length);
            Assert.Equal("Training Day 1", v._levelText!.text);
            // The gains were added to the stored values at once; the bars still show the old ones.
            Assert.Equal(25, Preferences.GetInt(AttributeLevels.BRAINPERCENTAGEKEY, 0));
            Assert.Equal(60, Preferences.GetInt(AttributeLevels.MUSCLEPERCENTAGEKEY, 0));
            Assert.Equal("0%", v._brain!._percentText!.text);
            run.Seconds(2.5f);
            var sign = Signs(v)[0];
            // Either state will do, because the tick may still be playing or have just ended at
            // this moment.
            Assert.True(sign._animator!.GetCurrentStateInfo(0).IsName("Check") || sign._animator.GetCurrentStateInfo(0).IsName("Checked"));
            run.Seconds(1.2f);
            Assert.True(v._buttonAnimator!.GetCurrentStateInfo(0).IsName("Countdown"));
            int transitions = 0;
            ((MinigameTransitionParticleUI)GameManager.UIManager!.Transitions[TransitionParticleTypes.PrimarySetParticles]).Opened += () => transitions++;
            // The tap goes to the screen's input handler, not to the button, and counts as
            // continuing because the button has reached its countdown.
            v._easyInputManager!.GetComponent<MiniGameSystem.Utilities.InputEventHandler>()!.OnPointerDown(new Platform.UI.Events.PointerEventData());
            Assert.Contains("UI_Button_Next", run.AnalyticNames);
            var next = run.Game.Analytics.Single(a => a.Name == "UI_Button_Next");
            Assert.Null(next.Data);
            Assert.Equal(true, next.Options!["WithGameProgress"]);
            // A tap and a run-out countdown send different events, and one exit must not send
            // both.
            Assert.DoesNotContain("UI_Button_WoNext", run.AnalyticNames);
            run.Step(1);
            Assert.True(v._animator!.GetCurrentStateInfo(0).IsName("Close"));
            run.Seconds(1f);
            Assert.False(run.Screens.LevelEnd.IsOpen);
        }
    }

    [Fact]
    public void The_countdown_continues_with_only_the_no_tap_event()
    {
        var (run, v) = Open(true);
        using (run)
        {
            // No tap is made; ten seconds are enough for the fills, the button's opening and its
            // whole countdown.
            run.Seconds(10f);
            Assert.Contains("UI_Button_WoNext", run.AnalyticNames);
            Assert.DoesNotContain("UI_Button_Next", run.AnalyticNames);
        }
    }

    [Fact]
    public void A_failed_day_moves_no_bar_and_crosses_the_day()
    {
        var (run, v) = Open(false);
        using (run)
        {
            var bar = v._brain!;
            // Taken 1.5 s after the finish and compared exactly a second later, so even a slight
            // movement of the bar would fail the test.
            float fill = bar._image!.fillAmount;
            run.Seconds(1f);
            Assert.Equal(fill, bar._image.fillAmount);
            var state = Signs(v)[0]._animator!.GetCurrentStateInfo(0);
            Assert.True(state.IsName("Cross") || state.IsName("Crossed"));
            Assert.Equal(0, Preferences.GetInt(AttributeLevels.BRAINPERCENTAGEKEY, 0));
        }
    }

    [Fact]
    public void A_tap_before_the_button_is_open_speeds_up_without_continuing()
    {
        var (run, v) = Open(true);
        using (run)
        {
            run.Seconds(0.5f);
            // This tap comes 2 s after the finish, before the button is open, so it sets the
            // animations to double speed and is not kept as a request to continue.
            v._easyInputManager!.GetComponent<MiniGameSystem.Utilities.InputEventHandler>()!.OnPointerDown(new Platform.UI.Events.PointerEventData());
            run.Seconds(1.5f);
            Assert.DoesNotContain("UI_Button_Next", run.AnalyticNames);
            Assert.True(run.Screens.LevelEnd.IsOpen);
            Assert.Equal(2f, Signs(v)[0]._animator!.GetFloat("Speed"));
        }
    }

    [Fact]
    public void Zero_gains_leave_the_players_stored_values_unchanged()
    {
        // Explicit zero gains are not the same as missing ones: the stored 40 stays 40 here, while
        // a result without gains would raise it to 50.
        var (run, v) = Open(true, new AttributeLevels(0, 0, 0, 0, 0, 0), g =>
        {
            Preferences.SetInt(AttributeLevels.BRAINLEVELKEY, 7);
            Preferences.SetInt(AttributeLevels.BRAINPERCENTAGEKEY, 40);
        });
        using (run)
        {
            Assert.Equal(7, Preferences.GetInt(AttributeLevels.BRAINLEVELKEY, 0));
            Assert.Equal(40, Preferences.GetInt(AttributeLevels.BRAINPERCENTAGEKEY, 0));
            Assert.Equal("Level 7", v._brain!._leftText!.text);
        }
    }
}
