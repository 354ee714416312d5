/*
 * Checks the text that JsonLinesLog writes, how it trims its lines in memory, and that a warmed-up
 * log allocates nothing. The first test builds each expected line by hand and follows the trimming
 * in a list of its own, then compares both with the log and its file. The second measures
 * allocated bytes around repeated writes.
 */
using System.Text;
using Platform.Sdks;

namespace Platform.Tests.Sdks;

/// <summary>A stand-in's line log: the lines kept in memory and in the file as they were written, redacted, and none allocated once warm.</summary>
public sealed class JsonLinesLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and reads back only
    /// its own lines.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "carpetshop-lines-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Lines_are_kept_and_written_redacted_as_their_text_and_the_older_half_is_let_go_past_the_limit()
    {
        var redaction = new LogRedaction();
        redaction.RegisterSecret("SDK_KEY", "sk-live-123");
        redaction.RegisterUserId("user-0042abcd");
        var expected = new List<string>();
        var kept = new List<string>();
        // The block closes the log before the file is read below.
        using (var log = new JsonLinesLog("analytics-lumen", _folder, redaction) { MaxLinesInMemory = 4 })
        {
            string[] texts = ["plain", "key sk-live-123 and user-0042abcd", "Zoë \"中\" € ∑ <b>", "sk-live-123sk-live-123", "\u0001 tab\t", "last"];
            for (int i = 0; i < 9; i++)
            {
                log.Begin("Op").Str("text", texts[i % texts.Length]).Num("n", (long)i).Num("x", i / 4.0).Bool("b", i % 2 == 0).End();
                string line = $"{{\"t\":0,\"frame\":0,\"op\":\"Op\",\"text\":\"{Escaped(texts[i % texts.Length])}\",\"n\":{i},\"x\":{i / 4.0:R},\"b\":{(i % 2 == 0 ? "true" : "false")}}}";
                // A secret is replaced by its registered name, a user id by an ellipsis and its
                // last four characters.
                line = line.Replace("sk-live-123", "<SDK_KEY>").Replace("user-0042abcd", "…abcd");
                expected.Add(line);
                // With a limit of 4, the fifth line pushes out the two oldest and leaves three.
                // After nine lines those with n = 6, 7 and 8 remain.
                if (kept.Count >= 4) kept.RemoveRange(0, 2);
                kept.Add(line);
            }
            Assert.Equal(kept, log.Lines);
            Assert.Equal(kept[^1], log.Records()[^1].GetRawText());
        }
        // Trimming affects memory only; the file holds all nine lines.
        Assert.Equal(string.Concat(expected.Select(l => l + "\n")), File.ReadAllText(Path.Combine(_folder, "logs", "analytics-lumen.jsonl"), Encoding.UTF8));
    }

    private static string Escaped(string text) => text.Replace("\"", "\\\"").Replace("\u0001", "\\u0001").Replace("\t", "\\t");

    [Fact]
    public void A_warm_line_with_fields_written_to_the_file_allocates_nothing()
    {
        using var log = new JsonLinesLog("analytics-tally", _folder, new LogRedaction());
        var fields = new Dictionary<string, string> { ["TriggerAction"] = "[NO_CLICKS_YET]", ["LevelTag"] = "Coach Briggs", ["Country"] = "NOT-SET" };
        // The dictionary is handed over as an argument so that the lambda can be static; capturing
        // it would cost a closure.
        void Line() => log.Begin("DesignEvent").Str("eventId", "AD_INT_MOPP").Field("fields", fields, static (w, f) =>
        {
            w.WriteStartObject();
            foreach (var (key, value) in f) w.WriteString(key, value);
            w.WriteEndObject();
        }).Num("n", 3L).End();
        for (int i = 0; i < 40; i++) Line();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Line();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 40 warm-up lines and 10 measured ones, all still in memory.
        Assert.Equal(50, log.Lines.Count);
        Assert.Contains("\"LevelTag\":\"Coach Briggs\"", log.Lines[^1]);
    }
}
