/*
 * Drives the framework-screen demos through a real window and compares a few pixels of the
 * resulting pictures with the palette. Each test calls Run with a demo name, a frame count and the
 * frames at which keys go down; DemoWindow does the work and returns the picture, which At and
 * Near then sample. The window helper is made anew for each test and disposed after it, so tests
 * share no state.
 */
using Content.FrameworkUi;
using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>The framework screens' demos in a real window: a few pixels of each screen's own colours, and a clean log.</summary>
public class FrameworkUiDemoWindowTests : IDisposable
{
    private readonly DemoWindow _window = new("fwui");

    public void Dispose() => _window.Dispose();

    private static Color32 At(Texture image, int x, int y) => DemoWindow.At(image, x, y);

    private static void Near(Color expected, Color32 actual, string where) => DemoWindow.Near(expected, actual, where, tolerance: 18);

    private Texture Run(string demo, int frames, params (string key, int frame)[] keys) => _window.Run(demo, frames, keys);

    [WindowFact]
    public void The_panel_shows_its_counter_and_buttons_and_the_gear_opens_the_settings()
    {
        // The key goes down at frame 240 of 290, which leaves 50 frames for the settings to open
        // before the checks.
        var image = Run("ui-panel", 290, ("Alpha4", 240));
        Near(UiPalette.Teal, At(image, 170, 228), "settings header");
        Near(SettingsPopupLayout.OnColor, At(image, 360, 345), "vibration switch track (on)");
        var panel = Run("ui-panel", 262, ("Alpha1", 240));
        Near(Color.white, At(panel, 150, 28), "counter pill");
        Near(UiPalette.Purple, At(panel, 478, 36), "settings gear button");
        Near(UiPalette.Coral, At(panel, 475, 210), "restart button");
    }

    [WindowFact]
    public void The_level_end_card_and_the_x3_card_show_their_ribbons()
    {
        Near(UiPalette.Teal, At(Run("ui-levelend", 330, ("F", 240)), 90, 280), "level-complete ribbon");
        // X comes five frames before F: the same F alone gives the teal ribbon above, so the order
        // of the two keys matters.
        Near(UiPalette.Coral, At(Run("ui-levelend", 330, ("X", 235), ("F", 240)), 90, 210), "x3 ribbon");
    }

    [WindowFact]
    public void The_training_day_fills_its_bars_and_opens_its_button()
    {
        var image = Run("ui-trainingday", 560, ("F", 240));
        Near(UiPalette.Purple, At(image, 90, 60), "training-day ribbon");
        Near(UiPalette.Coral, At(image, 180, 203), "brain bar fill");
        Near(UiPalette.Grass, At(image, 200, 770), "continue button");
    }

    [WindowFact]
    public void The_second_chance_shows_the_retry_and_the_skip_forms()
    {
        Near(UiPalette.Sky, At(Run("ui-secondchance", 360, ("G", 240)), 90, 210), "retry ribbon");
        Near(UiPalette.Purple, At(Run("ui-secondchance", 360, ("S", 240)), 90, 210), "skip ribbon");
    }

    [WindowFact]
    public void The_transitions_show_confetti_and_the_dark_fade()
    {
        var fade = Run("ui-transitions", 280, ("Alpha3", 240));
        var p = At(fade, 270, 800);
        // Upper bounds instead of Near, since a fade has no single exact colour; blue may go
        // higher than red and green because the fade is navy.
        Assert.True(p.r < 80 && p.g < 80 && p.b < 110, $"the navy fade expected over the stage, found {p}");
        // The pictures of these two runs are not sampled, so they fail only through what Run
        // itself checks.
        Run("ui-transitions", 270, ("Alpha1", 240));
        Run("ui-transitions", 265, ("Alpha2", 240));
    }

    [WindowFact]
    public void The_hand_and_the_floating_items_run_without_errors()
    {
        var hand = Run("ui-hand", 320, ("Alpha2", 240));
        Near(Color.white, At(hand, 150, 28), "counter pill over the hand demo");
        Run("ui-floating", 330);
    }
}
