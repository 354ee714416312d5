/*
 * Covers the coroutine runner that the host starts: its hosting object, its delayed calls,
 * stopping and failures. Tests start routines through the runner interface and then step the
 * headless engine by hand, so time passes only as frames are run. Outcomes are read from captured
 * locals and from the errors the host has logged.
 */
using System.Collections;
using com.orvane.sdk;
using Platform.Core;

namespace SdkCore.Tests;

[Collection("engine")]
public sealed class RoutineRunnerTests : IDisposable
{
    private readonly SdkTestHost _sdk = new();
    private readonly ICoroutineRunner _runner = OrvaneSDK.CoroutineRunner;

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void The_runner_is_ready_bound_and_hosted_on_a_persistent_object()
    {
        Assert.True(OrvaneSDK.IsEventEmitted(OrvaneEvent.Engine.CoroutineRunner.ON_COROUTINE_RUNNER_READY));
        var host = _sdk.Host.World.Find(OrvaneCoroutineRunner.ObjectName);
        Assert.NotNull(host);
        Assert.True(_sdk.Host.World.IsPersistent(host!));
        Assert.NotNull(host!.GetComponent<OrvaneCoroutineRunner.OrvaneCoroutineRunnerBehaviour>());
    }

    [Fact]
    public void Delayed_calls_complete_on_a_later_frame_never_inside_the_call()
    {
        int seconds = 0, condition = 0;
        _runner.DoAfterSeconds(0, () => seconds++);
        _runner.DoAfterCondition(() => true, () => condition++);
        // A delay of zero and a condition that already holds must both still wait for a frame.
        Assert.Equal(0, seconds + condition);
        _sdk.Step();
        Assert.Equal(1, seconds);
        Assert.Equal(1, condition);
    }

    [Fact]
    public void At_time_scale_zero_game_time_waits_stand_still_and_real_time_waits_complete()
    {
        Time.timeScale = 0;
        bool game = false, real = false;
        _runner.DoAfterSeconds(1, () => game = true);
        _runner.DoAfterSecondsRealtime(1, () => real = true);
        // Fifty frames of 0.02 s add up to about one second, and the real-time wait must not have
        // ended yet; fifteen more bring it to about 1.3 s. A time scale of zero freezes game time
        // only.
        _sdk.Step(50, 0.02f);
        Assert.False(real);
        _sdk.Step(15, 0.02f);
        Assert.True(real);
        Assert.False(game);
    }

    [Fact]
    public void Stopping_a_waiting_routine_prevents_its_callback_and_a_null_callback_is_accepted()
    {
        bool called = false;
        var handle = _runner.DoAfterSeconds(0.1f, () => called = true);
        _runner.DoAfterSeconds(0.1f, null);
        _runner.StopCoroutine(handle);
        _sdk.Step(20);
        Assert.False(called);
        // The routine with the null callback was not stopped, so an empty error list shows that it
        // raised nothing.
        Assert.Empty(_sdk.Errors);
    }

    [Fact]
    public void A_failing_callback_ends_only_its_own_routine()
    {
        int ticks = 0;
        // The exception is raised during a later frame and logged there, so this call returns
        // normally and the counter can start.
        _runner.DoAfterSeconds(0, () => throw new InvalidOperationException("routine broke"));
        _runner.StartCoroutine(Count());
        _sdk.Step(3);
        Assert.Equal(4, ticks); // the first step runs inside the start call
        Assert.Contains(_sdk.Errors, e => e.Message.Contains("routine broke"));

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }
}
