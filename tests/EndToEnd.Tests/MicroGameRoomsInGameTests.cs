/*
 * Runs the whole game headless through PlayedGame and checks what ends up on the screen in two
 * situations a remote value brings about. Both tests follow the same order: create the data
 * folder, start the game, set the remote value, complete the remote config, then step past the
 * loading screen before looking anything up. The first test goes on to compare canvases and camera
 * layer masks while the wheel is open and after it closes. The second lets a CustomerBot start the
 * carpet job and compares screen rectangles.
 */
using Content.Framework;
using Content.MicroGames;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Rendering;
using Platform.UI;

namespace EndToEnd.Tests;

/// <summary>The wheel of fortune opened by the remote level order as the first level loads, in the real game.</summary>
[Collection("engine")]
public sealed class MicroGameRoomsInGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder name
    /// and starts without the other's saved data.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "carpetshop-rooms-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Runs after the test method has disposed its game. A folder that is missing or still in
        // use raises an IOException, which is swallowed so that cleaning up cannot fail a test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static Canvas MainMenu(PlayedGame game) => game.Host.World.Find("MainMenuCanvas")!.GetComponent<Canvas>()!;

    [Fact]
    public void The_wheel_shows_above_the_shop_screens_which_come_back_once_it_closes_and_no_game_camera_draws_the_floating_items()
    {
        Directory.CreateDirectory(_folder);
        using var game = new PlayedGame(dataFolder: _folder);
        // Set before CompleteRemoteConfig, so that the value is in place when the game is told the
        // fetch has succeeded.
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
        // The query is lazy and runs inside Assert.Empty, so that check has to stay ahead of the
        // closing below. Canvases under the cover are left out because they belong to the wheel;
        // names are selected so that a failure says which screen still shows.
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
        // Culling masks hold one bit per layer, so the layer number is shifted into a bit: layer
        // 5, for example, would be 32.
        const int floating = 1 << FrameworkScreens.OverlayLayer;
        string[] carpetCameras = ["Room Scenery/Room Camera", "CarpetCleaningSystem/Camera"];
        // Cameras are told apart by parent and name together, as the object name alone can be
        // shared. A camera without a parent is listed as "/Name".
        var drawingFloating = cameras.Where(c => (c.cullingMask & floating) != 0).Select(c => c.transform.parent?.sceneObject.name + "/" + c.sceneObject.name).ToList();
        Assert.Contains("Floating3DItemOverlayUIsHandlerParent/OverlayCamera", drawingFloating);
        // Proves that both paths still name existing cameras. Without it, a renamed camera would
        // leave the intersection below empty and the test would pass without checking anything.
        Assert.All(carpetCameras, name => Assert.Contains(cameras, c => c.transform.parent?.sceneObject.name + "/" + c.sceneObject.name == name));
        Assert.Empty(drawingFloating.Intersect(carpetCameras));
        // The photos: the carpet alone, or what the job's camera shows (the floating items not among it).
        Assert.All(game.Host.World.FindObjectsOfType<ScreenCaptureBehaviour>(includeInactive: true), capture =>
        {
            Assert.Equal(1 << Content.Carpet.CarpetContent.CarpetLayer, capture._renderCullingMask);
            // Since the two masks are equal, the floating-layer check that follows holds for the
            // capture camera as well.
            Assert.Equal(capture._captureCamera!.cullingMask, capture._renderCullingMaskWithUI);
            Assert.Equal(0, capture._renderCullingMaskWithUI & floating);
            // The carpet is on a layer of its own: the job's camera shows it, the floating items' camera does not.
            Assert.NotEqual(0, capture._captureCamera.cullingMask & capture._renderCullingMask);
        });
        Assert.NotEqual(FrameworkScreens.OverlayLayer, Content.Carpet.CarpetContent.CarpetLayer);
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of the corners, so their order does not matter
    /// and the low edge comes first, as Overlap requires.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) ScreenRect(Platform.UI.RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return (c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    /// <summary>
    /// Rectangles must cross on both axes to overlap. The comparisons are strict, so touching edges
    /// do not count: spans 0 to 10 and 10 to 20 fail 10 &lt; 10.
    /// </summary>
    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    [Fact]
    public void The_key_slots_leave_the_carpet_game_s_progress_label_and_bar_readable()
    {
        Directory.CreateDirectory(_folder);
        using var game = new PlayedGame(dataFolder: _folder);
        game.Services.RemoteValues["KeyUsingGames"] = "A";
        game.Step(20);
        game.Services.CompleteRemoteConfig(true);
        game.Step(30);
        game.WaitForLoadingScreen();
        var bot = new Game.Testing.CustomerBot(game.Host);
        var play = bot.Room.UIController!._playButton!;
        // Being active is not enough: the button's scale must also have passed 0.6 before the bot
        // goes on to click it.
        Assert.True(bot.WaitFor(() => play.sceneObject.activeInHierarchy && play.transform.localScale.X > 0.6f, 12f), "the room's Play came up");
        bot.CloseDailyRewardPopUp();
        // Fetched before the click, so that the wait below watches this same object become active.
        var system = bot.Room.CurrentCarpetCleaningSystem!;
        bot.Click(play);
        Assert.True(bot.WaitFor(() => system.sceneObject.activeInHierarchy, 3f), "the job started");
        // Filled inside the wait's condition, so the poll that finds three slots leaves exactly
        // those for the loop below.
        KeySlotRect3DOverlayUIElement[] slots = [];
        Assert.True(bot.WaitFor(() => (slots = game.Host.World.FindObjectsOfType<KeySlotRect3DOverlayUIElement>()).Length == 3, 5f), "the key slots came up");
        game.Step(30);

        // The job's HUD as shown (the carpet game's own screen, active once Play has started the job).
        var percent = Assert.Single(game.Host.World.FindObjectsOfType<Text>(), t => t.sceneObject.name == "Percentage").rectTransform;
        var track = Assert.Single(game.Host.World.FindObjectsOfType<Image>(), i => i.sceneObject.name == "Progress Track").rectTransform;
        var camera = Assert.Single(game.Host.World.FindObjectsOfType<Camera>(), c => c.sceneObject.name == "OverlayCamera");
        foreach (var slot in slots)
        {
            // The plate's extent on the screen, through the floating items' camera.
            var centre = slot.transform.position;
            // The plate's opposite corners lie half its width and height either side of the
            // centre: a width of 2 around x = 5 spans 4 to 6 before projection.
            var a = camera.WorldToScreenPoint(centre - new System.Numerics.Vector3(slot.RectTransform.width / 2, slot.RectTransform.height / 2, 0));
            var b = camera.WorldToScreenPoint(centre + new System.Numerics.Vector3(slot.RectTransform.width / 2, slot.RectTransform.height / 2, 0));
            // Projection may swap which corner has the lower coordinate, so the edges are sorted
            // again for Overlap.
            var plate = (Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
            Assert.False(Overlap(plate, ScreenRect(percent)), $"{slot.sceneObject.name} {plate} over the label {ScreenRect(percent)}");
            Assert.False(Overlap(plate, ScreenRect(track)), $"{slot.sceneObject.name} {plate} over the bar {ScreenRect(track)}");
        }
    }
}
