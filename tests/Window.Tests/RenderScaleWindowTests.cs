using System.Security.Cryptography;
using System.Text;
using Desktop;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>
/// The console's "Incr Res" and "Decr Res" ask for a full-screen resolution; the desktop window keeps its
/// size and draws the game area at that resolution as a render scale.
/// </summary>
public class RenderScaleWindowTests : IDisposable
{
    private readonly DemoWindow _window = new("renderscale");

    public void Dispose() => _window.Dispose();

    [Theory]
    [InlineData(675, 1200, 540, 960, 1.25f)]
    [InlineData(405, 720, 540, 960, 0.75f)]
    [InlineData(1600, 900, 1280, 720, 1.25f)]
    [InlineData(2000, 960, 540, 960, 1f)]     // another shape: the smaller ratio, so nothing overflows
    [InlineData(100, 100, 540, 960, 0.25f)]   // the renderer's bounds
    [InlineData(4000, 8000, 540, 960, 2f)]
    [InlineData(675, 1200, 0, 0, 1f)]         // no game area yet (minimised)
    public void A_full_screen_request_becomes_the_render_scale_of_the_game_area(int w, int h, int gameW, int gameH, float expected) =>
        Assert.Equal(expected, WindowRelay.RenderScaleFor(w, h, gameW, gameH), 3);

    [WindowFact]
    public void Incr_and_Decr_Res_through_the_console_keep_the_window_and_set_the_render_scale()
    {
        const string id = "render-scale-tester";
        string data = Path.Combine(_window.Folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "InGameConsole"));
        string digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(id)));
        File.WriteAllText(Path.Combine(data, "InGameConsole", "Config.json"), "{\"_hashedIDFAs\": [\"" + digest + "\"]}");

        // Open the commands panel, drag the list up by 300 px without a fling, then Incr Res twice and Decr Res once.
        var lines = new List<string> { "at 20 click 12 948", "at 30 click 12 948", "at 100 down 270 300" };
        for (int i = 1; i <= 30; i++) lines.Add($"at {100 + i} move 270 {300 + 10 * i}");
        lines.AddRange(["at 140 up 270 600", "at 150 click 270 373", "at 160 click 270 373", "at 170 click 270 242"]);
        string script = Path.Combine(_window.Folder, "script.txt");
        File.WriteAllLines(script, lines);
        string png = Path.Combine(_window.Folder, "end.png");

        var run = DesktopProcess.Run(["--frames", "180", "--fixed-dt", "0.016667", "--script", script, "--screenshot", png, "--data-dir", data],
            environment: new Dictionary<string, string?> { ["CARPETSHOP_DEV_AD_ID"] = id });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var log = File.ReadAllLines(Path.Combine(data, "logs", "game.log")).Where(l => l.Contains("Full-screen resolution", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, log.Count);
        // the display does not change, so a second press does not compound
        Assert.All(log.Take(2), l => Assert.Contains("675 x 1200 requested: the game area of 540 x 960 is drawn at render scale 1.25.", l));
        Assert.Contains("405 x 720 requested: the game area of 540 x 960 is drawn at render scale 0.75.", log[2]);
        var image = ImageCodec.DecodePng(File.ReadAllBytes(png));
        Assert.Equal((540, 960), (image.width, image.height));
    }
}
