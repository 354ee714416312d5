/*
 * Runs each carpet tool demo in its own process with one shared script, then compares the
 * screenshots it took. Shot loads a picture and fails if it is missing or blank, and the test then
 * measures how much changed between the idle and working pictures. The script must therefore save
 * shots under the exact names used here.
 */
using Platform.Rendering;

namespace Window.Tests;

/// <summary>The carpet tool demos in a real window: the first tool slides in and works under a held, moving finger.</summary>
public class CarpetToolDemoWindowTests : IDisposable
{
    private readonly DemoWindow _window = new("tools");

    public void Dispose() => _window.Dispose();

    [LongRun]
    [WindowTheory]
    [InlineData("jets")]
    [InlineData("blower")]
    [InlineData("flame")]
    [InlineData("tyson")]
    [InlineData("scraper")]
    public void The_first_tool_works_and_its_shots_show_it(string demo)
    {
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "carpet-tools.txt");
        // Each demo gets its own subfolder, so its shots can't be mistaken for another's.
        string data = Path.Combine(_window.Folder, demo);
        Directory.CreateDirectory(data);
        var run = DesktopProcess.Run(["--demo", "carpet-" + demo, "--script", script, "--fixed-dt", "0.016", "--seed", "1", "--data-dir", data],
            timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        string log = run.Output + run.Errors;
        Assert.Contains($"carpet showcase: {demo}", log);
        Assert.DoesNotContain("Exception", log);

        var idle = Shot(data, "idle.png");
        var working = Shot(data, "working60.png");
        // The results of these two calls are dropped because only the checks inside Shot matter.
        Shot(data, "working200.png");
        Shot(data, "released.png");
        // The tool has moved and its effects are on: a good part of the picture changed.
        int changed = 0;
        // Samples one pixel in 16, so more than 200 changed samples stand for roughly 3200 changed
        // pixels. Both pictures are read at the same coordinates, so they need the same size.
        for (int y = 0; y < idle.height; y += 4)
            for (int x = 0; x < idle.width; x += 4)
                if (idle.GetPixel32(x, y) != working.GetPixel32(x, y)) changed++;
        Assert.True(changed > 200, $"only {changed} sampled pixels changed while the tool worked");
    }

    private static Texture Shot(string data, string name)
    {
        string path = Path.Combine(data, "shots", name);
        Assert.True(File.Exists(path), $"{name} missing");
        var image = ImageCodec.DecodePng(File.ReadAllBytes(path));
        var first = image.GetPixel32(0, 0);
        bool varied = false;
        for (int y = 0; y < image.height && !varied; y += 7)
            for (int x = 0; x < image.width && !varied; x += 7)
                varied = image.GetPixel32(x, y) != first;
        Assert.True(varied, $"{name} is a single colour");
        return image;
    }
}
