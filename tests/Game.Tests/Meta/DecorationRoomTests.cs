/*
 * Follows the decoration room from the button click to its closing, with a MetaRig as the running
 * menu. Opening and closing are events on the decoration controller, and the tests add their own
 * listeners after the start-up, so these run behind the ones registered by then and see the state
 * those leave. The remaining tests cover a listener that throws and the switch that turns the
 * decoration menu off.
 */
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.Meta;

[Collection("engine")]
public sealed class DecorationRoomTests
{
    [Fact]
    public void Opening_runs_its_listeners_in_order_and_shows_the_room_through_the_decoration_camera()
    {
        using var rig = new MetaRig();
        rig.Status(GameStatus.MainMenu);
        // Gives the button slides time to end, so that the later checks see the effect of the
        // click alone.
        rig.StepSeconds(0.4f);
        var order = new List<string>();
        MainMenu_UiStateController.OnGameStatusChanged += s => order.Add("status " + s);
        rig.Style.OnSceneChange += () => order.Add("transition");
        // The text is built when the event fires, so it records whether room, input and camera
        // were already on at that moment.
        rig.Decoration.DecorationMetaOpened += () => order.Add(
            $"later: container {rig.Room.Container.activeSelf}, input {rig.Ui.InputManager.sceneObject.activeSelf}, camera {rig.Camera.sceneObject.activeSelf}");
        // Drops whatever the start-up sent, so that only events caused by the click are counted.
        rig.Game.Analytics.Clear();
        Assert.False(rig.Room.Container.activeSelf);
        Assert.False(rig.Camera.sceneObject.activeSelf);

        rig.Ui.DecorationButtons.ButtonController.Button.Click();
        Assert.Equal(new[] { "status Decoration", "transition", "later: container True, input True, camera True" }, order);
        var opened = Assert.Single(rig.Game.Analytics, a => a.Name == "decoration_opened");
        Assert.Equal(0, opened.Data!["GD_LevelIndex"]);
        Assert.Equal(GameStatus.Decoration, rig.Ui.GetGameStatus(out _));
        Assert.True(rig.Camera.IsRotating);
        // The status changes within the click, but the buttons are checked only after their slide
        // has had time to run.
        rig.StepSeconds(0.4f);
        Assert.False(rig.Ui.DecorationButtons.ButtonController.IsOpen);
        Assert.True(rig.Ui.ResumeGameButton.IsOpen);
    }

    [Fact]
    public void Closing_hides_the_room_stops_the_camera_and_returns_the_buttons()
    {
        using var rig = new MetaRig();
        rig.Status(GameStatus.MainMenu);
        rig.Decoration.DecorationButtonClicked();
        rig.StepSeconds(1f);
        int nothingSelected = 0, indicator = 0;
        rig.Decoration.OnNothingSelected += () => nothingSelected++;
        rig.Style.CheckDecorationIndicator += () => indicator++;
        var order = new List<string>();
        rig.Decoration.DecorationMetaClosed += () => order.Add($"later: container {rig.Room.Container.activeSelf}, input {rig.Ui.InputManager.sceneObject.activeSelf}");

        rig.Ui.ResumeGameClicked();
        // The closing follows the click with a delay of about half a second, so 0.6 s has to pass
        // before the listener has run.
        rig.StepSeconds(0.6f);
        Assert.Equal(new[] { "later: container False, input False" }, order);
        // The indicator is checked by the closing and again by the main menu's layout.
        Assert.Equal((1, 2), (nothingSelected, indicator));
        Assert.Equal(GameStatus.MainMenu, rig.Ui.GetGameStatus(out _));
        // The camera's object stays active, but its per-frame work is gone.
        Assert.True(rig.Camera.sceneObject.activeSelf);
        float yaw = rig.Camera._rotateCamera!.localEulerAngles.Y;
        rig.StepSeconds(1f);
        Assert.Equal(yaw, rig.Camera._rotateCamera.localEulerAngles.Y);
        Assert.True(rig.Ui.DecorationButtons.ButtonController.IsOpen);
    }

    [Fact]
    public void A_throwing_listener_in_the_middle_is_logged_and_the_rest_run()
    {
        using var rig = new MetaRig();
        int after = 0;
        // Stands behind the controller's start-up listeners and in front of the counting one, so
        // the count shows that the exception did not cut the chain.
        rig.Decoration.DecorationMetaOpened += Throwing;
        rig.Decoration.DecorationMetaOpened += () => after++;
        rig.Decoration.DecorationButtonClicked();
        Assert.Equal(1, after);
        // The log entry must name both the event and the failing method, which is enough to find
        // the culprit among many listeners.
        Assert.Contains(rig.Game.Errors, e => e.Message.Contains("DecorationMetaOpened subscriber", StringComparison.Ordinal)
                                              && e.Message.Contains(nameof(Throwing), StringComparison.Ordinal));
        Assert.True(rig.Room.Container.activeSelf);
    }

    /// <summary>
    /// A named method rather than a lambda, because the test looks for its name in the logged
    /// error.
    /// </summary>
    private static void Throwing() => throw new InvalidOperationException("listener broke");

    [Fact]
    public void The_decoration_button_opens_nothing_while_the_decoration_menu_is_off()
    {
        using var rig = new MetaRig();
        // The flag changes after the rig has started, so it has to be read at the click and not
        // just once at start-up.
        MiniGameSystem.GameData.GameConfig.IsDecorationMenuActive = false;
        int opened = 0;
        rig.Decoration.DecorationMetaOpened += () => opened++;
        rig.Decoration.DecorationButtonClicked();
        Assert.Equal(0, opened);
    }
}
