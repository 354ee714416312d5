using Platform.Core;

namespace Platform.Tests.Runtime;

[Collection("engine")]
public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "carpetshop-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static LogEntry Line(string message) => new(LogLevel.Info, message, "", DateTime.UtcNow, 1);

    [Theory]
    [InlineData(FileLogSink.RotateAtBytes + 1, true)]
    [InlineData(FileLogSink.RotateAtBytes, false)]
    public void A_log_past_the_limit_is_kept_as_game_1_log_and_a_new_one_started(long size, bool rotates)
    {
        string log = Path.Combine(_folder, FileLogSink.DefaultRelativePath);
        string rotated = FileLogSink.RotatedPath(log);
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        File.WriteAllText(rotated, "older");
        using (var f = File.Create(log)) f.SetLength(size);

        using (var sink = FileLogSink.InDataFolder(_folder)) sink.Write(Line("fresh start"));

        Assert.Equal(Path.Combine(_folder, "logs", "game.1.log"), rotated);
        Assert.Equal(rotates ? size : 5, new FileInfo(rotated).Length);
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
        Assert.Equal(rotates, new FileInfo(log).Length < 200);
        if (rotates) Assert.Equal(2, File.ReadAllLines(log).Count(l => l.StartsWith('{')));
    }

    [Fact]
    public void A_full_disk_loses_lines_but_never_throws_from_writing_or_closing()
    {
        if (!File.Exists("/dev/full")) return;
        var sink = new FileLogSink("/dev/full");
        Log.AddSink(sink);
        try
        {
            Log.Info(new string('x', 10000));
            Log.Info("and another");
        }
        finally { Log.RemoveSink(sink); }
        sink.Dispose();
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
}
