using Content;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Testing;
using Zar.Tamblo.Systems;
using Zar.Tamblo.Systems.MainMenu;

namespace EndToEnd.Tests;

/// <summary>
/// The whole game composition, headless, with the publishing services' own start-up on the stand-ins: the loading
/// screen, the main menu over the shop room, the wallets and their persistence.
/// </summary>
[Collection("engine")]
public sealed class MainMenuRoadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share saves, while two hosts
    /// started within one test do.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "main-menu-road-" + Guid.NewGuid().ToString("N"));

    public MainMenuRoadTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private HeadlessHost Start(string? settings = null)
    {
        if (settings is not null) File.WriteAllText(Path.Combine(_folder, "settings.json"), settings);
        return new HeadlessHost(new HeadlessOptions { BuildScene = FrameworkScene.BuildBehindLoadingScreen, DataFolder = _folder, LogToFile = false });
    }

    private static int ClosedLines(HeadlessHost host)
    {
        // Counted under the lock of the log list, as other code may be adding to it.
        lock (host.Logs) return host.Logs.Count(l => l.Message.StartsWith("Loading screen closed after", StringComparison.Ordinal));
    }

    private static int NoTrackingWarnings(HeadlessHost host)
    {
        lock (host.Logs) return host.Logs.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(LoadingScreenController.NoTrackingWarning, StringComparison.Ordinal));
    }

    /// <summary>Steps until the loading screen is gone; answers the seconds it took.</summary>
    private static float RunLoading(HeadlessHost host, float limit)
    {
        // Simulated seconds, counted from this call, so frames stepped earlier are not included.
        // If the screen never goes, the result is about the limit, which the callers' range checks
        // reject.
        float t = 0f;
        while (host.World.Find("LoadingScreen") is not null && t < limit)
        {
            host.Step();
            t += HeadlessHost.DefaultDelta;
        }
        return t;
    }

    /// <summary>
    /// Anything that is not the coin manager is cast to the star manager, so another kind of area
    /// throws.
    /// </summary>
    private static string Label(MainMenu_UiArea area) =>
        area is MainMenu_UiCoinManager coin ? coin._coinAmountTmp!.text : ((MainMenu_UiStarManager)area)._starTmp!.text;

    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"lumen\":{\"fetchOutcome\":\"fail\"}}", false)]
    public void The_loading_screen_covers_the_start_and_leaves_onto_the_main_menu(string? settings, bool _)
    {
        using var host = Start(settings);
        host.Step();
        var screen = host.World.Find("LoadingScreen");
        Assert.NotNull(screen);
        Assert.NotNull(screen!.GetComponent<LoadingScreenController>());
        Assert.Null(MainMenu_Manager.Instance);
        // As in the desktop, the rest of the scene is built behind the loading screen after the first frame.
        Assert.Null(host.World.Find("GameManager"));
        host.Step();
        Assert.NotNull(host.World.Find("GameManager"));

        float took = RunLoading(host, 8f);
        // Both rows must fall in this range without a tracking warning, so a failed configuration
        // fetch may not hold the screen until its time-out. The limit of 8 s lies above the range,
        // so a screen that stays fails here.
        Assert.InRange(took, 1.75f, 6f);
        Assert.NotNull(MainMenu_Manager.Instance);
        var ui = MainMenu_Manager.Instance!.Controllers.UiController!;
        Assert.True(ui.sceneObject.activeSelf);
        Assert.NotNull(MiniGameSystemManager.CurrentMiniGameManager);
        Assert.Equal(1, ClosedLines(host));
        Assert.Equal(0, NoTrackingWarnings(host));
    }

    [Fact]
    public void Without_a_tracking_result_the_screen_closes_at_12_s_with_one_warning_and_the_game_is_usable()
    {
        // An hour's delay keeps the advertising start from finishing during the run, which leaves
        // the loading screen to its own time limit.
        using var host = Start("{\"ads\":{\"initDelaySeconds\":3600}}");
        float took = RunLoading(host, 20f);
        // This measures until the screen object is gone from the world, so the range lies about a
        // second above the 12 s in the test's name.
        Assert.InRange(took, 12.9f, 13.9f);
        Assert.Equal(1, NoTrackingWarnings(host));
        Assert.Equal(1, ClosedLines(host));
        Assert.True(MainMenu_Manager.Instance!.Controllers.UiController!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_served_customer_credits_the_wallets_the_room_opens_and_the_balances_survive_a_restart()
    {
        using (var host = Start())
        {
            RunLoading(host, 8f);
            var manager = MainMenu_Manager.Instance!;
            var ui = (MainMenu_UiStateController)manager.Controllers.UiController!;
            var heard = new List<GameStatus>();
            MainMenu_UiStateController.OnGameStatusChanged += heard.Add;

            // What the customer room and the receipt send for one served customer.
            MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.GamePlay);
            Assert.False(ui.CoinManager.IsOpen);
            MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.Receipt);
            // Three single stars and one payment of 250 on an empty folder must give exactly 3 and
            // 250, first in the wallets and then in the labels.
            for (int i = 0; i < 3; i++) MainMenu_UiStarManager.RaiseGetStar(1);
            MainMenu_UiCoinManager.RaiseGetCoin(250);
            // The fourth day's level, set before the main menu comes back, so the decoration button shows unlocked.
            Platform.Storage.Preferences.SetInt("CustomerLevelIndex", 3);
            MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.MainMenu);
            host.StepSeconds(2f);
            // Only the first three statuses are compared; any that follow within the two seconds
            // are allowed.
            Assert.Equal(new[] { GameStatus.GamePlay, GameStatus.Receipt, GameStatus.MainMenu }, heard.Take(3));
            Assert.Equal((250, 3), (MainMenu_UiCoinManager.CurrentCoinAmount, MainMenu_UiStarManager.CurrentStarAmount));
            Assert.Equal(("250", "3"), (Label(ui.CoinManager), Label(ui.StarManager)));

            // The decoration room: the mini game's camera goes off half a second after the opening and comes back after the resume.
            var miniCamera = MiniGameSystemManager.CurrentMiniGameManager!.MiniGameCamera;
            // The waits of 0.6 s are just longer than the half second the camera switch takes, so
            // a shorter step would check too early.
            Finger.TapReachable(host, ui.DecorationButtons.ButtonController.Button);
            host.StepSeconds(0.6f);
            Assert.False(miniCamera.sceneObject.activeSelf);
            Assert.True(manager.Controllers.DecorationController!._decorationContainer!.activeSelf);
            Finger.TapReachable(host, ui.ResumeGameButton.Button);
            host.StepSeconds(0.6f);
            Assert.True(miniCamera.sceneObject.activeSelf);
            Assert.False(manager.Controllers.DecorationController._decorationContainer.activeSelf);
            Assert.Equal(GameStatus.MainMenu, ui.GetGameStatus(out _));
        }

        // The first host was disposed at the end of its block, so these balances can come only
        // from what it saved in the folder.
        using (var again = Start())
        {
            RunLoading(again, 8f);
            var ui = MainMenu_Manager.Instance!.Controllers.UiController!;
            Assert.Equal(("250", "3"), (Label(ui.CoinManager), Label(ui.StarManager)));
        }
    }
}
