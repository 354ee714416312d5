/*
 * Checks that a malformed award table from remote config is refused with one error, and that
 * receipts are still paid from the built-in rows. Start plants the bad table before the first step
 * and completes the remote config partway through loading, so both runs meet it. The second run
 * uses the same folder, which shows that the open count is kept and rises by one per start.
 */
using System.Globalization;
using General.Customer.Scripts;
using Game.Testing;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Core;
using Platform.Storage;

namespace EndToEnd.Tests.DecorationDailyReward;

/// <summary>Two real starts on one data folder, with a remote award table that the game must refuse.</summary>
[Collection("engine")]
public sealed class StartUpTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "carpetshop-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private PlayedGame Start()
    {
        var game = new PlayedGame(dataFolder: _folder);
        // A row of two awards: the whole table is refused and the built-in one kept.
        game.Services.RemoteValues["LevelEndAwards"] = "{\"Levels\":[{\"awards\":[1,2,3]},{\"awards\":[4,5]}]}";
        game.Step(20);
        game.Services.CompleteRemoteConfig(false);
        game.Step(30);
        game.WaitForLoadingScreen();
        return game;
    }

    private static List<LogEntry> Errors(PlayedGame game)
    {
        // Filters under the lock on the log list; ToList makes a copy that can be read after the
        // lock is released.
        lock (game.Host.Logs) return game.Host.Logs.Where(l => l.Level >= LogLevel.Error).ToList();
    }

    [Fact]
    public void A_malformed_remote_award_table_is_refused_the_receipt_pays_from_the_built_in_rows_and_each_start_counts_once()
    {
        using (var game = Start())
        {
            Assert.Equal(1, Preferences.GetInt("AppOpenCount", 0));
            var rejected = Assert.Single(Errors(game), l => l.Message.Contains("LevelEndAwards"));
            Assert.StartsWith("rejected remote LevelEndAwards: ", rejected.Message);
            // The error must not repeat the contents of the refused table.
            Assert.DoesNotContain("[4,5]", rejected.Message);
            var awards = GameConfig.MainMenuDataController.LevelAwards;
            Assert.Equal(66, awards.Count);
            // The first built-in row, which has three awards where the refused table has a row of
            // two.
            Assert.Equal(new[] { 165, 250, 500 }, awards[0].Awards);

            var bot = new CustomerBot(game.Host);
            bot.ServeOneCustomer();
            int stars = ReceiptManager.GetStarCount(bot.ProgressAtNext);
            var receipt = CustomerRoomManager.Instance!.Manager!;
            // The star count picks the award, counting from one: two stars give index 1, so the
            // receipt shows 250.
            Assert.Equal(new[] { 165, 250, 500 }[stars - 1], int.Parse(receipt._revenue!.text, CultureInfo.InvariantCulture));
        }
        using (var again = Start())
        {
            Assert.Equal(2, Preferences.GetInt("AppOpenCount", 0));
            // This start was sent the same bad table, and the 66 built-in rows are kept again.
            Assert.Equal(66, GameConfig.MainMenuDataController.LevelAwards.Count);
        }
    }
}
