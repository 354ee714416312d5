/*
 * Plays one player action per row and compares the analytics event it sends with an expected text.
 * The theory passes the action's name to Send, which sets up a decoration room through
 * DecorationTests.Opened or, for names it does not know, hands over to SendDaily for the calendar.
 * Both return the rig for the test to dispose and give out the fixture whose recorder holds the
 * events. Preferences and claims are seeded before the rig is initialised, so the action starts
 * from a known state.
 */
using System.Globalization;
using Game.Tests.DailyReward;
using Game.Tests.Meta;
using MiniGameSystem.GameData;
using Platform.Storage;
using Tamblo.Zar.MetaContent.DailyReward;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using static Game.Tests.Decoration.DecorationTests;

namespace Game.Tests.Decoration;

/// <summary>
/// Every analytics event of the decoration room, the style menu and the calendar: its parameters in order,
/// "GD_LevelIndex" first, the values as sent, and no options (so no game-progress parameters are added).
/// </summary>
[Collection("engine")]
public sealed class AnalyticsTableTests
{
    /// <summary>
    /// The calendar cases run at this fixed noon, and their stored claims are given as offsets from
    /// it.
    /// </summary>
    private static readonly DateTime May1 = new(2024, 5, 1, 12, 0, 0);

    /// <summary>
    /// The price arrays are indexed by the numeric ItemOrder: Barbie is 1, so it has a coin price
    /// of 500 and an ad price of 2. The table is the one type with a record here.
    /// </summary>
    private const string TwoAdsPrices =
        "{\"Items\":[{\"ItemType\":1,\"ItemValue\":10,\"MoneyPrices\":[0,500,800,1200],\"RewardedPrices\":[0,2,0,0]}]}";

    /// <summary>
    /// A stored 0 means unlocked. Without it a tap would go through the star price instead of
    /// selecting the item.
    /// </summary>
    private static void Unlock(ItemType type) => Preferences.SetInt(Decoration_ItemUiContainer.LockKeyPrefix + type, 0);

    /// <summary>
    /// First throws when the type or style has no button, so a content gap shows up here and not as
    /// a missing event.
    /// </summary>
    private static Decoration_UiUpgradeItemBase Button(MetaRig rig, ItemType type, ItemOrder order) =>
        rig.Style._upgradeGroup.First(g => g.ItemType == type)._upgradeItems.First(b => b.ItemOrder == order);

    /// <summary>Runs one way of sending and returns the fixture whose recorder saw it.</summary>
    private static IDisposable Send(string how, out GameFixture game)
    {
        switch (how)
        {
            case "open the room":
            {
                // Opening is itself the action: Opened already clicks the decoration button, so
                // nothing more is needed for the event.
                var rig = Opened();
                game = rig.Game;
                return rig;
            }
            case "tap an unlocked item":
            {
                var rig = Opened(beforeInit: _ => Unlock(ItemType.Wall));
                Item(rig, ItemType.Wall).RaiseSelected();
                game = rig.Game;
                return rig;
            }
            case "unlock an item":
            {
                var rig = Opened(stars: 12);
                // Raised on the item directly, without a pointer press. The 12 stars cover the
                // table's price of 10, and the event reports the full 12.
                Item(rig, ItemType.Table).RaiseTryToUnlock(null);
                game = rig.Game;
                return rig;
            }
            case "buy a style with coins":
            {
                // Barbie costs 500 of these 800 coins. The event must say 800, the balance before
                // the purchase, and a selection event follows from the same click.
                var rig = Opened(coins: 800, beforeInit: _ => Unlock(ItemType.Table));
                Item(rig, ItemType.Table).RaiseSelected();
                Button(rig, ItemType.Table, ItemOrder.Barbie)._button!.Click();
                game = rig.Game;
                return rig;
            }
            case "wear an owned style":
            {
                // Royal is worn first, so that clicking None is a real change of style. The
                // expected event is a selection with no purchase.
                var rig = Opened(beforeInit: _ => { Unlock(ItemType.Door); Decoration_Data.CurrentDoor = ItemOrder.Royal; });
                Item(rig, ItemType.Door).RaiseSelected();
                Button(rig, ItemType.Door, ItemOrder.None)._button!.Click();
                game = rig.Game;
                return rig;
            }
            case "press watch to buy":
            {
                var rig = Opened(prices: TwoAdsPrices, beforeInit: _ => Unlock(ItemType.Table));
                rig.Game.Services.CompleteMediation();
                Item(rig, ItemType.Table).RaiseSelected();
                // No ad result is sent after the click, so the event still reports both ads as
                // left.
                Button(rig, ItemType.Table, ItemOrder.Barbie)._button!.Click();
                game = rig.Game;
                return rig;
            }
            case "press a locked seasonal style":
            {
                // Two stored claims give CurrentDay=2, and the lounge's seasonal style belongs to
                // day 35 of the default table. Init follows StoreClaims so that the handler loads
                // those claims.
                var rig = Opened(beforeInit: _ =>
                {
                    Unlock(ItemType.Lounge);
                    GameConfig.DailyRewardItemsInitializer.InitItems();
                    DailyRig.StoreClaims(May1.AddDays(-3), May1.AddDays(-2));
                    QivDailyRewardDataHandler.Init();
                });
                Item(rig, ItemType.Lounge).RaiseSelected();
                Button(rig, ItemType.Lounge, ItemOrder.Halloween)._button!.Click();
                game = rig.Game;
                return rig;
            }
            // Calendar actions land here. A misspelt name does too, and ends in SendDaily's
            // ArgumentException.
            default:
                return SendDaily(how, out game);
        }
    }

    private static IDisposable SendDaily(string how, out GameFixture game)
    {
        game = new GameFixture();
        Preferences.SetInt("AppOpenCount", 3);
        if (how == "claim the seasonal day")
        {
            // The offsets run from -7 to -2, giving six claims from 24 to 29 April. The next claim
            // is therefore day 7, the seasonal table.
            DailyRig.StoreClaims(Enumerable.Range(0, 6).Select(i => May1.AddDays(i - 7)).ToArray());
            Preferences.SetInt("CustomerLevelIndex", 3);
            Preferences.SetInt(QivDailyRewardUiLastDayField.BoxPlayedKey, 1);
        }
        // Day 1 claimed this morning: the calendar shows its close button.
        if (how == "close the calendar") DailyRig.StoreClaims(May1.AddHours(-2));
        // Built on the existing fixture once the preferences are in place, so the calendar starts
        // from the seeded claims.
        var rig = new DailyRig(May1, game);
        switch (how)
        {
            case "press the calendar button": rig.Button.Button.Click(); break;
            case "a reward is due": QivDailyRewardController.RaiseCheckDeservedReward(); break;
            case "close the calendar":
                rig.PopUp.ShowPopUp();
                rig.PopUp.CloseButton.Button!.Click();
                break;
            // With no stored claims this is day 1, worth 150 coins. This case advances 0.8 seconds
            // after the claim, while the seasonal case below needs no step before its event is
            // checked.
            case "claim a coin day":
                rig.PopUp.ShowPopUp();
                rig.Claim();
                rig.StepSeconds(0.8f);
                break;
            case "claim the seasonal day":
                rig.PopUp.ShowPopUp();
                rig.Claim();
                break;
            default: throw new ArgumentException(how);
        }
        return rig;
    }

    /// <summary>
    /// An action may appear in more than one row when it sends several events, as buying with coins
    /// does. Each row runs the action afresh and looks at one event name.
    /// </summary>
    [Theory]
    [InlineData("open the room", "decoration_opened", "GD_LevelIndex=0")]
    [InlineData("tap an unlocked item", "decoration_itemSelectedEnvironment", "GD_LevelIndex=0,ItemType=Wall")]
    [InlineData("unlock an item", "decoration_itemUnlockedEnvironment", "GD_LevelIndex=0,CurrentStarAmount=12,ItemType=Table")]
    [InlineData("buy a style with coins", "decoration_itemBoughtWithCoinUi", "GD_LevelIndex=0,CoinBeforeBuy=800,Cost=500,ItemType=Table,ItemOrder=Barbie")]
    [InlineData("buy a style with coins", "decoration_itemSelectedUi", "GD_LevelIndex=0,ItemType=Table,ItemOrder=Barbie")]
    [InlineData("wear an owned style", "decoration_itemSelectedUi", "GD_LevelIndex=0,ItemType=Door,ItemOrder=None")]
    [InlineData("press watch to buy", "decoration_itemBuyWithRewardedClickedUi", "GD_LevelIndex=0,ItemType=Table,ItemOrder=Barbie,RewardedLeftCount=2")]
    [InlineData("press a locked seasonal style", "dr_item_selection_try", "GD_LevelIndex=0,ItemType=Lounge,ItemOrder=Halloween,TargetDay=35,CurrentDay=2")]
    [InlineData("press the calendar button", "dr_button_click", "GD_LevelIndex=0")]
    [InlineData("a reward is due", "dr_popup_open", "GD_LevelIndex=0")]
    [InlineData("close the calendar", "dr_popup_close", "GD_LevelIndex=0")]
    [InlineData("claim a coin day", "dr_claim", "GD_LevelIndex=0,Type=DailyReward,SubType=Coin,Amount=150,Day=1")]
    [InlineData("claim the seasonal day", "dr_claim", "GD_LevelIndex=0,Type=DailyReward,SubType=TableHalloween,Amount=1,Day=7")]
    public void Each_event_carries_its_parameters_in_order_and_no_options(string how, string name, string parameters)
    {
        using var rig = Send(how, out var game);
        // Single also fails when the event was sent twice, not just when it is missing.
        var sent = Assert.Single(game.Analytics, e => e.Name == name);
        Assert.Null(sent.Options);
        // Joining in enumeration order makes a swapped or extra parameter fail. The text does not
        // tell an enum from a string, since ItemType.Table and "Table" both print as Table;
        // StyleMenuTests casts some of the values to pin their types.
        Assert.Equal(parameters, string.Join(",", sent.Data!.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture))));
    }
}
