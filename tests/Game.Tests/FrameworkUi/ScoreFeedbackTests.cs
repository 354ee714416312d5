using Content.FrameworkUi;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Core;
using Platform.Input;
using Platform.Particles;
using Platform.Scene;

namespace Game.Tests.FrameworkUi;

[Collection("engine")]
public class ScoreFeedbackTests
{
    private static StageRun WithBankedSessionScore(int score)
    {
        var run = new StageRun();
        if (score != 0) run.MiniGame!.GainScore(score, null);
        run.Seconds(1f);
        return run;
    }

    [Theory]
    [InlineData(10, 100, "+10", "Gain", 105)]
    [InlineData(0, 100, "0", "Loss", 100)]
    [InlineData(-5, 100, "-5", "Loss", 97)]
    public void A_change_labels_itself_and_runs_the_counter_from_its_base_in_unscaled_time(int change, int before, string label, string state, int midway)
    {
        using var run = WithBankedSessionScore(before);
        Time.timeScale = 0f;
        run.MiniGame!.GainScore(change, null);
        var h = run.Primary;
        Assert.Equal(label, (change > 0 ? h._gainedScoreText : h._lostScoreText)!.text);
        run.Step(1);
        Assert.True(h._uiScoreAnimator!.GetCurrentStateInfo(0).IsName(state));
        run.Game.Host.StepSeconds(0.425f - 1f / 60f);
        Assert.Equal(midway, int.Parse(h._currentScoreText!.text));
        run.Seconds(0.5f);
        Assert.Equal((before + change).ToString(), h._currentScoreText.text);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Two_gains_within_the_run_make_one_counter_and_the_second_runs_from_its_own_base()
    {
        using var run = WithBankedSessionScore(100);
        var h = run.Primary;
        run.MiniGame!.GainScore(50, null);
        run.Seconds(0.3f);
        run.MiniGame.GainScore(20, null);
        run.Step(1);
        // The second run starts at 150 (170 - 20), not where the first one had got to.
        Assert.InRange(int.Parse(h._currentScoreText!.text), 150, 151);
        run.Seconds(0.9f);
        Assert.Equal("170", h._currentScoreText.text);
    }

    [Fact]
    public void Text_feedback_with_no_texts_does_nothing()
    {
        using var run = new StageRun();
        var h = run.Primary;
        h._positiveFeedbackTexts = [];
        h._positiveTextFeedbackUGUI!.text = "unchanged";
        h.PlayFeedbackAnimation(10, FeedbackType.TextFeedback);
        run.Step(1);
        Assert.Equal("unchanged", h._positiveTextFeedbackUGUI.text);
        Assert.True(h._positiveTextFeedbackAnimator!.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Before_start_up_is_done_enable_shows_the_counter_without_touching_its_text()
    {
        using var game = new GameFixture();
        var counters = new SceneObject("Counters");
        var h = FrameworkScreens.Counter(counters.transform, FeedbackHandlerType.Primary);
        h.Disable();
        h._currentScoreText!.text = "kept";
        h.Enable();
        Assert.False(GameManager.Initialized);
        Assert.True(h._mainObject!.activeSelf);
        Assert.Equal("kept", h._currentScoreText.text);
    }

    private static SceneObject[] Effects(StageRun run) =>
        run.Panel.ParentGameObject!.GetComponentsInChildren<PooledFeedbackEffect>(true).Select(e => e.sceneObject).ToArray();

    [Fact]
    public void A_particle_effect_goes_out_five_seconds_of_game_time_later_and_the_next_gain_plays_it_again()
    {
        using var run = new StageRun();
        run.Primary.PlayFeedbackAnimation(10, FeedbackType.ParticleFeedback);
        // The effect goes under the parent of the counter's parent object: the panel's own parent object.
        var panelParent = run.Panel.ParentGameObject!.transform;
        var effect = Enumerable.Range(0, panelParent.childCount).Select(i => panelParent.GetChild(i).sceneObject)
            .Single(o => o.name.StartsWith("SparkleBurst"));
        run.Game.Host.StepSeconds(4.9f, 0.05f);
        Assert.True(effect.activeSelf);
        run.Game.Host.StepSeconds(0.15f, 0.05f);
        Assert.False(effect.activeSelf);

        run.Primary.PlayFeedbackAnimation(10, FeedbackType.ParticleFeedback);
        Assert.True(effect.activeSelf);
        Assert.Same(effect.transform, panelParent.GetChild(panelParent.childCount - 1));
        run.Step(2);
        Assert.True(effect.GetComponentInChildren<ParticleSystem>()!.particleCount > 0);
        // A gain while it still plays gets an effect of its own; a loss gets the negative one.
        run.Primary.PlayFeedbackAnimation(10, FeedbackType.ParticleFeedback);
        run.Primary.PlayFeedbackAnimation(-10, FeedbackType.ParticleFeedback);
        Assert.Equal(3, Effects(run).Length);
        Assert.Single(Effects(run), o => o.name.StartsWith("GreyPuff"));
        Assert.All(Effects(run), o => Assert.True(o.activeSelf));
    }

    // The keys of the panel's demo: a gain with a praise text and banknotes, a gain with an emoji and sparkles, a loss.
    private static readonly (KeyCode Key, int Score, FeedbackType[] Kinds)[] DemoKeys =
    [
        (KeyCode.Alpha1, 25, [FeedbackType.TextFeedback, FeedbackType.ImageParticleFeedback]),
        (KeyCode.Alpha2, 40, [FeedbackType.EmojiFeedback, FeedbackType.ParticleFeedback]),
        (KeyCode.Alpha3, -10, [FeedbackType.TextFeedback, FeedbackType.EmojiFeedback]),
    ];

    private static StageRun WithDemoKeys()
    {
        var run = new StageRun();
        foreach (var (key, score, kinds) in DemoKeys) run.Stage.Keys.Add(key, () => run.MiniGame?.GainScore(score, kinds));
        return run;
    }

    // Two seconds per key, as the window's measurement presses them: an effect still plays when the next key comes.
    // Then the sparkles' lifetime runs out. Returns the bytes allocated in each frame.
    private static long[] Round(StageRun run)
    {
        var input = InputSystem.Current.Simulated;
        var perFrame = new long[3 * 120 + 200];
        int frame = 0;
        foreach (var (key, _, _) in DemoKeys)
        {
            input.KeyPress(key);
            for (int f = 0; f < 120; f++, frame++) perFrame[frame] = Allocated(run);
        }
        for (; frame < perFrame.Length; frame++) perFrame[frame] = Allocated(run);
        return perFrame;
    }

    private static long Allocated(StageRun run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void AssertNone(long[] perFrame) => Assert.True(perFrame.All(b => b == 0),
        "allocated in frames " + string.Join(", ", perFrame.Select((b, i) => (b, i)).Where(x => x.b != 0).Select(x => $"{x.i}: {x.b} B")));

    [Fact]
    public void A_second_round_of_gains_and_losses_pressed_by_key_allocates_nothing_with_all_it_animates()
    {
        using var run = WithDemoKeys();
        var h = run.Primary;
        Round(run);
        Assert.Equal("55", h._currentScoreText!.text);
        var perFrame = Round(run);
        Assert.Equal("110", h._currentScoreText.text);
        Assert.Equal("-10", h._lostScoreText!.text);
        Assert.Contains(h._negativeTextFeedbackUGUI!.text, FrameworkScreens.BlameTexts);
        Assert.Single(Effects(run), o => o.name.StartsWith("SparkleBurst"));
        AssertNone(perFrame);
    }

    [Fact]
    public void The_first_gains_and_losses_after_the_panel_opened_allocate_nothing_either()
    {
        // What they play is made when the panel opens: the sparkle and puff effects (out, with their particles'
        // buffers), the counter's run, the labels and the praise and blame texts' layouts, the animators' clips
        // and their events' receivers.
        // Two panels opened in turn: the runtime itself now and then allocates once on the calling thread while a
        // loaded machine promotes hot methods (about 4 KB, seen in a full test run), which lands in one of them at
        // most; what a panel's first gains allocate shows in both.
        var rounds = new long[2][];
        for (int r = 0; r < rounds.Length; r++)
        {
            using var run = WithDemoKeys();
            // The headless mixer is made by the first sound (the window's at start), with the process's first lookup of a
            // sound by kind: a sound before.
            SoundManager.PlayOneShot(SoundTypes.ButtonClick);
            run.Step(2);
            rounds[r] = Round(run);
            Assert.Equal("55", run.Primary._currentScoreText!.text);
            Assert.Contains(run.Primary._positiveTextFeedbackUGUI!.text, FrameworkScreens.PraiseTexts);
            Assert.Single(Effects(run), o => o.name.StartsWith("SparkleBurst"));
        }
        if (rounds[0].Any(b => b != 0)) AssertNone(rounds[1]);
    }

    [Fact]
    public void A_secondary_counter_shows_the_sessions_secondary_score()
    {
        using var run = new StageRun(secondaryCounter: true);
        var secondary = run.Panel.ParentGameObject!.GetComponentsInChildren<GamePanelFeedbackHandler>(true)
            .Single(h => h.FeedbackHandlerType == FeedbackHandlerType.Secondary);
        run.MiniGame!.GainScore(40, null);
        run.MiniGame.GainSecondaryScore(7);
        run.Seconds(1f);
        Assert.Equal(LevelManager.Session!.SecondaryScore.ToString(), secondary._currentScoreText!.text);
        Assert.Equal("7", secondary._currentScoreText.text);
        Assert.Equal("40", run.Primary._currentScoreText!.text);
    }
}
