/*
 * Checks a scripted play-through in two stages: that the script file equals what its generator
 * builds, and that the game, run with that script, serves the first customer up to the receipt.
 * The second test starts the process with a fixed step and seed, then hands its data folder and
 * joined output to CheckRun. CheckRun reads the files the run left and keeps no state, so it can
 * judge a run started elsewhere too. The image helpers below it work on samples of the pixels,
 * which the thresholds take into account.
 */
using System.Runtime.CompilerServices;
using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>The first customer of a fresh game served in a real window by the committed script.</summary>
public class OneCustomerWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-customer-{Guid.NewGuid():N}");

    public OneCustomerWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The compiler fills in the path of this source file when the argument is left out, so the
    /// result points into the source tree and not at the copy beside the test binaries.
    /// </summary>
    private static string SourceScript([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Scripts", "one-customer.txt");

    [Fact]
    public void The_committed_script_is_the_generated_one()
    {
        string generated = OneCustomerScript.Build();
        string source = SourceScript();
        // Rewriting needs both the variable and an existing source file, as the tests may run on a
        // machine without the source tree.
        if (Environment.GetEnvironmentVariable("CARPETSHOP_WRITE_SCRIPTS") == "1" && File.Exists(source))
            File.WriteAllText(source, generated);
        string committed = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "one-customer.txt"));
        // The copy beside the binaries still holds the text from the build after a rewrite, so the
        // new text takes its place in the comparison.
        if (Environment.GetEnvironmentVariable("CARPETSHOP_WRITE_SCRIPTS") == "1") committed = generated;
        Assert.True(committed == generated, "Scripts/one-customer.txt differs from OneCustomerScript.Build(); write it again with CARPETSHOP_WRITE_SCRIPTS=1.");
    }

    [LongRun]
    [WindowFact]
    public void The_script_serves_the_first_customer_to_the_claimed_receipt()
    {
        string script = Path.Combine(AppContext.BaseDirectory, "Scripts", "one-customer.txt");
        string data = Path.Combine(_folder, "data");
        // Without interstitials the run does not depend on when an ad's close button comes on.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"ads\": { \"fill\": { \"interstitial\": \"nofill\" } } }");
        var run = DesktopProcess.Run(["--script", script, "--fixed-dt", "0.016", "--seed", "1", "--data-dir", data], timeoutSeconds: 1500);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        CheckRun(data, run.Output + run.Errors);
    }

    /// <summary>What a run of the script must leave: the claim's log line, the photo file and shots that show the screens.</summary>
    internal static void CheckRun(string data, string log)
    {
        Assert.Contains("Receipt claimed: CUSTOMER #1,", log);
        Assert.True(File.Exists(Path.Combine(data, "0screenshot.txt")), "the first customer's photo was not written");
        PhotoCheck.HoldsNoOverlay(Photo(Path.Combine(data, "0screenshot.txt")));

        string shots = Path.Combine(data, "shots");
        // An empty folder would pass this loop, but loading post.png and receipt.png below would
        // then fail.
        foreach (var shot in Directory.GetFiles(shots, "*.png"))
            Assert.False(SingleColour(Load(shot)), $"{Path.GetFileName(shot)} is a single colour");

        // The post: a light card over most of the screen, with the red heart of its likes.
        var post = Load(Path.Combine(shots, "post.png"));
        // CountNear looks at one pixel in four, hence the division by 4; the 5 asks for a fifth of
        // those samples. At 540x960 that is 518400 / 4 / 5 = 25920.
        Assert.True(CountNear(post, new Color32(250, 247, 242, 255), 30) > post.width * post.height / 4 / 5, "the post's card is not there");
        Assert.True(CountNear(post, new Color32(230, 51, 77, 255), 50) > 40, "the post shows no heart");
        // The receipt: paper in the middle and the green claim button.
        var receipt = Load(Path.Combine(shots, "receipt.png"));
        Assert.True(Brightness(receipt.GetPixel32(receipt.width / 2, receipt.height / 2)) > 200, "no paper in the middle of the receipt shot");
        Assert.True(CountNear(receipt, new Color32(77, 184, 107, 255), 60) > 500, "the receipt shows no claim button");
    }

    /// <summary>The PNG of a gallery photo file ({"x","y","bytes"}).</summary>
    private static Texture Photo(string path)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return ImageCodec.DecodePng(Convert.FromBase64String(json.RootElement.GetProperty("bytes").GetString()!));
    }

    private static Texture Load(string path) => ImageCodec.DecodePng(File.ReadAllBytes(path));

    private static bool SingleColour(Texture image)
    {
        // Every seventh pixel both ways is compared with the corner, 78 x 138 samples at 540x960.
        // A detail that falls between the samples goes unseen.
        var first = image.GetPixel32(0, 0);
        for (int y = 0; y < image.height; y += 7)
            for (int x = 0; x < image.width; x += 7)
                if (image.GetPixel32(x, y) != first) return false;
        return true;
    }

    private static int Brightness(Color32 c) => (c.r + c.g + c.b) / 3;

    private static int CountNear(Texture image, Color32 colour, int tolerance)
    {
        int n = 0;
        for (int y = 0; y < image.height; y += 2)
            for (int x = 0; x < image.width; x += 2)
            {
                var c = image.GetPixel32(x, y);
                // The tolerance bounds the sum of the three channel differences, and alpha is
                // ignored. For the card colour (250, 247, 242), a pixel (240, 240, 235) differs by
                // 10 + 7 + 7 = 24 and counts at tolerance 30.
                if (Math.Abs(c.r - colour.r) + Math.Abs(c.g - colour.g) + Math.Abs(c.b - colour.b) <= tolerance) n++;
            }
        return n;
    }
}
