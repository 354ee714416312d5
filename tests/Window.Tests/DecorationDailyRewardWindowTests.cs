/*
 * Starts the desktop program as a child process on a prepared save and judges the run by its exit
 * code, analytics log and pictures. Each test first calls Prepare to write prefs.json, then runs a
 * fixed number of frames with a fixed step and seed, and only then reads the files left behind.
 * Single pixels are compared, so the coordinates hold only for the layout and window size of these
 * runs.
 */
using System.Text.Json;
using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>The daily popup opening by itself and the decoration room's style strip, in the real window.</summary>
public class DecorationDailyRewardWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and no save leaks into
    /// the next run.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-window-{Guid.NewGuid():N}");

    public DecorationDailyRewardWindowTests() => Directory.CreateDirectory(Path.Combine(_folder, "data"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_folder, "data");

    private void Prepare(Dictionary<string, int> ints, Dictionary<string, string>? strings = null)
    {
        // Values are cast to object because the int and string entries are different anonymous
        // types in one dictionary; a key given in both ends up as the string.
        var values = ints.ToDictionary(p => p.Key, p => (object)new { type = "int", value = p.Value });
        foreach (var (key, value) in strings ?? new()) values[key] = new { type = "string", value };
        File.WriteAllText(Path.Combine(Data, "prefs.json"), JsonSerializer.Serialize(new { version = 1, values }));
    }

    /// <summary>
    /// Turns a row counted from the top into one counted from the bottom: in a picture 960 high, y
    /// 790 becomes 169.
    /// </summary>
    private static Color32 At(Texture image, int x, int y) => image.GetPixel32(x, image.height - 1 - y);

    private static void Near(Color32 expected, Color32 actual, int tolerance, string where)
    {
        // Alpha is not compared. At tolerance 40, Red cannot pass for Green, since their red
        // channels, 224 and 61, differ by 163.
        bool close = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(close, $"{where}: expected about {expected}, found {actual}");
    }

    private static readonly Color32 Green = new(61, 184, 77, 255), Red = new(224, 56, 56, 255);

    [WindowFact]
    public void The_daily_popup_opens_by_itself_on_the_first_customer_of_a_second_start()
    {
        Prepare(new() { ["AppOpenCount"] = 1 });
        string png = Path.Combine(_folder, "daily.png");
        // 240 steps of 0.016667 make about four seconds of game time, and no script is given, so
        // no scripted input can open the popup.
        var run = DesktopProcess.Run(["--frames", "240", "--screenshot", png, "--fixed-dt", "0.016667", "--seed", "1", "--data-dir", Data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("\"dr_popup_open\"", File.ReadAllText(Path.Combine(Data, "logs", "analytics-lumen.jsonl")));
        var image = ImageCodec.DecodePng(File.ReadAllBytes(png));
        Near(Green, At(image, 165, 790), 40, "the claim button");
    }

    [WindowFact]
    public void A_scripted_run_opens_the_decoration_room_and_shows_the_tables_style_strip()
    {
        Prepare(new() { ["AppOpenCount"] = 1, ["CustomerLevelIndex"] = 3, ["MainMenu_CurrentStarAmount"] = 12, ["MainMenu_CurrentCoinAmount"] = 900 });
        // Climbs three levels from the build output folder to reach the Scripts folder.
        string script = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "Scripts", "decoration-room.txt"));
        var run = DesktopProcess.Run(["--frames", "580", "--fixed-dt", "0.016667", "--seed", "1", "--script", script, "--data-dir", Data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = ImageCodec.DecodePng(File.ReadAllBytes(Path.Combine(Data, "shots", "focus.png")));
        Near(Green, At(image, 203, 759), 40, "Barbie's price (affordable)");
        Near(Red, At(image, 408, 759), 40, "Royal's price (too dear)");
    }

    [WindowFact]
    public void The_seasonal_day_opens_its_mystery_box_and_the_reveal_dresses_the_table()
    {
        // Six days claimed on the days before yesterday, at ten in the morning (the window runs on the real clock).
        var today = DateTime.Now.Date;
        // Here i runs from 0 to 5, giving the days from 8 to 3 before today; the invariant culture
        // keeps calendar and separators the same on every machine.
        string dates = string.Join(",", Enumerable.Range(0, 6).Select(i => "\"" + today.AddDays(i - 8).AddHours(10).ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + "\""));
        // The reward data is itself JSON held in a string value, so the serializer in Prepare
        // escapes its quotes.
        Prepare(new() { ["AppOpenCount"] = 1, ["CustomerLevelIndex"] = 3, ["MainMenu_CurrentStarAmount"] = 12 },
            new() { ["DAILYREWARD_DATA"] = "{\"DailyRewardData\":{\"RewardCollectDates\":[" + dates + "]}}" });
        string script = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "Scripts", "mystery-box.txt"));
        var run = DesktopProcess.Run(["--frames", "660", "--fixed-dt", "0.016667", "--seed", "1", "--script", script, "--data-dir", Data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // Matched as raw text, so the order of k, type and v and the lack of spaces count too.
        Assert.Contains("{\"k\":\"SubType\",\"type\":\"text\",\"v\":\"TableHalloween\"}", File.ReadAllText(Path.Combine(Data, "logs", "analytics-lumen.jsonl")));
        var opened = ImageCodec.DecodePng(File.ReadAllBytes(Path.Combine(Data, "shots", "box-open.png")));
        Near(new Color32(183, 163, 199, 255), At(opened, 145, 620), 40, "the reward picture where the box was");
        var claim = ImageCodec.DecodePng(File.ReadAllBytes(Path.Combine(Data, "shots", "claim.png")));
        Near(new Color32(183, 163, 199, 255), At(claim, 190, 430), 40, "the claimed picture growing to the centre");
        var after = ImageCodec.DecodePng(File.ReadAllBytes(Path.Combine(Data, "shots", "reveal-after.png")));
        Near(new Color32(150, 60, 190, 255), At(after, 270, 540), 50, "the seasonal cloth on the table");
        Near(new Color32(240, 160, 40, 255), At(after, 478, 766), 50, "the seasonal style worn");
    }
}
