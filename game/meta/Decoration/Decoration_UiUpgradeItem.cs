/*
 * Sells one style for coins or for a number of watched ads, then lets the player select it.
 * InitPrice combines the configured prices with the stored remainders, UpdateUi chooses the
 * container and UpdateButtonEvent binds the click that fits. Buy and the last Earn finish the same
 * way: one ShopState change sets both remainders to 0 and makes the style current, and only then
 * are _isPurchased and the display updated. A stored 0 for both is what marks the style as owned
 * on the next start.
 */
using Game.Meta;
using System.Globalization;
using com.orvane.sdk;
using Game.Shop;
using MiniGameSystem.GameData;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>A style bought with coins or with a number of rewarded ads.</summary>
public class Decoration_UiUpgradeItem : Decoration_UiUpgradeItemBase
{
    public const string WatchToBuyPlacement = "Decoration_WatchToBuyItem";

    internal SceneObject? _buyWithMoneyContainer;
    internal SceneObject? _buyWithRwContainer;
    internal SceneObject? _moneyEnoughContainer;
    internal SceneObject? _moneyNotEnoughContainer;
    internal Text? _moneyTmp;
    internal Text? _rewardedTmp;
    /// <summary>
    /// Held in memory only. InitPrice derives it from the two stored values, and Buy and Earn set
    /// it once their change is committed.
    /// </summary>
    internal bool _isPurchased;
    internal int _costTemp;
    internal int _rewardedTemp;

    /// <summary>
    /// Kept in a field so that the listener removed after the ad is the same delegate that was
    /// handed over when it was shown.
    /// </summary>
    private Action<object>? _onWatched;

    public string ItemName => "Decoration_" + ItemType + "_" + ItemOrder;
    /// <summary>
    /// The space after the first underscore belongs to the stored key; without it saved ad counts
    /// would no longer be found.
    /// </summary>
    public string ItemRewardedName => "Rewarded_ Decoration_" + ItemType + "_" + ItemOrder;

    /// <summary>
    /// Gives the configured price until something is stored. A style costing 500 reads 500 before
    /// the purchase and 0 from then on.
    /// </summary>
    public int _currentPrice
    {
        get => Preferences.GetInt(ItemName, _costTemp);
        set => Store(ItemName, value);
    }

    /// <summary>
    /// Counts the ads still to watch, not those watched: it starts at the configured number and
    /// falls to 0.
    /// </summary>
    public int _currentRewarded
    {
        get => Preferences.GetInt(ItemRewardedName, _rewardedTemp);
        set => Store(ItemRewardedName, value);
    }

    /// <summary>The item's prices are part of the shop's state: a purchase writes them with its debit.</summary>
    private static void Store(string key, int value)
    {
        using var change = ShopState.Change();
        change.SetInt(key, value);
        change.Commit();
    }

    public override void Init()
    {
        _uiWarning?.Init();
        _uiContainers.Add(_buyWithMoneyContainer);
        _uiContainers.Add(_buyWithRwContainer);
        _uiContainers.Add(_lockedContainer);
        _uiContainers.Add(_selectContainer);
        _uiContainers.Add(_selectedContainer);
        if (Controller is { } controller) controller.OnNewItemSelected += ItemSelected;
        InitPrice();
        UpdateUi();
        UpdateButtonEvent();
    }

    /// <summary>
    /// The style's enum value serves as the index into the price arrays. An array too short for it
    /// gives 0, and a style with 0 for both prices counts as owned. Without a record for the item
    /// type nothing here changes.
    /// </summary>
    public void InitPrice()
    {
        ItemPrice? record = null;
        foreach (var r in GameConfig.MainMenuDataController.ItemPrices)
            if (r.ItemType == (int)ItemType) { record = r; break; }
        if (record is null) return;
        int order = (int)ItemOrder;
        _costTemp = order < record.MoneyPrices.Length ? record.MoneyPrices[order] : 0;
        _rewardedTemp = order < record.RewardedPrices.Length ? record.RewardedPrices[order] : 0;
        if (_moneyTmp is not null) _moneyTmp.text = _currentPrice.ToString(CultureInfo.InvariantCulture);
        WriteRewarded();
        if (_currentPrice == 0 && _currentRewarded == 0) _isPurchased = true;
        UpdateUi();
    }

    private void WriteRewarded()
    {
        // Shows watched over total: with 3 ads required and 1 left it reads 2/3.
        if (_rewardedTmp is not null)
            _rewardedTmp.text = (_rewardedTemp - _currentRewarded).ToString(CultureInfo.InvariantCulture) + "/" +
                                _rewardedTemp.ToString(CultureInfo.InvariantCulture);
    }

    public override void UpdateUi()
    {
        var current = Decoration_Data.Current(ItemType);
        // Ownership is tested first, since _rewardedTemp keeps its configured value after the
        // unlock and would lead back to the ad container.
        if (_isPurchased)
        {
            if (current == ItemOrder) ActivateUi(_selectedContainer);
            else ActivateUi(_selectContainer);
        }
        else if (_rewardedTemp <= 0)
        {
            ActivateUi(_buyWithMoneyContainer);
            bool enough = MainMenu_UiCoinManager.CurrentCoinAmount >= _currentPrice;
            _moneyEnoughContainer?.SetActive(enough);
            _moneyNotEnoughContainer?.SetActive(!enough);
        }
        else
        {
            ActivateUi(_buyWithRwContainer);
        }
        UpdateButtonEvent();
    }

    /// <summary>
    /// Replaces the click listener according to what is left to pay: remaining ads come first, then
    /// a remaining coin price, and with both at 0 the click selects the style. Removing the old
    /// listeners keeps one click from buying or selecting twice.
    /// </summary>
    public override void UpdateButtonEvent()
    {
        if (_button is null) return;
        _button.onClick.RemoveAllListeners();
        if (_currentRewarded > 0)
        {
            _button.onClick.AddListener(() =>
            {
                // Blocks further taps while the ad is pending. WatchToBuy enables the button again
                // if no ad could be shown, otherwise OnWatched or Earn does.
                _button.interactable = false;
                OrvaneSDK.SendAnalyticEvent("decoration_itemBuyWithRewardedClickedUi", new Dictionary<string, object>
                {
                    ["GD_LevelIndex"] = LevelIndex,
                    ["ItemType"] = ItemType.ToString(),
                    ["ItemOrder"] = ItemOrder.ToString(),
                    ["RewardedLeftCount"] = _currentRewarded,
                }, null);
                WatchToBuy();
            });
        }
        else if (_currentPrice > 0)
        {
            _button.onClick.AddListener(Buy);
        }
        else
        {
            _button.onClick.AddListener(() =>
            {
                SendItemSelectedEvent();
                Select();
            });
        }
    }

    public void Buy()
    {
        // Price and balance are read before the debit, because the analytics event reports both
        // and the price is set to 0 further down.
        int cost = _currentPrice;
        int balance = MainMenu_UiCoinManager.CurrentCoinAmount;
        if (balance < cost)
        {
            _uiWarning?.RaiseWarn();
            return;
        }
        OrvaneSDK.SendAnalyticEvent("decoration_itemBoughtWithCoinUi", new Dictionary<string, object>
        {
            ["GD_LevelIndex"] = LevelIndex,
            ["CoinBeforeBuy"] = balance,
            ["Cost"] = cost,
            ["ItemType"] = ItemType.ToString(),
            ["ItemOrder"] = ItemOrder.ToString(),
        }, null);
        // The debit, the item's unlock and the style it now wears reach the file in one write.
        using (var change = ShopState.Change())
        {
            // A negative amount takes the coins away; it stands inside the change so that payment
            // and ownership are stored together.
            MainMenu_UiCoinManager.RaiseGetCoin(-cost);
            _currentPrice = 0;
            _currentRewarded = 0;
            Decoration_Data.SetCurrent(ItemType, ItemOrder);
            change.Commit();
        }
        _isPurchased = true;
        SendItemSelectedEvent();
        Select();
        UpdateUi();
        // Other styles may have become too expensive, so every button and mark compares its price
        // with the new balance.
        Controller?.RaiseCoinsChanged();
    }

    public void WatchToBuy()
    {
        if (!RewardedResult.TryShow(WatchToBuyPlacement, _onWatched ??= OnWatched) && _button is not null) _button.interactable = true;
    }

    public void OnWatched(object resultTupleAsObj)
    {
        // A result that cannot be read or belongs to another placement is ignored and leaves the
        // listener in place for the right one.
        if (!RewardedResult.TryRead(resultTupleAsObj, out string placement, out bool rewarded) || placement != WatchToBuyPlacement) return;
        if (_onWatched is not null) OrvaneSDK.RemoveListener(RewardedResult.EventName, _onWatched);
        if (rewarded)
        {
            Earn();
        }
        else
        {
            // An ad that earned nothing leaves the count untouched, and the player may try again.
            if (_button is not null) _button.interactable = true;
            UpdateButtonEvent();
        }
    }

    /// <summary>
    /// Takes one ad off the remainder. From 3 it stores 2 and waits for the next watch; from 1 it
    /// reaches 0 and unlocks the style, clearing the coin price as well.
    /// </summary>
    public void Earn()
    {
        int left = _currentRewarded - 1;
        if (left <= 0)
        {
            // The last watch unlocks the item: its count, its price and the style it now wears in one write.
            using (var change = ShopState.Change())
            {
                _currentRewarded = 0;
                _currentPrice = 0;
                Decoration_Data.SetCurrent(ItemType, ItemOrder);
                change.Commit();
            }
            WriteRewarded();
            _isPurchased = true;
            SendItemSelectedEvent();
            Select();
        }
        else
        {
            _currentRewarded = left;
            WriteRewarded();
        }
        if (_button is not null) _button.interactable = true;
        // Binds the click again, since the last watch turns it from showing an ad into selecting
        // the style.
        UpdateButtonEvent();
    }

    public bool GetIsBuyable() => MainMenu_UiCoinManager.CurrentCoinAmount >= _currentPrice;

    /// <summary>
    /// Decides whether the style lights a mark. Styles sold for ads are left out whatever the
    /// balance, and so are owned ones and the None entry.
    /// </summary>
    public override bool GetIsAvailableToBuy() =>
        ItemOrder != ItemOrder.None && !_isPurchased && _rewardedTemp <= 0 && GetIsBuyable();
}
