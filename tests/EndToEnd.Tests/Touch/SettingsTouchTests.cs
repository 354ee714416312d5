using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Testing;

namespace EndToEnd.Tests.Touch;

/// <summary>The settings popup's switches played by touch, on every part of their rows.</summary>
[Collection("engine")]
public sealed class SettingsTouchTests
{
    [Fact]
    public void A_tap_anywhere_on_a_row_flips_its_switch_and_the_popup_shows_what_the_top_bar_changed()
    {
        using var game = new TouchGame(new());
        game.WaitForRoom();
        var panel = GameManager.UIManager!.GetPanelUI<GamePanelUI>(PanelTypes.GamePanel)!;
        var popup = panel._settingsPopUp!;
        Assert.True(GameDataManager.IsVibrateEnabled);

        // The top bar's phone turns vibration off; the popup opens showing it off.
        game.Tap(panel._vibrateButton!);
        Assert.False(GameDataManager.IsVibrateEnabled);
        game.Tap(panel._settingsButton!);
        game.Seconds(0.6f);
        Assert.True(popup._vibrateOff!.activeSelf);
        Assert.False(popup._vibrateOn!.activeSelf);
        Assert.Equal(0f, popup._vibrationSlider!.value);

        // The row's label, its icon, the switch's track and its knob each flip it.
        var row = popup._vibrationButton!.transform;
        var places = new[] { "Label", "IconDisc", "Track", "Knob" };
        var parts = row.sceneObject.GetComponentsInChildren<Platform.UI.RectTransform>(true);
        bool expected = false;
        foreach (var place in places)
        {
            var part = parts.First(g => g.sceneObject.name == place);
            game.TapAt(Finger.CentreOf(part));
            expected = !expected;
            Assert.True(expected == GameDataManager.IsVibrateEnabled, place);
            Assert.Equal(expected, popup._vibrateOn.activeSelf);
            Assert.Equal(expected ? 1f : 0f, popup._vibrationSlider.value);
        }
        bool sound = GameDataManager.IsSoundEnabled;
        game.Tap(popup._soundButton!);
        Assert.Equal(!sound, GameDataManager.IsSoundEnabled);
        Assert.Equal(!sound, popup._soundOn!.activeSelf);

        // Closed by its cross, changed again on the top bar, opened again: it shows the new state.
        game.Tap(popup._closeButton!);
        game.Seconds(0.6f);
        Assert.False(GameDataManager.IsVibrateEnabled);
        game.Tap(panel._vibrateButton!);
        Assert.True(GameDataManager.IsVibrateEnabled);
        game.Tap(panel._settingsButton!);
        game.Seconds(0.6f);
        Assert.True(popup._vibrateOn.activeSelf);
        Assert.Equal(1f, popup._vibrationSlider.value);
    }
}
