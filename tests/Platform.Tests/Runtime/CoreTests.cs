/*
 * Covers the engine's core services: time, work posted to the main thread, logging, random
 * numbers, application facts and the teardown of a host. Most of these are reached through static
 * classes that serve whichever engine is current, so a test first creates a HeadlessHost, or an
 * Engine with its own clock, and disposes it at the end. Time moves only when the test steps a
 * frame or sets the clock, which lets the expected values be exact numbers.
 */
using Platform.Core;
using Platform.Testing;

namespace Platform.Tests.Runtime;

[Collection("engine")]
public class CoreTests
{
    /// <summary>
    /// A clock moved by hand that, through ClampsStalls, asks the engine to shorten long frames as
    /// it does in real time.
    /// </summary>
    private sealed class StallingClock : IClock
    {
        public double Seconds { get; set; }
        public DateTime UtcNow => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(Seconds);
        public bool ClampsStalls => true;
    }

    [Fact]
    public void Real_time_clock_clamps_a_stalled_frame_but_realtime_keeps_the_whole_stall()
    {
        var clock = new StallingClock();
        using var engine = new Engine(clock);
        clock.Seconds = 0.016;
        engine.Step();
        // The second frame lasts 5 s but counts as 0.1 s. Unscaled time is therefore 0.016 + 0.1 =
        // 0.116, while realtime keeps the full 5.016.
        clock.Seconds += 5;
        engine.Step();
        Assert.Equal(0.1f, Time.deltaTime, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(5.016, Time.realtimeSinceStartupAsDouble, 6);
        Assert.Equal(0.116, Time.unscaledTimeAsDouble, 5);
    }

    [Fact]
    public void Stepped_clock_gives_exact_deltas_and_time_scale_zero_stops_only_scaled_time()
    {
        using var host = new HeadlessHost();
        host.Step(1, 0.5f);
        Assert.Equal(0.5f, Time.deltaTime);
        Time.timeScale = 0f;
        host.Pause(true);
        // Four frames of 0.25 s add 1 s to unscaled and real time, giving 1.5, while scaled time
        // stays at 0.5. Frames go on being counted during the pause: 1 + 4 = 5.
        host.Step(4, 0.25f);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.5f, Time.time);
        Assert.Equal(1.5f, Time.unscaledTime);
        Assert.Equal(1.5f, Time.realtimeSinceStartup);
        Assert.Equal(5, Time.frameCount);
        Assert.Equal(host.Clock.UtcNow, Time.UtcNow);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
    }

    /// <summary>
    /// Join makes the call return after the action has finished, so callers can check its effects
    /// at once. An exception escaping the action would end the test process, as it isn't passed
    /// back to the caller.
    /// </summary>
    private static void RunOnThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void Posted_work_from_another_thread_runs_on_the_main_thread_at_the_start_of_the_next_frame()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, int Frame)>();
        RunOnThread(() => MainThread.Post(() => seen.Add((Environment.CurrentManagedThreadId, Time.frameCount))));
        // Work posted by posted work waits for the following frame, so the inner entry appears on
        // frame 2. The throw comes after that post and must cost one logged error, not the queued
        // entry.
        MainThread.Post(() => { MainThread.Post(() => seen.Add((Environment.CurrentManagedThreadId, Time.frameCount))); throw new InvalidOperationException("posted broke"); });
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(new[] { (mainThread, 1) }, seen);
        Assert.Single(host.Errors);
        host.Step();
        Assert.Equal(new[] { (mainThread, 1), (mainThread, 2) }, seen);
    }

    [Fact]
    public void Threaded_log_callback_runs_on_the_logging_thread_and_the_file_keeps_every_level()
    {
        using var host = new HeadlessHost();
        var threads = new List<(string, int)>();
        // The callback runs on whichever thread logs, so the list needs the lock.
        Log.MessageReceivedThreaded += (m, _, _) => { lock (threads) threads.Add((m, Environment.CurrentManagedThreadId)); };
        int worker = 0;
        RunOnThread(() => { worker = Environment.CurrentManagedThreadId; Log.Warning("from worker"); });
        Log.Info("from main");
        Log.Exception(new InvalidOperationException("bad thing"), "context");
        Assert.Contains(("from worker", worker), threads);
        Assert.Contains(("from main", Environment.CurrentManagedThreadId), threads);

        string file = Path.Combine(host.DataFolder, "logs", "game.log");
        // Sharing for read and write lets this open the log even while the host's sink holds it
        // open for writing.
        using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var text = reader.ReadToEnd();
        Assert.Contains("[Warning] from worker", text);
        Assert.Contains("[Info] from main", text);
        Assert.Contains("[Exception] context: InvalidOperationException: bad thing", text);
    }

    [Fact]
    public void Random_source_is_repeatable_for_a_seed_and_keeps_to_its_range_ends()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 7 });
        var a = new RandomSource(7);
        // The host's seed feeds RandomSource.Current, so it must give the same five numbers as a
        // fresh source with seed 7.
        var first = Enumerable.Range(0, 5).Select(_ => RandomSource.Current.NextInt(0, 1000)).ToArray();
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => a.NextInt(0, 1000)), first);

        var r = new RandomSource(1);
        // With 2000 draws over three or four values, a reachable value is all but certain to turn
        // up, and the fixed seed makes the outcome the same on each run.
        var exclusive = Enumerable.Range(0, 2000).Select(_ => r.NextInt(0, 3)).ToHashSet();
        var inclusive = Enumerable.Range(0, 2000).Select(_ => r.NextIntInclusive(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, exclusive);
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, inclusive);
        // BitDecrement(2f) is the largest float below 2, so the upper end itself counts as out of
        // range.
        Assert.All(Enumerable.Range(0, 2000).Select(_ => r.NextFloat(1f, 2f)), f => Assert.InRange(f, 1f, MathF.BitDecrement(2f)));
        // Adding 1 to this upper end would overflow an int, so the inclusive draw must cope
        // without that. Further down, the empty range from 5 to 5 returns its lower bound.
        Assert.Equal(int.MaxValue, r.NextIntInclusive(int.MaxValue, int.MaxValue));
        Assert.InRange(r.NextIntInclusive(int.MaxValue - 1, int.MaxValue), int.MaxValue - 1, int.MaxValue);
        Assert.Equal(5, r.NextInt(5, 5));
        Assert.Equal(2f, r.NextFloatInclusive(2f, 2f));
    }

    [Fact]
    public void Application_facts_come_from_the_composition()
    {
        using var host = new HeadlessHost();
        Assert.Equal(host.DataFolder, Application.persistentDataPath);
        Assert.True(Directory.Exists(Application.persistentDataPath));
        Assert.False(string.IsNullOrEmpty(Application.version));
        Assert.False(string.IsNullOrEmpty(Application.identifier));
        Application.runInBackground = false;
        Assert.False(Application.runInBackground);
        Assert.True(Application.isFocused);
        host.Focus(false);
        Assert.False(Application.isFocused);
    }

    [Fact]
    public void Host_dispose_deletes_its_temporary_folder_and_resets_process_wide_state()
    {
        string folder;
        using (var host = new HeadlessHost())
        {
            folder = host.DataFolder;
            // Both leftovers throw if they run. Had either survived the dispose, the next host's
            // step or log call would set it off, and its error list would not be empty.
            Log.MessageReceivedThreaded += (_, _, _) => throw new InvalidOperationException("stale listener");
            MainThread.Post(() => throw new InvalidOperationException("stale work"));
        }
        Assert.False(Directory.Exists(folder));
        using var next = new HeadlessHost();
        next.Step();
        Log.Info("quiet");
        Assert.Empty(next.Errors);
        Assert.Null(Engine.Current?.World.Find("anything"));
    }
}
