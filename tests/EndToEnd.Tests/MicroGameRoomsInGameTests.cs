using Content.Framework;
using Content.MicroGames;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGameSystem.MicroGames;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace EndToEnd.Tests;

/// <summary>The wheel of fortune opened by the remote level order as the first level loads, in the real game.</summary>
[Collection("engine")]
public sealed class MicroGameRoomsInGameTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "carpetshop-rooms-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static Canvas MainMenu(PlayedGame game) => game.Host.World.Find("MainMenuCanvas")!.GetComponent<Canvas>()!;

    [Fact]
    public void The_wheel_shows_above_the_shop_screens_which_come_back_once_it_closes_and_no_game_camera_draws_the_floating_items()
    {
        Directory.CreateDirectory(_folder);
        using var game = new PlayedGame(dataFolder: _folder);
        game.Services.RemoteValues["LevelOrder"] = "3Aa";
        game.Step(20);
        game.Services.CompleteRemoteConfig(true);
        game.Step(30);
        game.WaitForLoadingScreen();
        game.Step(30);

        var wheel = Assert.Single(game.Host.World.FindObjectsOfType<WheelOfFortuneManager>());
        Assert.True(wheel.sceneObject.activeInHierarchy, "the wheel is open");
        var cover = wheel.MainGameObject!.GetComponent<GameScreensCover>()!;
        Assert.Contains(MainMenu(game), cover.Hidden);
        var shown = game.Host.World.Registry<Canvas>().Items
            .Where(c => GameScreensCover.IsGameScreen(c) && !c.transform.IsChildOf(cover.transform)).Select(c => c.sceneObject.name);
        Assert.Empty(shown);

        wheel.ForceMicroGameClosing(false);
        game.Step(5);
        Assert.True(MainMenu(game).enabled, "the shop's menu is back");
        Assert.Empty(cover.Hidden);

        // The shop room's camera and the carpet job's (built with the game, inactive until Play).
        var cameras = game.Host.World.FindObjectsOfType<Camera>(includeInactive: true);
        Assert.Contains(cameras, c => c.sceneObject.name == "Room Camera" && c.isActiveAndEnabled);
        const int floating = 1 << FrameworkScreens.OverlayLayer;
        string[] carpetCameras = ["Room Scenery/Room Camera", "CarpetCleaningSystem/Camera"];
        var drawingFloating = cameras.Where(c => (c.cullingMask & floating) != 0).Select(c => c.transform.parent?.sceneObject.name + "/" + c.sceneObject.name).ToList();
        Assert.Contains("Floating3DItemOverlayUIsHandlerParent/OverlayCamera", drawingFloating);
        Assert.All(carpetCameras, name => Assert.Contains(cameras, c => c.transform.parent?.sceneObject.name + "/" + c.sceneObject.name == name));
        Assert.Empty(drawingFloating.Intersect(carpetCameras));
        // The photos: the carpet alone, or what the job's camera shows (the floating items not among it).
        Assert.All(game.Host.World.FindObjectsOfType<ScreenCaptureBehaviour>(includeInactive: true), capture =>
        {
            Assert.Equal(1 << Content.Carpet.CarpetContent.CarpetLayer, capture._renderCullingMask);
            Assert.Equal(capture._captureCamera!.cullingMask, capture._renderCullingMaskWithUI);
            Assert.Equal(0, capture._renderCullingMaskWithUI & floating);
        });
    }
}
