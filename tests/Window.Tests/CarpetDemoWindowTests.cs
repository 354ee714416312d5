/*
 * Plays the whole carpet demo in a separate process and checks the result from its log and
 * screenshots. The script supplies the input, while a fixed time step and seed keep the run
 * repeatable. Settings must be written into the data folder before the program starts, as it is
 * given that folder at launch.
 */
using System.Text.RegularExpressions;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>The carpet demo played to its end in a real window by the committed script.</summary>
public class CarpetDemoWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-carpet-{Guid.NewGuid():N}");

    public CarpetDemoWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [LongRun]
    [WindowFact]
    public void The_script_plays_every_stage_and_its_shots_show_the_job()
    {
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "carpet-demo.txt");
        string data = Path.Combine(_folder, "data");
        // Without interstitials the run does not depend on when an ad's close button comes on.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"ads\": { \"fill\": { \"interstitial\": \"nofill\" } } }");
        var run = DesktopProcess.Run(["--demo", "carpet", "--script", script, "--fixed-dt", "0.016", "--seed", "1", "--data-dir", data],
            timeoutSeconds: 900);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        string log = run.Output + run.Errors;
        var stages = Regex.Matches(log, @"carpet demo: stage (\d+) of (\d+) complete");
        Assert.NotEmpty(stages);
        // Only the final match counts: "stage 2 of 3" as the last line would mean the run stopped
        // early, while equal numbers mean that it reached the end.
        var last = stages[^1];
        Assert.Equal(last.Groups[2].Value, last.Groups[1].Value);

        var shots = Directory.GetFiles(Path.Combine(data, "shots"), "*.png");
        Assert.True(shots.Length >= 3, $"{shots.Length} shots");
        foreach (var shot in shots)
        {
            var image = ImageCodec.DecodePng(File.ReadAllBytes(shot));
            var first = image.GetPixel32(0, 0);
            bool varied = false;
            // Samples every seventh pixel in both directions and stops at the first one that
            // differs from the corner. A picture with no such sample is taken as blank.
            for (int y = 0; y < image.height && !varied; y += 7)
                for (int x = 0; x < image.width && !varied; x += 7)
                    varied = image.GetPixel32(x, y) != first;
            Assert.True(varied, $"{Path.GetFileName(shot)} is a single colour");
        }
    }
}
