/*
 * Opens a room template above a set of hand-made canvases and checks which of them are switched
 * off and on again. The canvases cover three cases: the game's own screens, the framework's panels
 * and popups with a canvas nested below them, and the room's own buttons. Enabling the room,
 * activating a late screen and disabling the room are each followed by one engine step before the
 * canvases are read.
 */
using System.Numerics;
using Content.MicroGames;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using Platform.Assets;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.MicroGames;

/// <summary>A 3D room over the game's own screens: they go while it is open and come back as they were.</summary>
[Collection("engine")]
public class GameScreensCoverTests
{
    private static Canvas Screen(string name, int order) => Ui.Canvas(name, new Vector2(1080, 1920), 0.5f, order);

    [Theory]
    [InlineData(MicroGameTypes.Spinner)]
    [InlineData(MicroGameTypes.Chestroom)]
    public void A_room_hides_the_game_s_screens_while_open_and_brings_back_only_those_it_hid(MicroGameTypes type)
    {
        using var game = new GameFixture();
        MicroGameContent.Register();
        var handle = Assets.LoadAsync<Template>(MicroGameContent.PrefabList().MicroGamePrefabs[(int)type].address);
        for (int i = 0; i < 5 && !handle.IsDone; i++) game.Step();
        var room = World.Current.Instantiate(handle.Result!, null, false);
        var salt = (ISaltScripts)room.GetComponentInChildren<MicroGameManager>(true)!;

        var menu = Screen("Main menu", 20);
        var decoration = Screen("Decoration", 18);
        var daily = Screen("Daily reward", 30);
        daily.enabled = false; // closed by its own screen before the room opens
        var panels = Screen("Framework panels", 10);
        var nested = Screen("Nested in the panels", 20);
        nested.transform.SetParent(panels.transform, false);
        var popups = Screen("Framework popups", 40);
        var late = Screen("Opened while the room is up", 20);
        // Kept inactive through the opening step, so hiding it later shows that the cover goes on
        // looking for screens after the room has opened.
        late.sceneObject.SetActive(false);

        salt.Enable();
        game.Step();
        Assert.False(menu.enabled);
        Assert.False(decoration.enabled);
        Assert.True(panels.enabled && nested.enabled && popups.enabled, "the framework's own canvases stay");
        // Single also requires the room to have exactly one canvas. IsGameScreen is true for it,
        // so something other than that check has to spare it.
        var roomButtons = room.GetComponentsInChildren<Canvas>(true).Single();
        Assert.True(roomButtons.enabled && GameScreensCover.IsGameScreen(roomButtons), "the room's own buttons stay, under the framework popups");

        late.sceneObject.SetActive(true);
        game.Step();
        Assert.False(late.enabled);

        salt.Disable();
        game.Step();
        Assert.True(menu.enabled && decoration.enabled && late.enabled);
        Assert.False(daily.enabled);
        Assert.True(panels.enabled && nested.enabled && popups.enabled);
    }
}
