/*
 * Tests how the in-game console captures log messages: its bounded buffer, the tracked log types,
 * stopping after an exception, and its work across threads. Most tests start from Allowed, which
 * returns a host whose console has already accepted the tester. Capture is asynchronous, so a test
 * logs, then calls Settle or WaitForPendingAppends, and only then reads entries or counts.
 * InGameConsole and InGameConsoleConfig are static, so each test works through its own host and
 * disposes it at the end.
 */
using System.Diagnostics;
using com.Orvane.InGameConsole;
using Platform.Core;

namespace DevConsole.Tests;

/// <summary>
/// Sharing a collection keeps these tests from running in parallel with others in it, which would
/// mix log entries in the static console.
/// </summary>
[Collection("engine")]
public sealed class CaptureTests
{
    /// <summary>
    /// Steps the host until the tester's id has been accepted, then settles it so that start-up
    /// work is done before a test subscribes or counts. The caller owns the host and must dispose
    /// it.
    /// </summary>
    private static ConsoleHost Allowed()
    {
        var h = new ConsoleHost(new FixedIdSource(ConsoleHost.TesterId), ConsoleHost.TesterList);
        h.StepUntil(() => InGameConsole.IsAllowed);
        h.Settle();
        return h;
    }

    [Fact]
    public void BufferKeepsTheNewest200_AndRaisesShiftedOnlyWhenItDrops()
    {
        using var h = Allowed();
        Assert.Equal(0, InGameConsole.LogCount);
        int changed = 0, shifted = 0;
        InGameConsole.LogCountChanged += () => changed++;
        InGameConsole.LogsShifted += () => shifted++;
        for (int i = 0; i < 201; i++)
        {
            Log.Info("message " + i);
            Assert.True(InGameConsole.WaitForPendingAppends()); // one logging thread: entries keep their order
        }
        h.Settle();
        Assert.Equal(200, InGameConsole.LogCount);
        Assert.True(InGameConsole.TryGetLogItem(0, out var first));
        Assert.Equal("message 1", first!.Condition);
        // With room for 200, the first 200 messages each change the count. Message 200 pushes out
        // message 0: the count stays the same, so only LogsShifted fires, and index 0 now holds
        // message 1.
        Assert.Equal((200, 1), (changed, shifted));
        // Valid indexes run from 0 to 199. One step outside at either end returns false instead of
        // throwing.
        Assert.False(InGameConsole.TryGetLogItem(-1, out _));
        Assert.False(InGameConsole.TryGetLogItem(200, out _));
    }

    [Theory]
    [InlineData(50, 50)]
    [InlineData(7, 7)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void LoweredCapacity_TrimsOnTheNextAppend(int requested, int expected)
    {
        using var h = Allowed();
        for (int i = 0; i < 120; i++) Log.Info("fill " + i);
        h.Settle();
        InGameConsoleConfig.SetMaxTrackedLogCount(requested);
        // Lowering the limit trims nothing by itself. All 120 entries stay until the next append,
        // and requests of 0 or below count as 1.
        Assert.Equal(120, InGameConsole.LogCount);
        int shifted = 0;
        InGameConsole.LogsShifted += () => shifted++;
        Log.Info("one more");
        Log.Info("and another");
        h.Settle();
        Assert.Equal(expected, InGameConsole.LogCount);
        // One event per append, however many entries it drops. With a limit of 50, the first
        // append trims the buffer down to 50 at once and the second drops a single entry.
        Assert.Equal(2, shifted);
        Assert.True(InGameConsole.TryGetLogItem(expected - 1, out var last));
        Assert.Equal("and another", last!.Condition);
    }

    [Theory]
    [InlineData(LogLevel.Exception)]
    [InlineData(LogLevel.Assert)]
    public void StopFlagSet_CapturesTheFirstExceptionEvenIfNotAllowed_ThenNothing(LogLevel level)
    {
        using var h = Allowed();
        Assert.True(InGameConsoleConfig.StopAfterAnyException);
        // This combination leaves out both levels under test, as the companion test below shows by
        // seeing them dropped.
        InGameConsoleConfig.SetTrackingLogTypes(true, false, true, true, false);
        int raised = 0;
        // The handler may run on the logging thread, hence the atomic increment.
        InGameConsole.ExceptionOccured += () => Interlocked.Increment(ref raised);
        LogFromWorker(level, "boom");
        Log.Info("after");
        Log.Error("after error");
        h.Settle();
        Assert.Equal(1, raised);
        // Only the exception is kept. The two later messages are of tracked types but arrive after
        // capture has stopped.
        Assert.Equal(1, InGameConsole.LogCount);
        InGameConsole.TryGetLogItem(0, out var entry);
        Assert.Equal(level == LogLevel.Assert ? LogType.Assert : LogType.Exception, entry!.Type);
        // detached: the settings no longer reach the console
        InGameConsoleConfig.StopAfterAnyException = false;
        Assert.True(InGameConsoleConfig.StopAfterAnyException);
    }

    [Theory]
    [InlineData(LogLevel.Exception)]
    [InlineData(LogLevel.Assert)]
    public void StopFlagClear_DropsANotAllowedException_ButStillRaisesTheEvent(LogLevel level)
    {
        using var h = Allowed();
        InGameConsoleConfig.StopAfterAnyException = true; // same value: nothing happens
        InGameConsoleConfig.StopAfterAnyException = false;
        Assert.False(InGameConsoleConfig.StopAfterAnyException);
        InGameConsoleConfig.SetTrackingLogTypes(true, false, true, true, false);
        int raised = 0;
        InGameConsole.ExceptionOccured += () => Interlocked.Increment(ref raised);
        LogFromWorker(level, "boom");
        Log.Info("after");
        h.Settle();
        Assert.Equal(1, raised);
        Assert.Equal(1, InGameConsole.LogCount);
        InGameConsole.TryGetLogItem(0, out var entry);
        // The exception raised the event but left no entry, and capture went on, so the later
        // message is the only one in the buffer.
        Assert.Equal("after", entry!.Condition);
    }

    [Fact]
    public void TrackingTypes_NoneCapturesNothing_AllCapturesFive()
    {
        using var h = Allowed();
        // With the flag set, the assert message in LogAllFive would stop capture before the
        // exception was logged, and five entries could not be reached.
        InGameConsoleConfig.StopAfterAnyException = false;
        InGameConsoleConfig.SetTrackingLogTypes(false, false, false, false, false);
        LogAllFive();
        h.Settle();
        Assert.Equal(0, InGameConsole.LogCount);
        InGameConsoleConfig.SetTrackingLogTypes(true, true, true, true);
        LogAllFive();
        h.Settle();
        // Sorting by a fixed rank makes the comparison independent of arrival order while still
        // requiring each type exactly once.
        var types = Enumerable.Range(0, InGameConsole.LogCount).Select(i => { InGameConsole.TryGetLogItem(i, out var e); return e!.Type; });
        Assert.Equal([LogType.Log, LogType.Warning, LogType.Error, LogType.Assert, LogType.Exception], types.OrderBy(t => t switch
        {
            LogType.Log => 0, LogType.Warning => 1, LogType.Error => 2, LogType.Assert => 3, _ => 4,
        }));
        Assert.Equal(5, InGameConsole.LogCount);
    }

    [Fact]
    public void ManyThreads_NoDeadlock_OneWorkerThread()
    {
        using var h = Allowed();
        int threadsBefore = Process.GetCurrentProcess().Threads.Count;
        var sw = Stopwatch.StartNew();
        var loggers = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 1000; i++) Log.Info($"t{t} {i}");
        })).ToList();
        loggers.ForEach(t => t.Start());
        while (loggers.Any(t => t.IsAlive))
        {
            // Reading and stepping while the loggers write makes the main thread compete with them
            // for the buffer, the situation in which a locking mistake would show.
            _ = InGameConsole.LogCount;
            InGameConsole.TryGetLogItem(10, out _);
            h.Step();
        }
        h.Settle();
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5));
        // The eight threads wrote 8 x 1000 = 8000 messages, of which only the newest 200 remain.
        Assert.Equal(200, InGameConsole.LogCount);
        for (int i = 0; i < 2000; i++) Log.Info("more " + i);
        Assert.True(InGameConsole.WaitForPendingAppends());
        // The loggers have ended by now, so a growth of at most two threads rules out starting one
        // per message.
        Assert.True(Process.GetCurrentProcess().Threads.Count - threadsBefore <= 2);
    }

    [Fact]
    public void EntriesCapturedBeforeTheDecision_AreKept()
    {
        var source = new ManualIdSource();
        using var h = new ConsoleHost(source, ConsoleHost.TesterList);
        h.Step();
        Log.Info("early 1");
        Log.Warning("early 2");
        // Both entries must be in the buffer before the callback delivers the id; otherwise they
        // might be captured after the decision and the test would prove nothing.
        Assert.True(InGameConsole.WaitForPendingAppends());
        source.Callback!(ConsoleHost.TesterId);
        h.StepUntil(() => InGameConsole.IsAllowed);
        h.Settle();
        Assert.Equal(2, InGameConsole.LogCount);
        // Being kept also means being shown: each early entry needs its own item object in the
        // scene.
        Assert.Equal(2, h.World.FindAllNamed("~LogItem").Count());
    }

    [Fact]
    public void AFailingDrainedAction_IsLoggedOnce_AndTheNextStillRuns()
    {
        using var h = Allowed();
        // The failure is itself logged as an exception, which would stop capture if the flag
        // stayed set.
        InGameConsoleConfig.StopAfterAnyException = false;
        bool second = false;
        InGameConsole.RunOnMainThread(() => throw new InvalidOperationException("drained failure"));
        InGameConsole.RunOnMainThread(() => second = true);
        // Both actions are queued before the first step. The second step would expose a failed
        // action that was left in the queue, since it would be logged again.
        h.Step(2);
        Assert.True(second);
        Assert.Single(h.LogsContaining("drained failure"));
        Assert.Contains("console main-thread action", h.LogsContaining("drained failure")[0].Message);
    }

    /// <summary>
    /// Logs from a separate thread to exercise capture away from the main one. Join and then the
    /// wait guarantee that the entry has been handled before the caller logs anything more, which
    /// keeps the order fixed.
    /// </summary>
    private static void LogFromWorker(LogLevel level, string message)
    {
        var t = new Thread(() =>
        {
            if (level == LogLevel.Assert) Log.Assert(message);
            else Log.Exception(new InvalidOperationException(message));
        });
        t.Start();
        t.Join();
        Assert.True(InGameConsole.WaitForPendingAppends());
    }

    /// <summary>
    /// One message for each of the five log types, all from the calling thread. The exception is
    /// passed to the logger and not thrown.
    /// </summary>
    private static void LogAllFive()
    {
        Log.Info("log");
        Log.Warning("warning");
        Log.Error("error");
        Log.Assert("assert");
        Log.Exception(new InvalidOperationException("exception"));
    }
}
