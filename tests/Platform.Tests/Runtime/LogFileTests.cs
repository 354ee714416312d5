/*
 * Tests the log sinks against real files: rotation at a size limit, behaviour on a full disk, the
 * exact text written and the memory used per message. File tests work in a temporary folder of
 * their own, which Dispose removes after each test. The logger's level, sinks and listeners, and
 * Console.Error, are shared by the whole process, so a test that changes them puts them back in a
 * finally block.
 */
using Platform.Core;

namespace Platform.Tests.Runtime;

[Collection("engine")]
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test its own folder name. Nothing is created here, which is why Dispose
    /// checks that the folder exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "carpetshop-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static LogEntry Line(string message) => new(LogLevel.Info, message, "", DateTime.UtcNow, 1);

    /// <summary>
    /// The limit itself is still allowed: a log of exactly RotateAtBytes stays, and one byte more
    /// rotates it.
    /// </summary>
    [Theory]
    [InlineData(FileLogSink.RotateAtBytes + 1, true)]
    [InlineData(FileLogSink.RotateAtBytes, false)]
    public void A_log_past_the_limit_is_kept_as_game_1_log_and_a_new_one_started(long size, bool rotates)
    {
        string log = Path.Combine(_folder, FileLogSink.DefaultRelativePath);
        string rotated = FileLogSink.RotatedPath(log);
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        // These 5 bytes serve as a marker: a rotation replaces them with the big log, otherwise
        // the length stays 5.
        File.WriteAllText(rotated, "older");
        // SetLength gives the file its size without writing any text, so its content reads as zero
        // bytes.
        using (var f = File.Create(log)) f.SetLength(size);

        using (var sink = FileLogSink.InDataFolder(_folder)) sink.Write(Line("fresh start"));

        Assert.Equal(Path.Combine(_folder, "logs", "game.1.log"), rotated);
        Assert.Equal(rotates ? size : 5, new FileInfo(rotated).Length);
        // A fresh log opens with the timestamp of the new line, hence with the year, while a kept
        // one still opens with the zero bytes.
        Assert.Equal(rotates, File.ReadAllText(log).StartsWith(DateTime.UtcNow.Year.ToString(), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(FileLogSink.RotateAtBytes + 1, true)]
    [InlineData(FileLogSink.RotateAtBytes, false)]
    public void A_stand_in_log_past_the_limit_is_kept_as_its_1_jsonl_when_a_run_first_writes(long size, bool rotates)
    {
        string log = Path.Combine(_folder, "logs", "analytics-lumen.jsonl");
        string rotated = Path.Combine(_folder, "logs", "analytics-lumen.1.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        File.WriteAllText(rotated, "older");
        using (var f = File.Create(log)) f.SetLength(size);

        using (var lines = new Platform.Sdks.JsonLinesLog("analytics-lumen", _folder, new Platform.Sdks.LogRedaction()))
        {
            lines.Begin("First").End();
            lines.Begin("Second").End();
        }

        Assert.Equal(rotates ? size : 5, new FileInfo(rotated).Length);
        // After a rotation the new file holds just the two short entries, each a line that starts
        // with a brace.
        Assert.Equal(rotates, new FileInfo(log).Length < 200);
        if (rotates) Assert.Equal(2, File.ReadAllLines(log).Count(l => l.StartsWith('{')));
    }

    [Fact]
    public void A_full_disk_loses_lines_but_never_throws_from_writing_or_closing()
    {
        // On Linux, writes to /dev/full fail as if the disk had no space left. Where that device
        // is missing, the test ends here without checking anything.
        if (!File.Exists("/dev/full")) return;
        var sink = new FileLogSink("/dev/full");
        Log.AddSink(sink);
        try
        {
            Log.Info(new string('x', 10000));
            // A second message after the large one checks that logging carries on once a write has
            // failed.
            Log.Info("and another");
        }
        finally { Log.RemoveSink(sink); }
        sink.Dispose();
        // Closing twice must be harmless too.
        sink.Dispose();
    }

    [Fact]
    public void Debug_messages_are_off_by_default_and_IsEnabled_says_so()
    {
        var before = Log.MinimumLevel;
        try
        {
            Log.ResetForTests();
            var seen = new List<string>();
            Log.MessageReceivedThreaded += (m, _, _) => seen.Add(m);
            Assert.False(Log.IsEnabled(LogLevel.Debug));
            Assert.True(Log.IsEnabled(LogLevel.Info));
            Log.Debug("hidden");
            Log.Info("shown");
            Assert.Equal(["shown"], seen);
        }
        finally
        {
            Log.ResetForTests();
            Log.MinimumLevel = before;
        }
    }
    // The lines as the sinks wrote them with a string per line: "TIME [Level] message" and "[Level] message", the
    // trimmed stack trace under errors (the file) and exceptions (standard error).
    private static string FileText(IEnumerable<LogEntry> entries) => string.Concat(entries.Select(e =>
        $"{e.UtcTime.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)} [{e.Level}] {e.Message}{Environment.NewLine}" +
        (e.Level >= LogLevel.Error && !string.IsNullOrWhiteSpace(e.StackTrace) ? e.StackTrace.TrimEnd() + Environment.NewLine : "")));

    /// <summary>
    /// Here the trace needs exactly the Exception level, where FileText takes Error and above, so
    /// the Error entry's trace appears in the file but not on standard error.
    /// </summary>
    private static string StderrText(IEnumerable<LogEntry> entries) => string.Concat(entries.Select(e =>
        $"[{e.Level}] {e.Message}{Environment.NewLine}" +
        (e.Level == LogLevel.Exception && !string.IsNullOrWhiteSpace(e.StackTrace) ? e.StackTrace.TrimEnd() + Environment.NewLine : "")));

    [Fact]
    public void The_sinks_write_each_line_as_before_and_a_constant_message_allocates_nothing_on_its_way()
    {
        // Each entry has its own edge: non-ASCII text in a long message, a trace ending in blank
        // lines, an empty message, a trace on a Debug entry that must be left out, and a level
        // without a name, which prints as 17.
        var entries = new List<LogEntry>
        {
            new(LogLevel.Info, "plain", "", new DateTime(2026, 1, 2, 3, 4, 5, 6, DateTimeKind.Utc), 1),
            new(LogLevel.Warning, "GetAdditionalAnalytics is NOT IMPLEMENTED!", "", new DateTime(2026, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc), 2),
            new(LogLevel.Error, "broken: \u00e9\u4e2d " + new string('x', 700), "  at A.B()\n  at C.D()\n  \n", new DateTime(2027, 7, 1, 0, 0, 0, DateTimeKind.Utc), 3),
            new(LogLevel.Exception, "", "  at E.F()", new DateTime(2026, 6, 15, 12, 30, 45, 120, DateTimeKind.Utc), 4),
            new(LogLevel.Debug, "quiet", "trace", new DateTime(2026, 6, 15, 12, 30, 45, 121, DateTimeKind.Utc), 4),
            new((LogLevel)17, "odd level", "", new DateTime(2026, 6, 15, 12, 30, 45, 122, DateTimeKind.Utc), 4),
        };
        string path = Path.Combine(_folder, "lines.log");
        using (var sink = new FileLogSink(path))
            foreach (var e in entries) sink.Write(e);
        // Comparing bytes instead of text also catches a byte order mark or a wrong encoding.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(FileText(entries)), File.ReadAllBytes(path));

        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            // Redirected before the sink is made, so that its output lands in the captured writer.
            Console.SetError(captured);
            // With Debug as the level, the quiet entry is written as well.
            var stderr = new StderrLogSink(LogLevel.Debug);
            foreach (var e in entries) stderr.Write(e);
        }
        finally { Console.SetError(error); }
        Assert.Equal(StderrText(entries), captured.ToString());

        // Warm (each writer has made its buffers), a constant message goes through the logger, both sinks and a listener without a byte.
        var before = Log.MinimumLevel;
        var file = new FileLogSink(Path.Combine(_folder, "warm.log"));
        var toStderr = new StderrLogSink(LogLevel.Warning);
        int heard = 0;
        Action<string, string, LogLevel> listener = (_, _, _) => heard++;
        try
        {
            Log.ResetForTests();
            // Discards the output, so that the 200 warnings don't reach the console and no growing
            // text buffer adds to the count.
            Console.SetError(new StreamWriter(Stream.Null));
            Log.AddSink(file);
            Log.AddSink(toStderr);
            Log.MessageReceivedThreaded += listener;
            // The first hundred calls let buffers and other one-time setup be allocated before
            // measuring starts.
            for (int i = 0; i < 100; i++) Log.Warning("GetAdditionalAnalytics is NOT IMPLEMENTED!");
            // The counter covers the current thread alone, so allocations made elsewhere in the
            // process don't disturb the result.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Log.Warning("GetAdditionalAnalytics is NOT IMPLEMENTED!");
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Assert.Equal(0, allocated);
            Assert.Equal(200, heard);
            Log.MessageReceivedThreaded -= listener;
            Log.Warning("unheard");
            Assert.Equal(200, heard);
        }
        finally
        {
            Console.SetError(error);
            Log.ResetForTests();
            Log.MinimumLevel = before;
        }
        // 100 warm-up lines, 100 measured ones and "unheard", which the sinks still get after the
        // listener is removed.
        Assert.Equal(201, File.ReadAllLines(Path.Combine(_folder, "warm.log")).Length);
    }
}
