/*
 * Starts the headless game on prepared preferences that hold the largest int as both customer
 * index and day, serves one customer and checks that both counters stay there.
 */
using Game.Carpet;
using Game.Testing;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

namespace EndToEnd.Tests;

/// <summary>A shop whose customer index has reached the end of the int range keeps serving without wrapping.</summary>
[Collection("engine")]
public class CustomerIndexLimitTests
{
    [Fact]
    public void The_customer_index_stops_at_int_MaxValue_instead_of_wrapping()
    {
        string data = Path.Combine(Path.GetTempPath(), "carpetshop-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Must be written before the game is built on this folder. One increment past 2147483647
        // would wrap to -2147483648.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"version\":1,\"values\":{\"CustomerLevelIndex\":{\"type\":\"int\",\"value\":2147483647},\"Day\":{\"type\":\"int\",\"value\":2147483647}}}");
        try
        {
            using var game = new PlayedGame(dataFolder: data);
            game.Step(20);
            game.Services.CompleteRemoteConfig(false);
            game.Step(30);
            game.WaitForLoadingScreen();
            var bot = new CustomerBot(game.Host);
            bot.ServeOneCustomer();
            Assert.Equal(int.MaxValue, CarpetCleaningMinigameManager.SavedLevelIndex);
            Assert.Equal(int.MaxValue, CarpetCleaningMinigameManager.SavedDay);
            Assert.False(PendingReceipt.Exists);
            Assert.Equal("CUSTOMER #2147483647", bot.Room.Manager!._customer!.text);
        }
        finally
        {
            // The game is disposed on leaving the try block, before this delete. A folder that is
            // still held is left behind rather than failing the test.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
