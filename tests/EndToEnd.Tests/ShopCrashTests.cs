using Game.Carpet;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using General.Customer.Scripts;
using Game.Shop;
using Game.Testing;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Storage;
using Platform.Testing;
using Tamblo.Zar.MetaContent;
using Tamblo.Zar.MetaContent.DailyReward;
using Xunit.Abstractions;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace EndToEnd.Tests;

/// <summary>
/// A crash at every step of every file write while the shop serves two customers and the daily reward is
/// claimed, and while the seventh day's seasonal style is claimed and a style is bought in the decoration room.
/// One recording run per scenario plays it with the store's fault hook at every write step and copies the data
/// folder as it stands at each step: exactly what a crash there leaves on disk. Each row then starts a new game
/// on its copy (the process state of the recording is gone), finishes what was pending and checks that nothing
/// was lost or paid twice.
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
        /// <summary>What the bought style cost (the room scenario).</summary>
        public int StyleCost;
        public TimeSpan Duration;

        public string Snapshot(int number) => Path.Combine(Root, number.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
    }

    private static readonly Lazy<Recording> Recorded = new(() => Record(prepare: null, ServeTwoCustomers));
    private static readonly Lazy<Recording> RecordedRoom = new(() => Record(PrepareSeventhDay, ClaimTheSeventhDayAndBuyAStyle));

    public static IEnumerable<object[]> CrashPoints() => Recorded.Value.Points.Select(p => new object[] { p });
    public static IEnumerable<object[]> RoomCrashPoints() => RecordedRoom.Value.Points.Select(p => new object[] { p });

    private static PlayedGame Start(string folder)
    {
        var game = new PlayedGame(dataFolder: folder);
        game.Step(20);
        game.Services.CompleteRemoteConfig(false);
        game.Step(30);
        game.WaitForLoadingScreen();
        return game;
    }

    /// <summary>Plays a scenario on a new folder (prepared first, if asked) with a crash point recorded at every write step.</summary>
    private static Recording Record(Action<string>? prepare, Action<PlayedGame, Recording> play)
    {
        var recording = new Recording();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(recording.Root, recursive: true); } catch (IOException) { }
        };
        string folder = Path.Combine(recording.Root, "live");
        Directory.CreateDirectory(folder);
        prepare?.Invoke(folder);
        var clock = Stopwatch.StartNew();
        int savedIndex = 0;
        using (var game = Start(folder))
        {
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
            play(game, recording);
            game.Host.InjectFileFaultAtEveryStep(null);
        }
        Directory.Delete(folder, recursive: true);
        recording.Duration = clock.Elapsed;
        return recording;
    }

    private static void ServeTwoCustomers(PlayedGame game, Recording recording)
    {
        var bot = new CustomerBot(game.Host);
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
        Assert.True(recording.DailyCoins > 0, "the daily reward was not claimed during the recording");
        Assert.Equal(2, CarpetCleaningMinigameManager.SavedLevelIndex);
    }

    [Theory]
    [MemberData(nameof(CrashPoints), DisableDiscoveryEnumeration = true)]
    public void A_crash_at_any_write_step_loses_nothing_and_pays_nothing_twice(CrashPoint point) =>
        RestartAfter(Recorded.Value, point, (host, recording) =>
        {
            var room = CustomerRoomManager.Instance!;
            var bot = new CustomerBot(host);
            // What was pending: a receipt shown again is claimed; one already paid adds its card by itself.
            if (bot.WaitFor(() => room.Manager!.IsShowing, 1f)) bot.ClaimReceipt();
            host.StepSeconds(2f);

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
            for (int i = 0; i < cards.Count; i++) Assert.Equal(i, cards[i].Slot);
            if (served == 0) return;
            // The album reads a card's photo only while it is in view: each card shows its own customer's photo.
            bot.CloseDailyRewardPopUp();
            AlbumView.Open(host);
            var shown = AlbumView.ShownPhotos();
            for (int i = 0; i < cards.Count; i++) Assert.Equal("Photo " + i, shown[i]);
        });

    [Theory]
    [MemberData(nameof(RoomCrashPoints), DisableDiscoveryEnumeration = true)]
    public void A_crash_at_any_write_step_of_a_style_claim_or_purchase_leaves_no_claim_without_its_style_and_nothing_paid_without_its_item(CrashPoint point) =>
        RestartAfter(RecordedRoom.Value, point, (host, recording) =>
        {
            host.StepSeconds(1f);
            int claims = QivDailyRewardDataHandler.GetRewardCollectDateTime();
            Assert.InRange(claims, 6, 7);
            var style = BoughtStyle();
            bool bought = style._currentPrice == 0;
            var worn = Decoration_Data.CurrentTable;
            if (claims == 6) Assert.Equal(ItemOrder.None, worn);
            else Assert.Contains(worn, new[] { ItemOrder.Halloween, BoughtOrder });
            Assert.Equal(SeventhDayCoins - (bought ? recording.StyleCost : 0), MainMenu_UiCoinManager.CurrentCoinAmount);
            if (bought)
            {
                Assert.Equal(7, claims);
                Assert.Equal(BoughtOrder, worn);
            }
        });

    /// <summary>
    /// Starts a new game on the folder a crash at <paramref name="point"/> leaves, runs the row's checks on it, then
    /// checks that every file parses and none was set aside as damaged.
    /// </summary>
    private void RestartAfter(Recording recording, CrashPoint point, Action<HeadlessHost, Recording> check)
    {
        var clock = Stopwatch.StartNew();
        string folder = Path.Combine(recording.Root, "row-" + point.Number.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
        CopyFolder(recording.Snapshot(point.Number), folder);
        try
        {
            using (var game = Start(folder)) check(game.Host, recording);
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

    // The room scenario: six days claimed, the seventh (the seasonal table) due, coins for a style of the table.
    private const int SeventhDayCoins = 900;
    private const ItemOrder BoughtOrder = ItemOrder.Barbie;

    private static void PrepareSeventhDay(string folder)
    {
        // The headless engine's wall clock starts at noon UTC on 1 January 2026.
        var today = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local).Date;
        string dates = string.Join(",", Enumerable.Range(0, 6).Select(i => "\"" + today.AddDays(i - 8).AddHours(10).ToString(QivDailyRewardDataHandler.StoredFormat, System.Globalization.CultureInfo.InvariantCulture) + "\""));
        var values = new Dictionary<string, object>
        {
            ["AppOpenCount"] = new { type = "int", value = 1 },
            [ShopState.CustomerIndexKey] = new { type = "int", value = 3 },
            [ShopState.StarKey] = new { type = "int", value = 12 },
            [ShopState.CoinKey] = new { type = "int", value = SeventhDayCoins },
            [QivDailyRewardUiLastDayField.BoxPlayedKey] = new { type = "int", value = 1 },
            [ShopState.DailyClaimsKey] = new { type = "string", value = "{\"DailyRewardData\":{\"RewardCollectDates\":[" + dates + "]}}" },
        };
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), JsonSerializer.Serialize(new { version = 1, values }));
    }

    private static Decoration_UiUpgradeItem BoughtStyle() =>
        (Decoration_UiUpgradeItem)MainMenu_Manager.Instance!.Controllers.DecorationController!.UiController!._upgradeGroup
            .First(g => g.ItemType == ItemType.Table)._upgradeItems.First(b => b.ItemOrder == BoughtOrder);

    /// <summary>Claims the seventh day (its reveal opens the room on the table) and buys a style of the table with coins.</summary>
    private static void ClaimTheSeventhDayAndBuyAStyle(PlayedGame game, Recording recording)
    {
        var bot = new CustomerBot(game.Host);
        var popup = MetaManager.Instance!.DailyRewardController!.DailyRewardPopUp!;
        Assert.True(bot.WaitFor(() => popup.IsOpen, 15f), "the daily reward did not open");
        Assert.Equal(6, QivDailyRewardDataHandler.GetRewardCollectDateTime());
        bot.CloseDailyRewardPopUp();
        Assert.Equal(7, QivDailyRewardDataHandler.GetRewardCollectDateTime());
        var decoration = MainMenu_Manager.Instance!.Controllers.DecorationController!;
        var table = decoration.Environment!.SelectableItems.First(i => i.ItemType == ItemType.Table);
        var halloween = table._groupContainers.First(g => g.ItemOrder == ItemOrder.Halloween).Container!;
        Assert.True(bot.WaitFor(() => halloween.activeSelf, 6f), "the seasonal table was not revealed");
        game.Host.StepSeconds(0.5f);
        var style = BoughtStyle();
        Assert.True(Finger.Reaches(style._button!), Finger.DescribeCover(style._button!));
        Finger.Tap(game.Host, style._button!);
        game.Host.StepSeconds(1f);
        Assert.Equal(BoughtOrder, Decoration_Data.CurrentTable);
        recording.StyleCost = SeventhDayCoins - MainMenu_UiCoinManager.CurrentCoinAmount;
        Assert.True(recording.StyleCost > 0, "the style cost nothing");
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
