/*
 * Drives the SDK's Timer on a simulated clock and checks when its completion callbacks run. Time
 * moves either in one jump with AdvanceTo or frame by frame with FrameAt and RunUntil, and most
 * callbacks put the clock reading into _completions, which the assertions compare with the
 * expected seconds. A test has to run a frame at or past the due time before it can expect a
 * completion. xUnit builds a new instance for each test case, so the host and the list start
 * fresh.
 */
using Timer = com.orvane.sdk.Timer;

namespace SdkCore.Tests;

[Collection("engine")]
public sealed class TimerTests : IDisposable
{
    private readonly SdkTestHost _sdk = new();
    private readonly List<double> _completions = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the tracker is
    /// attached.
    /// </summary>
    public TimerTests()
    {
        new ScriptedServices().AttachBackgroundTracker();
    }

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Moves the clock first, so the duration counts from start: a start of 10 is due at 15.
    /// Rounding to three decimals removes the binary error that steps of 0.1 build up, which lets
    /// the entries be compared exactly.
    /// </summary>
    private Timer FiveSecondTimerAt(double start)
    {
        _sdk.AdvanceTo(start);
        return new Timer().SetDuration(5).SetOnComplete(() => _completions.Add(System.Math.Round(_sdk.Clock.Seconds, 3))).Start();
    }

    /// <summary>Runs frames every 0.1 s up to <paramref name="until"/>.</summary>
    private void RunUntil(double until)
    {
        while (_sdk.Clock.Seconds + 0.1 <= until + 1e-9) _sdk.FrameAt(_sdk.Clock.Seconds + 0.1);
    }

    [Fact]
    public void A_timer_completes_once_on_the_first_frame_at_or_after_its_duration_and_is_done_inside_the_callback()
    {
        _sdk.AdvanceTo(10);
        bool doneInside = false;
        // Declared before the assignment because the lambda reads the variable; by the time the
        // callback runs it holds the started timer.
        Timer? timer = null;
        timer = new Timer().SetDuration(5).SetOnComplete(() => { doneInside = timer!.IsDone; _completions.Add(System.Math.Round(_sdk.Clock.Seconds, 3)); }).Start();

        // 4.9 s have passed here and nothing may fire; at 15.0 exactly 5 s have passed, so the
        // limit is inclusive. The frames up to 20 would show a second completion.
        _sdk.FrameAt(14.9);
        Assert.Empty(_completions);
        _sdk.FrameAt(15.0);
        RunUntil(20);
        Assert.Equal([15.0], _completions);
        Assert.True(doneInside);
    }

    [Fact]
    public void Background_time_is_left_out()
    {
        FiveSecondTimerAt(10);
        // 2 s count before the pause, the 28 s from 12 to 40 do not, and the 3 s left make the
        // timer due at 43.0.
        _sdk.FrameAt(12);
        _sdk.Host.Pause(true);
        _sdk.AdvanceTo(40);
        _sdk.Host.Pause(false);
        _sdk.FrameAt(42.9);
        Assert.Empty(_completions);
        _sdk.FrameAt(43.0);
        Assert.Single(_completions);
    }

    [Fact]
    public void A_paused_timer_freezes_its_elapsed_time_and_ignores_background_and_repeated_calls()
    {
        var timer = FiveSecondTimerAt(0);
        _sdk.FrameAt(2);
        timer.PauseTimer().PauseTimer();
        Assert.Equal(2f, timer.ElapsedTime, 3);
        _sdk.Host.Pause(true);
        _sdk.AdvanceTo(50);
        _sdk.Host.Pause(false);
        _sdk.FrameAt(102);
        Assert.Equal(2f, timer.ElapsedTime, 3);

        // The elapsed time is still 2 s at 102, so 3 s remain and the timer is due at 105.
        timer.ResumeTimer().ResumeTimer();
        _sdk.FrameAt(104.9);
        Assert.Empty(_completions);
        _sdk.FrameAt(105);
        Assert.Equal([105.0], _completions);
    }

    [Fact]
    public void Restart_on_a_running_timer_starts_afresh_without_a_second_set_of_listeners()
    {
        var timer = FiveSecondTimerAt(0);
        _sdk.FrameAt(3);
        // Restarting at 3 moves the due time to 8. The Start after it must neither move that time
        // nor register the timer again, which would show as an extra entry.
        timer.Restart();
        timer.Start();
        _sdk.FrameAt(7.9);
        Assert.Empty(_completions);
        RunUntil(20);
        Assert.Equal([8.0], _completions);
    }

    [Fact]
    public void Failed_checks_retry_with_the_intervals_from_index_one()
    {
        // Tries fall at 1, 1 + 2 = 3 and 3 + 4 = 7, so the interval at index 0 is not used after a
        // failure. The plain callback runs on failed tries too, which is why there are three
        // completions.
        var results = new Queue<bool>([false, false, true]);
        int checks = 0;
        _sdk.AdvanceTo(0);
        new Timer().SetDuration(1).SetRetryDurationsOnFail([1, 2, 4])
            .SetOnComplete(() => _completions.Add(System.Math.Round(_sdk.Clock.Seconds, 1)))
            .SetOnComplete(() => { checks++; return results.Dequeue(); })
            .Start();
        RunUntil(20);
        Assert.Equal([1.0, 3.0, 7.0], _completions);
        Assert.Equal(3, checks);
    }

    [Fact]
    public void A_check_without_RetryOnFail_is_never_called_and_retry_without_intervals_keeps_the_duration()
    {
        int checks = 0;
        _sdk.AdvanceTo(0);
        new Timer().SetDuration(1).SetOnComplete(() => { checks++; return false; }).Start();

        int tries = 0;
        // The check fails twice, so the 2 s duration simply repeats and gives 2, 4 and 6.
        new Timer().SetDuration(2).RetryOnFail()
            .SetOnComplete(() => _completions.Add(System.Math.Round(_sdk.Clock.Seconds, 1)))
            .SetOnComplete(() => ++tries == 3)
            .Start();
        RunUntil(12);
        Assert.Equal(0, checks);
        Assert.Equal([2.0, 4.0, 6.0], _completions);
    }

    [Fact]
    public void AlterDuration_revives_a_completed_timer_only_beyond_its_elapsed_time()
    {
        var timer = FiveSecondTimerAt(0);
        RunUntil(6);
        Assert.Single(_completions);

        timer.AlterDuration(3);
        RunUntil(8);
        Assert.Single(_completions);
        Assert.True(timer.IsDone);

        // The new duration counts from the original start at 0, not from this call at 8, so the
        // second completion comes at 10.
        timer.AlterDuration(10);
        Assert.False(timer.IsDone);
        _sdk.FrameAt(9.9);
        Assert.Single(_completions);
        RunUntil(12);
        Assert.Equal(2, _completions.Count);
        Assert.Equal(10.0, _completions[1], 3);
    }

    [Fact]
    public void Start_on_a_completed_timer_restarts_it_and_on_a_paused_one_only_warns()
    {
        var timer = FiveSecondTimerAt(0);
        RunUntil(5);
        timer.Start();
        RunUntil(10);
        Assert.Equal(2, _completions.Count);

        // The timer stays paused after Start, so the frames up to 20 add no third completion.
        timer.Restart();
        timer.PauseTimer();
        timer.Start();
        RunUntil(20);
        Assert.Equal(2, _completions.Count);
        Assert.Contains(_sdk.Host.Logs, l => l.Message.StartsWith("Timer.Start on a paused timer"));
    }

    [Fact]
    public void A_throwing_callback_does_not_fire_the_timer_again()
    {
        int calls = 0;
        _sdk.AdvanceTo(0);
        // The body never returns normally, so it would also convert to a delegate returning bool;
        // the cast selects the plain callback.
        var timer = new Timer().SetDuration(1).SetOnComplete((Action)(() => { calls++; throw new InvalidOperationException(); })).Start();
        RunUntil(3);
        Assert.Equal(1, calls);
        Assert.True(timer.IsDone);
    }

    [Fact]
    public void Create_starts_the_timer_and_keeps_it()
    {
        _sdk.AdvanceTo(0);
        // The timer is already running when its duration and callback are set, which works here
        // because no frame runs in between.
        var timer = Timer.Create().SetDuration(1).SetOnComplete(() => _completions.Add(1));
        RunUntil(2);
        Assert.Single(_completions);
        Assert.Equal(1, Timer.CachedCount);
        Assert.True(timer.IsDone);
    }
}
