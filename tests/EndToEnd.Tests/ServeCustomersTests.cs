/*
 * Plays the headless game through a bot and checks that coins, stars, cards, day and saved
 * progress agree with each other, both while customers are served and after a restart. Each test
 * creates its own data folder, starts a game on it, serves through CustomerBot and disposes the
 * game, which stands for the app ending. A second game on the same folder then has to pick up from
 * the saved files. Much of the state is read through static members such as
 * CustomerRoomManager.Instance and Preferences, so they are read after Start, while the game
 * concerned is running.
 */
using Game.Carpet;
using com.orvane.sdk;
using General.Customer.Scripts;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Game.Testing;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Core;
using Platform.Storage;
using Zar.Tamblo.Systems.MainMenu;

namespace EndToEnd.Tests;

/// <summary>The real game headless: the carpet mini game started by the level manager serves customers in a row.</summary>
[Collection("engine")]
public class ServeCustomersTests
{
    /// <summary>
    /// Returns a game that is past its loading screen. The remote config request is completed with
    /// false after 20 steps, and the further steps let the game react before the wait begins.
    /// </summary>
    private static PlayedGame Start(string? dataFolder = null)
    {
        var game = new PlayedGame(dataFolder: dataFolder);
        game.Step(20);
        game.Services.CompleteRemoteConfig(false);
        game.Step(30);
        game.WaitForLoadingScreen();
        return game;
    }

    /// <summary>
    /// Keeps its own running totals of coins and stars and compares them with the game after each
    /// customer, so a wrong payment shows at the customer where it happens. The totals outlive the
    /// first game and are the expected values for the second.
    /// </summary>
    [Fact]
    public void Three_customers_are_served_in_a_row_and_a_new_host_finds_the_shop_as_they_left_it()
    {
        // The GUID gives each run an empty folder, so the first start has no earlier save and "DAY
        // 1" can be expected.
        string data = Path.Combine(Path.GetTempPath(), "carpetshop-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            int coins = 0, stars = 0;
            using (var game = Start(data))
            {
                var awards = new List<Dictionary<string, object>>();
                OrvaneSDK.AddListener("InternalAnalytic_EventOccured", (object p) =>
                {
                    // The listener receives a plain object, so the pattern has to name the exact
                    // tuple type; a payload of another shape is skipped and the count check on
                    // awards would then fail.
                    if (p is ValueTuple<string, Dictionary<string, object>?, Dictionary<string, object>?> e && e.Item1 == "level_awardAmounts") awards.Add(e.Item2!);
                });
                var room = CustomerRoomManager.Instance!;
                Assert.IsType<CarpetCleaningMinigameManager>(MiniGameSystem.Managers.MiniGameSystemManager.CurrentMiniGameManager);
                Assert.Equal("DAY 1", room.UIController!._levelText!.text);
                Assert.Equal("{\"cards\":[]}", Preferences.GetString("GallerySave", ""));
                var bot = new CustomerBot(game.Host);
                // Expected card IDs by customer: customer 1 gets order[0], which is 3.
                int[] order = [3, 0, 11];
                // DailyRewardCoins is a running total, so only its growth since the previous
                // customer is added. If it read 50 after customers 1 and 2, the second would add
                // 50 - 50 = 0.
                int dailySeen = 0;
                for (int n = 1; n <= 3; n++)
                {
                    var rig = bot.ServeOneCustomer();
                    int starCount = ReceiptManager.GetStarCount(bot.ProgressAtNext);
                    // ReceiptManager takes a zero-based customer index, hence n - 1. The expected
                    // revenue comes from the game's own formula, so this checks that label, wallet
                    // and event agree with it, not the prices themselves.
                    int revenue = ReceiptManager.Revenue(n - 1, starCount);
                    var map = rig.Tools.ConsumeMap;
                    // Each amount is cut to an int before adding, so 1.6 and 1.6 would count as 2,
                    // not 3.
                    int expenses = (int)map[ConsumeType.Electricity] + (int)map[ConsumeType.Water] + (int)map[ConsumeType.Detergent];
                    // The calendar that opens after the first customer pays its day when the bot claims it.
                    coins += revenue - expenses + bot.DailyRewardCoins - dailySeen;
                    dailySeen = bot.DailyRewardCoins;
                    stars += starCount;
                    Assert.Equal(revenue, int.Parse(room.Manager!._revenue!.text, System.Globalization.CultureInfo.InvariantCulture));
                    Assert.Equal("CUSTOMER #" + n, room.Manager._customer!.text);
                    Assert.Equal(coins, MainMenu_UiCoinManager.CurrentCoinAmount);
                    Assert.Equal(stars, MainMenu_UiStarManager.CurrentStarAmount);
                    Assert.Equal(n, awards.Count);
                    // The event's CoinCount is the receipt's net amount without the daily reward,
                    // while TotalCoinCount is the wallet and includes it.
                    Assert.Equal(revenue - expenses, awards[^1]["CoinCount"]);
                    Assert.Equal(coins, awards[^1]["TotalCoinCount"]);
                    var cards = room.GalleryManager!.Cards;
                    Assert.Equal(n, cards.Count);
                    Assert.Equal(n - 1, cards[^1].Slot);
                    Assert.Equal(order[n - 1], cards[^1].ID);
                    // The rating is the bar scaled to five: a bar of 0.8 gives 4, compared to
                    // three decimals.
                    Assert.Equal(bot.BarAtNext * 5f, cards[^1].Rating, 3);
                    Assert.Equal(n, Preferences.GetInt("CustomerLevelIndex", 0));
                    Assert.Equal(n, Preferences.GetInt("Day", 0));
                    Assert.Equal("Served " + n, GameManager.UIManager!.FindPanelUI<GamePanelUI>(PanelTypes.GamePanel)!._levelText!.text);
                    Assert.True(File.Exists(Path.Combine(data, (n - 1) + "screenshot.txt")));
                    Assert.True(Preferences.GetInt("CounterSave", 0) > 0);
                    Assert.False(PendingReceipt.Exists);
                }
                // The label runs one ahead of the saved day: three served customers store Day 3
                // and show "DAY 4".
                Assert.Equal("DAY 4", room.UIController._levelText.text);
                AssertNoErrors(game);
            }
            using (var again = Start(data))
            {
                again.Step(60);
                var room = CustomerRoomManager.Instance!;
                Assert.Equal("DAY 4", room.UIController!._levelText!.text);
                Assert.Equal(3, room.GalleryManager!.Cards.Count);
                Assert.Equal(coins, MainMenu_UiCoinManager.CurrentCoinAmount);
                Assert.Equal(stars, MainMenu_UiStarManager.CurrentStarAmount);
                Assert.True(Preferences.GetInt("CounterSave", 0) > 0);
                new CustomerBot(again.Host).CloseDailyRewardPopUp();
                AlbumView.Open(again.Host);
                var shown = AlbumView.ShownPhotos();
                AlbumView.ScrollBy(again.Host, 400f);
                // A photo is listed only while in view, so the views before and after scrolling
                // are merged. Assigning by slot lets a photo seen in both overwrite itself instead
                // of throwing.
                foreach (var (slot, name) in AlbumView.ShownPhotos()) shown[slot] = name;
                Assert.Equal(new Dictionary<int, string> { [0] = "Photo 0", [1] = "Photo 1", [2] = "Photo 2" }, shown);
                AssertNoErrors(again);
            }
        }
        finally
        {
            // A file still in use must not replace the test's own result with a clean-up error.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Ends the game with the receipt still open, before any coins are paid, so the second game has
    /// to show it again from the saved record.
    /// </summary>
    [Fact]
    public void A_receipt_not_claimed_before_the_app_ends_is_shown_again_and_pays_once()
    {
        string data = Path.Combine(Path.GetTempPath(), "carpetshop-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            int starsBefore;
            using (var game = Start(data))
            {
                var bot = new CustomerBot(game.Host);
                bot.ServeOneCustomer(claim: false);
                game.Host.StepSeconds(1f);
                Assert.True(PendingReceipt.Exists);
                Assert.Equal(0, MainMenu_UiCoinManager.CurrentCoinAmount);
                starsBefore = MainMenu_UiStarManager.CurrentStarAmount;
            }
            using (var again = Start(data))
            {
                var room = CustomerRoomManager.Instance!;
                var bot = new CustomerBot(again.Host);
                Assert.True(bot.WaitFor(() => room.Manager!.IsShowing, 3f));
                Assert.Equal("CUSTOMER #1", room.Manager!._customer!.text);
                // Loaded before the claim, because claiming removes the pending receipt.
                int stars = ReceiptManager.GetStarCount(PendingReceipt.Load()!.Percentage);
                bot.ClaimReceipt();
                Assert.False(PendingReceipt.Exists);
                Assert.Equal(stars, MainMenu_UiStarManager.CurrentStarAmount);
                Assert.True(MainMenu_UiCoinManager.CurrentCoinAmount != 0);
                var card = Assert.Single(room.GalleryManager!.Cards);
                Assert.Equal("Photo 0", card.CarpetImage!.texture.name);
                Assert.Equal(1, Preferences.GetInt("CustomerLevelIndex", 0));
                Assert.Equal("DAY 2", room.UIController!._levelText!.text);
                // Some stars may already have been counted before the claim, but never more than
                // the receipt grants.
                Assert.True(starsBefore <= stars);
                AssertNoErrors(again);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Covers the state between payment and close: the coins are in the wallet but the pending
    /// record still exists. The restart must tell this apart from an unclaimed receipt.
    /// </summary>
    [Fact]
    public void A_receipt_claimed_but_not_closed_before_the_app_ends_adds_its_card_without_paying_again()
    {
        string data = Path.Combine(Path.GetTempPath(), "carpetshop-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            int coins, stars;
            using (var game = Start(data))
            {
                var bot = new CustomerBot(game.Host);
                bot.ServeOneCustomer(claim: false);
                var receipt = bot.Room.Manager!;
                Assert.True(bot.WaitFor(() => receipt.isDisposed, 8f));
                game.Host.StepSeconds(0.2f);
                bot.Click(receipt._closeButton!);
                // The app ends inside the 1.5 s between the claim and the receipt's close.
                game.Host.StepSeconds(0.3f);
                Assert.True(receipt.IsShowing);
                Assert.True(PendingReceipt.Exists);
                coins = MainMenu_UiCoinManager.CurrentCoinAmount;
                stars = MainMenu_UiStarManager.CurrentStarAmount;
                Assert.True(coins != 0);
            }
            using (var again = Start(data))
            {
                var room = CustomerRoomManager.Instance!;
                // The bot claims nothing here; two seconds of play are enough for the game to add
                // the card and clear the record by itself.
                again.Host.StepSeconds(2f);
                Assert.False(room.Manager!.IsShowing);
                Assert.False(PendingReceipt.Exists);
                // A second payment would move the wallet away from the amounts noted before the
                // restart.
                Assert.Equal(coins, MainMenu_UiCoinManager.CurrentCoinAmount);
                Assert.Equal(stars, MainMenu_UiStarManager.CurrentStarAmount);
                var card = Assert.Single(room.GalleryManager!.Cards);
                Assert.Equal(0, card.Slot);
                Assert.Equal("DAY 2", room.UIController!._levelText!.text);
                AssertNoErrors(again);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void AssertNoErrors(PlayedGame game)
    {
        List<LogEntry> logs;
        // The list is copied under its lock, so a message logged meanwhile cannot disturb the
        // enumeration below.
        lock (game.Host.Logs) logs = game.Host.Logs.ToList();
        // The build-revision line and the test-group placeholder are logged at error level by their own parts.
        Assert.All(logs.Where(l => l.Level >= LogLevel.Error), l => Assert.True(l.Message.StartsWith('{') || l.Message.Contains("RC_GetTestGroup"), l.Message));
    }
}
