using System.Diagnostics;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>
/// A frame drawn only where it changed is copied into the window and shown only there, and the window is swapped
/// only when the next frame is drawn: after a run, what the window shows is the last frame, to the pixel.
/// </summary>
public class WindowShowsTheFrameTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-shown-{Guid.NewGuid():N}");

    public WindowShowsTheFrameTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // The main menu with its customer breathing (a small changed rectangle a frame), and the carpet job with
    // a tool at work (the carpet, the tool and the progress in changed rectangles of their own).
    [WindowTheory]
    [InlineData("menu", 700)]
    [InlineData("job", 1517)]
    public void What_the_window_shows_is_the_frame_drawn(string name, int frames)
    {
        // The window is read from the screen, so it must not share one with other tests' windows.
        string xvfbRun = DesktopProcess.XvfbRun() ?? throw new InvalidOperationException("xvfb-run is needed to read a window back (apt-get install -y xvfb).");
        string data = Path.Combine(_folder, name);
        string drawn = Path.Combine(_folder, name + "-drawn.png"), shown = Path.Combine(_folder, name + "-shown.png");
        List<string> args = ["--frames", $"{frames}", "--fixed-dt", "0.016667", "--seed", "1", "--data-dir", data, "--screenshot", drawn, "--window-shot", shown];
        if (name == "job") args.AddRange(["--demo", "carpet", "--script", Path.Combine(AppContext.BaseDirectory, "Scripts", "carpet-demo.txt")]);

        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(xvfbRun) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-a", "-s", "-screen 0 1280x1024x24 -nolisten tcp", dotnet, DesktopProcess.DesktopDll(), .. args]) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(300_000), "the run did not finish within 300 s");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors.Result}");
        // Mesa's software renderer, as under CI: the frames were shown in part.
        Assert.Contains("shown in part", output.Result + errors.Result);

        var a0 = ImageCodec.DecodePng(File.ReadAllBytes(drawn));
        var b0 = ImageCodec.DecodePng(File.ReadAllBytes(shown));
        Assert.Equal((a0.width, a0.height), (b0.width, b0.height));
        var pa = a0.Pixels;
        var pb = b0.Pixels;
        int differ = 0, first = -1;
        for (int i = 0; i < pa.Length; i++)
        {
            if (pa[i].r == pb[i].r && pa[i].g == pb[i].g && pa[i].b == pb[i].b) continue;
            differ++;
            if (first < 0) first = i;
        }
        Assert.True(differ == 0, $"{differ} pixels of the window differ from the frame, the first at ({first % a0.width}, {a0.height - 1 - first / a0.width}) from the top-left");
    }
}
