using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>
/// Demo runs in a real window for pixel checks: a script of keys and shots, the shots decoded, and a log with no
/// line at the Exception level. Each run gets its own data folder below one temporary folder.
/// </summary>
public sealed class DemoWindow : IDisposable
{
    private readonly string _folder;

    public DemoWindow(string name)
    {
        _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The temporary folder, removed on dispose: for runs that start the desktop with arguments of their own.</summary>
    public string Folder => _folder;

    /// <summary>What one run left: its shots by file name ("last.png" is the final frame) and its data folder.</summary>
    public sealed record Result(IReadOnlyDictionary<string, Texture> Shots, string DataFolder)
    {
        public Texture this[string shot] => Shots.TryGetValue(shot, out var t) ? t : throw new KeyNotFoundException($"No shot '{shot}' was written.");

        /// <summary>The text of a log of the run's stand-ins (for example "analytics-tally").</summary>
        public string Log(string name) => File.ReadAllText(Path.Combine(DataFolder, "logs", name + ".jsonl"));
    }

    /// <summary>Runs a demo with keys pressed at the given frames and returns its last picture.</summary>
    public Texture Run(string demo, int frames, params (string key, int frame)[] keys) =>
        Run(demo, frames, keys.Select(k => $"at {k.frame} key {k.key}"))["last.png"];

    /// <summary>
    /// Runs a demo with a script of input lines ("at 90 key Alpha1", "at 120 shot spin.png"), with the random
    /// source seeded when <paramref name="seed"/> is given, and returns every shot.
    /// </summary>
    public Result Run(string demo, int frames, IEnumerable<string> script, int? seed = null)
    {
        string run = Path.Combine(_folder, $"{demo}-{Guid.NewGuid():N}");
        string data = Path.Combine(run, "data");
        Directory.CreateDirectory(run);
        string scriptFile = Path.Combine(run, "script.txt");
        string last = Path.Combine(run, "last.png");
        File.WriteAllLines(scriptFile, script);
        List<string> args = ["--demo", demo, "--frames", frames.ToString(), "--fixed-dt", "0.016667",
            "--script", scriptFile, "--screenshot", last, "--data-dir", data];
        if (seed is { } s) args.AddRange(["--seed", s.ToString()]);
        var result = DesktopProcess.Run(args);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.DoesNotContain("[Exception]", result.Errors + result.Output);
        var shots = new Dictionary<string, Texture> { ["last.png"] = ImageCodec.DecodePng(File.ReadAllBytes(last)) };
        string shotFolder = Path.Combine(data, "shots");
        if (Directory.Exists(shotFolder))
            foreach (var file in Directory.GetFiles(shotFolder, "*.png"))
                shots[Path.GetFileName(file)] = ImageCodec.DecodePng(File.ReadAllBytes(file));
        return new Result(shots, data);
    }

    /// <summary>The pixel at <paramref name="x"/>, <paramref name="y"/> counted from the top-left, as in a picture viewer.</summary>
    public static Color32 At(Texture image, int x, int y) => image.GetPixel32(x, image.height - 1 - y);

    public static bool IsNear(Color expected, Color32 actual, int tolerance)
    {
        Color32 e = expected;
        return Math.Abs(e.r - actual.r) <= tolerance && Math.Abs(e.g - actual.g) <= tolerance && Math.Abs(e.b - actual.b) <= tolerance;
    }

    public static void Near(Color expected, Color32 actual, string where, int tolerance)
    {
        Color32 e = expected;
        Assert.True(IsNear(expected, actual, tolerance), $"{where}: expected about {e}, found {actual}");
    }

    /// <summary>True when some pixel of the rectangle (top-left origin) is within <paramref name="tolerance"/> of <paramref name="expected"/>.</summary>
    public static bool Anywhere(Texture image, Color expected, int x0, int y0, int x1, int y1, int tolerance)
    {
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (IsNear(expected, At(image, x, y), tolerance)) return true;
        return false;
    }
}
