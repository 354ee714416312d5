/*
 * Runs the game as a separate process on a prepared data folder, then judges the run by what it
 * leaves: exit code, error text, analytics log and one screenshot. The screenshot is decoded and
 * probed at fixed pixels, so the checks depend on the layout of the window at its start size. The
 * test object owns the demo window helper, whose folder holds the input and the results, and
 * disposes it after the test.
 */
using Platform.Rendering;

namespace Window.Tests;

public class NoAdsOfferWindowTests : IDisposable
{
    private readonly DemoWindow _window = new("window");

    public void Dispose() => _window.Dispose();

    [WindowFact]
    public void With_the_first_customer_listed_the_special_offer_opens_over_the_dimmed_room_above_the_banner()
    {
        string data = Path.Combine(_window.Folder, "data");
        Directory.CreateDirectory(data);
        // The config value is JSON inside a JSON string: once the outer file is parsed, the
        // setting still reads "0" with its quotes. The file must be there before the process
        // starts.
        File.WriteAllText(Path.Combine(data, "remote-config.json"), """{ "SpecialOfferLevelIndexList": "\"0\"" }""");
        string png = Path.Combine(_window.Folder, "offer.png");
        var run = DesktopProcess.Run(["--frames", "240", "--screenshot", png, "--fixed-dt", "0.016667", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("Called Before SDK Initialization", run.Errors);
        // Exactly one line may match, so an offer that is logged twice fails just like one that is
        // not logged.
        Assert.Single(File.ReadAllLines(Path.Combine(data, "logs", "analytics-tally.jsonl")), l => l.Contains("\"eventId\":\"NoAdsOfferShown\"", StringComparison.Ordinal));

        var image = ImageCodec.DecodePng(File.ReadAllBytes(png));
        // The cream window in the middle with the teal Buy button.
        var window = DemoWindow.At(image, 270, 478);
        Assert.True(window is { r: > 240, g: > 230, b: > 210 }, $"cream offer window expected at (270, 478), found {window}");
        var buy = DemoWindow.At(image, 200, 560);
        Assert.True(buy.g > buy.r + 60 && buy.b > buy.r + 60, $"teal Buy button expected at (200, 560), found {buy}");
        // The room's warm wall behind is dimmed; the banner at the bottom is not covered.
        var wall = DemoWindow.At(image, 20, 200);
        Assert.True(wall is { r: < 130, g: < 110, b: < 90 }, $"dimmed wall expected at (20, 200), found {wall}");
        var banner = DemoWindow.At(image, 100, 950);
        Assert.True(banner is { r: > 240, g: > 240, b: > 240 }, $"white banner strip expected at (100, 950), found {banner}");
        // "No thanks" in dark letters inside the window's foot, under the Buy button.
        int dark = 0;
        // The scan covers 26 rows of 100 pixels, 2600 in all. The cream ground has red above 240
        // and is not counted, so more than 60 hits must come from something darker.
        for (int y = 612; y < 638; y++)
            for (int x = 220; x < 320; x++)
                if (DemoWindow.At(image, x, y) is { r: < 180, g: < 160 }) dark++;
        Assert.True(dark > 60, $"the No thanks label should show dark letters inside the window's foot; found {dark}");
        var foot = DemoWindow.At(image, 150, 646);
        Assert.True(foot is { r: > 240, g: > 230, b: > 210 }, $"the window's cream foot expected beside No thanks at (150, 646), found {foot}");
    }
}
