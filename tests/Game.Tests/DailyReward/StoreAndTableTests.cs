/*
 * Checks how daily reward claims are stored and read back, and how the reward table is built from
 * defaults or remote JSON. The store tests write Preferences directly or through
 * QivDailyRewardDataHandler, then compare the raw JSON with what the handler reports. The table
 * tests hand QivDailyRewardItemsInitializer its data and call InitItems before they look at
 * dailyRewards. Each test opens a GameFixture before it touches Preferences or the static handler.
 */
using Platform.Storage;
using Tamblo.Zar.MetaContent.DailyReward;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

namespace Game.Tests.DailyReward;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the handler, the
/// clock and Preferences are reached through statics.
/// </summary>
[Collection("engine")]
public sealed class StoreAndTableTests
{
    private const string Key = QivDailyRewardDataHandler.DAILYREWARDDATA;

    [Fact]
    public void The_first_start_stores_the_empty_shape_and_claims_survive_a_restart()
    {
        using var game = new GameFixture();
        var now = new DateTime(2024, 5, 1, 13, 45, 12, 600);
        // The lambda captures the variable, so now.AddDays(1) below also moves the game's clock.
        // The claims fall on 1, 2 and 3 May, and the 600 milliseconds do not appear in the stored
        // text.
        DateHelper.SetLocalClock(() => now);
        QivDailyRewardDataHandler.Init();
        Assert.Equal("{\"DailyRewardData\":{\"RewardCollectDates\":[]}}", Preferences.GetString(Key));
        Assert.Equal("", QivDailyRewardDataHandler.GetLastRewardCollectDate());
        for (int i = 0; i < 3; i++)
        {
            QivDailyRewardDataHandler.AddDateToRewardCollectDates(DateHelper.ParseStringFromDateTime(DateHelper.GetCurrentDateTime()));
            now = now.AddDays(1);
        }
        Preferences.Save();
        // Save comes before the restart and Init after it, so the three claims have to come back
        // from storage.
        using var again = game.Restart();
        QivDailyRewardDataHandler.Init();
        Assert.Equal(3, QivDailyRewardDataHandler.GetRewardCollectDateTime());
        Assert.Equal("2024-05-03 13:45:12", QivDailyRewardDataHandler.GetLastRewardCollectDate());
    }

    /// <summary>
    /// JSON of the wrong structure is copied aside, a missing list counts as zero claims without a
    /// copy, and unreadable entries in a real list are skipped: of five, "bad", 12 and null drop
    /// out and 2 count.
    /// </summary>
    public static TheoryData<string, int, bool, bool> StoredValues => new()
    {
        // stored value, count, copied aside, store rewritten as the empty shape
        { "", 0, false, true },
        { "not json", 0, true, false },
        { "{}", 0, true, false },
        { "{\"DailyRewardData\":1}", 0, true, false },
        { "{\"DailyRewardData\":{}}", 0, false, false },
        { "{\"DailyRewardData\":{\"RewardCollectDates\":\"x\"}}", 0, true, false },
        { "{\"DailyRewardData\":{\"RewardCollectDates\":[\"2024-05-01T10:00:00\",\"bad\",12,null,\"2024-05-02T10:00:00\"]}}", 2, false, false },
        { "{\"DailyRewardData\":{\"RewardCollectDates\":[\"9999-12-31T23:59:59\"]}}", 1, false, false },
        { "{\"DailyRewardData\":{\"RewardCollectDates\":[\"2024-05-01T10:00:00Z\"]}}", 1, false, false },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Stored_values_that_cannot_be_read_are_kept_aside_and_the_popup_still_works(string stored, int count, bool copied, bool rewritten)
    {
        using var game = new GameFixture();
        // Stored before the rig is built, because the count is checked without a further Init call
        // here.
        Preferences.SetString(Key, stored);
        using var rig = new DailyRig(new DateTime(2024, 6, 1, 12, 0, 0), game);
        Assert.Equal(count, QivDailyRewardDataHandler.GetRewardCollectDateTime());
        Assert.Equal(copied ? stored : "", Preferences.GetString(QivDailyRewardDataHandler.CorruptCopyKey));
        Assert.Equal(rewritten ? "{\"DailyRewardData\":{\"RewardCollectDates\":[]}}" : stored, Preferences.GetString(Key));
        rig.StepSeconds(1.1f);
        // The 9999-12-31 row sits at the end of DateTime's range, where adding a day throws, so
        // the call returning at all is part of the check.
        Assert.NotNull(rig.PopUp.GetNextRewardDateTime().ToString());
        Assert.False(string.IsNullOrEmpty(rig.Button._timeTmp!.text));
    }

    [Fact]
    public void The_default_table_and_the_seasonal_days()
    {
        using var game = new GameFixture();
        var table = QivDailyRewardItemsInitializer.Current;
        table.InitItems();
        Assert.Equal(35, table.dailyRewards.Count);
        Assert.Equal(new[] { 150, 150, 550, 300, 175, 450 }, table.dailyRewards.Take(6).Select(r => r.Amount));
        Assert.All(table.dailyRewards.Take(6), r => Assert.Equal("Coin", r.SubType));
        Assert.Equal(14, table.GetDayOfDailyReward(ItemType.Wall, ItemOrder.Halloween));
        Assert.Equal(35, table.GetDayOfDailyReward(ItemType.Lounge, ItemOrder.Halloween));
        // A day of 0 means the table holds no reward for that type and style.
        Assert.Equal(0, table.GetDayOfDailyReward(ItemType.Table, ItemOrder.HighTech));
    }

    [Fact]
    public void Remote_tables_keep_their_order_miss_styles_and_fall_back_when_invalid()
    {
        using var game = new GameFixture();
        var table = QivDailyRewardItemsInitializer.Current;
        table.SetItemsData("{\"DailyRewardItems\":[{\"SubType\":\"Coin\",\"Amount\":5,\"Day\":2},{\"SubType\":\"TableHalloween\",\"Amount\":1,\"Day\":1}]}");
        table.InitItems();
        // InitItems leaves the rows as 2, 1. SortListByDay then reorders the same list in place to
        // 1, 2.
        Assert.Equal(new[] { 2, 1 }, table.dailyRewards.Select(r => r.Day));
        Assert.Equal(0, table.GetDayOfDailyReward(ItemType.Floor, ItemOrder.Halloween));
        QivDailyRewardPopUp.SortListByDay(table.dailyRewards);
        Assert.Equal(new[] { 1, 2 }, table.dailyRewards.Select(r => r.Day));

        int before = game.Errors.Count;
        table.SetItemsData("{\"DailyRewardItems\":[{\"SubType\":\"Gem\",\"Amount\":5,\"Day\":2}]}");
        Assert.Equal(before + 1, game.Errors.Count);
        Assert.StartsWith("rejected remote DailyRewardItemValues", game.Errors[^1].Message);
        // Set directly instead of through SetItemsData, so InitItems itself meets the bad text and
        // falls back to the 35 default rows.
        table.ItemsData = "not json";
        table.InitItems();
        Assert.Equal(35, table.dailyRewards.Count);
    }
}
