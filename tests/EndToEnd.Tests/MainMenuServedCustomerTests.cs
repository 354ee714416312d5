using Content;
using Game.Testing;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Core;
using Platform.Sdks;
using Platform.Storage;
using Platform.Testing;
using Zar.Tamblo.Systems.MainMenu;

namespace EndToEnd.Tests;

/// <summary>
/// The shop's main road on the game's own stand-ins: from the main menu a real customer is served through the
/// carpet job, and the wallets and their counters hold what the receipt paid, also after a restart.
/// </summary>
[Collection("engine")]
public sealed class MainMenuServedCustomerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "main-menu-customer-" + Guid.NewGuid().ToString("N"));

    public MainMenuServedCustomerTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A host on the data folder, stepped until the loading screen has closed onto the main menu.</summary>
    private HeadlessHost StartAtMainMenu(string? settings = null)
    {
        if (settings is not null) File.WriteAllText(Path.Combine(_folder, "settings.json"), settings);
        var host = new HeadlessHost(new HeadlessOptions { BuildScene = FrameworkScene.BuildBehindLoadingScreen, DataFolder = _folder, LogToFile = false });
        for (float t = 0; host.World.Find("LoadingScreen") is not null && t < 20f; t += HeadlessHost.DefaultDelta) host.Step();
        Assert.Null(host.World.Find("LoadingScreen"));
        Assert.True(MainMenu_Manager.Instance!.Controllers.UiController!.sceneObject.activeSelf);
        return host;
    }

    /// <summary>The main menu's counters; the game panel's own money counter never shows beside them.</summary>
    private static (string coins, string stars) Counters(HeadlessHost host)
    {
        var ui = (MainMenu_UiStateController)MainMenu_Manager.Instance!.Controllers.UiController!;
        Assert.True(ui.CoinManager.sceneObject.activeInHierarchy);
        Assert.DoesNotContain(host.World.FindObjectsOfType<MiniGameSystem.UI.GamePanelFeedbackHandler>(includeInactive: true), c => c.sceneObject.activeInHierarchy);
        return (ui.CoinManager._coinAmountTmp!.text, ui.StarManager._starTmp!.text);
    }

    [Theory]
    [InlineData("")]
    [InlineData(",\"lumen\":{\"fetchOutcome\":\"fail\"}")]
    public void A_customer_served_from_the_main_menu_is_paid_into_the_wallets_and_kept_across_a_restart(string? settings)
    {
        int coins, stars;
        // The ad stand-in fills interstitials, also during the job; the bot closes each one through its close button.
        using (var host = StartAtMainMenu("{\"ads\":{}" + settings + "}"))
        {
            Assert.Equal(("0", "0"), Counters(host));
            var heard = new List<GameStatus>();
            MainMenu_UiStateController.OnGameStatusChanged += heard.Add;
            var bot = new CustomerBot(host);

            var rig = bot.ServeOneCustomer();

            int starCount = ReceiptManager.GetStarCount(bot.ProgressAtNext);
            var map = rig.Tools.ConsumeMap;
            int expenses = (int)map[ConsumeType.Electricity] + (int)map[ConsumeType.Water] + (int)map[ConsumeType.Detergent];
            coins = ReceiptManager.Revenue(0, starCount) - expenses + bot.DailyRewardCoins;
            stars = starCount;
            Assert.InRange(stars, 1, 3);
            Assert.True(coins > 0, $"the first customer paid {coins}");

            // The statuses a served customer walks through, in order (the calendar may open after the main menu).
            Assert.Equal(new[] { GameStatus.GamePlay, GameStatus.Receipt, GameStatus.MainMenu }, heard.Take(3));

            Assert.Equal(coins, MainMenu_UiCoinManager.CurrentCoinAmount);
            Assert.Equal(stars, MainMenu_UiStarManager.CurrentStarAmount);
            Assert.Equal(1, Preferences.GetInt("CustomerLevelIndex", 0));
            // The interstitials that came up were closed by a tap on their close button.
            Assert.Contains(SdkStandIns.Current.GetLog("ads").Records(), r => r.GetProperty("op").GetString() == "Close");
            host.StepSeconds(2f); // the coin count-up: 0.9 s delay and 0.5 s of counting
            Assert.Equal((coins.ToString(), stars.ToString()), Counters(host));
            AssertNoErrors(host);
        }

        using (var again = StartAtMainMenu())
        {
            Assert.Equal((coins.ToString(), stars.ToString()), Counters(again));
            Assert.Equal((coins, stars), (MainMenu_UiCoinManager.CurrentCoinAmount, MainMenu_UiStarManager.CurrentStarAmount));
            Assert.Equal(1, Preferences.GetInt("CustomerLevelIndex", 0));
            AssertNoErrors(again);
        }
    }

    private static void AssertNoErrors(HeadlessHost host)
    {
        List<LogEntry> logs;
        lock (host.Logs) logs = host.Logs.ToList();
        // The build-revision line and the test-group placeholder are logged at error level by their own parts. The
        // level tracking's complaint comes from the level start being tracked both when the level loads and at
        // Play; it belongs to the customer room's flow, not to the main menu.
        Assert.All(logs.Where(l => l.Level >= LogLevel.Error), l => Assert.True(
            l.Message.StartsWith('{') || l.Message.Contains("RC_GetTestGroup") || l.Message.Contains("FPS_TRACK_ALREADY_RUNNING"), l.Message));
    }
}
