/*
 * Pins down when the engine calls a behaviour's callbacks, from Awake to OnDestroy, and what
 * activation, errors, destruction and quitting do to that order. A test builds scene objects in a
 * HeadlessHost, steps frames, and compares the static Journal filled by Recorder with an exact
 * list. The small behaviours declared here stand for special cases: one throws, one destroys
 * itself and one overloads callback names. Some effects come at once and others wait for a step,
 * so where a step stands between two checks is part of what is tested.
 */
using Platform.Core;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Runtime;

[Collection("engine")]
public class LifecycleTests
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so the journal starts empty every
    /// time.
    /// </summary>
    public LifecycleTests() => Journal.Calls.Clear();

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so that failing calls are counted too.
            Updates++;
            throw new InvalidOperationException("update broke");
        }
    }

    private sealed class SelfDestroyer : Behaviour
    {
        public bool SeenAliveAfterDestroy;
        protected internal override void Update()
        {
            world.Destroy(sceneObject);
            // Destroy only marks the object: for the rest of this update it must still be alive,
            // be found by name and return its components.
            SeenAliveAfterDestroy = IsAlive && world.Find(name) == sceneObject && GetComponent<SelfDestroyer>() == this;
        }
    }

    /// <summary>
    /// The overloads share callback names but have other parameters. The real callback adds 1
    /// through Update(int), so Frames equals the number of frames stepped.
    /// </summary>
    private sealed class WithOverloads : Behaviour
    {
        public int Frames;
        protected internal override void Update() => Update(1);
        public void Update(int frames) => Frames += frames;
        public void OnApplicationFocus(string _) { }
    }

    [Fact]
    public void Behaviour_with_overloads_of_callback_names_is_still_called()
    {
        using var host = new HeadlessHost();
        var b = new SceneObject("overloads").AddComponent<WithOverloads>();
        host.Step(2);
        Assert.Equal(2, b.Frames);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void First_three_frames_run_awake_enable_start_once_then_all_updates_before_any_late_update()
    {
        using var host = new HeadlessHost();
        new SceneObject("a").AddComponent<Recorder>();
        new SceneObject("b").AddComponent<Recorder>();
        host.Step(3);
        var frame = new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" };
        // Start runs for both objects before the first Update, and each frame finishes all updates
        // before a late update. That makes 6 entries followed by three times 4.
        Assert.Equal(
            new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start" }.Concat(frame).Concat(frame).Concat(frame),
            Journal.Calls);
    }

    [Fact]
    public void Child_activated_under_inactive_parent_waits_for_the_parent_and_parent_deactivation_disables_it()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform, false);
        // Switched off before the recorder is added, so the later SetActive(true) changes the
        // child's own flag while the parent still holds it inactive.
        child.SetActive(false);
        var recorder = child.AddComponent<Recorder>();
        child.SetActive(true);
        host.Step(2);
        Assert.False(child.activeInHierarchy);
        Assert.Empty(Journal.Of("child"));

        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate" }, Journal.Of("child"));

        var routine = recorder.StartRoutine(Forever());
        Assert.NotNull(routine);
        // Deactivating the parent takes effect without a step: OnDisable is the newest entry and
        // the routine is done. The step after it must add nothing for the child.
        parent.SetActive(false);
        Assert.Equal("child.OnDisable", Journal.Calls[^1]);
        Assert.True(routine!.IsDone);
        host.Step();
        Assert.Equal("child.OnDisable", Journal.Calls[^1]);
    }

    /// <summary>
    /// Never ends by itself, so IsDone can only turn true through the deactivation.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void Throwing_update_logs_one_error_and_neither_stops_the_others_nor_itself()
    {
        using var host = new HeadlessHost();
        var thrower = new SceneObject("thrower").AddComponent<Thrower>();
        // Added after the thrower, so its entries show that the exception didn't cut the frame
        // short.
        new SceneObject("after").AddComponent<Recorder>();
        host.Step();
        var error = Assert.Single(host.Errors);
        Assert.Contains("update broke", error.Message);
        Assert.Contains("after.Update", Journal.Calls);
        Assert.Contains("after.LateUpdate", Journal.Calls);
        host.Step();
        Assert.Equal(2, thrower.Updates);
        Assert.Equal(2, host.Errors.Count);
    }

    [Fact]
    public void Destroy_in_update_keeps_the_object_for_the_frame_then_runs_on_destroy_and_it_is_gone()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("doomed");
        var destroyer = obj.AddComponent<SelfDestroyer>();
        obj.AddComponent<Recorder>();
        host.Step();
        Assert.True(destroyer.SeenAliveAfterDestroy);
        // The recorder on the same object still gets its LateUpdate in the frame of the destroy;
        // OnDisable and OnDestroy follow before that step returns.
        Assert.Contains("doomed.LateUpdate", Journal.Calls);
        Assert.Equal(new[] { "doomed.OnDisable", "doomed.OnDestroy" }, Journal.Calls.TakeLast(2));
        Assert.False(obj.IsAlive);
        Assert.False(World.IsAlive(destroyer));
        Assert.Null(host.World.Find("doomed"));
        int calls = Journal.Calls.Count;
        host.Step();
        // An unchanged count shows that a destroyed object gets no more callbacks.
        Assert.Equal(calls, Journal.Calls.Count);
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_time()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("later");
        host.World.Destroy(obj, 0.5f);
        // 0.4 s is short of the 0.5 s delay; the next 0.2 s brings the total to 0.6 s and passes
        // it.
        host.StepSeconds(0.4f);
        Assert.True(obj.IsAlive);
        host.StepSeconds(0.2f);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void Removing_a_component_at_run_time_disables_and_destroys_only_that_component()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("holder");
        var recorder = obj.AddComponent<Recorder>();
        var other = obj.AddComponent<Thrower>();
        host.Step();
        host.World.Destroy(recorder);
        // The component stays attached until the next step carries out the removal.
        Assert.Same(recorder, obj.GetComponent<Recorder>());
        host.Step();
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.False(recorder.IsAlive);
        Assert.True(obj.IsAlive);
        Assert.Same(other, obj.GetComponent<Thrower>());
        Assert.Equal(new[] { "holder.OnDisable", "holder.OnDestroy" }, Journal.Calls.TakeLast(2));
    }

    [Fact]
    public void Enabled_flag_toggles_enable_and_disable_and_start_waits_for_the_first_enabled_frame()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("flag");
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        // Awake depends on the object being active, not on this flag, so a full frame yields Awake
        // and nothing else.
        recorder.enabled = false;
        obj.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "flag.Awake" }, Journal.Of("flag"));
        // Each toggle calls its callback, giving OnEnable, OnDisable, OnEnable, yet Start still
        // runs once, in the next frame.
        recorder.enabled = true;
        recorder.enabled = false;
        recorder.enabled = true;
        host.Step();
        Assert.Equal(new[] { "flag.Awake", "flag.OnEnable", "flag.OnDisable", "flag.OnEnable", "flag.Start", "flag.Update", "flag.LateUpdate" },
            Journal.Of("flag"));
    }

    [Fact]
    public void Window_close_sends_focus_loss_pause_then_quit_in_that_order_once()
    {
        using var host = new HeadlessHost();
        new SceneObject("app").AddComponent<Recorder>();
        var events = new List<string>();
        Application.focusChanged += f => events.Add($"focus({f})");
        Application.pauseChanged += p => events.Add($"pause({p})");
        Application.quitting += () => events.Add("quit");
        host.Step();
        host.Close();
        // The second close must add no events. Both the static events and the behaviour callbacks
        // are checked for the same order.
        host.Close();
        Assert.Equal(new[] { "focus(False)", "pause(True)", "quit" }, events);
        Assert.Equal(new[] { "app.Focus(False)", "app.Pause(True)", "app.Quit" }, Journal.Calls.TakeLast(3));
        Assert.False(host.IsRunning);
    }

    [Fact]
    public void Quit_request_finishes_the_frame_then_sends_quit_and_ends_the_loop()
    {
        using var host = new HeadlessHost();
        new SceneObject("app").AddComponent<Recorder>();
        host.Step();
        // Drops the entries of frame 1, so the list below holds just what follows the quit
        // request.
        Journal.Calls.Clear();
        Application.Quit();
        // Five frames are asked for but one runs: the requested quit lets frame 2 finish and then
        // ends the loop, so frameCount stays at 2.
        host.Step(5);
        Assert.Equal(new[] { "app.Update", "app.LateUpdate", "app.Quit" }, Journal.Calls);
        Assert.Equal(2, Time.frameCount);
        Assert.False(host.IsRunning);
    }
}
