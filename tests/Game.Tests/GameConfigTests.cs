/*
 * Checks how remote text and numbers turn into the static GameConfig values: level orders,
 * switches, lists, per-game settings and the JSON tables for awards, prices and daily rewards. The
 * remote tests share one path: fill f.Services.RemoteValues, call BindRemoteValues, then apply
 * either directly through RCClientSetup.ApplySettingsOnApplicationStart or by way of OnInit and
 * the fetch-completed event. Results are read back from GameConfig and from the messages that
 * GameFixture collects in Errors. The last class follows the configuration into an opened level
 * session. Because the values are static, each test that changes them first creates its own
 * fixture or host.
 */
using com.orvane.sdk;
using MiniGameSystem.GameData;
using Tamblo.Zar.MetaContent.DailyReward;
using Platform.Testing;

namespace Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel. The classes here share the name "engine"
/// because they read and write the same static GameConfig and services, and parallel runs would see
/// each other's values.
/// </summary>
[Collection("engine")]
public class GameConfigTests
{
    /// <summary>
    /// An entry is an optional number, a level id and another optional number, so "2Aa1" gives
    /// front 2, level Aa, end 1. A missing number reads as -1, and so does one too large for an
    /// int, such as 123456789012. Leading zeros are dropped (007 gives 7), text after the end
    /// digits is ignored (2x gives 2), and the quotes may be absent.
    /// </summary>
    public static TheoryData<string, LevelIDs[], int[], int[]> ValidOrders => new()
    {
        { "\"2Aa1\",\"Ab\"", new[] { LevelIDs.Aa, LevelIDs.Ab }, new[] { 2, -1 }, new[] { 1, -1 } },
        { "Aa", new[] { LevelIDs.Aa }, new[] { -1 }, new[] { -1 } },
        { "\"007Ab\"", new[] { LevelIDs.Ab }, new[] { 7 }, new[] { -1 } },
        { "\"1Aa2x\"", new[] { LevelIDs.Aa }, new[] { 1 }, new[] { 2 } },
        { "\"123456789012Acd\"", new[] { LevelIDs.Acd }, new[] { -1 }, new[] { -1 } },
        { "\"Aa99999999999\"", new[] { LevelIDs.Aa }, new[] { -1 }, new[] { -1 } },
    };

    [Theory]
    [MemberData(nameof(ValidOrders))]
    public void A_valid_level_order_replaces_the_order_and_both_micro_game_orders(string text, LevelIDs[] levels, int[] front, int[] end)
    {
        // Created before the parse so that its Errors list can prove the accepted text logged
        // nothing.
        using var f = new GameFixture();
        GameConfig.LevelOrderParser(text);
        Assert.Equal(levels, GameConfig.LevelOrder);
        Assert.Equal(front, GameConfig.FrontMicroGameOrder);
        Assert.Equal(end, GameConfig.EndMicroGameOrder);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// One unknown id spoils the whole text, so "Zz" also discards the valid "Aa" before it. Ids
    /// are case-sensitive, digits alone are no entry, and two ids inside a single pair of quotes
    /// are not split.
    /// </summary>
    [Theory]
    [InlineData("\"Aa\",\"Zz\"")]
    [InlineData("\"12\"")]
    [InlineData("\"\"")]
    [InlineData("\"aa\"")]
    [InlineData("\"Aa, Ab\"")]
    [InlineData("\"1\"")]
    public void An_invalid_level_order_is_rejected_whole(string text)
    {
        using var f = new GameFixture();
        // Puts a known good order in place first. If the bad text were applied in part, or cleared
        // the lists, the Ab and 3 expected below would be gone.
        GameConfig.LevelOrderParser("\"3Ab\"");
        GameConfig.LevelOrderParser(text);
        Assert.Equal(new[] { LevelIDs.Ab }, GameConfig.LevelOrder);
        Assert.Equal(new[] { 3 }, GameConfig.FrontMicroGameOrder);
        // The predicate form of Assert.Single demands exactly one such message, so a parser that
        // logged once per bad entry could fail here.
        Assert.Single(f.Errors, e => e.Message == "Remote LevelIDs are mismatched! Please Try Updating The Application");
    }

    [Fact]
    public void Local_level_order_is_used_only_when_none_is_set()
    {
        // Declared without using because Restart is called on it further down and hands back the
        // fixture that is disposed at the end.
        var f = new GameFixture();
        // Null and empty text count as "nothing set": they log no error and leave the order open
        // for the local one.
        GameConfig.LevelOrderParser(null);
        GameConfig.LevelOrderParser("");
        Assert.Empty(f.Errors);
        GameConfig.LevelOrderParse();
        Assert.Equal(new[] { LevelIDs.Aa }, GameConfig.LevelOrder);
        Assert.Equal(new[] { -1 }, GameConfig.FrontMicroGameOrder);

        // The restart clears the order taken above. Without it the second half would start with Aa
        // already set and could not show that a remote order comes first.
        using var restarted = f.Restart();
        GameConfig.LevelOrderParser("\"Ac\"");
        // With Ac already in place this call must leave it alone, whereas on an empty order the
        // same call filled in Aa.
        GameConfig.LevelOrderParse();
        Assert.Equal(new[] { LevelIDs.Ac }, GameConfig.LevelOrder);
    }

    /// <summary>
    /// The first and last characters are cut off whatever they are, so "x" and the empty text both
    /// end as an empty list. Inside, spaces around a number are accepted and a part that is no
    /// number becomes 0 while keeping its place: 3,x,5 gives 3, 0, 5.
    /// </summary>
    [Theory]
    [InlineData("\"3,x,5\"", new[] { 3, 0, 5 })]
    [InlineData("\"\"", new int[0])]
    [InlineData("\" 4 , 5 \"", new[] { 4, 5 })]
    [InlineData("x", new int[0])]
    [InlineData("", new int[0])]
    public void Customer_order_drops_the_enclosing_characters_and_reads_numbers(string text, int[] expected) =>
        Assert.Equal(expected, GameConfig.ParseAndGetLevels(text));

    [Fact]
    public void Built_in_customer_order_holds_the_thirty_ids()
    {
        List<int> order = GameConfig.ParseAndGetLevels(GameConfig.DefaultCustomerOrder);
        Assert.Equal(30, order.Count);
        Assert.Equal(new[] { 3, 0, 11 }, order.Take(3));
        Assert.Equal(new[] { 19, 28, 29 }, order.Skip(27));
        // Sorting and comparing with 0 to 29 proves that each id occurs exactly once; the count
        // alone would let a duplicate hide a missing id.
        Assert.Equal(Enumerable.Range(0, 30), order.OrderBy(x => x));
    }

    [Fact]
    public void List_getters_hand_out_copies()
    {
        // A bare host with no assemblies is enough here, since the test needs neither remote
        // values nor the error list.
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        GameConfig.SetKeyUsingGames(new[] { "A" });
        // Both Add calls change only the returned lists. If a getter handed out its inner list,
        // "B" and Ab would show up in the two assertions that follow.
        GameConfig.GamesHavingKeyBubble.Add("B");
        GameConfig.LevelOrder.Add(LevelIDs.Ab);
        Assert.Equal(new[] { "A" }, GameConfig.GamesHavingKeyBubble);
        Assert.Empty(GameConfig.LevelOrder);
        Assert.True(GameConfig.CanGameShowCollectableKeys("A"));
        // An index below the range answers null instead of throwing, and a game without a
        // description answers an empty string, so callers need no guard for either.
        Assert.Null(GameConfig.GetCustomizableCharacterRewardedItemAtLevel(-1));
        Assert.Equal("", GameConfig.GetMiniGameDescription("A"));
    }
}

[Collection("engine")]
public class RemoteApplyTests
{
    /// <summary>
    /// Values go in before the bind and the bind comes before the apply, because the apply asks for
    /// them through the bound getters. The apply runs directly, without the completion event.
    /// </summary>
    private static void Apply(GameFixture f, Dictionary<string, object?> values)
    {
        foreach (var (k, v) in values) f.Services.RemoteValues[k] = v;
        f.Services.BindRemoteValues();
        RCClientSetup.ApplySettingsOnApplicationStart();
    }

    /// <summary>
    /// Zero is a real threshold and is taken. A negative value, or a key present with null, leaves
    /// the 9999 that was there before.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 9999)]
    [InlineData(null, 9999)]
    [InlineData(12, 12)]
    public void Rate_us_thresholds_are_taken_only_when_not_negative(int? remote, int expected)
    {
        using var f = new GameFixture();
        Apply(f, new() { ["RateUsShowInEachXCall"] = remote, ["ShowRateUsAfterLevel"] = remote });
        Assert.Equal(expected, GameConfig.RateUsShowInEachXCall);
        Assert.Equal(expected, GameConfig.ShowRateUsAfterLevel);
    }

    [Fact]
    public void Remote_values_set_switches_lists_and_numbers_and_missing_ones_keep_theirs()
    {
        using var f = new GameFixture();
        // Remote keys and members do not always share a name: ShowFailScreen sets
        // UseSkipFailScreen, KeyUsingGames fills GamesHavingKeyBubble and GameDescriptions sets
        // IsDescriptionsActive. Renaming a member must not change its key.
        Apply(f, new()
        {
            ["ShowFailScreen"] = true,
            ["KeyUsingGames"] = "\"A\"",
            ["PrimaryMoneyBubbleGames"] = "\"A\",\"B\"",
            ["UseVIP"] = false,
            ["DecorationActivateLevel"] = 7,
            ["GameDescriptions"] = true,
        });
        Assert.True(GameConfig.UseSkipFailScreen);
        Assert.Equal(new[] { "A" }, GameConfig.GamesHavingKeyBubble);
        Assert.Equal(new[] { "A", "B" }, GameConfig.GamesHavingPrimaryMoneyBubble);
        Assert.False(GameConfig.UseVIP);
        Assert.Equal(7, GameConfig.DecorationActivateLevel);
        Assert.True(GameConfig.IsDescriptionsActive);
        // missing keys keep their defaults
        Assert.True(GameConfig.UseReceipt);
        Assert.True(GameConfig.UseGallery);
        Assert.Equal(250, GameConfig.RewardedButtonEarnAmount);
        Assert.Equal(2, GameConfig.FirstOpenDailyLvl);
        Assert.Empty(GameConfig.GamesHavingToolset);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Per_game_settings_apply_up_to_the_failing_pair_and_go_on_with_the_next_entry()
    {
        using var f = new GameFixture();
        // An entry reads type|key_value:key_value. In the first one a_1 is stored before b fails
        // for want of a value, so a stays. The second adds c to the same game's settings instead
        // of replacing them. An unknown type and an entry without settings each log an error, and
        // reading goes on.
        Apply(f, new() { ["MGConfigs"] = "\"CarpetCleaning|a_1:b\",\"CarpetCleaning|c_2\",\"Nope|d_3\",\"CarpetCleaning\"" });
        var config = GameConfig.GetMiniGameConfig(MiniGameTypes.CarpetCleaning)!;
        Assert.Equal("1", config["a"]);
        Assert.Equal("2", config["c"]);
        Assert.False(config.ContainsKey("d"));
        Assert.Contains(f.Errors, e => e.Message == "Remote Config Parse Error in \"CarpetCleaning|a_1:b\"");
        Assert.Contains(f.Errors, e => e.Message == "Remote Config Parse Error in \"Nope|d_3\"");
        Assert.Contains(f.Errors, e => e.Message == "Remote Config Parse Error in \"CarpetCleaning\"");
    }

    [Fact]
    public void The_client_runs_before_plain_listeners_registered_earlier()
    {
        using var f = new GameFixture();
        var order = new List<string>();
        // Registered before OnInit on purpose. The listener records UseVIP at the moment it runs,
        // so "start-up:False" shows that the remote value was applied before this earlier listener
        // was called.
        OrvaneSDK.AddListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, () => order.Add("start-up:" + GameConfig.UseVIP));
        f.Services.RemoteValues["UseVIP"] = false;
        f.Services.BindRemoteValues();
        RCClientSetup.OnInit();
        f.Services.CompleteRemoteConfig(true);
        Assert.Equal(new[] { "start-up:False" }, order);
    }

    [Fact]
    public void With_the_event_already_emitted_the_values_are_applied_inside_the_hook()
    {
        using var f = new GameFixture();
        // Completion comes before OnInit, so no later event will trigger the apply. OnInit has to
        // notice this and apply the values before it returns, which the assertion right after it
        // relies on.
        f.Services.CompleteRemoteConfig(true);
        f.Services.RemoteValues["UseReceipt"] = false;
        f.Services.BindRemoteValues();
        RCClientSetup.OnInit();
        Assert.False(GameConfig.UseReceipt);
    }

    [Fact]
    public void A_throwing_getter_costs_only_its_own_key()
    {
        using var f = new GameFixture();
        f.Services.RemoteValues["FirstOpenDailyLvl"] = 5;
        f.Services.RemoteValues["UseSound"] = true;
        f.Services.BindRemoteValues();
        // a broken remote getter for one key
        var inner = (Func<object?, object?, object?>)((k, d) =>
            (string)k! == "LevelEndAwards" ? throw new InvalidOperationException("backend down") : f.Services.RemoteValues.GetValueOrDefault((string)k!) ?? d);
        // Bound after BindRemoteValues so that this getter answers the string queries. It throws
        // for LevelEndAwards and otherwise returns the stored value or the caller's default.
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.RemoteConfig.GET_STRING, inner);
        RCClientSetup.ApplySettingsOnApplicationStart();
        Assert.Single(f.Errors);
        Assert.StartsWith("[RC] key LevelEndAwards: ", f.Errors[0].Message);
        // The failed key gets no table at all, not even the built-in one, while ItemPrices, read
        // under another key, still receives its 5 entries.
        Assert.Empty(GameConfig.MainMenuDataController.LevelAwards);
        Assert.Equal(5, GameConfig.FirstOpenDailyLvl);
        Assert.True(GameConfig.UseSound);
        Assert.Equal(5, GameConfig.MainMenuDataController.ItemPrices.Count);
    }

    [Fact]
    public void A_second_completion_changes_nothing()
    {
        using var f = new GameFixture();
        f.Services.RemoteValues["UseVIP"] = false;
        f.Services.BindRemoteValues();
        RCClientSetup.OnInit();
        f.Services.CompleteRemoteConfig(false);
        f.Services.RemoteValues["UseVIP"] = true;
        f.Services.RemoteValues["LevelOrder"] = "\"Ab\"";
        // By now the store holds UseVIP true and a level order. Had the second completion applied
        // them, UseVIP would be true and LevelOrder would contain Ab.
        f.Services.CompleteRemoteConfig(true);
        Assert.False(GameConfig.UseVIP);
        Assert.Empty(GameConfig.LevelOrder);
    }
}

[Collection("engine")]
public class ShopTableTests
{
    /// <summary>
    /// Builds the award JSON by repeating one row: Awards(2) gives two Levels entries, each with
    /// awards [165,250,500]. Passing another row text produces tables that break a single rule.
    /// </summary>
    private static string Awards(int rows, string row = "[165,250,500]") =>
        "{\"Levels\":[" + string.Join(",", Enumerable.Repeat("{\"awards\":" + row + "}", rows)) + "]}";

    [Fact]
    public void Tables_are_empty_before_the_apply_and_built_in_after_an_apply_without_remote_values()
    {
        using var f = new GameFixture();
        var tables = GameConfig.MainMenuDataController;
        // Text and parsed list differ at this point: the built-in JSON is already there as a
        // string, but the lists fill only once the apply has parsed it.
        Assert.Empty(tables.LevelAwards);
        Assert.Empty(tables.ItemPrices);
        Assert.Equal(MainMenu_DataController.DefaultLevelEndAwards, tables.LevelEndAwards);
        Assert.Equal(MainMenu_DataController.DefaultDecorationItemPrices, tables.DecorationItemPrices);

        f.Services.BindRemoteValues();
        RCClientSetup.ApplySettingsOnApplicationStart();
        Assert.Equal(66, tables.LevelAwards.Count);
        Assert.Equal(new[] { 165, 250, 500 }, tables.LevelAwards[0].Awards);
        Assert.Equal(new[] { 265, 400, 800 }, tables.LevelAwards[65].Awards);
        Assert.Equal(5, tables.ItemPrices.Count);
        Assert.Equal(new[] { 0, 1800, 2000, 2500 }, tables.ItemPrices[4].MoneyPrices);
        Assert.Equal(QivDailyRewardItemsInitializer.DefaultItemsData, GameConfig.DailyRewardItemsInitializer.ItemsData);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// A table need not match the 66 built-in rows; 70 are accepted. Code that indexes LevelAwards
    /// must therefore use its Count.
    /// </summary>
    [Fact]
    public void A_valid_remote_award_table_of_another_length_is_taken_as_is()
    {
        using var f = new GameFixture();
        f.Services.RemoteValues["LevelEndAwards"] = Awards(70);
        f.Services.BindRemoteValues();
        RCClientSetup.ApplySettingsOnApplicationStart();
        Assert.Equal(70, GameConfig.MainMenuDataController.LevelAwards.Count);
    }

    /// <summary>
    /// Each row breaks one rule: broken JSON, no levels, two awards instead of three, a negative
    /// award, three money prices instead of four, an item type of 6, day 0, and the unknown sub
    /// type Gem.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { "LevelEndAwards", "{not json" },
        { "LevelEndAwards", "{\"Levels\":[]}" },
        { "LevelEndAwards", Awards(3, "[1,2]") },
        { "LevelEndAwards", Awards(3, "[1,-2,3]") },
        { "DecorationItemPrices", "{\"Items\":[{\"ItemType\":1,\"ItemValue\":10,\"MoneyPrices\":[0,1,2],\"RewardedPrices\":[0,0,0,0]}]}" },
        { "DecorationItemPrices", "{\"Items\":[{\"ItemType\":6,\"ItemValue\":10,\"MoneyPrices\":[0,1,2,3],\"RewardedPrices\":[0,0,0,0]}]}" },
        { "DailyRewardItemValues", "{\"DailyRewardItems\":[{\"SubType\":\"Coin\",\"Amount\":5,\"Day\":0}]}" },
        { "DailyRewardItemValues", "{\"DailyRewardItems\":[{\"SubType\":\"Gem\",\"Amount\":5,\"Day\":1}]}" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_rejected_remote_table_keeps_the_previous_one_logs_once_and_the_apply_goes_on(string key, string text)
    {
        using var f = new GameFixture();
        f.Services.RemoteValues[key] = text;
        f.Services.RemoteValues["FirstOpenDailyLvl"] = 9;
        f.Services.BindRemoteValues();
        RCClientSetup.ApplySettingsOnApplicationStart();

        var tables = GameConfig.MainMenuDataController;
        // A rejected text still ends with the full built-in table, unlike a getter that throws,
        // which leaves the list empty.
        Assert.Equal(66, tables.LevelAwards.Count);
        Assert.Equal(5, tables.ItemPrices.Count);
        Assert.Equal(MainMenu_DataController.DefaultLevelEndAwards, tables.LevelEndAwards);
        Assert.Equal(MainMenu_DataController.DefaultDecorationItemPrices, tables.DecorationItemPrices);
        Assert.Equal(QivDailyRewardItemsInitializer.DefaultItemsData, GameConfig.DailyRewardItemsInitializer.ItemsData);
        Assert.Equal(9, GameConfig.FirstOpenDailyLvl);
        var error = Assert.Single(f.Errors);
        Assert.StartsWith("rejected remote " + key + ": ", error.Message);
        // The message names the key and a reason but must not repeat the remote text, which can be
        // long.
        Assert.DoesNotContain(text, error.Message);
    }

    [Fact]
    public void A_later_bad_table_keeps_the_previous_good_one()
    {
        using var f = new GameFixture();
        var tables = new MainMenu_DataController();
        tables.SetLevelEndRewardsJson(Awards(10));
        // This is valid JSON of the wrong shape, an array where an object is expected. Both the
        // parsed rows and the raw text must remain those of the ten-row table.
        tables.SetLevelEndRewardsJson("[]");
        Assert.Equal(10, tables.LevelAwards.Count);
        Assert.Equal(Awards(10), tables.LevelEndAwards);

        string wallFirst = "{\"Items\":[{\"ItemType\":2,\"ItemValue\":1,\"MoneyPrices\":[0,1,2,3],\"RewardedPrices\":[0,0,0,3]}," +
                           "{\"ItemType\":1,\"ItemValue\":2,\"MoneyPrices\":[0,1,2,3],\"RewardedPrices\":[0,0,0,0]}]}";
        tables.SetDecorationItemPricesJson(wallFirst);
        // Items keep the order of the JSON, 2 before 1; they are not sorted by type.
        Assert.Equal(new[] { 2, 1 }, tables.ItemPrices.Select(p => p.ItemType));
    }
}

[Collection("engine")]
public class SessionTests
{
    [Theory]
    [InlineData(LevelIDs.Aa)]
    [InlineData(LevelIDs.Acd)]
    [InlineData(LevelIDs.Abz)]
    public void Every_level_id_has_the_game_type_letter_A(LevelIDs id) =>
        Assert.Equal("A", MiniGameSystem.Managers.PrivateSessionData.GameTypeOf(id));

    [Fact]
    public void A_session_reads_the_configuration_the_bank_and_the_played_flag_and_the_view_follows_it()
    {
        using var f = new GameFixture();
        f.StartGameData();
        MiniGameSystem.Managers.GameDataManager.OnBonusGameScored(40);
        GameConfig.SetKeyUsingGames(new[] { "A" });
        // The played flag is stored per game type, not per level id. Playing any level of type A
        // therefore marks Ab as played, and the flag has to be set before the session opens.
        Platform.Storage.Preferences.SetInt("MiniGamePlayed_A", 1);
        var session = f.OpenSession(7, LevelIDs.Ab);
        var view = MiniGameSystem.Managers.LevelManager.Session!;
        Assert.Equal((7, 0, LevelIDs.Ab), (view.CurrentLevelIndex, view.ModdedLevelIndex, view.CurrentLevelID));
        Assert.Equal(40, view.Score);
        Assert.True(view.IsKeyUsingLevel);
        Assert.False(view.IsPrimaryMoneyBubbledLevel);
        Assert.True(view.HasPlayedThisMiniGameBefore);
        Assert.Equal("", view.GameDescription);
        Assert.Equal("A", view.GameType);
        // Written to the session but read through the view, so the view must follow later changes:
        // 10 - 3 = 7 left.
        session.MoneyCount = 10;
        session.ThisLevelPlacedMoneyCount = 3;
        Assert.Equal(7, view.CurrentLevelSessionMoneysLeftCount);
    }

    [Fact]
    public void The_built_in_daily_table_is_valid_and_has_thirty_five_days()
    {
        Assert.True(QivDailyRewardItemsInitializer.IsValidTable(QivDailyRewardItemsInitializer.DefaultItemsData, out _));
        using var doc = System.Text.Json.JsonDocument.Parse(QivDailyRewardItemsInitializer.DefaultItemsData);
        var days = doc.RootElement.GetProperty("DailyRewardItems");
        Assert.Equal(35, days.GetArrayLength());
        // The array counts from 0, so index 13 is the fourteenth entry and index 2 the third.
        Assert.Equal("WallHalloween", days[13].GetProperty("SubType").GetString());
        Assert.Equal(550, days[2].GetProperty("Amount").GetInt32());
    }
}
