using System.Diagnostics;
using System.Text;
using System.Text.Json;
using General.Customer.Scripts;
using Game.Testing;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Core;
using Platform.Storage;
using Xunit.Abstractions;
using Zar.Tamblo.Systems.MainMenu;

namespace EndToEnd.Tests;

/// <summary>
/// A crash at every step of every file write while the shop serves two customers and the daily reward is
/// claimed. One recording run plays the whole scenario with the store's fault hook at every write step and copies
/// the data folder as it stands at each step: exactly what a crash there leaves on disk. Each row then starts a
/// new game on its copy (the process state of the recording is gone), finishes what was pending and checks that
/// nothing was lost or paid twice.
/// </summary>
[Collection("engine")]
public sealed class ShopCrashTests(ITestOutputHelper output)
{
    /// <summary>A point of the recording where a crash is simulated: the Nth call of the fault hook.</summary>
    public sealed record CrashPoint(int Number, string File, SafeFileStep Step)
    {
        public override string ToString() => $"#{Number:000} {File} {Step}";
    }

    /// <summary>What the recording run saw: the crash points, the folder copies and the shop's figures.</summary>
    private sealed class Recording
    {
        public readonly List<CrashPoint> Points = new();
        /// <summary>The customer index last written to "prefs.json" before each crash point.</summary>
        public readonly Dictionary<int, int> SavedIndexAt = new();
        public readonly string Root = Path.Combine(Path.GetTempPath(), "carpetshop-crashpoints-" + Guid.NewGuid().ToString("N"));
        public int[] ReceiptCoins = [];
        public int[] ReceiptStars = [];
        public int DailyCoins;
        public TimeSpan Duration;

        public string Snapshot(int number) => Path.Combine(Root, number.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
    }

    private static readonly Lazy<Recording> Recorded = new(Record);

    public static IEnumerable<object[]> CrashPoints() => Recorded.Value.Points.Select(p => new object[] { p });

    private static PlayedGame Start(string folder)
    {
        var game = new PlayedGame(dataFolder: folder);
        game.Step(20);
        game.Services.CompleteRemoteConfig(false);
        game.Step(30);
        game.WaitForLoadingScreen();
        return game;
    }

    private static Recording Record()
    {
        var recording = new Recording();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(recording.Root, recursive: true); } catch (IOException) { }
        };
        string folder = Path.Combine(recording.Root, "live");
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        int savedIndex = 0;
        using (var game = Start(folder))
        {
            var bot = new CustomerBot(game.Host);
            game.Host.InjectFileFaultAtEveryStep((path, step) =>
            {
                string name = Path.GetFileName(path);
                if (step == SafeFileStep.MoveAside) throw new InvalidOperationException($"'{name}' was found damaged during the recording.");
                var point = new CrashPoint(recording.Points.Count + 1, name, step);
                recording.Points.Add(point);
                recording.SavedIndexAt[point.Number] = savedIndex;
                CopyFolder(folder, recording.Snapshot(point.Number));
                if (name == PreferenceStore.FileName && step == SafeFileStep.MainReplaced) savedIndex = StoredIndex(path);
            });
            int coins = 0, stars = 0, daily = 0;
            var receiptCoins = new List<int>();
            var receiptStars = new List<int>();
            for (int n = 1; n <= 2; n++)
            {
                bot.ServeOneCustomer();
                receiptCoins.Add(MainMenu_UiCoinManager.CurrentCoinAmount - coins - (bot.DailyRewardCoins - daily));
                receiptStars.Add(MainMenu_UiStarManager.CurrentStarAmount - stars);
                coins = MainMenu_UiCoinManager.CurrentCoinAmount;
                stars = MainMenu_UiStarManager.CurrentStarAmount;
                daily = bot.DailyRewardCoins;
            }
            recording.DailyCoins = bot.DailyRewardCoins;
            recording.ReceiptCoins = [.. receiptCoins];
            recording.ReceiptStars = [.. receiptStars];
            game.Host.InjectFileFaultAtEveryStep(null);
            Assert.True(recording.DailyCoins > 0, "the daily reward was not claimed during the recording");
            Assert.Equal(2, CarpetCleaningMinigameManager.SavedLevelIndex);
        }
        Directory.Delete(folder, recursive: true);
        recording.Duration = clock.Elapsed;
        return recording;
    }

    [Theory]
    [MemberData(nameof(CrashPoints), DisableDiscoveryEnumeration = true)]
    public void A_crash_at_any_write_step_loses_nothing_and_pays_nothing_twice(CrashPoint point)
    {
        var recording = Recorded.Value;
        var clock = Stopwatch.StartNew();
        string folder = Path.Combine(recording.Root, "row-" + point.Number.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
        CopyFolder(recording.Snapshot(point.Number), folder);
        try
        {
            using (var game = Start(folder))
            {
                var room = CustomerRoomManager.Instance!;
                var bot = new CustomerBot(game.Host);
                // What was pending: a receipt shown again is claimed; one already paid adds its card by itself.
                if (bot.WaitFor(() => room.Manager!.IsShowing, 1f)) bot.ClaimReceipt();
                game.Host.StepSeconds(2f);

                int served = CarpetCleaningMinigameManager.SavedLevelIndex;
                Assert.InRange(served, 0, 2);
                Assert.True(served >= recording.SavedIndexAt[point.Number], $"the customer index went back from {recording.SavedIndexAt[point.Number]} to {served}");
                Assert.False(PendingReceipt.Exists);
                int claims = QivDailyRewardDataHandler.GetRewardCollectDateTime();
                Assert.InRange(claims, 0, 1);
                int coins = recording.ReceiptCoins.Take(served).Sum() + claims * recording.DailyCoins;
                Assert.Equal(coins, MainMenu_UiCoinManager.CurrentCoinAmount);
                Assert.Equal(recording.ReceiptStars.Take(served).Sum(), MainMenu_UiStarManager.CurrentStarAmount);
                Assert.Equal(served, CarpetCleaningMinigameManager.SavedDay);
                var cards = room.GalleryManager!.Cards;
                Assert.Equal(served, cards.Count);
                for (int i = 0; i < cards.Count; i++)
                {
                    Assert.Equal(i, cards[i].Slot);
                    Assert.Equal("Photo " + i, cards[i].CarpetImage!.texture.name);
                }
            }
            foreach (string file in Directory.GetFiles(folder))
            {
                string name = Path.GetFileName(file);
                Assert.DoesNotContain(".corrupt", name);
                if (!name.EndsWith(".tmp", StringComparison.Ordinal)) AssertParses(file);
            }
        }
        finally
        {
            // Each copy serves one row; the folder of copies goes with the last of them.
            try
            {
                Directory.Delete(folder, recursive: true);
                Directory.Delete(recording.Snapshot(point.Number), recursive: true);
                if (!Directory.EnumerateFileSystemEntries(recording.Root).Any()) Directory.Delete(recording.Root);
            }
            catch (IOException) { }
        }
        output.WriteLine($"{point}: {clock.Elapsed.TotalSeconds:0.0} s (recording of {recording.Points.Count} points took {recording.Duration.TotalSeconds:0.0} s)");
    }

    private static int StoredIndex(string prefs)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
        return doc.RootElement.GetProperty("values").TryGetProperty(CarpetCleaningMinigameManager.LevelIndexKey, out var entry)
            ? entry.GetProperty("value").GetInt32()
            : 0;
    }

    private static void AssertParses(string file)
    {
        string name = Path.GetFileName(file);
        byte[] bytes = File.ReadAllBytes(file);
        string text = name.StartsWith("playerData.bin", StringComparison.Ordinal) ? Encoding.Unicode.GetString(bytes) : Encoding.UTF8.GetString(bytes);
        try
        {
            using var _ = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new Xunit.Sdk.XunitException($"'{name}' ({bytes.Length} bytes) does not parse: {e.Message}");
        }
    }

    /// <summary>Copies the files of <paramref name="from"/> (the data files; the logs folder is left out).</summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }
}
