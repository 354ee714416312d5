using System.Numerics;
using Desktop.Input;
using Platform.Core;
using Platform.Rendering;

namespace Window.Tests;

// Shares the engine's static state with the other tests that start an engine here.
[Collection("engine")]
public class RaylibInputSourceTests
{
    [Theory]
    [InlineData(540, 960, 0, 0)]      // the start size: no bars
    [InlineData(1000, 1280, 140, 0)]  // bars left and right
    [InlineData(540, 1200, 0, 120)]   // bars above and below
    public void Window_points_map_to_game_pixels_from_the_bottom_left_of_the_letterboxed_area(int windowW, int windowH, int barX, int barY)
    {
        using var engine = new Engine(new ManualClock());
        Screen.SetWindowSize(windowW, windowH);
        var source = new RaylibInputSource(default, default);
        source.FollowScreen();

        int w = Screen.width, h = Screen.height;
        // window pixels have their origin at the top-left, y down
        Assert.Equal(new Vector2(0, h), source.ToGame(new Vector2(barX, barY)));
        Assert.Equal(new Vector2(w, 0), source.ToGame(new Vector2(barX + w, barY + h)));
        Assert.Equal(new Vector2(w / 2f, h / 4f), source.ToGame(new Vector2(barX + w / 2f, barY + h * 0.75f)));
    }
}
