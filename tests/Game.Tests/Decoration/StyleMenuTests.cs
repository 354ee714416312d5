/*
 * Tests the style menu that opens for a selected item: buying with coins or ads, earning coins
 * from an ad, seasonal styles and the attention mark. Each test opens the room through
 * DecorationTests.Opened, unlocks the table and raises its selection, after which its style
 * buttons can be clicked. Ad results are simulated by Rewarded, which sends the SDK event that the
 * buttons listen for. Purchases are checked in Preferences, Decoration_Data, the coin balance and
 * the recorded analytics events.
 */
using Game.Tests.Meta;
using MiniGameSystem.GameData;
using Platform.Storage;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;
using static Game.Tests.Decoration.DecorationTests;

namespace Game.Tests.Decoration;

[Collection("engine")]
public sealed class StyleMenuTests
{
    /// <summary>
    /// The cast fails loudly when a style has the wrong kind of button, for example a priced button
    /// where the daily one is expected.
    /// </summary>
    private static T Button<T>(MetaRig rig, ItemType type, ItemOrder order) where T : Decoration_UiUpgradeItemBase =>
        (T)rig.Style._upgradeGroup.First(g => g.ItemType == type)._upgradeItems.First(b => b.ItemOrder == order);

    /// <summary>
    /// Writes the unlocked value 0 directly, so no stars are needed and no unlock event is sent.
    /// </summary>
    private static void Unlock(ItemType type) => Preferences.SetInt(Decoration_ItemUiContainer.LockKeyPrefix + type, 0);

    /// <summary>
    /// Stands for the end of an ad: the placement says which button asked for it, the flag whether
    /// the reward was earned.
    /// </summary>
    private static void Rewarded(MetaRig rig, string placement, bool rewarded) =>
        com.orvane.sdk.OrvaneSDK.SendSDKEvent("MediationRVHandle_OnRewardedResulted", (placement, rewarded));

    [Fact]
    public void Too_few_coins_warn_and_enough_buy_wear_and_report_before_the_debit()
    {
        // One coin below Barbie's price of 500, with the table already unlocked so that its styles
        // can be offered.
        using var rig = Opened(coins: 499, beforeInit: _ => Unlock(ItemType.Table));
        Item(rig, ItemType.Table).RaiseSelected();
        var barbie = Button<Decoration_UiUpgradeItem>(rig, ItemType.Table, ItemOrder.Barbie);
        Assert.True(barbie.sceneObject.activeSelf);
        Assert.True(barbie._moneyNotEnoughContainer!.activeSelf);
        int warnings = 0;
        barbie._uiWarning!.Warn += () => warnings++;
        barbie._button!.Click();
        Assert.Equal(1, warnings);
        // The fallback equals the price, so the check holds whether the key is absent or still
        // stores 500. A purchase would have left 0.
        Assert.Equal(500, Preferences.GetInt("Decoration_Table_Barbie", 500));
        Assert.Equal(ItemOrder.None, Decoration_Data.CurrentTable);

        // Starts at -1, a value the balance cannot show, so the check fails if the event never
        // reaches the listener.
        int balanceAtReport = -1;
        rig.Game.Analytics.Clear();
        // Reads the balance at the moment of the event. The final balance alone could not show
        // whether the report came before the debit.
        com.orvane.sdk.OrvaneSDK.AddListener("InternalAnalytic_EventOccured", (Action<object>)(p =>
        {
            if (p is ValueTuple<string, Dictionary<string, object>?, Dictionary<string, object>?> e && e.Item1 == "decoration_itemBoughtWithCoinUi")
                balanceAtReport = MainMenu_UiCoinManager.CurrentCoinAmount;
        }));
        // Raises the balance from 499 to exactly 500, which must be enough to buy.
        MainMenu_UiCoinManager.RaiseGetCoin(1);
        barbie._button.Click();
        var bought = rig.Game.Analytics.Single(e => e.Name == "decoration_itemBoughtWithCoinUi").Data!;
        Assert.Equal(new[] { "GD_LevelIndex", "CoinBeforeBuy", "Cost", "ItemType", "ItemOrder" }, bought.Keys);
        Assert.Equal((500, 500, "Table", "Barbie"), ((int)bought["CoinBeforeBuy"], (int)bought["Cost"], (string)bought["ItemType"], (string)bought["ItemOrder"]));
        // 500 during the report and 0 after the click together prove the order: report first, then
        // debit.
        Assert.Equal(500, balanceAtReport);
        Assert.Equal(0, MainMenu_UiCoinManager.CurrentCoinAmount);
        // Buying writes 0 to both the coin and the ad price. The fallback of 9 tells a stored 0
        // from a missing key.
        Assert.Equal((0, 0), (Preferences.GetInt("Decoration_Table_Barbie", 9), Preferences.GetInt("Rewarded_ Decoration_Table_Barbie", 9)));
        Assert.Equal(1, Preferences.GetInt("Decoration_CurrentTable"));
        var look = Item(rig, ItemType.Table)._groupContainers.First(g => g.ItemOrder == ItemOrder.Barbie).Container!;
        Assert.True(look.activeSelf);
        Assert.True(barbie._selectedContainer!.activeSelf);
        Assert.Contains(rig.Game.Analytics, e => e.Name == "decoration_itemSelectedUi");
        // No coins and no stars are left, so there is nothing to buy or unlock and the mark goes
        // out.
        Assert.False(rig.Style.IsIndicatorOn);
    }

    /// <summary>
    /// Gives Barbie both a coin price of 500 and an ad price of 2, at index 1 of each array.
    /// </summary>
    private const string TwoAdsPrices =
        "{\"Items\":[{\"ItemType\":1,\"ItemValue\":10,\"MoneyPrices\":[0,500,800,1200],\"RewardedPrices\":[0,2,0,0]}]}";

    [Fact]
    public void A_style_for_two_ads_counts_them_and_ignores_other_placements()
    {
        // The 5000 coins would cover the coin price, yet the button must offer ads, and the
        // balance must be untouched at the end.
        using var rig = Opened(coins: 5000, prices: TwoAdsPrices, beforeInit: _ => Unlock(ItemType.Table));
        rig.Game.Services.CompleteMediation();
        Item(rig, ItemType.Table).RaiseSelected();
        var barbie = Button<Decoration_UiUpgradeItem>(rig, ItemType.Table, ItemOrder.Barbie);
        Assert.Equal("0/2", barbie._rewardedTmp!.text);
        Assert.True(barbie._buyWithRwContainer!.activeSelf);
        barbie._button!.Click();
        // The button is blocked while its ad is pending, which prevents a second request before
        // the result arrives.
        Assert.False(barbie._button.interactable);
        Assert.Equal(new[] { "Decoration_WatchToBuyItem" }, rig.Game.Services.ShownRewarded);
        // This reward belongs to the other ad button. It must neither count for the style nor
        // release its button.
        Rewarded(rig, "Decoration_WatchAndReward", true);
        Assert.False(barbie._button.interactable);
        Rewarded(rig, "Decoration_WatchToBuyItem", true);
        Assert.Equal("1/2", barbie._rewardedTmp.text);
        Assert.True(barbie._button.interactable);
        Rewarded(rig, "Decoration_WatchToBuyItem", true); // unsubscribed: counted once
        Assert.Equal("1/2", barbie._rewardedTmp.text);

        barbie._button.Click();
        // An ad that ends without a reward keeps the count at 1/2 but frees the button for another
        // try.
        Rewarded(rig, "Decoration_WatchToBuyItem", false);
        Assert.Equal("1/2", barbie._rewardedTmp.text);
        Assert.True(barbie._button.interactable);
        barbie._button.Click();
        // The second earned reward completes the price: the style is bought and worn without
        // another click.
        Rewarded(rig, "Decoration_WatchToBuyItem", true);
        Assert.Equal(ItemOrder.Barbie, Decoration_Data.CurrentTable);
        Assert.Equal(5000, MainMenu_UiCoinManager.CurrentCoinAmount);
        Assert.True(barbie._selectedContainer!.activeSelf);
    }

    [Fact]
    public void No_ad_ready_shows_the_toast_and_the_button_works_again()
    {
        using var rig = Opened(prices: TwoAdsPrices, beforeInit: _ => Unlock(ItemType.Table));
        rig.Game.Services.CompleteMediation();
        // Mediation is complete but no ad is available, so the click has no result event to wait
        // for and the button must become usable again by itself.
        rig.Game.Services.RewardedReady = false;
        Item(rig, ItemType.Table).RaiseSelected();
        var barbie = Button<Decoration_UiUpgradeItem>(rig, ItemType.Table, ItemOrder.Barbie);
        barbie._button!.Click();
        Assert.True(barbie._button.interactable);
        Assert.Empty(rig.Game.Services.ShownRewarded);
        var watch = rig.Style._watchAndReward!;
        // The coin reward button shares the rule: without an ad it must not stay blocked.
        watch._button!.Click();
        Assert.True(watch._button.interactable);
    }

    [Fact]
    public void Watch_and_reward_credits_and_shows_only_with_a_selection()
    {
        using var rig = Opened(beforeInit: _ => Unlock(ItemType.Table));
        rig.Game.Services.CompleteMediation();
        var watch = rig.Style._watchAndReward!;
        // Hidden until an item is selected, even though the room is already open.
        Assert.False(watch.sceneObject.activeSelf);
        Item(rig, ItemType.Table).RaiseSelected();
        Assert.True(watch.sceneObject.activeSelf);
        Assert.Equal("+250", watch._earnAmountTmp!.text);
        watch._button!.Click();
        // The placement must match this button's own, which differs from the one used for buying
        // styles.
        Rewarded(rig, "Decoration_WatchAndReward", true);
        Assert.Equal(250, MainMenu_UiCoinManager.CurrentCoinAmount);
        Assert.False(rig.Style.IsIndicatorOn); // 250 buys no style yet
    }

    [Fact]
    public void Seasonal_styles_unlock_with_the_calendar_and_hide_when_it_is_off()
    {
        // Fills the reward table and stores six claims, 1 to 6 April, before the menu is
        // initialised. Init then loads the claims, and the button takes its target day from the
        // table.
        using var rig = Opened(beforeInit: _ =>
        {
            Unlock(ItemType.Table);
            GameConfig.DailyRewardItemsInitializer.InitItems();
            DailyReward.DailyRig.StoreClaims(Enumerable.Range(0, 6).Select(i => new DateTime(2024, 4, 1).AddDays(i)).ToArray());
            QivDailyRewardDataHandler.Init();
        });
        var spooky = Button<Decoration_UiDailyItem>(rig, ItemType.Table, ItemOrder.Halloween);
        Assert.Equal(7, spooky.TargetDay);
        Item(rig, ItemType.Table).RaiseSelected();
        Assert.True(spooky.sceneObject.activeSelf);
        // Six claims are one short of day 7, so the style is visible but locked.
        Assert.True(spooky._lockedContainer!.activeSelf);
        spooky._button!.Click();
        var tried = rig.Game.Analytics.Single(e => e.Name == "dr_item_selection_try").Data!;
        Assert.Equal(new[] { "GD_LevelIndex", "ItemType", "ItemOrder", "TargetDay", "CurrentDay" }, tried.Keys);
        // This event carries the enum values themselves, while the purchase event carries their
        // names as strings; the casts would throw on a change.
        Assert.Equal((ItemType.Table, ItemOrder.Halloween, 7, 6), ((ItemType)tried["ItemType"], (ItemOrder)tried["ItemOrder"], (int)tried["TargetDay"], (int)tried["CurrentDay"]));
        Assert.Contains(rig.Ui.FeedbackManager.Feedbacks, f => f.sceneObject.activeSelf);
        Assert.Equal(ItemOrder.None, Decoration_Data.CurrentTable);

        // The seventh claim reaches the target day of 7.
        QivDailyRewardDataHandler.AddDateToRewardCollectDates("2024-04-07 10:00:00");
        // Closing and reopening makes the button show the new claim count as selectable.
        rig.Decoration.RaiseDecorationMetaClosed();
        rig.Decoration.DecorationButtonClicked();
        Assert.True(spooky._selectContainer!.activeSelf);
        Item(rig, ItemType.Table).RaiseSelected();
        spooky._button.Click();
        Assert.Equal(ItemOrder.Halloween, Decoration_Data.CurrentTable);

        GameConfig.IsDailyRewardActive = false;
        // The selection is cleared first because selecting the same item again has no effect; the
        // menu needs a fresh selection to see the changed flag.
        rig.Decoration.RaiseNothingSelected();
        Item(rig, ItemType.Table).RaiseSelected();
        Assert.False(spooky.sceneObject.activeSelf);
    }

    [Fact]
    public void The_attention_mark_follows_what_can_be_unlocked_or_bought()
    {
        using var rig = Opened(stars: 10, coins: 0);
        rig.Style.RaiseCheckDecorationIndicator();
        Assert.True(rig.Style.IsIndicatorOn); // the table can be unlocked
        // Unlocked behind the menu's back, so the mark is checked again by hand. The other items
        // cost more than ten stars and there are no coins.
        Unlock(ItemType.Table);
        rig.Style.RaiseCheckDecorationIndicator();
        Assert.False(rig.Style.IsIndicatorOn);
        // 500 coins match the price of Barbie for the unlocked table, so the mark returns for a
        // style instead of an item.
        MainMenu_UiCoinManager.RaiseGetCoin(500);
        rig.Style.RaiseCheckDecorationIndicator();
        Assert.True(rig.Style.IsIndicatorOn);
        Item(rig, ItemType.Table).RaiseSelected();
        Button<Decoration_UiUpgradeItem>(rig, ItemType.Table, ItemOrder.Barbie)._button!.Click();
        // The purchase spends all the coins, and the mark must go out without another check being
        // raised here.
        Assert.False(rig.Style.IsIndicatorOn);
    }
}
