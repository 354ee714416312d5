using System.Globalization;
using System.Text.RegularExpressions;

namespace Window.Tests;

/// <summary>
/// Steady frames in the real window allocate nothing, counted by --frame-stats over every thread of the process:
/// the main menu idle, and the carpet job while a tool works under a script.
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

    [WindowFact]
    public void The_main_menu_idle_allocates_nothing_per_frame()
    {
        var run = DesktopProcess.Run(["--frames", "900", "--warm-up", "400", "--fixed-dt", "0.016667", "--seed", "1", "--frame-stats",
            "--data-dir", Path.Combine(_folder, "data")], timeoutSeconds: 240, environment: FullyCompiled);
        var (bytes, frames) = Allocated(run);
        Assert.True(frames >= 400, $"only {frames} steady frames");
        Assert.True(bytes == 0, $"the main menu allocated {bytes} bytes in {frames} steady frames");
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
