/*
 * Checks the settings popup's switches, restore button and slide animation, then the helper that
 * plays a named animation state with timed callbacks. The popup runs either inside a full
 * StageRun, where a press reaches the stored game data, or alone on a GameFixture, where nothing
 * relays it unless the test subscribes a handler. The helper tests build a small animator with
 * Make and read the callbacks while stepping time. Both classes use static state such as the game
 * data and the clock, and sharing the "engine" collection keeps xUnit from running them in
 * parallel.
 */
using Content.FrameworkUi;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Animation;
using Platform.Core;
using Platform.Math;
using Platform.Scene;
using static com.orvane.sdk.OrvaneSDK;

namespace Game.Tests.FrameworkUi;

[Collection("engine")]
public class SettingsPopupTests
{
    [Fact]
    public void With_vibration_on_one_press_shows_the_off_look_tint_and_slider_and_stores_off()
    {
        using var run = new StageRun();
        var s = run.Panel._settingsPopUp!;
        Assert.True(s._vibrateOn!.activeSelf);
        // In the full stage the press changes the stored value too, so the look, the tint and the
        // slider all end up agreeing with it.
        s._vibrationButton!.onClick.Invoke();
        Assert.False(GameDataManager.IsVibrateEnabled);
        Assert.False(s._vibrateOn.activeSelf);
        Assert.True(s._vibrateOff!.activeSelf);
        Assert.Equal((Color)s._offColor, s._vibrationImage!.color);
        // Pins the red channel of the off colour to 184 of 255, about 0.7216, so that a changed
        // _offColor fails even though the comparison above would still pass.
        Assert.Equal(184f / 255f, s._vibrationImage.color.r, 4);
        Assert.Equal(0f, s._vibrationSlider!.value);
    }

    [Fact]
    public void Without_a_listener_a_sound_press_flips_the_look_but_tint_and_slider_keep_the_stored_value()
    {
        using var game = new GameFixture();
        game.StartGameData();
        var s = FrameworkScreens.SettingsPopUp(new SceneObject("Panel").transform);
        s.Initialize();
        // Nobody listens to the popup's event here, so the stored switch stays on. The on and off
        // objects flip with the press itself, while tint and slider are taken from the stored
        // value and therefore still show on.
        s._soundButton!.onClick.Invoke();
        Assert.True(GameDataManager.IsSoundEnabled);
        Assert.False(s._soundOn!.activeSelf);
        Assert.True(s._soundOff!.activeSelf);
        Assert.Equal((Color)s._onColor, s._soundImage!.color);
        Assert.Equal(1f, s._soundSlider!.value);
    }

    [Fact]
    public void Restore_runs_the_purchase_key_and_an_unbound_key_is_logged_while_the_frame_goes_on()
    {
        using var run = new StageRun();
        var s = run.Panel._settingsPopUp!;
        s.OpenSettingsPanel();
        run.Seconds(0.5f);
        s._restoreButton!.Click();
        Assert.Contains(run.Game.Host.Logs, e => e.Message.Contains("Called Before SDK Initialization : RestorePurchases"));
        int errors = run.Game.Errors.Count;
        // Binding a null action leaves the key with nothing to run, unlike the first press, which
        // reached a handler that logs the early call.
        FunctionBinder.Bind(com.orvane.sdk.SDKQuery.IAP.RESTORE_PURCHASES, (Action?)null);
        int frame = Time.frameCount;
        s._restoreButton.Click();
        run.Step(1);
        // The frame counter moving on by one shows that the failed press did not stop the loop,
        // and exactly one more error shows that it was still reported.
        Assert.Equal(frame + 1, Time.frameCount);
        Assert.Equal(errors + 1, run.Game.Errors.Count);
    }

    [Fact]
    public void Both_switches_are_remembered_across_a_restart_and_the_popup_shows_them_off()
    {
        var game = new GameFixture();
        game.StartGameData();
        var s = FrameworkScreens.SettingsPopUp(new SceneObject("Panel").transform);
        s.Initialize();
        // As the panel relays them: the game data flips the stored switches.
        s.OnVibrationButtonClicked += GamePanelUI.RaiseVibrationButtonClicked;
        s.OnSoundButtonClicked += GamePanelUI.RaiseSoundButtonClicked;
        s._vibrationButton!.onClick.Invoke();
        s._soundButton!.onClick.Invoke();
        // The switches must be saved before the restart, since the second game starts from what
        // storage holds.
        Platform.Storage.Preferences.Save();
        using var again = game.Restart();
        again.StartGameData();
        Assert.False(GameDataManager.IsVibrateEnabled);
        Assert.False(GameDataManager.IsSoundEnabled);
        var fresh = FrameworkScreens.SettingsPopUp(new SceneObject("Panel").transform);
        fresh.Initialize();
        Assert.True(fresh._vibrateOff!.activeSelf && fresh._soundOff!.activeSelf);
        Assert.Equal(0f, fresh._vibrationSlider!.value);
        Assert.Equal(0f, fresh._soundSlider!.value);
    }

    [Fact]
    public void The_gear_slides_the_popup_in_and_the_cross_slides_it_out()
    {
        using var run = new StageRun();
        var s = run.Panel._settingsPopUp!;
        run.PanelLayout.Settings.onClick.Invoke();
        run.Seconds(0.5f);
        Assert.True(s._animator!.GetCurrentStateInfo(0).IsName("Shown"));
        s._closeButton!.onClick.Invoke();
        run.Seconds(0.4f);
        Assert.True(s._animator.GetCurrentStateInfo(0).IsName("Hidden"));
    }
}

[Collection("engine")]
public class AnimationHelperTests
{
    /// <summary>
    /// The Burst state deliberately holds a clip with another name: PlayAnimationNamed looks for
    /// the state name, GetAnimationLength for the clip name. The AnimationSpeed parameter is needed
    /// because the helper writes the requested speed to it.
    /// </summary>
    private static Animator Make(GameFixture game, float length = 1f)
    {
        var c = new AnimatorController("helper").AddParameter("AnimationSpeed", AnimatorControllerParameterType.Float, 1f);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle") { length = 0.1f });
        layer.AddState("Burst", new AnimationClip("PositiveImageParticleFeedbackAnimation") { length = length });
        var a = new SceneObject("animated").AddComponent<Animator>();
        a.controller = c;
        return a;
    }

    [Fact]
    public void A_missing_state_runs_the_finished_callback_and_then_the_percentage_callback_at_once()
    {
        using var game = new GameFixture();
        // The instance is discarded, but it is created before the static play call; the clip
        // length lookup further down works without one.
        _ = new AnimationController();
        var a = Make(game);
        var calls = new List<string>();
        // No frame is stepped afterwards, so both callbacks must run inside this call. Finished
        // comes first here, the reverse of normal playback, where the half share is reached
        // earlier.
        AnimationController.PlayAnimationNamed("Nope", a, () => calls.Add("finished"), 1f, 0.5f, () => calls.Add("share"));
        Assert.Equal(["finished", "share"], calls);
    }

    [Fact]
    public void Callbacks_come_at_the_share_and_the_length_in_scaled_time_and_the_speed_is_set()
    {
        using var game = new GameFixture();
        _ = new AnimationController();
        var a = Make(game);
        game.Step(1);
        var calls = new List<(string, double)>();
        double start = Time.timeAsDouble;
        // The speed of 2 does not shorten the waits. With a 1 s clip and a share of 0.5 the
        // callbacks fall at 0.5 s and 1 s: nothing by 0.45 s, the half by 0.55 s and the finish by
        // 1.05 s.
        AnimationController.PlayAnimationNamed("Burst", a, () => calls.Add(("finished", Time.timeAsDouble - start)), 2f, 0.5f, () => calls.Add(("half", Time.timeAsDouble - start)));
        Assert.Equal(2f, a.GetFloat("AnimationSpeed"));
        game.Host.StepSeconds(0.45f, 0.05f);
        Assert.Empty(calls);
        game.Host.StepSeconds(0.1f, 0.05f);
        Assert.Single(calls);
        Assert.Equal("half", calls[0].Item1);
        game.Host.StepSeconds(0.5f, 0.05f);
        Assert.Equal("finished", calls[1].Item1);
    }

    [Fact]
    public void Share_0_calls_back_as_soon_as_the_state_is_current()
    {
        using var game = new GameFixture();
        _ = new AnimationController();
        var a = Make(game);
        game.Step(1);
        bool called = false;
        // A share of 0 leaves nothing to wait for, so the callback runs within the call, and a
        // null finished callback is accepted.
        AnimationController.PlayAnimationNamed("Burst", a, null, 1f, 0f, () => called = true);
        Assert.True(called);
    }

    [Fact]
    public void Clip_lengths_are_found_by_name_and_an_unknown_name_is_0()
    {
        using var game = new GameFixture();
        var a = Make(game, 1.2f);
        Assert.Equal(1.2f, AnimationController.GetAnimationLength("PositiveImageParticleFeedbackAnimation", a), 4);
        Assert.Equal(0f, AnimationController.GetAnimationLength("Unknown", a));
        Assert.Equal(500, new SceneObject("bubble").AddComponent<MoneyBubbleAmountHolder>().RewardAmount);
    }
}
