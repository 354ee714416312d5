/*
 * Steps a headless engine frame by frame to check when routines started on a behaviour begin,
 * wait, resume and end. The routines and the host's LateUpdate write entries such as "r:begin@1"
 * to the static Journal, where the number is the frame, and the tests compare that list or the
 * state of the returned handle. The constructor clears the journal because it outlives a single
 * test. The "engine" collection keeps test classes that share such static state from running in
 * parallel.
 */
using System.Collections;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;

namespace Platform.Tests.Runtime;

[Collection("engine")]
public class RoutineTests
{
    public RoutineTests() => Journal.Calls.Clear();

    private sealed class Host : Behaviour
    {
        /// <summary>
        /// Used once: Update starts the routine from it and then sets it to null, so later frames
        /// do not start a second one.
        /// </summary>
        public Func<IEnumerator>? StartInUpdate;
        public Routine? Started;

        protected internal override void Update()
        {
            if (StartInUpdate is null) return;
            Started = StartRoutine(StartInUpdate());
            StartInUpdate = null;
        }

        protected internal override void LateUpdate() => Journal.Calls.Add($"late@{Time.frameCount}");
    }

    private static Host MakeHost(string name = "host") => new SceneObject(name).AddComponent<Host>();

    /// <summary>
    /// An iterator body runs only when it is advanced, so the begin entry tells when the routine
    /// was first driven, not when Mark was called. The resumed entry appears only once the wait is
    /// over.
    /// </summary>
    private static IEnumerator Mark(string label, object? wait)
    {
        Journal.Calls.Add($"{label}:begin@{Time.frameCount}");
        yield return wait;
        Journal.Calls.Add($"{label}:resumed@{Time.frameCount}");
    }

    [Fact]
    public void Scaled_wait_stands_still_at_time_scale_zero_while_realtime_wait_resumes_after_one_second()
    {
        using var host = new HeadlessHost();
        var h = MakeHost();
        host.Step();
        Time.timeScale = 0f;
        var scaled = h.StartRoutine(Mark("scaled", new WaitForSeconds(1)))!;
        var real = h.StartRoutine(Mark("real", new WaitForSecondsRealtime(1)))!;
        host.StepSeconds(0.9f);
        Assert.False(real.IsDone);
        // 0.9 + 0.2 = 1.1 s takes the realtime wait past its one second, although the time scale
        // is zero.
        host.StepSeconds(0.2f);
        Assert.True(real.IsDone);
        // By now 6.1 s of real stepping have gone by, yet none of it counts for the scaled wait.
        host.StepSeconds(5f);
        Assert.False(scaled.IsDone);
        Time.timeScale = 1f;
        // Only time from here on counts for the scaled wait, so it needs a full second again, and
        // 1.1 s covers it.
        host.StepSeconds(1.1f);
        Assert.True(scaled.IsDone);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("seconds0")]
    [InlineData("until-true")]
    public void Routine_started_in_update_does_not_resume_in_the_same_frame(string kind)
    {
        using var host = new HeadlessHost();
        var h = MakeHost();
        object? wait = kind switch
        {
            "null" => null,
            "seconds0" => new WaitForSeconds(0),
            _ => new WaitUntil(() => true),
        };
        h.StartInUpdate = () => Mark("r", wait);
        host.Step();
        // Begin stands before late in frame 1, so StartRoutine runs the routine to its first yield
        // at once, inside Update. Even a wait that is already satisfied holds it until frame 2.
        Assert.Equal(new[] { "r:begin@1", "late@1" }, Journal.Calls);
        host.Step();
        Assert.Equal(new[] { "r:begin@1", "late@1", "r:resumed@2", "late@2" }, Journal.Calls);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_of_the_same_frame()
    {
        using var host = new HeadlessHost();
        var h = MakeHost();
        h.StartInUpdate = () => Mark("eof", new WaitForEndOfFrame());
        host.Step();
        // The resumed entry carries frame number 1 but follows late@1, which sets this wait apart
        // from the others that move to the next frame.
        Assert.Equal(new[] { "eof:begin@1", "late@1", "eof:resumed@1" }, Journal.Calls);
    }

    [Fact]
    public void Nested_enumerators_and_routines_run_to_the_end_before_the_outer_goes_on()
    {
        using var host = new HeadlessHost();
        var h = MakeHost();
        host.Step();
        IEnumerator Outer()
        {
            // A bare enumerator is yielded here and a started routine's handle below; the outer
            // routine must wait for either kind.
            yield return Mark("inner", null);
            yield return h.StartRoutine(Mark("child", new WaitForSeconds(0.1f)));
            Journal.Calls.Add("outer:end");
        }
        var outer = h.StartRoutine(Outer())!;
        host.StepSeconds(0.5f);
        Assert.True(outer.IsDone);
        // Drops the LateUpdate entries and cuts the frame number after "@", so only the order is
        // compared and not the frames, which depend on the step length.
        var order = Journal.Calls.Where(c => !c.StartsWith("late")).Select(c => c.Split('@')[0]).ToList();
        Assert.Equal(new[] { "inner:begin", "inner:resumed", "child:begin", "child:resumed", "outer:end" }, order);
    }

    [Fact]
    public void A_throwing_routine_ends_alone_with_an_error_and_its_host_keeps_running()
    {
        using var host = new HeadlessHost();
        var h = MakeHost();
        host.Step();
        IEnumerator Broken()
        {
            yield return null;
            // Thrown after the first yield, so the failure happens while the engine steps a frame
            // and not inside the StartRoutine call.
            throw new InvalidOperationException("routine broke");
        }
        var broken = h.StartRoutine(Broken())!;
        var healthy = h.StartRoutine(Mark("ok", new WaitForSeconds(0.05f)))!;
        // One step before and five here make frame 6, hence the late@6 entry below, which proves
        // that the host still updates after the error.
        host.Step(5);
        Assert.True(broken.IsDone);
        Assert.True(broken.Faulted);
        Assert.True(healthy.IsDone);
        Assert.False(healthy.Faulted);
        Assert.Contains("routine broke", Assert.Single(host.Errors).Message);
        Assert.Contains("late@6", Journal.Calls);
    }

    [Fact]
    public void Stop_by_handle_stop_all_and_host_destruction_end_routines()
    {
        using var host = new HeadlessHost();
        var h = MakeHost();
        var other = MakeHost("other");
        host.Step();
        // Ten seconds never pass in this test, so a routine that is done was ended from outside,
        // and no resumed entry may appear.
        var a = h.StartRoutine(Mark("a", new WaitForSeconds(10)))!;
        var b = h.StartRoutine(Mark("b", new WaitForSeconds(10)))!;
        var c = h.StartRoutine(Mark("c", new WaitForSeconds(10)))!;
        var d = other.StartRoutine(Mark("d", new WaitForSeconds(10)))!;
        h.StopRoutine(a);
        // Stopping takes effect on the handle at once, with no step in between, while destruction
        // below is checked after a step.
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        h.StopAllRoutines();
        Assert.True(b.IsDone && c.IsDone);
        Assert.False(d.IsDone);
        host.World.Destroy(other.sceneObject);
        host.Step();
        Assert.True(d.IsDone);
        Assert.DoesNotContain(Journal.Calls, x => x.Contains("resumed"));
    }

    [Fact]
    public void Starting_on_an_inactive_or_disabled_host_logs_an_error_and_returns_no_handle()
    {
        using var host = new HeadlessHost();
        var inactive = MakeHost("inactive");
        inactive.sceneObject.SetActive(false);
        var disabled = MakeHost("disabled");
        disabled.enabled = false;
        Assert.Null(inactive.StartRoutine(Mark("x", null)));
        Assert.Null(disabled.StartRoutine(Mark("y", null)));
        Assert.Equal(2, host.Errors.Count);
        // Not even the begin entries are there, so a refused start does not advance the enumerator
        // at all.
        Assert.Empty(Journal.Calls);
    }

    [Fact]
    public void Wait_while_resumes_on_the_frame_after_its_condition_turns_false()
    {
        using var host = new HeadlessHost();
        var h = MakeHost();
        host.Step();
        bool busy = true;
        var r = h.StartRoutine(Mark("w", new WaitWhile(() => busy)))!;
        host.Step(3);
        Assert.False(r.IsDone);
        // The condition is read again on the next step, so a change made between frames is seen
        // there.
        busy = false;
        host.Step();
        Assert.True(r.IsDone);
    }
}
