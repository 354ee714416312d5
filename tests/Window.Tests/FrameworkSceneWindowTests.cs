/*
 * Runs the desktop program as a separate process through DesktopProcess.Run and judges it by exit
 * code, log text and the PNG screenshot it writes. The picture tests fix the frame count and time
 * step, so the moment captured depends on simulated time and not on the machine's speed, then
 * sample pixels through At. Others cover scripted input, bad arguments, a missing display and the
 * PNG check. The test framework creates a new instance for each test, so each gets its own folder,
 * which Dispose removes.
 */
using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

public class FrameworkSceneWindowTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time, or folders left by earlier runs, from
    /// sharing files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-window-{Guid.NewGuid():N}");

    public FrameworkSceneWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still held open makes Delete throw IOException. That is swallowed so that tidying
        // up cannot fail a test that passed; the folder then stays behind.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Pixel at (x, y) counted from the top-left, as in an image viewer.</summary>
    private static Color32 At(Texture image, int x, int y) => image.GetPixel32(x, image.height - 1 - y);

    private static void Near(Color32 expected, Color32 actual, int tolerance, string where)
    {
        bool close = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(close, $"{where}: expected about {expected}, found {actual}");
    }

    [WindowFact]
    public void The_game_starts_into_the_shop_room_with_the_day_label_and_the_first_customer_at_the_counter()
    {
        string png = Path.Combine(_folder, "game.png");
        // 300 steps of 0.016667 make about 5 seconds of game time. The data folder lies inside
        // this test's own folder and does not exist yet, so no earlier progress can change the day
        // shown.
        var run = DesktopProcess.Run(["--frames", "300", "--screenshot", png, "--fixed-dt", "0.016667", "--data-dir", Path.Combine(_folder, "data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.True(File.Exists(png), "no screenshot was written");
        Assert.Contains("GameManager Awake called", run.Errors);
        Assert.Contains("Level session started: CarpetCleaning Aa (level 0)", run.Errors);
        // Checked besides the exit code, so that a problem which is only logged still fails the
        // test.
        foreach (var text in new[] { "Address of mini games list is not valid", "Address of micro games list is not valid", "Loading asset from reference was not succeded!",
                     "NO COMPATIBLE MINI GAME, ABORTING!!", "No Levels Found!", "No loadable level", "Game start-up:", "[Exception]" })
            Assert.DoesNotContain(text, run.Errors);

        var image = ImageCodec.DecodePng(File.ReadAllBytes(png));
        // The fixed coordinates below only make sense at this size, so it is checked before any
        // pixel.
        Assert.Equal((540, 960), (image.width, image.height));
        // The room camera's warm backdrop above the shop, with "DAY 1" in dark letters across it.
        var top = At(image, 10, 10);
        Assert.True(top.r > 200 && top.g > 180 && top.b > 150, $"warm backdrop expected at (10, 10), found {top}");
        int dark = 0;
        // The area holds 140 * 50 = 7000 pixels, so the limit of 800 asks for about 11 per cent
        // dark. Counting over an area tolerates small shifts of the letters.
        for (int y = 50; y < 100; y++)
            for (int x = 200; x < 340; x++)
                if (At(image, x, y).r < 100) dark++;
        Assert.True(dark > 800, $"the day label should put dark text under the top edge; found {dark} dark pixels");
        // The speech bubble is white; the customer's face stands at the counter; the Play button is green.
        var bubble = At(image, 75, 182);
        Assert.True(bubble.r > 240 && bubble.g > 240 && bubble.b > 240, $"white bubble expected at (75, 182), found {bubble}");
        var face = At(image, 255, 450);
        // The last condition asks for a warm tone: a light grey of (200, 200, 200) passes the
        // three minimums but not red 40 above blue.
        Assert.True(face.r > 180 && face.g > 120 && face.b > 90 && face.r > face.b + 40, $"a face expected at (255, 450), found {face}");
        var play = At(image, 200, 749);
        // Green is measured against the other two channels and not by its own level, so the
        // button's exact shade may vary.
        Assert.True(play.g > play.r + 60 && play.g > play.b + 60, $"green Play button expected at (200, 749), found {play}");
    }

    [WindowFact]
    public void The_first_frame_shows_the_loading_screen_with_its_title_and_empty_bar()
    {
        string png = Path.Combine(_folder, "first.png");
        // A single frame captures the loading screen before time has moved it on.
        var run = DesktopProcess.Run(["--frames", "1", "--screenshot", png, "--fixed-dt", "0.016667", "--data-dir", Path.Combine(_folder, "data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = ImageCodec.DecodePng(File.ReadAllBytes(png));
        // The warm gradient: orange at the bottom, pale at the top.
        var top = At(image, 10, 10);
        var bottom = At(image, 10, 950);
        Assert.True(top.r > 230 && top.g > 200 && bottom.r > 220 && bottom.g < 170 && bottom.b < 120, $"warm gradient expected, found {top} and {bottom}");
        int red = 0;
        // 420 * 60 = 25200 pixels are searched, so 1500 is about 6 per cent: more than stray edge
        // pixels, less than the lettering's exact area.
        for (int y = 170; y < 230; y++)
            for (int x = 60; x < 480; x++)
                if (At(image, x, y) is { r: > 150, g: < 90, b: < 90 }) red++;
        Assert.True(red > 1500, $"the title should put carpet-red text in the upper band; found {red} red pixels");
        // The bar's track is dark and still empty.
        var track = At(image, 270, 720);
        Assert.True(track.r < 150 && track.g < 100, $"dark empty bar track expected at (270, 720), found {track}");
    }

    [WindowFact]
    public void After_the_loading_screen_the_main_menu_shows_the_coin_and_star_counters()
    {
        string png = Path.Combine(_folder, "menu.png");
        // 400 steps give about 6.7 seconds of game time. The log line checked below confirms that
        // the loading screen has closed before the picture is judged.
        var run = DesktopProcess.Run(["--frames", "400", "--screenshot", png, "--fixed-dt", "0.016667", "--data-dir", Path.Combine(_folder, "data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("Loading screen closed after", run.Errors);
        var image = ImageCodec.DecodePng(File.ReadAllBytes(png));
        // Inside the coin icon (top left) a gold pixel, inside the star icon under it a yellow one.
        bool gold = false, yellow = false;
        // One matching pixel is enough, so the icon may be drawn slightly differently. The gold
        // and yellow ranges overlap, (240, 210, 80) fits both, but the two searches use separate
        // rows and cannot mistake one icon for the other.
        for (int y = 30; y < 70; y++)
            for (int x = 28; x < 70; x++)
                if (At(image, x, y) is { r: > 220, g: > 150 and < 215, b: < 90 }) gold = true;
        for (int y = 100; y < 140; y++)
            for (int x = 30; x < 66; x++)
                if (At(image, x, y) is { r: > 230, g: > 200, b: < 100 }) yellow = true;
        Assert.True(gold, "no gold pixel inside the coin icon");
        Assert.True(yellow, "no yellow pixel inside the star icon");
        // No loading-screen background at the centre any more.
        var centre = At(image, 270, 480);
        var loading = At(image, 270, 600);
        // Fails only when both points have loading-screen colours, since the menu may happen to
        // have such a colour at one of them.
        Assert.False(centre is { r: > 235, g: > 170 and < 215, b: > 110 and < 160 } && loading is { r: > 235, g: > 150, b: < 140 }, $"the loading screen still covers the centre ({centre})");
    }

    [WindowFact]
    public void Fixed_time_step_gives_the_same_picture_twice()
    {
        string a = Path.Combine(_folder, "a.png"), b = Path.Combine(_folder, "b.png");
        // Both runs use the same data folder, so the second starts with whatever the first left
        // there, and that must not alter the picture either.
        string[] common = ["--frames", "5", "--fixed-dt", "0.02", "--data-dir", Path.Combine(_folder, "data")];
        Assert.Equal(0, DesktopProcess.Run([.. common, "--screenshot", a]).ExitCode);
        Assert.Equal(0, DesktopProcess.Run([.. common, "--screenshot", b]).ExitCode);
        // Comparing whole files is stricter than comparing pixels: the encoder must also produce
        // the same bytes each time.
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
    }

    [WindowFact]
    public void Input_script_events_reach_the_injector_and_quit_ends_the_run_early()
    {
        string script = Path.Combine(_folder, "input.txt");
        // Covers a comment on a line of its own and one after a command; neither counts as an
        // event, so the log must report three, with quit included.
        File.WriteAllText(script, "# tap the middle, then stop\nat 3 click 270 480  # the middle\nat 4 key Enter\nat 6 quit\n");
        string png = Path.Combine(_folder, "scripted.png");

        var run = DesktopProcess.Run(["--script", script, "--frames", "1000", "--fixed-dt", "0.016667", "--frame-stats",
            "--screenshot", png, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("script: 3 events played", run.Errors);
        Assert.DoesNotContain("script: click", run.Errors); // events are debug lines, off by default
        // The quit at frame 6 must end the run long before the 1000 frames asked for, and the
        // screenshot must still be written.
        Assert.Contains("only 6 frames", run.Output);
        Assert.True(File.Exists(png));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--fixed-dt", "fast")]
    [InlineData("--demo", "no-such-demo")]
    [InlineData("--script", "/no/such/script.txt")]
    public void Bad_command_lines_exit_with_code_2_and_the_usage(params string[] args)
    {
        // No window is needed, as the arguments are refused first. The cases are an unknown
        // option, a number out of range, a value that is not a number, an unknown name and a
        // missing file.
        var run = DesktopProcess.Run(args, needsWindow: false);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage:", run.Errors);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_fails_instead_of_crashing()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var run = DesktopProcess.Run(["--frames", "3", "--data-dir", Path.Combine(_folder, "data")], needsWindow: false, withoutDisplay: true);
        // Code 1 marks a run that failed, as distinct from 2 for a command line that was refused.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display", run.Errors);
    }

    [Fact]
    public void Check_png_tells_a_picture_from_a_single_colour()
    {
        string flat = Path.Combine(_folder, "flat.png"), varied = Path.Combine(_folder, "varied.png");
        var t = new Texture(4, 4);
        t.Fill(new Color32(10, 20, 30, 255));
        File.WriteAllBytes(flat, ImageCodec.EncodePng(t));
        // The flat file is already written, so the same texture can be reused. One changed pixel
        // in sixteen must be enough to count as a picture.
        t.SetPixel(2, 2, new Color(1, 1, 1, 1));
        File.WriteAllBytes(varied, ImageCodec.EncodePng(t));

        Assert.Equal(1, DesktopProcess.Run(["--check-png", flat], needsWindow: false).ExitCode);
        Assert.Equal(0, DesktopProcess.Run(["--check-png", varied], needsWindow: false).ExitCode);
        // A missing file gives 1, the same as a flat picture, and not the 2 of a bad command line.
        Assert.Equal(1, DesktopProcess.Run(["--check-png", Path.Combine(_folder, "missing.png")], needsWindow: false).ExitCode);
    }
}
