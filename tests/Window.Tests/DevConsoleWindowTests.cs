/*
 * Tests who may open the in-game console, by running the program with an allow-list that holds
 * only the digest of TestId. Shot prepares a data folder and a tap script, sets or removes the id
 * variable, runs the program and returns its last picture, output and log. Two measures then tell
 * the panels apart: Band finds the darkening of the logs panel, PurplePixels the colour of the
 * commands panel.
 */
using System.Security.Cryptography;
using System.Text;
using Platform.Rendering;

namespace Window.Tests;

public class DevConsoleWindowTests : IDisposable
{
    private const string IdVariable = "CARPETSHOP_DEV_AD_ID";
    private const string TestId = "window-tester-3";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-console-{Guid.NewGuid():N}");

    public DevConsoleWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives 64 lower-case hex digits; the same form serves the allow-list and the search for
    /// leaked ids.
    /// </summary>
    private static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private (Texture Image, DesktopProcess.Result Run, string Log) Shot(string name, string? id, int taps)
    {
        string data = Path.Combine(_folder, name + "-data");
        Directory.CreateDirectory(Path.Combine(data, "InGameConsole"));
        File.WriteAllText(Path.Combine(data, "InGameConsole", "Config.json"), "{\"_hashedIDFAs\": [\"" + Digest(TestId) + "\"]}");
        string script = Path.Combine(_folder, name + ".txt");
        // Taps fall on frames 40 and 50, well before the run ends at 80. Script positions count
        // from the bottom-left, so 12, 948 lies in the top-left corner of a 960-high window.
        File.WriteAllLines(script, Enumerable.Range(0, taps).Select(i => $"at {40 + 10 * i} click 12 948"));
        string png = Path.Combine(_folder, name + ".png");
        // A null id removes the variable from the child, so a value set on the test machine cannot
        // reach it.
        var run = DesktopProcess.Run(["--frames", "80", "--fixed-dt", "0.016667", "--script", script, "--screenshot", png, "--data-dir", data],
            environment: new Dictionary<string, string?> { [IdVariable] = id });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        string log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
        return (ImageCodec.DecodePng(File.ReadAllBytes(png)), run, log);
    }

    /// <summary>Mean brightness of the rows from 10 % to 90 % of the height.</summary>
    private static double Band(Texture image)
    {
        double sum = 0;
        int n = 0;
        // At a height of 960 this reads every fourth row from 96 to 860; the range is symmetric,
        // so the bottom-up row order does not matter.
        for (int y = image.height / 10; y < image.height * 9 / 10; y += 4)
            for (int x = 0; x < image.width; x += 4)
            {
                var c = image.GetPixel32(x, y);
                sum += (c.r + c.g + c.b) / 3.0;
                n++;
            }
        return sum / n;
    }

    private static int PurplePixels(Texture image)
    {
        int count = 0;
        for (int y = 0; y < image.height; y += 2)
            for (int x = 0; x < image.width; x += 2)
            {
                var c = image.GetPixel32(x, y);
                // Accepts two purples, 102/51/178 and 102/102/178, with each channel off by at
                // most 11.
                bool container = System.Math.Abs(c.r - 102) < 12 && (System.Math.Abs(c.g - 51) < 12 || System.Math.Abs(c.g - 102) < 12) && System.Math.Abs(c.b - 178) < 12;
                if (container) count++;
            }
        return count;
    }

    [WindowFact]
    public void Allowed_device_opens_the_logs_then_the_commands_panel_from_the_corner()
    {
        var closed = Shot("closed", null, 0);
        var logs = Shot("logs", TestId, 1);
        var commands = Shot("commands", TestId, 2);
        Assert.True(Band(logs.Image) < Band(closed.Image) / 2, $"logs panel: band {Band(logs.Image):F1} against {Band(closed.Image):F1}");
        // One pixel in four is sampled, so 5000 stands for about 20,000 pixels.
        Assert.True(PurplePixels(commands.Image) > 5000, $"commands panel: {PurplePixels(commands.Image)} purple pixels");
        Assert.Equal(0, PurplePixels(logs.Image));
    }

    [WindowFact]
    public void Closed_without_the_id_or_with_an_unlisted_one()
    {
        var baseline = Shot("baseline", null, 0);
        foreach (var (name, id) in new[] { ("unset", (string?)null), ("unlisted", "someone-else") })
        {
            var shot = Shot(name, id, 2);
            Assert.True(Band(shot.Image) > Band(baseline.Image) * 0.8, $"{name}: the band is darkened");
            Assert.Equal(0, PurplePixels(shot.Image));
            // Shows that the log was really written, so the searches below do not pass on an empty
            // one.
            Assert.Contains("ANRDetector created!", shot.Log);
            foreach (var text in new[] { shot.Log, shot.Run.Output, shot.Run.Errors })
            {
                Assert.DoesNotContain(TestId, text);
                Assert.DoesNotContain(Digest(TestId), text);
                if (id is not null)
                {
                    Assert.DoesNotContain(id, text);
                    Assert.DoesNotContain(Digest(id), text);
                }
            }
        }
    }
}
