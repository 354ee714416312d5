using System.Text.RegularExpressions;
using Platform.Rendering;

namespace Window.Tests;

public class RenderDemoWindowTests : IDisposable
{
    private readonly DemoWindow _window = new("render");

    public void Dispose() => _window.Dispose();

    [WindowFact]
    public void Render_demo_draws_every_kind_of_renderer_and_steady_frames_allocate_nothing()
    {
        string png = Path.Combine(_window.Folder, "render.png");
        string data = Path.Combine(_window.Folder, "data");
        // The simulated ad SDK and purchase store start after the measured frames: their one-off start-up work
        // is not a steady frame.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ads": {"initDelaySeconds": 30}, "store": {"initDelaySeconds": 30}}""");
        // The count covers every thread; tiered compilation's background recompiles would add to it now and then.
        var run = DesktopProcess.Run(["--demo", "render", "--frames", "150", "--fixed-dt", "0.016667", "--frame-stats",
            "--screenshot", png, "--data-dir", data], environment: new Dictionary<string, string?> { ["DOTNET_TieredCompilation"] = "0" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        var stats = Regex.Match(run.Output, @"allocated (\d+) bytes per frame");
        Assert.True(stats.Success, $"no frame stats in: {run.Output}");
        Assert.Equal("0", stats.Groups[1].Value);
        // The profiled frames' update is broken down by the engine's stages, and the parts add up to it.
        var update = Regex.Match(run.Output, @"update ([\d.]+) ms, render");
        var parts = Regex.Match(run.Output, @"\n  update: window, clock and script .* UI layout [\d.]+ ms, .* UI draw list [\d.]+ ms, .* end of frame [\d.]+ ms");
        Assert.True(update.Success && parts.Success, $"no update breakdown in: {run.Output}");
        static double Ms(Match m) => double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Ms(update), Regex.Matches(parts.Value, @"([\d.]+) ms").Sum(Ms), 0.02);

        var image = ImageCodec.DecodePng(File.ReadAllBytes(png));
        // The render texture of the top camera is shown by the 2D list inside the white panel: not white.
        int shaded = 0;
        for (int y = 125; y < 235; y++)
            for (int x = 32; x < 144; x++)
                if (DemoWindow.At(image, x, y).r < 200) shaded++;
        Assert.True(shaded > 2000, $"the render texture picture looks empty ({shaded} shaded pixels)");
        // Lit red sphere on the left, sky at the top right.
        var sphere = DemoWindow.At(image, 60, 480);
        Assert.True(sphere.r > 200 && sphere.g < 120, $"sphere expected at (60, 480), found {sphere}");
        var sky = DemoWindow.At(image, 300, 20);
        Assert.True(sky.b > sky.r + 60, $"sky expected at (300, 20), found {sky}");
    }
}
