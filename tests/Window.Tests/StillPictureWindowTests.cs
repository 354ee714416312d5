using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>
/// The window copies back the still part of the shop room's 3D instead of drawing it again, and draws a frame
/// only where it changed: a scripted run's pictures are the same as those of the run that draws all of every
/// frame (<c>--redraw-3d</c>).
/// </summary>
public class StillPictureWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-still-{Guid.NewGuid():N}");

    public StillPictureWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // The daily popup over the main menu, its claim, the menu idle (the customer breathing over the still room),
    // the decoration room opening (its camera swinging), a tap on the counter table that unlocks and dresses it.
    // Shots on still frames, and on the frames right after each change.
    private static readonly string[] Script =
    [
        "at 200 shot a-daily.png", "at 205 click 270 195", "at 207 shot b-claimed.png", "at 290 shot c-menu.png", "at 296 shot d-menu.png",
        "at 320 click 478 630", "at 321 shot e-opening.png", "at 400 shot f-room.png", "at 430 click 200 420", "at 431 shot g-tap.png",
        "at 436 shot h-tap.png", "at 560 shot i-focus.png", "at 566 shot j-focus.png",
    ];

    // A framework screen: the stage's camera draws its 3D over the backdrop's; gains and losses fly over it.
    private static readonly string[] PanelScript =
    [
        "at 100 shot a-idle.png", "at 110 key Alpha1", "at 111 shot b-gain.png", "at 130 shot c-flying.png", "at 200 key Alpha3",
        "at 201 shot d-loss.png", "at 215 shot e-loss.png", "at 300 key Alpha2", "at 320 shot f-gain.png", "at 420 shot g-settled.png",
    ];

    private (string Shots, string Errors) Run(string name, bool redraw, string[]? lines = null, params string[] extra)
    {
        string data = Path.Combine(_folder, name);
        Directory.CreateDirectory(data);
        var values = new Dictionary<string, object>
        {
            ["AppOpenCount"] = new { type = "int", value = 1 },
            ["CustomerLevelIndex"] = new { type = "int", value = 3 },
            ["MainMenu_CurrentStarAmount"] = new { type = "int", value = 12 },
            ["MainMenu_CurrentCoinAmount"] = new { type = "int", value = 900 },
        };
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(new { version = 1, values }));
        lines ??= Script;
        string script = Path.Combine(_folder, name + "-script.txt");
        File.WriteAllLines(script, lines);
        int frames = lines == Script ? 570 : System.Math.Max(430, lines.Where(l => l.StartsWith("at ", StringComparison.Ordinal)).Max(Frame) + 1);
        int warmUp = lines == Script ? 210 : 60;
        List<string> args = ["--frames", $"{frames}", "--fixed-dt", "0.016667", "--seed", "1", "--script", script, "--data-dir", data, "--frame-stats", "--warm-up", $"{warmUp}", .. extra];
        if (redraw) args.Add("--redraw-3d");
        var run = DesktopProcess.Run(args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return (Path.Combine(data, "shots"), run.Output + run.Errors);
    }

    /// <summary>The mean draw calls of a camera's pass in the profiled frames.</summary>
    private static double CameraDraws(string output, string camera = "Room Camera")
    {
        var m = Regex.Match(output, $@"camera {camera}: [0-9.]+ ms, ([0-9.]+) draw calls");
        Assert.True(m.Success, $"no {camera} pass in the breakdown:\n" + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>The daily reward's countdown under its button (x, y from the top-left), which may turn a minute between the runs.</summary>
    private static bool Countdown(int x, int y) => x >= 430 && x < 536 && y >= 486 && y < 520;

    [WindowFact]
    public void A_scripted_run_shows_the_same_pictures_as_one_that_draws_all_of_its_3D_every_frame()
    {
        // Side by side, so that both see the same minute of the daily reward's countdown (it runs on the real clock).
        var runs = new[] { Task.Run(() => Run("reused", redraw: false)), Task.Run(() => Run("fresh", redraw: true)) };
        Task.WaitAll(runs, TimeSpan.FromMinutes(12));
        var (reused, fresh) = (runs[0].Result, runs[1].Result);
        AssertSameShots(Script, reused.Shots, fresh.Shots);
        // The main menu's room was copied back: its camera pass drew a few meshes, not the whole room.
        Assert.True(CameraDraws(reused.Errors) < CameraDraws(fresh.Errors) / 2,
            $"the room's camera drew {CameraDraws(reused.Errors)} times a frame with its still part copied back, {CameraDraws(fresh.Errors)} drawn anew");
        // The decoration room's camera swings, so all of it is drawn every frame, but not what is off the screen.
        Assert.True(CameraDraws(reused.Errors, "DecorationCamera") < CameraDraws(fresh.Errors, "DecorationCamera"),
            $"the decoration room's camera drew {CameraDraws(reused.Errors, "DecorationCamera")} times a frame, as many as with every mesh sent");
    }

    [WindowFact]
    public void A_framework_screen_drawn_only_where_it_changed_shows_the_same_pictures_as_one_drawn_whole()
    {
        var runs = new[]
        {
            Task.Run(() => Run("panel-kept", redraw: false, PanelScript, "--demo", "ui-panel")),
            Task.Run(() => Run("panel-fresh", redraw: true, PanelScript, "--demo", "ui-panel")),
        };
        Task.WaitAll(runs, TimeSpan.FromMinutes(12));
        AssertSameShots(PanelScript, runs[0].Result.Shots, runs[1].Result.Shots);
        Assert.Matches(@"[0-9]+ of [0-9]+ pixels redrawn \(the rest kept; in [1-9]", runs[0].Result.Errors);
    }

    /// <summary>
    /// The carpet job with its glints over the wet carpet (from about frame 1700): the shine camera clears only its
    /// depth and draws nothing opaque, so the clear is left out and its glints drawn without the depth test.
    /// </summary>
    [WindowFact]
    public void The_job_s_glints_show_the_same_pictures_as_when_their_camera_clears_its_depth()
    {
        var all = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Scripts", "carpet-demo.txt"));
        var lines = all.Where(l => !l.StartsWith("at ", StringComparison.Ordinal) || Frame(l) <= 2300).ToList();
        lines.Add("at 2000 shot glints-2000.png");
        lines.Add("at 2300 shot glints-2300.png");
        var script = lines.OrderBy(l => l.StartsWith("at ", StringComparison.Ordinal) ? Frame(l) : -1).ToArray();
        var runs = new[]
        {
            Task.Run(() => Run("glints-kept", redraw: false, script, "--demo", "carpet")),
            Task.Run(() => Run("glints-fresh", redraw: true, script, "--demo", "carpet")),
        };
        Task.WaitAll(runs, TimeSpan.FromMinutes(12));
        AssertSameShots(script, runs[0].Result.Shots, runs[1].Result.Shots);
        static (double Draws, long Cleared) Shine(string output)
        {
            var m = Regex.Match(output, @"camera Shine Camera: [0-9.]+ ms, ([0-9.]+) draw calls, ([0-9]+) pixels cleared");
            Assert.True(m.Success, "no shine camera pass in the breakdown:\n" + output);
            return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        var (kept, fresh) = (Shine(runs[0].Result.Errors), Shine(runs[1].Result.Errors));
        Assert.True(kept.Draws > 0 && fresh.Cleared > 0, $"the glints were not drawn, or their camera cleared nothing drawing anew: {kept}, {fresh}");
        Assert.Equal(0, kept.Cleared);
    }

    private static int Frame(string line) => int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);

    /// <summary>The first customer end to end (main-menu.txt: the loading screen, the menu, every stage, the post, the receipt, the album), both ways.</summary>
    [LongRun]
    [WindowFact]
    public void The_first_customer_shows_the_same_pictures_as_when_every_frame_is_drawn_whole()
    {
        var script = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Scripts", "main-menu.txt"));
        (string Shots, string Errors) Play(string name, bool redraw)
        {
            string data = Path.Combine(_folder, name);
            List<string> args = ["--script", Path.Combine(AppContext.BaseDirectory, "Scripts", "main-menu.txt"), "--fixed-dt", "0.016", "--seed", "1", "--data-dir", data];
            if (redraw) args.Add("--redraw-3d");
            var run = DesktopProcess.Run(args, timeoutSeconds: 300);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            return (Path.Combine(data, "shots"), run.Errors);
        }
        var runs = new[] { Task.Run(() => Play("customer-kept", redraw: false)), Task.Run(() => Play("customer-fresh", redraw: true)) };
        Task.WaitAll(runs, TimeSpan.FromMinutes(12));
        AssertSameShots(script, runs[0].Result.Shots, runs[1].Result.Shots);
    }

    private static void AssertSameShots(string[] script, string reusedShots, string freshShots)
    {
        foreach (var line in script.Where(l => l.StartsWith("at ", StringComparison.Ordinal) && l.Contains(" shot ", StringComparison.Ordinal)))
        {
            string file = line[(line.LastIndexOf(' ') + 1)..];
            var a = ImageCodec.DecodePng(File.ReadAllBytes(Path.Combine(reusedShots, file)));
            var b = ImageCodec.DecodePng(File.ReadAllBytes(Path.Combine(freshShots, file)));
            Assert.Equal((b.width, b.height), (a.width, a.height));
            var pa = a.Pixels;
            var pb = b.Pixels;
            int differ = 0, first = -1;
            for (int i = 0; i < pa.Length; i++)
            {
                int x = i % a.width, y = a.height - 1 - i / a.width;
                if (pa[i].Equals(pb[i]) || Countdown(x, y)) continue;
                differ++;
                if (first < 0) first = i;
            }
            Assert.True(differ == 0, $"{file}: {differ} pixels differ from the picture drawn anew, the first at ({first % a.width}, {a.height - 1 - first / a.width}) from the top-left");
        }
    }
}
