/*
 * Drives an Animator over small hand-built controllers and checks states, transitions, clip events
 * and parameters frame by frame. Each test creates a HeadlessHost first, which resets process-wide
 * state, then builds an object through Make, usually with the two-state controller from
 * Controller. Steps are mostly 0.1 s and the clips about a second long, so a frame count reads
 * directly as clip time. Results are read back through GetCurrentStateInfo, the object's
 * transform, the Listener's list or the host's captured logs.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Animation;

/// <summary>
/// Tests in one xUnit collection run one after another; they share the engine's process-wide clock,
/// log and scene state, so running them in parallel would mix their results.
/// </summary>
[Collection("engine")]
public class AnimatorTests
{
    /// <summary>
    /// Collects the calls made by clip events. Methods are found by name, and Footstep and Count
    /// are private on purpose: events must reach non-public methods as well as public ones such as
    /// Land.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        private void Footstep(string foot) => Heard.Add($"step {foot} at {Time.timeAsDouble:0.00}");
        public void Land() => Heard.Add("land");
        private void Count(int n) => Heard.Add($"count {n}");
    }

    /// <summary>
    /// Idle is added first, which makes it the layer's default state. It has no tracks, so its
    /// length is set by hand, while jump gets its 1 s from its last key. The non-zero defaults,
    /// grounded 1 and lives 3, let tests tell a restored default from a cleared value.
    /// </summary>
    private static AnimatorController Controller(out AnimationClip idle, out AnimationClip jump)
    {
        idle = new AnimationClip("idle", loop: true) { length = 1f };
        jump = new AnimationClip("jump")
            .AddLocalPosition("", new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(1f, new Vector3(0, 2, 0)))
            .AddEvent(0.5f, "Footstep", "left");
        var c = new AnimatorController("hero")
            .AddParameter("jump", AnimatorControllerParameterType.Trigger)
            .AddParameter("speed", AnimatorControllerParameterType.Float)
            .AddParameter("grounded", AnimatorControllerParameterType.Bool, 1f)
            .AddParameter("lives", AnimatorControllerParameterType.Int, 3f);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", idle).AddTransition("Jump").WhenTrigger("jump");
        // No condition is needed here: reaching normalized time 1 is enough to go back to Idle.
        layer.AddState("Jump", jump).AddTransition("Idle").AtExitTime(1f);
        return c;
    }

    /// <summary>
    /// The listener sits on the same object as the animator, since that is where clip events are
    /// delivered.
    /// </summary>
    private static (Animator animator, Listener listener) Make(AnimatorController controller)
    {
        var o = new SceneObject("hero");
        var listener = o.AddComponent<Listener>();
        var animator = o.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, listener);
    }

    /// <summary>
    /// The frame that takes the transition leaves Jump at time 0, so five more frames of 0.1 s give
    /// normalized time 0.5 and height 1, halfway to 2. Five more reach the exit time.
    /// </summary>
    [Fact]
    public void A_trigger_moves_from_the_default_state_to_the_next_and_exit_time_brings_it_back()
    {
        using var host = new HeadlessHost();
        var (animator, _) = Make(Controller(out _, out _));
        host.Step(10, 0.1f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        animator.SetTrigger("jump");
        host.Step(1, 0.1f);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Jump"));
        Assert.Equal(1f, info.length);
        Assert.False(animator.GetBool("jump")); // used up

        host.Step(5, 0.1f);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).normalizedTime, 4);
        Assert.Equal(1f, animator.transform.localPosition.Y, 4);
        host.Step(5, 0.1f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        // Idle has no position track, so the last pose written by Jump stays; the end key must be
        // applied before the state is left.
        Assert.Equal(2f, animator.transform.localPosition.Y, 4);
    }

    /// <summary>
    /// Play starts Jump at once and the first frame already advances it, so the event falls on the
    /// fifth frame, at 0.50 s. The remaining frames are spent back in Idle, where nothing may fire
    /// it again.
    /// </summary>
    [Fact]
    public void An_event_at_half_a_second_reaches_the_behaviour_method_once()
    {
        using var host = new HeadlessHost();
        var (animator, listener) = Make(Controller(out _, out _));
        animator.Play("Jump");
        host.Step(30, 0.1f);
        Assert.Equal(new[] { "step left at 0.50" }, listener.Heard);
    }

    /// <summary>
    /// With a 0.5 s loop, the events fall at 0, 0.25, 0.5, 0.75 and 1.0 s. The fifth entry is the
    /// start of the third cycle, reached exactly on the last frame.
    /// </summary>
    [Fact]
    public void Looping_clip_events_fire_every_cycle_and_events_at_zero_fire_on_entry()
    {
        using var host = new HeadlessHost();
        var loop = new AnimationClip("tick", loop: true) { length = 0.5f }.AddEvent(0f, "Count", 7).AddEvent(0.25f, "Land");
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Tick", loop);
        var (_, listener) = Make(c);
        host.Step(10, 0.1f); // 1.0 s: two full cycles
        Assert.Equal(new[] { "count 7", "land", "count 7", "land", "count 7" }, listener.Heard);
    }

    /// <summary>
    /// Both animators play the same state, so the update mode is the only difference between them.
    /// The scaled one must stay at exactly 0, while five unscaled frames bring the other to 0.5.
    /// </summary>
    [Fact]
    public void Unscaled_animator_runs_at_time_scale_zero_and_a_normal_one_stands_still()
    {
        using var host = new HeadlessHost();
        var (scaled, _) = Make(Controller(out _, out _));
        var (unscaled, _) = Make(Controller(out _, out _));
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        scaled.Play("Jump");
        unscaled.Play("Jump");
        Time.timeScale = 0f;
        host.Step(5, 0.1f);
        Assert.Equal(0f, scaled.GetCurrentStateInfo(0).normalizedTime);
        Assert.Equal(0.5f, unscaled.GetCurrentStateInfo(0).normalizedTime, 4);
    }

    /// <summary>
    /// Jump starts at 0.5 and one frame takes it to 0.6. Disabling only freezes it there for three
    /// frames; the reset happens on enabling, and is visible before any further frame runs.
    /// </summary>
    [Fact]
    public void Re_enabling_restarts_the_default_state_and_parameters()
    {
        using var host = new HeadlessHost();
        var (animator, _) = Make(Controller(out _, out _));
        animator.SetInteger("lives", 1);
        animator.Play("Jump", 0, 0.5f);
        host.Step(1, 0.1f);
        animator.enabled = false;
        host.Step(3, 0.1f);
        Assert.Equal(0.6f, animator.GetCurrentStateInfo(0).normalizedTime, 4);
        animator.enabled = true;
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).normalizedTime);
        Assert.Equal(3, animator.GetInteger("lives"));
    }

    /// <summary>
    /// The original has already run a frame when it is cloned, so a copy that kept the original's
    /// track targets would move the wrong object.
    /// </summary>
    [Fact]
    public void A_cloned_animator_drives_its_own_object()
    {
        using var host = new HeadlessHost();
        var (original, _) = Make(Controller(out _, out _));
        host.Step(1, 0.1f);
        var copy = host.World.Instantiate(original.sceneObject).GetComponent<Animator>()!;
        copy.Play("Jump");
        host.Step(5, 0.1f);
        Assert.Equal(1f, copy.transform.localPosition.Y, 4);
        Assert.Equal(0f, original.transform.localPosition.Y);
        Assert.True(original.GetCurrentStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// Each row adds a second Idle to Jump transition; the trigger one stays silent because the
    /// trigger is never set. Greater is strict, so 0.5 against 0.5 does not move. In the grounded
    /// rows the value 0 becomes false, overriding the default of true: IfNot moves and If does not.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, "speed", 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, "speed", 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, "speed", 0.1f, true)]
    [InlineData(AnimatorConditionMode.Equals, 2f, "lives", 2f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, "lives", 3f, false)]
    [InlineData(AnimatorConditionMode.IfNot, 0f, "grounded", 0f, true)]
    [InlineData(AnimatorConditionMode.If, 0f, "grounded", 0f, false)]
    public void Parameter_conditions_gate_transitions(AnimatorConditionMode mode, float threshold, string parameter, float value, bool moves)
    {
        using var host = new HeadlessHost();
        var c = Controller(out _, out _);
        // states[0] is Idle, the state the animator is in when the condition is tested.
        c.layers[0].states[0].AddTransition("Jump").AddCondition(mode, threshold, parameter);
        var (animator, _) = Make(c);
        if (parameter == "speed") animator.SetFloat(parameter, value);
        else if (parameter == "lives") animator.SetInteger(parameter, (int)value);
        else animator.SetBool(parameter, value != 0f);
        host.Step(1, 0.1f);
        Assert.Equal(moves ? "Jump" : "Idle", animator.GetCurrentStateInfo(0).name);
    }

    /// <summary>
    /// Both mistakes are made twice: the trigger is set twice, and Jump is played twice past 0.2 s.
    /// Each must still log a single message, so that a bad name cannot flood the log every frame.
    /// </summary>
    [Fact]
    public void Unknown_parameters_and_event_names_warn_once_and_nothing_breaks()
    {
        using var host = new HeadlessHost();
        var (animator, _) = Make(Controller(out _, out var jump));
        // The controller holds this same clip object, so an event added after the animator was set
        // up still takes part.
        jump.AddEvent(0.2f, "NoSuchMethod");
        animator.SetTrigger("nope");
        animator.SetTrigger("nope");
        animator.Play("Jump");
        host.Step(30, 0.1f);
        animator.Play("Jump", 0, 0f);
        host.Step(30, 0.1f);
        Assert.Single(host.Logs, l => l.Message.Contains("'nope'"));
        Assert.Single(host.Logs, l => l.Message.Contains("NoSuchMethod"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Advance moves the animator by hand, without the clock. The first 0.25 s at speed 1 gives
    /// 0.25; the next 0.25 s at speed 2 adds 0.5, giving 0.75.
    /// </summary>
    [Fact]
    public void A_speed_parameter_multiplies_the_state_speed_while_it_plays()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("tick") { length = 1f };
        var c = new AnimatorController("signs").AddParameter("Speed", AnimatorControllerParameterType.Float, 1f);
        c.AddLayer("Base").AddState("Tick", clip).speedParameter = "Speed";
        var (animator, _) = Make(c);
        // A frame of zero length starts the animator without moving its time, so the sums below
        // begin at 0.
        host.Step(1, 0f);
        animator.Advance(0.25f);
        Assert.Equal(0.25f, animator.GetCurrentStateInfo(0).normalizedTime, 3);
        animator.SetFloat("Speed", 2f);
        animator.Advance(0.25f);
        Assert.Equal(0.75f, animator.GetCurrentStateInfo(0).normalizedTime, 3);
        Assert.Equal(2f, animator.GetCurrentStateInfo(0).speed);
    }
}
