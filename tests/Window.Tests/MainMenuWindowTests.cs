using System.Runtime.CompilerServices;
using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>The game's main road in the window: the main menu letterboxed in a wide window, and the start script into the first cleaning stage.</summary>
public class MainMenuWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-main-menu-{Guid.NewGuid():N}");

    public MainMenuWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Pixel at (x, y) counted from the top-left, as in an image viewer.</summary>
    private static Color32 At(Texture image, int x, int y) => image.GetPixel32(x, image.height - 1 - y);

    private static bool Black(Color32 c) => c.r < 8 && c.g < 8 && c.b < 8;

    private static bool Gold(Color32 c) => c is { r: > 220, g: > 150 and < 215, b: < 90 };

    /// <summary>Whether a gold pixel lies in the rectangle (top-left origin, inclusive start, exclusive end).</summary>
    private static bool AnyGold(Texture image, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Gold(At(image, x, y))) return true;
        return false;
    }

    [WindowFact]
    public void A_wide_window_shows_the_main_menu_centred_between_black_bars()
    {
        string png = Path.Combine(_folder, "wide.png");
        var run = DesktopProcess.Run(["--window", "1280x720", "--frames", "400", "--screenshot", png, "--fixed-dt", "0.016667", "--data-dir", Path.Combine(_folder, "data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("Loading screen closed after", run.Errors);
        var image = ImageCodec.DecodePng(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (image.width, image.height));

        // The 9:16 game fills the height: 405 wide, centred, so the bars end at 437 and start again at 842.
        const int left = (1280 - 405) / 2, right = left + 405;
        foreach (int y in new[] { 0, 200, 360, 719 })
        {
            for (int x = 0; x < left - 1; x += 16) Assert.True(Black(At(image, x, y)), $"left bar expected at ({x}, {y}), found {At(image, x, y)}");
            for (int x = right + 1; x < 1280; x += 16) Assert.True(Black(At(image, x, y)), $"right bar expected at ({x}, {y}), found {At(image, x, y)}");
        }
        int firstLit = Enumerable.Range(0, 1280).First(x => !Black(At(image, x, 300)));
        int lastLit = Enumerable.Range(0, 1280).Last(x => !Black(At(image, x, 300)));
        Assert.InRange(firstLit, left - 1, left + 1);
        Assert.InRange(lastLit, right - 2, right);

        // The layout holds at the smaller scale (0.75 of 540x960): the coin icon at the game area's top left, the
        // green Play button at the bottom middle.
        Assert.True(AnyGold(image, left + 20, 20, left + 55, 55), "no gold pixel inside the coin icon");
        var play = At(image, 587, 561);
        Assert.True(play.g > play.r + 60 && play.g > play.b + 60, $"green Play button expected at (587, 561), found {play}");
    }

    private static string SourceScript([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Scripts", "main-menu.txt");

    [Fact]
    public void The_committed_start_script_is_the_generated_one()
    {
        string generated = MainMenuScript.Build();
        bool write = Environment.GetEnvironmentVariable("CARPETSHOP_WRITE_SCRIPTS") == "1";
        if (write && File.Exists(SourceScript())) File.WriteAllText(SourceScript(), generated);
        string committed = write ? generated : File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "main-menu.txt"));
        Assert.True(committed == generated, "Scripts/main-menu.txt differs from MainMenuScript.Build(); write it again with CARPETSHOP_WRITE_SCRIPTS=1.");
    }

    /// <summary>The script's start only: the customer's own run to the receipt is the one-customer window test's.</summary>
    [LongRun]
    [WindowFact]
    public void The_start_script_goes_from_the_loading_screen_through_the_main_menu_into_the_first_cleaning_stage()
    {
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "main-menu.txt");
        string data = Path.Combine(_folder, "data");
        var run = DesktopProcess.Run(["--script", script, "--frames", (MainMenuScript.CleaningShot + 2).ToString(), "--fixed-dt", "0.016", "--seed", "1", "--data-dir", data],
            timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("Loading screen closed after", run.Errors);
        Assert.DoesNotContain("[Exception]", run.Errors);
        Texture Shot(string name) => ImageCodec.DecodePng(File.ReadAllBytes(Path.Combine(data, "shots", name)));

        // The loading screen's bar is partly filled: its yellow fill starts at the left of the track and stops short of the right.
        var loading = Shot("loading.png");
        static bool Fill(Color32 c) => c is { r: > 230, g: > 180, b: < 120 };
        Assert.True(Fill(At(loading, 100, 720)), $"bar fill expected at (100, 720), found {At(loading, 100, 720)}");
        Assert.False(Fill(At(loading, 440, 720)), $"the bar should not be full yet, found {At(loading, 440, 720)}");

        // The main menu: the coin icon at the top left and the green Play button.
        var menu = Shot("main-menu.png");
        Assert.True(AnyGold(menu, 28, 30, 70, 70), "no gold pixel inside the coin icon");
        var play = At(menu, 200, 749);
        Assert.True(play.g > play.r + 60 && play.g > play.b + 60, $"green Play button expected at (200, 749), found {play}");

        // The cleaning stage: the wallets have slid out of the top left and the stage's progress bar has begun to fill.
        var cleaning = Shot("cleaning.png");
        Assert.False(AnyGold(cleaning, 28, 30, 70, 70), "the coin counter should be slid out during the job");
        int teal = 0;
        for (int x = 118; x < 422; x++)
            if (At(cleaning, x, 205) is { g: > 150, r: < 100 }) teal++;
        Assert.True(teal > 20, $"the stage's progress bar should have begun to fill; {teal} filled pixels");
    }

    [Theory]
    [InlineData("--window", "1280")]
    [InlineData("--window", "100x100")]
    [InlineData("--window", "-540x960")]
    [InlineData("--window", "20000x960")]
    public void A_bad_window_size_exits_with_code_2_and_the_usage(params string[] args)
    {
        var run = DesktopProcess.Run(args, needsWindow: false);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--window expects WIDTHxHEIGHT", run.Errors);
        Assert.Contains("Usage:", run.Errors);
    }
}
