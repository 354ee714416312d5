/*
 * Checks how a window's size becomes a centred 9:16 game area, and how size changes are reported.
 * Letterbox only calculates, while the other tests change static Screen state and so open a host
 * first.
 */
using Platform.Math;
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public class ScreenTests
{
    /// <summary>
    /// At 1280x960 the height decides: 960 * 9 / 16 = 540 wide, leaving (1280 - 540) / 2 = 370 on
    /// each side. A 1x1 window must still give one pixel, not zero.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(1280, 960, 370, 0, 540, 960)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars top and bottom
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void Letterbox_keeps_nine_by_sixteen_centred(int w, int h, int x, int y, int gw, int gh)
    {
        Assert.Equal(new RectInt(x, y, gw, gh), Screen.Letterbox(w, h));
    }

    [Fact]
    public void Window_resize_sets_the_game_area_and_raises_resolution_changed_once()
    {
        using var host = new HeadlessHost();
        var seen = new List<(int, int)>();
        Screen.resolutionChanged += (w, h) => seen.Add((w, h));

        Screen.SetWindowSize(1280, 800);
        Screen.SetWindowSize(1280, 800);

        // The second call repeats the size and must raise no event. The handler gets the game
        // area, 800 * 9 / 16 = 450 wide, not the window.
        Assert.Equal([(450, 800)], seen);
        Assert.Equal((450, 800, 1280, 800), (Screen.width, Screen.height, Screen.windowWidth, Screen.windowHeight));
        Assert.Equal(new RectInt(415, 0, 450, 800), Screen.gameArea);
    }

    [Fact]
    public void Set_resolution_without_a_window_applies_at_once_and_display_text_reads_as_a_mode()
    {
        using var host = new HeadlessHost();
        Screen.SetResolution(720, 1280, fullScreenMode: true);
        Assert.Equal((720, 1280, true), (Screen.width, Screen.height, Screen.fullScreen));
        // The text puts 1280 first although the width was set to 720.
        Assert.Equal("1280 x 720 @ 60Hz", Screen.currentResolution.ToString());
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(0, 10, false));
    }
}
