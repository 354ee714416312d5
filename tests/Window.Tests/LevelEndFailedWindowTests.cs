using Content.FrameworkUi;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>The level-end card tells a failed level from a won one: a red cross where a win has its green tick.</summary>
[Collection("window")]
public class LevelEndFailedWindowTests : IDisposable
{
    private readonly DemoWindow _window = new("fwfail");

    public void Dispose() => _window.Dispose();

    [WindowFact]
    public void A_failed_level_shows_a_red_cross_and_a_won_one_a_green_tick()
    {
        // The mark sits in the card's middle, 150 units under its centre (at 540x960 over the banner: about x 270, y 495; read just above its centre).
        Texture failed = _window.Run("ui-levelend", 300, ("L", 240));
        DemoWindow.Near(UiPalette.LossRed, DemoWindow.At(failed, 270, 462), "the failed card's red mark", tolerance: 30);
        Texture won = _window.Run("ui-levelend", 300, ("F", 240));
        DemoWindow.Near(UiPalette.Grass, DemoWindow.At(won, 270, 462), "the won card's green mark", tolerance: 30);
    }
}
