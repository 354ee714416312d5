/*
 * Pins down when tweens start, advance, end and call back. Tests build a tween through Tweens or a
 * transform shortcut, step the HeadlessHost by fixed frame times and compare the value with one
 * worked out from the elapsed time, mostly with linear easing so that the sum is simple. The tween
 * engine and Time are static and shared, so the class sits in the "engine" collection, which xUnit
 * doesn't run in parallel with itself. Callbacks count into captured locals, which shows calls
 * that come twice or not at all.
 */
using System.Numerics;
using Platform.Core;
using Platform.Scene;
using Platform.Testing;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

[Collection("engine")]
public class TweenTimingTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void One_second_move_ends_on_the_first_frame_at_or_after_one_second_and_completes_once()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("mover").transform;
        int completes = 0;
        double completedAt = -1;
        // The clock is read inside the callback, so it gives the time of the frame that completed
        // the tween and not that of the later check.
        t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => { completes++; completedAt = Time.timeAsDouble; });

        host.Step(59, Dt);
        Assert.True(t.position.X < 10f);
        Assert.Equal(59f / 60f * 10f, t.position.X, 3);
        host.Step(1, Dt);
        Assert.Equal(10f, t.position.X, 5);
        Assert.Equal(1, completes);
        Assert.Equal(1.0, completedAt, 4);
        // Further frames after the end show that the callback isn't repeated and that the engine
        // has let go of the finished tween.
        host.Step(30, Dt);
        Assert.Equal(1, completes);
        Assert.Equal(0, Tweens.Engine.ActiveCount);
    }

    [Fact]
    public void A_tween_created_during_update_starts_counting_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        host.Step(5, 0.1f);
        float value = 0;
        bool done = false;
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        // The tween is made inside Update, in the middle of a frame. That frame's 0.1 s must not
        // count: the value is still 0 after it, four more frames make 0.4 s, and only the fifth
        // reaches 0.5 s.
        spawner.Make = () => Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.Step(1, 0.1f);
        Assert.Equal(0f, value);
        host.Step(4, 0.1f);
        Assert.False(done);
        host.Step(1, 0.1f);
        Assert.True(done);
    }

    /// <summary>
    /// Runs a given action from within a frame's Update, which a test body can't do by itself since
    /// it runs between steps.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public Action? Make;
        protected internal override void Update()
        {
            Make?.Invoke();
            // Cleared after the call so that the tween is made once; otherwise each later frame
            // would start another on the same value.
            Make = null;
        }
    }

    [Fact]
    public void At_time_scale_zero_a_scaled_tween_stands_still_while_an_unscaled_one_finishes()
    {
        using var host = new HeadlessHost();
        float scaled = 0, unscaled = 0;
        Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        // SetUpdate(true) puts this tween on unscaled time; its twin above keeps the default and
        // so depends on Time.timeScale.
        var u = Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(true);
        Time.timeScale = 0f;
        host.Step(60, Dt);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.False(u.IsActive());
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_complete_without_complete_calls_nothing_more()
    {
        using var host = new HeadlessHost();
        float a = 0, b = 0;
        int aComplete = 0, bComplete = 0, aKill = 0, bKill = 0;
        var ta = Tweens.To(() => a, v => a = v, 5f, 1f).OnComplete(() => aComplete++).OnKill(() => aKill++);
        var tb = Tweens.To(() => b, v => b = v, 5f, 1f).OnComplete(() => bComplete++).OnKill(() => bKill++);
        host.Step(10, Dt);
        // Taken before the kill, to show afterwards that a plain Kill leaves the value where it
        // was, neither finishing nor rewinding it.
        float bBefore = b;

        ta.Kill(complete: true);
        tb.Kill();
        // Long enough for both tweens to have run out had they lived, so a late write or a second
        // callback would show up in the counts.
        host.Step(120, Dt);

        Assert.Equal(5f, a);
        Assert.Equal((1, 1), (aComplete, aKill));
        Assert.Equal(bBefore, b);
        Assert.Equal((0, 1), (bComplete, bKill));
        Assert.False(tb.IsActive());
    }

    [Fact]
    public void Kill_by_target_stops_every_tween_of_that_target_only()
    {
        using var host = new HeadlessHost();
        var one = new SceneObject("one").transform;
        var two = new SceneObject("two").transform;
        one.TweenMove(Vector3.One, 1f);
        one.TweenScale(2f, 1f);
        one.TweenRotate(new Vector3(0, 90, 0), 1f);
        var other = two.TweenMove(Vector3.One, 1f);

        // The kill comes before any step, so the first object must still have its untouched
        // position and scale, while the tween of the second runs to its end.
        Assert.Equal(3, Tweens.Kill(one));
        host.Step(70, Dt);
        Assert.Equal(Vector3.Zero, one.position);
        Assert.Equal(Vector3.One, one.localScale);
        Assert.Equal(Vector3.One, two.position);
        Assert.False(other.IsActive());
    }

    [Fact]
    public void Complete_by_id_finishes_the_tweens_with_that_id()
    {
        using var host = new HeadlessHost();
        float x = 0;
        // With 10 s to go and no frame stepped, the value 3 can come only from Complete itself,
        // which acts at once and returns how many tweens it finished.
        var t = Tweens.To(() => x, v => x = v, 3f, 10f).SetId("panel");
        Assert.True(Tweens.IsTweening("panel"));
        Assert.Equal(1, Tweens.Complete("panel"));
        Assert.Equal(3f, x);
        Assert.False(t.IsActive());
    }

    /// <summary>
    /// A yoyo loop is the way out and back, so three loops of 0.5 s take 3 × 2 × 0.5 = 3 s and end
    /// at 0. The other types take 1.5 s: Restart ends at 1, and Incremental adds 1 per loop and
    /// ends at 3. A yoyo round trip counts as one step, so the step count equals the loop count for
    /// all three.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 3, 0f)]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void Loops_end_where_their_type_says(LoopType type, int loops, float expectedEnd)
    {
        using var host = new HeadlessHost();
        float x = 0;
        int steps = 0;
        var t = Tweens.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        float expectedDuration = type == LoopType.Yoyo ? 3f : 1.5f;
        Assert.Equal(expectedDuration, t.Duration(), 4);
        // The extra 0.1 s keeps float rounding in the summed frame times from leaving the last
        // loop just short of its end.
        host.StepSeconds(expectedDuration + 0.1f, 0.05f);
        Assert.Equal(expectedEnd, x, 4);
        Assert.Equal(loops, steps);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Yoyo_comes_back_through_the_middle()
    {
        using var host = new HeadlessHost();
        float x = 0;
        // A loop count of -1 goes on without end. A round trip takes 2 s, so 1.5 s and 2.5 s both
        // lie in the middle, and 3 s is the far end again.
        Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.Step(15, 0.1f); // 1.5 s: halfway back
        Assert.Equal(0.5f, x, 4);
        host.Step(10, 0.1f); // 2.5 s: halfway out again
        Assert.Equal(0.5f, x, 4);
        host.Step(5, 0.1f);
        Assert.Equal(1f, x, 4);
    }

    [Fact]
    public void A_tween_linked_to_a_destroyed_object_dies_with_it()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("linked");
        float x = 0;
        int killed = 0, completed = 0;
        var t = Tweens.To(() => x, v => x = v, 1f, 1f).SetLink(obj).OnKill(() => killed++).OnComplete(() => completed++);
        host.Step(10, Dt);
        host.World.Destroy(obj);
        host.Step(1, Dt);
        // Read one frame after the destruction, so the test demands only that the value stands
        // still from then on, not what happens to it within that frame.
        float frozen = x;
        host.Step(60, Dt);
        Assert.False(t.IsActive());
        Assert.Equal(frozen, x);
        // Dying with the linked object counts as a kill, not as a completion.
        Assert.Equal((1, 0), (killed, completed));
    }

    [Fact]
    public void A_tween_goes_on_while_its_target_object_is_inactive()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("hidden");
        obj.SetActive(false);
        obj.transform.TweenLocalMoveY(2f, 0.5f).SetLink(obj);
        host.Step(40, Dt);
        Assert.Equal(2f, obj.transform.localPosition.Y, 5);
    }

    [Fact]
    public void A_throwing_update_callback_is_logged_and_the_tween_goes_on()
    {
        using var host = new HeadlessHost();
        float x = 0;
        bool done = false;
        // The callback throws whenever it runs. The exception must neither leave Step nor stop the
        // tween, but end up in host.Errors.
        Tweens.To(() => x, v => x = v, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => done = true);
        host.Step(40, Dt);
        Assert.True(done);
        Assert.Equal(1f, x);
        Assert.Contains(host.Errors, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void Delay_waits_before_start_and_from_jumps_to_the_start_value_at_once()
    {
        using var host = new HeadlessHost();
        float x = 5f;
        int starts = 0;
        // From() turns the tween round: the current 5 becomes the end and the given 1 the start.
        // It is written at once, before the delay has passed or a frame has run.
        Tweens.To(() => x, v => x = v, 1f, 1f).From().SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => starts++);
        Assert.Equal(1f, x);
        // 0.4 s is still within the 0.5 s delay, so OnStart must not have been called.
        host.Step(4, 0.1f);
        Assert.Equal(1f, x);
        Assert.Equal(0, starts);
        host.Step(6, 0.1f); // 1.0 s: half of the tween after the delay
        Assert.Equal(1, starts);
        // Half of the way from 1 to 5 is 1 + 0.5 × 4 = 3.
        Assert.Equal(3f, x, 4);
        host.Step(6, 0.1f);
        Assert.Equal(5f, x, 4);
    }

    [Fact]
    public void Speed_based_tween_takes_distance_over_speed()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("fast").transform;
        // When speed based, the 4 is units per second and not seconds: 8 units at 4 per second
        // take 2 s, and after 0.5 s the object is at 2.
        var tw = t.TweenMove(new Vector3(0, 0, 8), 4f).SetSpeedBased().SetEase(Ease.Linear);
        host.Step(5, 0.1f);
        Assert.Equal(2f, tw.Duration(), 4);
        Assert.Equal(2f, t.position.Z, 4);
    }

    [Fact]
    public void Pause_play_restart_and_elapsed()
    {
        using var host = new HeadlessHost();
        float x = 0;
        // Without auto-kill the tween stays active after its end, and that is what lets Restart
        // work on it below.
        var t = Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        host.Step(3, 0.1f);
        t.Pause();
        Assert.False(t.IsPlaying());
        // Paused frames don't count: the elapsed time stays at 0.3 s, and the eight frames after
        // Play bring it to 1.1 s, past the end.
        host.Step(3, 0.1f);
        Assert.Equal(0.3f, t.Elapsed(), 4);
        Assert.Equal(3f, x, 4);
        t.Play();
        host.Step(8, 0.1f);
        Assert.True(t.IsComplete());
        Assert.True(t.IsActive());
        t.Restart();
        // Restart writes the start value at once, without waiting for a frame.
        Assert.Equal(0f, x);
        host.Step(5, 0.1f);
        Assert.Equal(5f, x, 4);
    }

    [Fact]
    public void End_value_and_duration_change_while_running()
    {
        using var host = new HeadlessHost();
        float x = 0;
        var t = Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear);
        host.Step(5, 0.1f);
        // The new end keeps the start and the elapsed time, so at 0.6 s the value is 0.6 × 20 = 12
        // and not a fresh way from 5.
        t.ChangeEndValue(20f);
        host.Step(1, 0.1f);
        Assert.Equal(12f, x, 4);
        // The elapsed 0.6 s is kept as it is, not rescaled: four more frames make 1.0 s of the new
        // 2 s, half of 20.
        t.ChangeDuration(2f);
        host.Step(4, 0.1f);
        Assert.Equal(10f, x, 4); // 1.0 of 2.0 s
        Assert.True(t.IsActive());
    }

    [Fact]
    public void Delayed_calls_run_once_in_scaled_or_unscaled_time()
    {
        using var host = new HeadlessHost();
        int scaled = 0, unscaled = 0;
        Tweens.DelayedCall(0.5f, () => scaled++);
        Tweens.DelayedCall(0.5f, () => unscaled++, ignoreTimeScale: true);
        Time.timeScale = 0.5f;
        // Six frames are 0.6 s unscaled but 0.3 s at half speed, so only the unscaled call is due;
        // six more bring scaled time to 0.6 s.
        host.Step(6, 0.1f);
        Assert.Equal((0, 1), (scaled, unscaled));
        host.Step(6, 0.1f);
        Assert.Equal((1, 1), (scaled, unscaled));
        host.Step(20, 0.1f);
        Assert.Equal((1, 1), (scaled, unscaled));
    }

    [Fact]
    public void Punch_returns_to_the_start_and_shake_stays_within_its_strength()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("p").transform;
        t.localScale = Vector3.One;
        t.TweenPunchScale(new Vector3(0.5f), 0.5f);
        var s = new SceneObject("s").transform;
        float maxOffset = 0;
        // Keeps the largest offset of the whole shake. The lower limit of the range check shows
        // that it moved at all, the upper one that it kept to its strength.
        s.TweenShakePosition(0.5f, 2f).OnUpdate(() => maxOffset = MathF.Max(maxOffset, MathF.Abs(s.localPosition.X)));
        // Stops at 0.17 s, in the middle of the 0.5 s punch, to see the scale away from its start;
        // 30 more frames pass the end, where the start must be back exactly.
        host.Step(10, Dt);
        Assert.NotEqual(Vector3.One, t.localScale);
        host.Step(30, Dt);
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(Vector3.Zero, s.localPosition);
        Assert.InRange(maxOffset, 0.01f, 2f);
    }
}
