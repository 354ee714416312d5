using Content.FrameworkUi;
using Content.MicroGames;
using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>The micro-game demos in a real window: a few pixels of each micro game's own colours, and no exception in the log.</summary>
[Collection("window")]
public class MicroGameDemoWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-micro-{Guid.NewGuid():N}");

    public MicroGameDemoWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static Color32 At(Texture image, int x, int y) => image.GetPixel32(x, image.height - 1 - y);

    private static void Near(Color expected, Color32 actual, string where, int tolerance = 24)
    {
        Color32 e = expected;
        bool close = Math.Abs(e.r - actual.r) <= tolerance && Math.Abs(e.g - actual.g) <= tolerance && Math.Abs(e.b - actual.b) <= tolerance;
        Assert.True(close, $"{where}: expected about {e}, found {actual}");
    }

    private Texture Run(string demo, int frames, params (string key, int frame)[] keys)
    {
        string png = Path.Combine(_folder, $"{demo}-{Guid.NewGuid():N}.png");
        string script = Path.Combine(_folder, $"{demo}-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(script, keys.Select(k => $"at {k.frame} key {k.key}"));
        var run = DesktopProcess.Run(["--demo", demo, "--frames", frames.ToString(), "--fixed-dt", "0.016667", "--script", script,
            "--screenshot", png, "--data-dir", Path.Combine(_folder, "data-" + Guid.NewGuid().ToString("N"))]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("[Exception]", run.Errors + run.Output);
        return ImageCodec.DecodePng(File.ReadAllBytes(png));
    }

    [WindowFact]
    public void The_wheel_room_shows_its_spin_button_and_the_chest_room_its_leave_button_also_after_two_chests()
    {
        Near(MicroGameContent.Coral, At(Run("micro-wheel", 90), 200, 830), "SPIN! button");
        var room = Run("micro-chestroom", 170, ("Alpha1", 100), ("Alpha2", 110));
        Near(UiPalette.InkSoft, At(room, 450, 880), "Leave button");
        Near(UiPalette.Teal, At(room, 66, 880), "more keys button");
    }

    [WindowFact]
    public void The_item_card_and_the_toolset_tray_show_their_faces()
    {
        Near(UiPalette.Card, At(Run("micro-itempopup", 90), 100, 300), "item card face");
        Near(UiPalette.Teal, At(Run("micro-mysterybox", 90), 200, 585), "open-it button");
        Near(UiPalette.Card, At(Run("micro-toolset", 90), 230, 795), "toolset tray");
    }

    [WindowFact]
    public void The_key_balloon_s_key_opens_the_chest_room()
    {
        Near(UiPalette.InkSoft, At(Run("micro-keys", 260, ("Alpha1", 200)), 450, 880), "chest room's leave button");
    }
}
