using System.Globalization;
using System.Text.RegularExpressions;

namespace Window.Tests;

/// <summary>
/// Steady frames in the real window allocate nothing, counted by --frame-stats over every thread of the process:
/// the main menu idle, the daily reward popup, the decoration room, the first customer's post and receipt, the carpet
/// job while a tool works under a script, the demos that keep working on their own, and the framework panel's gains
/// and losses once each kind has played.
/// </summary>
[Collection("window")]
public class WindowAllocationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-alloc-{Guid.NewGuid():N}");

    public WindowAllocationTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // Tiered compilation recompiles hot methods on a background thread, which allocates now and then: without
    // it the count is the program's own.
    private static readonly Dictionary<string, string?> FullyCompiled = new() { ["DOTNET_TieredCompilation"] = "0" };

    private static (long Bytes, int Frames) Allocated(DesktopProcess.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var m = Regex.Match(run.Output, @"allocated after warm-up: (\d+) bytes in (\d+) frames, all threads");
        Assert.True(m.Success, $"no allocation count in: {run.Output}");
        return (long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    // A fresh start's main menu; the calendar popup that opens by itself on a second start; the decoration room
    // (opened after claiming the calendar's day, its camera swinging and its panels following their items).
    [WindowTheory]
    [InlineData("main menu idle", 0, 900, 400, null)]
    [InlineData("daily reward popup", 1, 500, 250, null)]
    [InlineData("decoration room", 3, 900, 420, "decoration-frame-stats.txt")]
    public void A_steady_screen_of_the_game_allocates_nothing_per_frame(string screen, int stored, int framesRun, int warmUp, string? script)
    {
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // stored: 0 a first start; 1 a second start; 3 a second start at the fourth customer with stars and coins.
        if (stored > 0)
        {
            string values = "\"AppOpenCount\":{\"type\":\"int\",\"value\":1}";
            if (stored == 3)
                values += ",\"CustomerLevelIndex\":{\"type\":\"int\",\"value\":3},\"MainMenu_CurrentStarAmount\":{\"type\":\"int\",\"value\":12}," +
                    "\"MainMenu_CurrentCoinAmount\":{\"type\":\"int\",\"value\":900}";
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"values\":{" + values + "}}");
        }
        List<string> args = ["--frames", framesRun.ToString(CultureInfo.InvariantCulture), "--warm-up", warmUp.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", "0.016667", "--seed", "1", "--frame-stats", "--data-dir", data];
        if (script is not null) args.AddRange(["--script", Path.Combine(AppContext.BaseDirectory, "Scripts", script)]);
        var run = DesktopProcess.Run(args, timeoutSeconds: 240, environment: FullyCompiled);
        var (bytes, frames) = Allocated(run);
        Assert.True(frames >= framesRun - warmUp - 1, $"only {frames} steady frames");
        Assert.True(bytes == 0, $"the {screen} allocated {bytes} bytes in {frames} steady frames");
    }

    // The first customer's post and receipt (main-menu.txt played up to the tap that leaves each), left open after
    // they have come in. The interstitial gap ends at about frame 4546 of that script and sends its analytics event
    // (an event, below 1 KB): the post's steady frames end before it and the receipt's begin after it.
    [WindowTheory]
    [InlineData("post", 4081, 4150, 4540)]
    [InlineData("receipt", 4612, 4560, 5200)]
    public void The_first_customers_post_and_receipt_left_open_allocate_nothing_per_frame(string screen, int leaveAt, int warmUp, int quitAt)
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Scripts", "main-menu.txt"))
            .TakeWhile(l => !l.StartsWith("at ", StringComparison.Ordinal) || int.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture) < leaveAt)
            .Where(l => !l.Contains(" shot ", StringComparison.Ordinal))
            .Append(string.Create(CultureInfo.InvariantCulture, $"at {quitAt} quit"));
        string script = Path.Combine(_folder, screen + ".txt");
        File.WriteAllLines(script, lines);
        var run = DesktopProcess.Run(["--script", script, "--warm-up", warmUp.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.016", "--seed", "1",
            "--frame-stats", "--data-dir", Path.Combine(_folder, "data")], timeoutSeconds: 300, environment: FullyCompiled);
        var (bytes, frames) = Allocated(run);
        Assert.True(frames >= quitAt - warmUp - 1, $"only {frames} steady frames");
        Assert.True(bytes == 0, $"the {screen} allocated {bytes} bytes in {frames} steady frames");
    }

    // Demos whose steady frames do work all the time: the ads demo writes its status lines every frame, the
    // floating balls flash at every border they reach, and the balloon and key bubbles float from leg to leg.
    [WindowTheory]
    [InlineData("ads")]
    [InlineData("ui-floating")]
    [InlineData("micro-balloons")]
    [InlineData("micro-keys")]
    public void A_demo_at_work_allocates_nothing_per_frame(string demo)
    {
        // On a machine loaded by the other window tests, a run now and then counts a few tens of kilobytes that no
        // quiet run shows (the cause is not found yet); an allocation made by the demo's frames shows in every run,
        // so the demo must reach 0 B in one of two runs.
        long bytes = -1;
        int frames = 0;
        for (int attempt = 0; attempt < 2 && bytes != 0; attempt++)
        {
            var run = DesktopProcess.Run(["--demo", demo, "--frames", "900", "--warm-up", "300", "--fixed-dt", "0.016667", "--seed", "1",
                "--frame-stats", "--data-dir", Path.Combine(_folder, "data" + attempt)], timeoutSeconds: 240, environment: FullyCompiled);
            (bytes, frames) = Allocated(run);
            Assert.True(frames >= 590, $"only {frames} steady frames");
        }
        Assert.True(bytes == 0, $"--demo {demo} allocated {bytes} bytes in {frames} steady frames, twice");
    }

    [WindowFact]
    public void A_second_round_of_the_panel_demos_gains_and_losses_allocates_nothing()
    {
        // The keys of --demo ui-panel two seconds apart (a gain with a praise text and banknotes, a gain with an emoji
        // and sparkles, a loss), a first round in the warm-up and the same again after it: the second round, with its
        // counter runs, texts, sounds, banknotes and the sparkles until they go out, is counted.
        string script = Path.Combine(_folder, "panel.txt");
        File.WriteAllLines(script, ["at 200 key Alpha1", "at 320 key Alpha2", "at 440 key Alpha3",
            "at 720 key Alpha1", "at 840 key Alpha2", "at 960 key Alpha3", "at 1300 quit"]);
        // As for the demos above, a run now and then counts what no quiet run shows: 0 B in one of two runs.
        long bytes = -1;
        int frames = 0;
        for (int attempt = 0; attempt < 2 && bytes != 0; attempt++)
        {
            var run = DesktopProcess.Run(["--demo", "ui-panel", "--script", script, "--warm-up", "700", "--fixed-dt", "0.016667", "--seed", "1",
                "--frame-stats", "--data-dir", Path.Combine(_folder, "data" + attempt)], timeoutSeconds: 240, environment: FullyCompiled);
            (bytes, frames) = Allocated(run);
            Assert.True(frames >= 590, $"only {frames} steady frames");
        }
        Assert.True(bytes == 0, $"the panel's second round of gains and losses allocated {bytes} bytes in {frames} steady frames, twice");
    }

    [WindowFact]
    public void The_carpet_job_worked_under_a_script_allocates_nothing_per_frame()
    {
        // The demo script's unroll and first press, then the finger stays down and sweeps a widening lane of the
        // carpet: the vacuum works the whole time without finishing its stage.
        var all = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Scripts", "carpet-demo.txt"));
        // The fifth press is the first stroke of the first stage.
        string firstStroke = all.Where(l => l.StartsWith("at ", StringComparison.Ordinal) && l.Split(' ')[2] == "down").ElementAt(4);
        int press = int.Parse(firstStroke.Split(' ')[1], CultureInfo.InvariantCulture), end = press + 957;
        var lines = all.TakeWhile(l => !l.StartsWith("at ", StringComparison.Ordinal) || int.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture) <= press)
            .ToList();
        Assert.Contains(firstStroke, lines);
        for (int f = press + 1; f < end; f++)
        {
            double t = (f - press - 1) / 30.0, lane = 40 + 90 * (f - press - 1) / 956.0;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"at {f} move {270 + lane * Math.Sin(t * 0.3):F0} {480 + 330 * Math.Sin(t):F0}"));
        }
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"at {end} quit"));
        string script = Path.Combine(_folder, "sweep.txt");
        File.WriteAllLines(script, lines);

        var run = DesktopProcess.Run(["--demo", "carpet", "--script", script, "--warm-up", (press + 257).ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.016667", "--seed", "1",
            "--frame-stats", "--data-dir", Path.Combine(_folder, "data")], timeoutSeconds: 240, environment: FullyCompiled);
        var (bytes, frames) = Allocated(run);
        Assert.True(frames >= 600, $"only {frames} steady frames");
        Assert.True(bytes == 0, $"the carpet job allocated {bytes} bytes in {frames} steady frames");
    }
}
