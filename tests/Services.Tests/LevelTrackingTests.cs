/*
 * Checks how level tracking measures a level: its duration, the delay until the first touch and
 * the frame rate while it runs. The tests call TrackLevelStart and TrackLevelEnd on a
 * ServicesTestHost and move time by hand, by advancing its clock or by stepping frames. Results
 * are read back from the recorded analytics events or from the tracker's own sample list. The last
 * test skips the level calls and feeds samples straight into a tracker.
 */
using System.Numerics;
using com.orvane.sdk;
using Platform.Core;
using Platform.Input;

namespace Services.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because
/// Time.timeScale and the SDK's tracker are static.
/// </summary>
[Collection("engine")]
public sealed class LevelTrackingTests
{
    private static readonly string[] Watched = [.. ServicesTestHost.DefaultWatched, "LT_FirstTouch"];

    private static Dictionary<string, object> Last(ServicesTestHost host, string name) => host.AnalyticsEvents().Last(e => e.Name == name).Parameters;

    /// <summary>
    /// The key order is the order of the expected arrays below. The cast unboxes, so a value boxed
    /// as long or double would throw.
    /// </summary>
    private static int[] Fps(Dictionary<string, object> p) =>
        [.. new[] { "average_fps", "median_fps", "min_fps", "max_fps", "first_quartile_fps", "third_quartile_fps" }.Select(k => (int)p[k])];

    [Fact]
    public void Durations_leave_out_the_background_and_round_to_even_seconds()
    {
        using var host = new ServicesTestHost(watch: Watched);
        host.Step();
        var clock = host.Host.Clock;
        OrvaneSDK.TrackLevelStart();
        clock.Advance(3.2);
        OrvaneLevelTracking.OnFirstTouch(1);
        host.Host.Pause(true);
        clock.Advance(10);
        host.Host.Pause(false);
        // The 10 seconds in the background do not count, so the level lasts 3.2 + 52.3 = 55.5
        // seconds, rounded to 56. Each figure is rounded separately, which is why 3 and 52 do not
        // add up to 56.
        clock.Advance(52.3);
        OrvaneSDK.TrackLevelEnd();
        var done = Last(host, "SDK_LevelComplete");
        Assert.Equal((56.0, 3.0, 52.0), ((double)done["m_LevelDurationInSeconds"], (double)done["m_LevelFirstTouchDelayInSeconds"], (double)done["m_LevelDurationFromFirstTouch"]));
        Assert.Contains(host.AnalyticsEvents(), e => e.Name == "SDK_Health_FPS_BG");
        Assert.True(done.ContainsKey("TriggerAction"));

        // a level ended before any touch
        OrvaneSDK.TrackLevelStart();
        clock.Advance(7.4);
        OrvaneSDK.TrackLevelEnd();
        done = Last(host, "SDK_LevelComplete");
        Assert.Equal((7.0, 0.0, 7.0), ((double)done["m_LevelDurationInSeconds"], (double)done["m_LevelFirstTouchDelayInSeconds"], (double)done["m_LevelDurationFromFirstTouch"]));
    }

    [Fact]
    public void A_skipped_level_reports_zero_and_no_samples_and_the_next_touch_counts_once()
    {
        using var host = new ServicesTestHost(watch: Watched);
        host.Step();
        host.Sends.Clear();
        OrvaneSDK.TrackLevelStart();
        OrvaneSDK.TrackLevelEnd();
        OrvaneSDK.TrackLevelStart();
        OrvaneSDK.TrackLevelEnd();
        var names = host.AnalyticsEvents().Select(e => e.Name).ToList();
        Assert.Equal(["SDK_LevelStart", "SDK_LevelComplete", "SDK_Health_FPS", "SDK_LevelStart", "SDK_LevelComplete", "SDK_Health_FPS"], names);
        var done = Last(host, "SDK_LevelComplete");
        Assert.Equal((0.0, 0.0, 0.0), ((double)done["m_LevelDurationInSeconds"], (double)done["m_LevelFirstTouchDelayInSeconds"], (double)done["m_LevelDurationFromFirstTouch"]));
        Assert.Equal([-1, -1, -1, -1, -1, -1], Fps(Last(host, "SDK_Health_FPS")));
        Assert.DoesNotContain(host.LogsAt(LogLevel.Error), e => e.Message.Contains("FPS_TRACK_ALREADY_RUNNING!", StringComparison.Ordinal));

        host.Host.Engine.GetSystem<InputSystem>().Simulated.Tap(new Vector2(50, 50));
        host.Step(3);
        Assert.Single(host.AnalyticsEvents(), e => e.Name == "SDK_LevelFirstTouch");
        Assert.Single(host.Of("LT_FirstTouch"));
    }

    [Fact]
    public void The_sampler_takes_one_sample_a_second_and_a_frame_without_time_adds_nothing()
    {
        using var host = new ServicesTestHost();
        host.Step();
        OrvaneSDK.TrackLevelStart();
        var tracker = OrvaneLevelTracking.Tracker;
        host.StepSeconds(2.5f);
        Assert.Equal([60, 60], tracker.Samples);

        // a paused game still samples the real frame rate
        Time.timeScale = 0;
        host.Host.StepSeconds(2.1f, 1f / 30);
        // The third sample can mix both frame rates, so only the fourth, taken wholly at 30 frames
        // a second, is checked by value.
        Assert.Equal(4, tracker.Samples.Count);
        Assert.Equal(30, tracker.Samples[3]);
        // If these 30 frames without time were counted, they would lift the next sample above the
        // limit of 60.
        host.Host.Step(30, 0f);
        Time.timeScale = 1;
        host.StepSeconds(1.2f);
        Assert.All(tracker.Samples, s => Assert.InRange(s, 30, 60));

        // a start while running restarts and samples once per frame
        OrvaneSDK.TrackLevelStart();
        Assert.Contains(host.LogsAt(LogLevel.Error), e => e.Message == "[OrvaneSDK] -> FPS_TRACK_ALREADY_RUNNING!");
        // One entry of 60 proves that the restart emptied the list and that no second sampler
        // counts alongside the new one.
        host.StepSeconds(1.5f);
        Assert.Equal([60], tracker.Samples);
        OrvaneSDK.TrackLevelEnd();
        Assert.False(tracker.Running);
        host.StepSeconds(1.5f);
        Assert.Equal([60], tracker.Samples);
    }

    /// <summary>
    /// For 30, 60, 58, 59 the sorted list is 30, 58, 59, 60: the average 207 / 4 = 51.75 is cut to
    /// 51, the median is the lower middle value 58, and the quartiles are the actual samples 30 and
    /// 59. An empty list gives -1 throughout.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 60, 58, 59 }, new[] { 51, 58, 30, 60, 30, 59 })]
    [InlineData(new[] { 45 }, new[] { 45, 45, 45, 45, 45, 45 })]
    [InlineData(new[] { 10, 20, 31 }, new[] { 20, 20, 10, 31, 10, 31 })]
    [InlineData(new int[0], new[] { -1, -1, -1, -1, -1, -1 })]
    public void Frame_rate_parameters_come_from_the_sorted_samples(int[] samples, int[] expected)
    {
        using var host = new ServicesTestHost();
        var tracker = new OrvaneLevelTracking.FPSTracker();
        tracker.Samples.AddRange(samples);
        var p = tracker.ToParameters();
        Assert.Equal(expected, Fps(p));
        long now = new DateTimeOffset(Time.UtcNow).ToUnixTimeSeconds();
        Assert.Equal((now, now), ((long)p["interval_start_ts"], (long)p["interval_end_ts"]));
    }
}
