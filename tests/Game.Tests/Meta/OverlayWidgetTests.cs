/*
 * Covers the small parts of the menu overlay: sliding buttons and coin or star areas, feedback
 * texts, the warning, the animation trigger and the resume button. Each test builds a MetaRig,
 * acts on one element and steps time around the 0.3 s of a slide or the half second of the
 * closing. The slide tests compare the anchored position with the element's own shown and hidden
 * places and ask Tweens whether a tween is still running.
 */
using System.Numerics;
using MiniGameSystem.Managers;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using Platform.UI.Events;
using Zar.Tamblo.Systems.Lib.Utilities;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.Meta;

[Collection("engine")]
public sealed class OverlayWidgetTests
{
    [Fact]
    public void Hidden_buttons_sit_500_right_and_hidden_areas_500_left_reached_in_0_3_s()
    {
        using var rig = new MetaRig();
        var button = rig.Ui.ResumeGameButton;
        var rect = (RectTransform)button.transform;
        // The hidden place is relative to the shown one, so moving a button in the layout moves
        // both.
        Assert.Equal(button._tempPos + new Vector2(500, 0), button.HiddenPosition);
        rig.StepSeconds(0.35f);
        Assert.Equal(button.HiddenPosition, rect.anchoredPosition);

        var area = rig.Ui.CoinManager;
        var areaRect = (RectTransform)area.transform;
        area.Hide(false);
        rig.StepSeconds(0.15f);
        // At 0.15 s the slide is half done and must still run; at 0.35 s it is past its 0.3 s and
        // the tween must be gone.
        Assert.True(Tweens.IsTweening(areaRect));
        rig.StepSeconds(0.2f);
        Assert.False(Tweens.IsTweening(areaRect));
        Assert.Equal(area._tempPos + new Vector2(-500, 0), areaRect.anchoredPosition);
    }

    [Fact]
    public void A_slide_follows_the_in_out_back_ease()
    {
        using var rig = new MetaRig();
        var area = rig.Ui.StarManager;
        var rect = (RectTransform)area.transform;
        area.Hide(false);
        // Two frames are about a tenth of the slide, early enough to catch the pull-back of the
        // ease.
        rig.Step(2);
        // In-out back pulls back first: a moment into the slide the area stands right of where it started.
        Assert.True(rect.anchoredPosition.X > area._tempPos.X);
    }

    [Fact]
    public void A_non_forced_show_of_an_open_element_and_hide_of_a_closed_one_start_no_tween()
    {
        using var rig = new MetaRig();
        // Lets the slides of the start-up finish; one still running would make the checks below
        // fail for the wrong reason.
        rig.StepSeconds(0.4f);
        rig.Ui.CoinManager.Show(false);
        rig.Ui.ResumeGameButton.Hide(false);
        Assert.False(Tweens.IsTweening(rig.Ui.CoinManager.transform));
        Assert.False(Tweens.IsTweening(rig.Ui.ResumeGameButton.transform));
    }

    [Fact]
    public void A_quick_show_after_a_hide_completes_the_running_slide_first()
    {
        using var rig = new MetaRig();
        var area = rig.Ui.CoinManager;
        var rect = (RectTransform)area.transform;
        area.Hide(false);
        // About 0.05 s into a 0.3 s slide, so the hide is surely unfinished when the show arrives.
        rig.Step(3);
        area.Show(false);
        // The hide jumped to its end; the show starts from the hidden place.
        Assert.Equal(area._hidePos, rect.anchoredPosition);
        rig.StepSeconds(0.35f);
        Assert.Equal(area._tempPos, rect.anchoredPosition);
    }

    [Fact]
    public void Four_feedback_texts_leave_three_active_and_reuse_the_first()
    {
        using var rig = new MetaRig();
        var pool = rig.Ui.FeedbackManager.Feedbacks.ToList();
        Assert.Equal(3, pool.Count);
        Assert.All(pool, f => Assert.False(f.sceneObject.activeSelf));
        // The pool has three texts and no time passes between the calls, so the fourth finds none
        // free and overwrites the first instead of adding an object.
        foreach (var text in new[] { "one", "two", "three", "four" }) MainMenu_FeedbackManager.RaiseShowNewFeedback(text);
        Assert.All(pool, f => Assert.True(f.sceneObject.activeSelf));
        Assert.Equal(new[] { "four", "two", "three" }, pool.Select(f => f._tmp!.text));
    }

    [Fact]
    public void A_warning_without_a_shake_container_still_plays_its_haptic()
    {
        using var rig = new MetaRig();
        rig.Game.StartGameData();
        // The component is added bare, with nothing assigned to its fields, so the warning has no
        // container to shake.
        var warning = new SceneObject(rig.World, "Warning").AddComponent<MainMenu_UiWarning>();
        warning.Init();
        // Empties the recorder, so the single expected call can only come from the warning itself.
        rig.Game.Haptics.Clear();
        warning.RaiseWarn();
        Assert.Single(rig.Game.Haptics.Calls, c => c.Kind == "pattern" && c.Pattern == (int)HapticTypes.Warning);
    }

    [Fact]
    public void An_animation_trigger_invokes_every_exact_match_in_list_order()
    {
        using var rig = new MetaRig();
        var trigger = new SceneObject(rig.World, "Relay").AddComponent<AnimationEventTrigger>();
        var calls = new List<string>();
        AnimationEventTrigger.AnimationEvent Entry(string name, string mark)
        {
            var e = new UiEvent();
            e.AddListener(() => calls.Add(mark));
            return new AnimationEventTrigger.AnimationEvent { TriggerName = name, EngineEventOnAnimationTriggered = e };
        }
        trigger.AnimationEvents.Add(Entry("Pop", "a"));
        trigger.AnimationEvents.Add(Entry("PopEnd", "b"));
        // A matching entry without an event must be skipped, and the entry behind it must still be
        // invoked.
        trigger.AnimationEvents.Add(new AnimationEventTrigger.AnimationEvent { TriggerName = "Pop" });
        trigger.AnimationEvents.Add(Entry("Pop", "c"));
        trigger.AnimationTrigger("Pop");
        // "Po" is only the start of a name and must match nothing, just as "Pop" must not reach
        // "PopEnd".
        trigger.AnimationTrigger("Po");
        Assert.Equal(new[] { "a", "c" }, calls);
    }

    [Fact]
    public void The_resume_button_sends_decoration_closed_at_once_and_closes_the_room_half_a_second_later()
    {
        using var rig = new MetaRig();
        rig.Decoration.DecorationButtonClicked();
        rig.StepSeconds(1f);
        int closed = 0;
        rig.Decoration.DecorationMetaClosed += () => closed++;
        // Removes the events of the opening, so that the click's own event stands alone.
        rig.Game.Analytics.Clear();
        rig.Ui.ResumeGameButton.Button.Click();
        var sent = Assert.Single(rig.Game.Analytics, a => a.Name == "decoration_closed");
        Assert.Equal(0, sent.Data!["GD_LevelIndex"]);
        Assert.Null(sent.Options);
        // The analytics event is already out, but at 0.45 s the room is still open and the status
        // unchanged; the next 0.1 s crosses the half second and closes it.
        rig.StepSeconds(0.45f);
        Assert.Equal(0, closed);
        Assert.Equal(GameStatus.Decoration, rig.Ui.GetGameStatus(out _));
        rig.StepSeconds(0.1f);
        Assert.Equal(1, closed);
        Assert.Equal(GameStatus.MainMenu, rig.Ui.GetGameStatus(out _));
        // No current mini game: its camera step is skipped without a failure.
        Assert.Null(MiniGameSystemManager.CurrentMiniGameManager);
        Assert.Empty(rig.Game.Errors);
    }
}
