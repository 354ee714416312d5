/*
 * Shows whether a room item is locked, how near the player's stars are to its threshold, and
 * carries out the unlock. Init takes the item type, reads its threshold from the configuration and
 * draws the first state. TryToUnlock checks the stars and raises OnUnlock, where Unlock stores the
 * new state, redraws the panel and has the menu and the room refresh their marks. Stars are
 * compared with the threshold and not spent. The lock state lives in the preferences under a key
 * per item type, so the static IsLockedFor and the IsLocked property read the same value.
 */
using System.Globalization;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Scene;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>A room item's floating panel: its star threshold, its lock state and the star unlock.</summary>
public class Decoration_ItemUiContainer : Behaviour
{
    /// <summary>
    /// The enum member's name completes the key, as in Decoration_SelectableItem_IsLocked_Table, so
    /// renaming a member would lose the state players have stored.
    /// </summary>
    public const string LockKeyPrefix = "Decoration_SelectableItem_IsLocked_";

    public event Action? OnUnlock;

    internal MainMenu_UiWarning? _uiWarning;
    internal Text? _priceTmp;
    internal SceneObject? _uiParent;
    internal SceneObject? _warningIndicator;
    internal SceneObject? _buyableNotEnoughContainer;
    internal SceneObject? _buyableEnoughContainer;
    internal SceneObject? _boughtEnoughContainer;
    internal Image? _fillStarBg;
    public ItemType ItemType;
    internal int _price;

    private string _itemName => LockKeyPrefix + ItemType;

    /// <summary>
    /// A missing key reads as 1, so an item is locked until an unlock has been stored.
    /// </summary>
    public static bool IsLockedFor(ItemType type) => Preferences.GetInt(LockKeyPrefix + type, 1) == 1;

    public bool IsLocked
    {
        get => Preferences.GetInt(_itemName, 1) == 1;
        set
        {
            Preferences.SetInt(_itemName, value ? 1 : 0);
            Preferences.Save();
        }
    }

    public int Price => _price;

    private static Decoration_Controller? Controller => MainMenu_Manager.Instance?.Controllers.DecorationController;

    public void Init(ItemType itemType)
    {
        _uiWarning?.Init();
        ItemType = itemType;
        // Subscribed here so that Unlock runs ahead of handlers added after Init, such as the
        // item's particle effect.
        OnUnlock += Unlock;
        UpdatePrice();
        if (_priceTmp is not null) _priceTmp.text = _price.ToString(CultureInfo.InvariantCulture);
        UpdateSprites();
    }

    /// <summary>
    /// Takes the first record of this type. Without one _price keeps its value, and a threshold of
    /// 0 is met with no stars at all.
    /// </summary>
    public void UpdatePrice()
    {
        foreach (var record in GameConfig.MainMenuDataController.ItemPrices)
        {
            if (record.ItemType != (int)ItemType) continue;
            _price = record.ItemValue;
            return;
        }
    }

    public void UpdateSprites()
    {
        if (IsLocked)
        {
            _boughtEnoughContainer?.SetActive(false);
            int stars = MainMenu_UiStarManager.CurrentStarAmount;
            if (stars < _price)
            {
                _buyableNotEnoughContainer?.SetActive(true);
                _buyableEnoughContainer?.SetActive(false);
                // In this branch the threshold is above the star count, so for counts from zero up
                // the divisor is not zero. With 3 stars of 12 the star is filled to 0.25.
                if (_fillStarBg is not null) _fillStarBg.fillAmount = Math.Clamp((float)stars / _price, 0f, 1f);
            }
            else
            {
                _buyableNotEnoughContainer?.SetActive(false);
                _buyableEnoughContainer?.SetActive(true);
                if (_fillStarBg is not null) _fillStarBg.fillAmount = 1f;
                // Where panels of items near each other on the screen overlap, the one that can be unlocked is the one read.
                transform.SetAsLastSibling();
            }
        }
        else
        {
            _boughtEnoughContainer?.SetActive(true);
            _buyableNotEnoughContainer?.SetActive(false);
            _buyableEnoughContainer?.SetActive(false);
        }
    }

    public bool GetIsUnlockable() => IsLocked && MainMenu_UiStarManager.CurrentStarAmount >= _price;

    /// <summary>
    /// On success the unlock happens at once and the action follows half a second later. In the
    /// other case the action is dropped and a warning shows; that includes an item already
    /// unlocked, so callers test the lock first.
    /// </summary>
    public void TryToUnlock(Action? action)
    {
        if (GetIsUnlockable())
        {
            OnUnlock?.Invoke();
            if (action is not null) Tweens.DelayedCall(0.5f, action).SetLink(this);
        }
        else
        {
            _uiWarning?.RaiseWarn();
        }
    }

    public void Unlock()
    {
        // Stored before the rest, because the redraw and the marks below all read the lock state
        // back.
        IsLocked = false;
        UpdateSprites();
        OrvaneSDK.SendAnalyticEvent("decoration_itemUnlockedEnvironment", new Dictionary<string, object>
        {
            ["GD_LevelIndex"] = LevelManager.Session?.CurrentLevelIndex ?? 0,
            ["CurrentStarAmount"] = MainMenu_UiStarManager.CurrentStarAmount,
            ["ItemType"] = ItemType.ToString(),
        }, null);
        var controller = Controller;
        controller?.UiController?.RaiseCheckDecorationIndicator();
        controller?.RaiseMoneyAmountChanged();
        controller?.Environment?.RaiseCheckIndicator();
    }

    /// <summary>
    /// Null shows the panel; a selected item hides the panels of all other types.
    /// </summary>
    public void ActivateUi(Decoration_SelectableItem? item) =>
        _uiParent?.SetActive(item is null || item.ItemType == ItemType);

    public void ActivateIndicator(bool isActive) => _warningIndicator?.SetActive(isActive);
}
