/*
 * Plays the daily reward and the decoration room through the headless host, starting from a
 * prepared prefs.json. Each test calls Prepare to write that file, then Start to run the game on
 * the folder, and RunUntil to wait for screens that open at no fixed step. Start can be called
 * again on the same folder once the first host is disposed, which is how the restart test sees
 * what was stored. Input goes through Finger as taps, while results are read from the game's
 * managers, views and preferences.
 */
using System.Text.Json;
using Content;
using MiniGameSystem.Managers;
using Platform.Storage;
using Platform.Testing;
using Tamblo.Zar.MetaContent;
using Tamblo.Zar.MetaContent.DailyReward;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace EndToEnd.Tests.DecorationDailyReward;

/// <summary>
/// The whole game, headless, on a data folder prepared with a few preference values: the daily popup opens by
/// itself when the first customer is shown, day 1 is claimed, the decoration room opens, the table unlocks and
/// wears a bought style; a restart on the same folder restores all of it.
/// </summary>
[Collection("engine")]
public sealed partial class DecorationDailyRewardTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "decoration-daily-" + Guid.NewGuid().ToString("N"));

    public DecorationDailyRewardTests()
    {
        // Prepare writes straight into the folder, so it has to exist before a test body runs.
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Must run before Start. AppOpenCount = 1 becomes an entry of type "int" with value 1; a
    /// string given under the same key as an int replaces it.
    /// </summary>
    private void Prepare(Dictionary<string, int> ints, Dictionary<string, string>? strings = null)
    {
        // The cast to object lets int and string entries, which are different anonymous types,
        // share one dictionary.
        var values = ints.ToDictionary(p => p.Key, p => (object)new { type = "int", value = p.Value });
        foreach (var (key, value) in strings ?? new()) values[key] = new { type = "string", value };
        File.WriteAllText(Path.Combine(_folder, "prefs.json"), JsonSerializer.Serialize(new { version = 1, values }));
    }

    private HeadlessHost Start()
    {
        return new HeadlessHost(new HeadlessOptions { BuildScene = FrameworkScene.Build, DataFolder = _folder, LogToFile = false });
    }

    /// <summary>Steps until <paramref name="done"/>, giving the services' background start-up real time as well.</summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done, float limit)
    {
        // The limit counts real seconds, not game time. When it runs out the method returns
        // without an error, so callers must check the condition themselves.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < limit)
        {
            host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>The customer room's copy of the shop shows exactly the given look of the item.</summary>
    private static void AssertCustomerRoomWears(ItemType type, ItemOrder style)
    {
        var copy = (Decoration_InLevelEnvironment)MiniGameSystemManager.CurrentMiniGameManager!.DecorationInLevel!;
        var looks = copy._itemGroups.Single(g => g.ItemType == type)._groupContainers;
        // Requires one look for each ItemOrder value, in the enum's order, so the next check
        // cannot pass because a look is absent.
        Assert.Equal(Enum.GetValues<ItemOrder>(), looks.Select(g => g.ItemOrder));
        Assert.Equal(new[] { style }, looks.Where(g => g.Container!.activeSelf).Select(g => g.ItemOrder));
    }

    [Fact]
    public void Claim_unlock_buy_and_restart()
    {
        // Five stars fill half of the table's bar in the room test, so its threshold is ten and 12
        // stars are enough.
        Prepare(new() { ["AppOpenCount"] = 1, ["CustomerLevelIndex"] = 3, ["MainMenu_CurrentStarAmount"] = 12, ["MainMenu_CurrentCoinAmount"] = 900 });
        using (var host = Start())
        {
            RunUntil(host, () => MetaManager.Instance?.DailyRewardController?.DailyRewardPopUp?.IsOpen == true, 20f);
            var popup = MetaManager.Instance!.DailyRewardController!.DailyRewardPopUp!;
            // RunUntil may have timed out; the message then carries the first eight warnings or
            // errors from the log.
            Assert.True(popup.IsOpen, string.Join("\n", host.Logs.Where(l => l.Level >= Platform.Core.LogLevel.Warning).Select(l => l.Message).Take(8)));
            Assert.True(popup.ClaimButton.Container!.activeSelf);
            host.StepSeconds(2f); // the mystery box opens first; the buttons react after it
            Finger.TapReachable(host, popup.ClaimButton.Button!);
            host.StepSeconds(1f);
            Assert.False(popup.IsOpen);
            Assert.Equal(1, QivDailyRewardDataHandler.GetRewardCollectDateTime());
            // The first day's reward is 150 coins: 900 + 150 = 1050.
            Assert.Equal(1050, MainMenu_UiCoinManager.CurrentCoinAmount);

            var decoration = MainMenu_Manager.Instance!.Controllers.DecorationController!;
            RunUntil(host, () => MainMenu_Manager.Instance.Controllers.UiController!.DecorationButtons.ButtonController.IsOpen, 5f);
            Finger.TapReachable(host, MainMenu_Manager.Instance.Controllers.UiController!.DecorationButtons.ButtonController.Button);
            host.StepSeconds(1f);
            var table = decoration.Environment!.SelectableItems.First(i => i.ItemType == ItemType.Table);
            // A tap on the table in the room (the ray from the decoration camera meets it first).
            var camera = MainMenu_Manager.Instance.Controllers.Camera!._currentCamera!;
            // Gives a screen point where the table is hit, or null when there is none, hence the
            // check before the tap.
            var onTable = Finger.PointOn(camera, table.GetComponent<Platform.Physics.Collider>()!, decoration._inputController!._selectableObjectLayer);
            Assert.NotNull(onTable);
            Finger.TapAt(host, onTable.Value);
            host.StepSeconds(0.6f);
            Assert.Equal(table, decoration.CurrentSelectedItem);
            var barbie = decoration.UiController!._upgradeGroup.First(g => g.ItemType == ItemType.Table)._upgradeItems.First(b => b.ItemOrder == ItemOrder.Barbie);
            // Checked before the tap so that a failure names whatever covers the button.
            Assert.True(Finger.Reaches(barbie._button!), Finger.DescribeCover(barbie._button!));
            Finger.Tap(host, barbie._button!);
            Assert.Equal(ItemOrder.Barbie, Decoration_Data.CurrentTable);
            // The style costs 500 coins: 1050 - 500 = 550.
            Assert.Equal(550, MainMenu_UiCoinManager.CurrentCoinAmount);
            AssertCustomerRoomWears(ItemType.Table, ItemOrder.Barbie);
            host.StepSeconds(0.5f);
        }

        // The first host was disposed at the end of its block, so this one knows only what was
        // stored in the folder.
        using (var host = Start())
        {
            RunUntil(host, () => GameManager.Initialized, 20f);
            host.StepSeconds(3f);
            Assert.Equal(550, MainMenu_UiCoinManager.CurrentCoinAmount);
            // Still the 12 stars from the start: unlocking the table needs stars but does not
            // spend them.
            Assert.Equal(12, MainMenu_UiStarManager.CurrentStarAmount);
            Assert.Equal(ItemOrder.Barbie, Decoration_Data.CurrentTable);
            // The default of 1 makes a missing key fail, so the unlocked state, 0, must really
            // have been stored.
            Assert.Equal(0, Preferences.GetInt(Decoration_ItemUiContainer.LockKeyPrefix + "Table", 1));
            Assert.Equal(1, QivDailyRewardDataHandler.GetRewardCollectDateTime());
            var table = MainMenu_Manager.Instance!.Controllers.DecorationController!.Environment!.SelectableItems.First(i => i.ItemType == ItemType.Table);
            Assert.True(table._groupContainers.First(g => g.ItemOrder == ItemOrder.Barbie).Container!.activeSelf);
            AssertCustomerRoomWears(ItemType.Table, ItemOrder.Barbie);
            var popup = MetaManager.Instance!.DailyRewardController!.DailyRewardPopUp!;
            Assert.Equal("Day 1", popup._uiFields[0]._visual._dayValue!.text);
            Assert.Equal(QivDailyRewardUiState.Collected, popup._uiFields[0].GetStatus());
        }
    }

    [Fact]
    public void Claiming_day_seven_reveals_the_seasonal_table_in_the_decoration_room()
    {
        // The headless engine's wall clock starts at noon UTC on 1 January 2026.
        var today = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local).Date;
        // i - 8 runs from -8 to -3, giving six claims from eight to three days ago. None falls on
        // today, so the seventh can be claimed.
        string dates = string.Join(",", Enumerable.Range(0, 6).Select(i => "\"" + today.AddDays(i - 8).AddHours(10).ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + "\""));
        Prepare(new() { ["AppOpenCount"] = 1, ["CustomerLevelIndex"] = 3, [QivDailyRewardUiLastDayField.BoxPlayedKey] = 1 },
            new() { [QivDailyRewardDataHandler.DAILYREWARDDATA] = "{\"DailyRewardData\":{\"RewardCollectDates\":[" + dates + "]}}" });
        using var host = Start();
        RunUntil(host, () => MetaManager.Instance?.DailyRewardController?.DailyRewardPopUp?.IsOpen == true, 20f);
        var popup = MetaManager.Instance!.DailyRewardController!.DailyRewardPopUp!;
        Assert.True(popup.IsOpen);
        Assert.Equal(6, QivDailyRewardDataHandler.GetRewardCollectDateTime());
        // Fields count from zero, so index 6 is the seventh day.
        Assert.Same(popup._uiFields[6], popup.IsSomethingCollectable());
        // The calendar opens behind the loading screen; the player claims once that has gone.
        RunUntil(host, () => host.World.Find("LoadingScreen") is null, 20f);
        Finger.TapReachable(host, popup.ClaimButton.Button!);
        // The claim is stored by the tap itself, before the reveal has played.
        Assert.Equal(7, QivDailyRewardDataHandler.GetRewardCollectDateTime());
        var decoration = MainMenu_Manager.Instance!.Controllers.DecorationController!;
        host.StepSeconds(3f);
        Assert.True(decoration._decorationContainer!.activeSelf);
        Assert.Equal(ItemType.Table, decoration.CurrentSelectedItem?.ItemType);
        // The style is stored with the claim; the room shows it only when the reveal changes the item.
        Assert.Equal(ItemOrder.Halloween, Decoration_Data.CurrentTable);
        var table = decoration.Environment!.SelectableItems.First(i => i.ItemType == ItemType.Table);
        var halloween = table._groupContainers.First(g => g.ItemOrder == ItemOrder.Halloween).Container!;
        // Three seconds after the claim the room is open with the table selected, but the new look
        // is still hidden; the next two seconds must bring it.
        Assert.False(halloween.activeSelf);
        host.StepSeconds(2f);
        Assert.True(halloween.activeSelf);
        var spooky = decoration.UiController!._upgradeGroup.First(g => g.ItemType == ItemType.Table)._upgradeItems.First(b => b.ItemOrder == ItemOrder.Halloween);
        Assert.True(spooky._selectedContainer!.activeSelf);
        AssertCustomerRoomWears(ItemType.Table, ItemOrder.Halloween);
        // With seven days collected the calendar moves on to the next seven, so its first field
        // shows day 7 + 1.
        Assert.Equal("Day 8", popup._uiFields[0]._visual._dayValue!.text);
    }
}
