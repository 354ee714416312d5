using System.Text.RegularExpressions;
using Desktop.Demos;
using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>The UI and paint demos in a real window: their pictures, and scripted input reaching them.</summary>
public class DemoWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-demos-{Guid.NewGuid():N}");

    public DemoWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Pixel at (x, y) counted from the top-left, as in an image viewer.</summary>
    private static Color32 At(Texture image, int x, int y) => image.GetPixel32(x, image.height - 1 - y);

    private static void Near(Color expected, Color32 actual, string where, int tolerance = 8)
    {
        Color32 e = expected;
        bool close = Math.Abs(e.r - actual.r) <= tolerance && Math.Abs(e.g - actual.g) <= tolerance && Math.Abs(e.b - actual.b) <= tolerance;
        Assert.True(close, $"{where}: expected about {e}, found {actual}");
    }

    private (DesktopProcess.Result Run, Texture Image) RunDemo(string demo, int frames, string? script = null)
    {
        string png = Path.Combine(_folder, $"{demo}-{Guid.NewGuid():N}.png");
        var args = new List<string> { "--demo", demo, "--frames", frames.ToString(), "--fixed-dt", "0.016667",
            "--screenshot", png, "--data-dir", Path.Combine(_folder, "data") };
        if (script is not null)
        {
            string path = Path.Combine(_folder, $"{demo}-script.txt");
            File.WriteAllText(path, script);
            args.AddRange(["--script", path]);
        }
        var run = DesktopProcess.Run(args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return (run, ImageCodec.DecodePng(File.ReadAllBytes(png)));
    }

    // Places in the 540x960 screenshot (from the top-left) inside the demo's elements, clear of their text.
    private const int BarY = 445, BarLeftX = 100, BarPastHalfX = 300;

    [WindowFact]
    public void Ui_demo_shows_its_elements_in_their_colours_over_the_cube_and_starts_without_errors()
    {
        var (run, image) = RunDemo("ui", 40);

        Near(UiDemo.BackgroundColor, At(image, 20, 20), "background in the corner");
        Near(Color.Lerp(UiDemo.BackgroundColor, UiDemo.PanelColor with { a = 1 }, UiDemo.PanelColor.a), At(image, 45, 700), "panel margin");
        Near(UiDemo.FillColor, At(image, BarLeftX, BarY), "progress fill left of 50%");
        Near(UiDemo.TrackColor, At(image, BarPastHalfX, BarY), "progress track right of 50%");
        Near(UiDemo.ButtonColors[0], At(image, 70, 490), "first button");
        Near(UiDemo.ButtonColors[1], At(image, 215, 490), "second button");
        Near(UiDemo.ButtonColors[2], At(image, 360, 490), "third button");
        Near(UiDemo.RowColorA, At(image, 400, 630), "first list row");
        Near(UiDemo.RowColorB, At(image, 400, 676), "second list row");
        var cube = At(image, 270, 160);
        Assert.True(cube.g > cube.r + 40 && cube.b > cube.r + 40, $"the teal cube expected in the band above the panel, found {cube}");

        // The only error-level lines of a clean start are the build-revision log, which carries this build's
        // revisions, and the placeholder lines of a service asked before it was ready (the test group, read
        // for each analytics event until the remote configuration has been fetched).
        var errors = run.Errors.Split('\n').Where(l => l.StartsWith("[Error]", StringComparison.Ordinal))
            .Where(l => !l.Contains("NOT_AVAILABLE_IN_LUMEN : RC_GetTestGroup", StringComparison.Ordinal)).ToList();
        var revisions = Assert.Single(errors);
        Assert.Matches(@"^\[Error\] \{.*\}$", revisions.TrimEnd());
        Assert.DoesNotContain("ERROR", revisions["[Error]".Length..]);
        Assert.DoesNotContain("SDK settings", run.Errors);
    }

    [WindowFact]
    public void Scripted_clicks_press_a_ui_button_and_hit_the_cube_through_the_physics_raycaster()
    {
        // Script positions are game-area pixels from the bottom-left: the Play button, then the cube.
        var (run, image) = RunDemo("ui", 40, "at 10 click 125 447\nat 14 click 270 800\n");

        Assert.Contains("ui demo: Play pressed", run.Errors);
        Assert.Contains("ui demo: cube clicked", run.Errors);
        Near(UiDemo.FillColor, At(image, BarPastHalfX, BarY), "progress fill after Play (60%)");
        var cube = At(image, 270, 160);
        Assert.True(cube.r > cube.b + 60, $"the clicked cube should have turned yellow, found {cube}");
    }

    [WindowFact]
    public void Paint_demo_drag_cleans_a_stroke_and_the_dirt_percentage_goes_down()
    {
        var script = new System.Text.StringBuilder("at 5 down 100 480\n");
        for (int i = 1; i <= 30; i++) script.Append($"at {5 + i} move {100 + i * 11} 480\n");
        script.Append("at 36 up 430 480\n");
        var (run, image) = RunDemo("paint", 50, script.ToString());

        int start = int.Parse(Regex.Match(run.Errors, @"paint demo: dirt at the start %(\d+)").Groups[1].Value);
        int end = int.Parse(Regex.Match(run.Errors, @"paint demo: dirt at the end %(\d+)").Groups[1].Value);
        Assert.Equal(100, start);
        Assert.InRange(end, 80, 99);

        // The stroke shows the carpet's red again; beside it the brown dirt is left.
        var cleaned = At(image, 150, 480);
        var dirty = At(image, 150, 600);
        Assert.True(cleaned.r > 140 && cleaned.g < 60, $"cleaned carpet red expected on the stroke, found {cleaned}");
        Assert.True(dirty.g > cleaned.g + 30, $"dirt expected beside the stroke, found {dirty}");
    }
    [WindowFact]
    public void Screens_demo_shows_the_popup_over_its_blocker_and_the_toast_and_scripted_buttons_open_the_other_screens()
    {
        var (run, image) = RunDemo("screens", 60);
        Near(Content.Framework.FrameworkScreens.Cream, At(image, 100, 580), "no-connection card");
        var toast = At(image, 80, 680);
        Assert.True(toast.r < 60 && toast.g < 60 && toast.b < 60, $"the dark toast strip expected in the lower third, found {toast}");
        // Besides the build-revision line, only the placeholders of services asked before they have started log errors.
        Assert.Single(run.Errors.Split('\n'), l => l.StartsWith("[Error]", StringComparison.Ordinal)
            && !l.Contains("NOT_AVAILABLE_IN_LUMEN : RC_GetTestGroup", StringComparison.Ordinal)
            && !l.Contains("Called Before SDK Initialization : ", StringComparison.Ordinal));

        // Script positions are game-area pixels from the bottom-left: "Offline", "Description", "Rate us". The
        // buttons sit where the simulated banner strip shows once the store has started, so the store never starts here.
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
        File.WriteAllText(Path.Combine(_folder, "data", "settings.json"), """{"store": {"initOutcome": "never"}}""");
        var (_, scripted) = RunDemo("screens", 70, "at 10 click 120 35\nat 20 click 270 35\nat 40 click 345 35\n");
        var banner = At(scripted, 60, 60);
        Assert.True(banner.g > banner.r + 30 && banner.b > banner.r + 30, $"the teal description banner expected at the top, found {banner}");
        Near(Content.Framework.FrameworkScreens.Cream, At(scripted, 80, 330), "rate-us card");
        var rate = At(scripted, 160, 560);
        Assert.True(rate.r > rate.g + 60, $"the red Rate button expected, found {rate}");
    }
}
