/*
 * Drives the game panel on a full stage: its level label, buttons, hideable group, score counter
 * and feedback. Gains enter through MiniGame.GainScore and reach the panel's primary feedback
 * handler until the panel is closed. Results are read from label texts, active flags and animator
 * states, and from what the stage recorded as stored preferences, analytics events and logged
 * errors. Configuration goes in through StageRun's configure callback, while the stage is being
 * built, and most checks step a frame or more first so that animators and events can catch up.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Storage;

namespace Game.Tests.FrameworkUi;

[Collection("engine")]
public class GamePanelTests
{
    [Fact]
    public void After_start_up_the_label_reads_served_0_and_a_session_start_reads_the_stored_customer_index()
    {
        using var run = new StageRun();
        Assert.True(GameManager.Initialized);
        Assert.NotNull(run.MiniGame);
        Assert.Equal("Served 0", run.PanelLayout.LevelText.text);
        // The index is stored before the next level loads because the label takes it up at the
        // start of a session.
        Preferences.SetInt("CustomerLevelIndex", 3);
        GameManager.LevelManager!.LoadNextLevel();
        run.Step(3);
        Assert.Equal("Served 3", run.PanelLayout.LevelText.text);
        // Only entries of level Exception and above fail the test; lower ones may be present.
        Assert.DoesNotContain(run.Game.Errors, e => e.Level >= Platform.Core.LogLevel.Exception);
    }
}

[Collection("engine")]
public class GamePanelButtonTests
{
    [Fact]
    public void Two_vibration_presses_restore_the_first_look_and_flip_the_stored_switch_twice()
    {
        using var run = new StageRun();
        var l = run.PanelLayout;
        Assert.True(GameDataManager.IsVibrateEnabled);
        Assert.True(l.VibrateOn.activeSelf);
        l.Vibrate.onClick.Invoke();
        Assert.False(GameDataManager.IsVibrateEnabled);
        // The fallback is the opposite of the expected value, here and in the check for 1 below,
        // so a key that was not written fails the test instead of passing by default.
        Assert.Equal(0, Preferences.GetInt("__VIBRATIONKEY__", 1));
        Assert.False(l.VibrateOn.activeSelf);
        Assert.True(l.VibrateOff.activeSelf);
        l.Vibrate.onClick.Invoke();
        Assert.True(GameDataManager.IsVibrateEnabled);
        Assert.Equal(1, Preferences.GetInt("__VIBRATIONKEY__", 0));
        Assert.True(l.VibrateOn.activeSelf);
        Assert.False(l.VibrateOff.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sound_button_shows_exactly_when_the_configuration_uses_sound(bool useSound)
    {
        using var run = new StageRun(configure: () => GameConfig.SetUseSound(useSound));
        Assert.Equal(useSound, run.PanelLayout.Sound.sceneObject.activeSelf);
    }

    [Fact]
    public void Restart_sends_the_refresh_event_with_the_level_duration_and_then_raises_its_event()
    {
        using var run = new StageRun();
        int raised = 0;
        // Starts at -1, a value no count can give. The handler records how many refresh events had
        // been sent when it ran, so the 1 expected below proves that analytics goes out before
        // RestartLevelClicked is raised.
        int analyticsAtRaise = -1;
        GamePanelUI.RestartLevelClicked += () => { raised++; analyticsAtRaise = run.Game.Analytics.Count(a => a.Name == "UI_Button_Refresh"); };
        run.PanelLayout.Refresh.onClick.Invoke();
        var e = Assert.Single(run.Game.Analytics, a => a.Name == "UI_Button_Refresh");
        var p = Assert.Single(e.Data!);
        Assert.Equal("m_LevelDuration", p.Key);
        // The duration depends on how long the stage has run, so only its type is checked, not its
        // value.
        Assert.IsType<float>(p.Value);
        Assert.Null(e.Options);
        Assert.Equal(1, raised);
        Assert.Equal(1, analyticsAtRaise);
    }

    [Fact]
    public void Hiding_the_group_calls_the_no_ads_keys_and_keeps_or_hides_the_counters()
    {
        using var run = new StageRun();
        var counters = run.PanelLayout.Counters.sceneObject;
        // Start-up may already have shown the icon, so the reopening is measured as one more than
        // this count.
        int shown = run.Game.Services.NoAdsIconShown;

        // True hides the group but leaves the counters up; false takes the counters away too.
        run.Panel.CloseHideableObjects(true);
        Assert.False(run.PanelLayout.Hideable.sceneObject.activeSelf);
        Assert.True(counters.activeSelf);
        Assert.Contains(run.Game.Errors, e => e.Message.Contains("HideNoAdsIcon"));

        run.Panel.CloseHideableObjects(false);
        Assert.False(counters.activeSelf);

        run.Panel.OpenHideableObjects();
        Assert.True(run.PanelLayout.Hideable.sceneObject.activeSelf);
        Assert.True(counters.activeSelf);
        Assert.Equal(shown + 1, run.Game.Services.NoAdsIconShown);
    }

    [Fact]
    public void A_shown_counter_is_refreshed_when_the_group_is_hidden_with_the_money_kept()
    {
        using var run = new StageRun();
        var text = run.Primary._currentScoreText!;
        // A text no score can produce, so the final comparison passes only if hiding the group
        // rewrites the label.
        text.text = "stale";
        run.Panel.CloseHideableObjects(true);
        Assert.Equal(LevelManager.Session!.Score.ToString(), text.text);
    }

    [Fact]
    public void The_image_particle_length_is_the_clip_length_and_0_while_the_primary_counter_is_disabled()
    {
        using var run = new StageRun();
        Assert.Equal(1.2f, run.Panel.GetPositiveImageParticleFeedbackAnimationLength(), 3);
        // Disabling the component alone is enough to turn the length from the clip's 1.2 s to 0;
        // the counter's object stays as it is.
        run.Primary.enabled = false;
        Assert.Equal(0f, run.Panel.GetPositiveImageParticleFeedbackAnimationLength());
    }

    [Fact]
    public void A_score_event_without_kinds_plays_only_the_counter_and_with_kinds_plays_each()
    {
        using var run = new StageRun();
        var h = run.Primary;
        run.MiniGame!.GainScore(10, null);
        // The mini game's own default kinds are empty for the stage, so only the counter plays.
        run.Step(1);
        Assert.Equal("+10", h._gainedScoreText!.text);
        Assert.True(h._uiScoreAnimator!.GetCurrentStateInfo(0).IsName("Gain"));
        Assert.True(h._positiveTextFeedbackAnimator!.GetCurrentStateInfo(0).IsName("Idle"));

        // The stage may already hold particle systems, so only a rise above this count shows that
        // the gain played one.
        int before = run.Game.World.FindObjectsOfType<Platform.Particles.ParticleSystem>().Length;
        run.MiniGame.GainScore(5, [FeedbackType.TextFeedback, FeedbackType.ParticleFeedback]);
        run.Step(1);
        Assert.True(h._positiveTextFeedbackAnimator.GetCurrentStateInfo(0).IsName("Play"));
        // Any of the praise texts may be picked, so the check is for membership and not for one
        // text.
        Assert.Contains(h._positiveTextFeedbackUGUI!.text, Content.FrameworkUi.FrameworkScreens.PraiseTexts);
        Assert.True(run.Game.World.FindObjectsOfType<Platform.Particles.ParticleSystem>().Length > before);
    }

    [Fact]
    public void Opening_the_level_end_or_second_chance_popup_hides_the_group_and_the_counters()
    {
        using var run = new StageRun();
        var counters = run.PanelLayout.Counters.sceneObject;
        run.MiniGame!.OpenRewardedPopup(0);
        run.Step(2);
        // Opening the popup has the same effect as CloseHideableObjects(false): the group and the
        // counters both go.
        Assert.False(run.PanelLayout.Hideable.sceneObject.activeSelf);
        Assert.False(counters.activeSelf);
    }

    [Fact]
    public void After_the_panel_closes_no_score_event_reaches_it()
    {
        using var run = new StageRun();
        run.Panel.Close(null);
        var text = run.Primary._gainedScoreText!;
        // A marker: a gain of 10 that still reached the panel would replace it with "+10".
        text.text = "before";
        run.MiniGame!.GainScore(10, [FeedbackType.TextFeedback]);
        run.Step(1);
        Assert.Equal("before", text.text);
    }
}
