/*
 * Offers a style that the daily-reward calendar hands out. Init asks the calendar for the style's
 * day, and SetIsLocked compares that day with the collected progress each time the button is
 * refreshed. UpdateUi picks the visible container and then has UpdateButtonEvent bind the matching
 * click: a warning while locked, a selection once unlocked.
 */
using MiniGameSystem.Managers;
using Tamblo.Zar.MetaContent.DailyReward;
using Zar.Tamblo.Systems.MainMenu;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>A seasonal style: not for sale, it unlocks when the daily-reward calendar reaches its day.</summary>
public class Decoration_UiDailyItem : Decoration_UiUpgradeItemBase
{
    public const string DailyOnlyText = "Only available in daily reward!";

    internal int _targetDay;
    internal bool _isLocked;

    public int TargetDay => _targetDay;
    public bool IsLocked => _isLocked;

    public override void Init()
    {
        _uiWarning?.Init();
        _targetDay = QivDailyRewardItemsInitializer.Current.GetDayOfDailyReward(ItemType, ItemOrder);
        _uiContainers.Add(_lockedContainer);
        _uiContainers.Add(_selectContainer);
        _uiContainers.Add(_selectedContainer);
        SetIsLocked();
        if (Controller is { } controller)
        {
            controller.OnNewItemSelected += ItemSelected;
            // The calendar may have moved on while the room was closed, so the click and the look
            // are refreshed on each opening.
            controller.DecorationMetaOpened += UpdateButtonEvent;
            controller.DecorationMetaOpened += UpdateUi;
        }
        UpdateUi();
    }

    /// <summary>
    /// Reaching the day is enough: for day 5, a progress of 4 is locked and 5 is unlocked.
    /// </summary>
    public void SetIsLocked() => _isLocked = QivDailyRewardDataHandler.GetRewardCollectDateTime() < _targetDay;

    public override void UpdateUi()
    {
        var current = Decoration_Data.Current(ItemType);
        if (_isSpecial)
        {
            // Both logos go on first, and the locked one is taken off again below when the style
            // is unlocked.
            _specialLogo?.SetActive(true);
            _specialLogoLocked?.SetActive(true);
        }
        SetIsLocked();
        if (_isLocked)
        {
            ActivateUi(_lockedContainer);
        }
        else
        {
            ActivateUi(current == ItemOrder ? _selectedContainer : _selectContainer);
            if (_isSpecial) _specialLogoLocked?.SetActive(false);
        }
        UpdateButtonEvent();
    }

    /// <summary>
    /// Clears the old listeners first, as each refresh would otherwise add another one to the same
    /// click. A style that is already current gets no listener.
    /// </summary>
    public override void UpdateButtonEvent()
    {
        if (_button is null) return;
        _button.onClick.RemoveAllListeners();
        SetIsLocked();
        if (_isLocked)
        {
            _button.onClick.AddListener(ShowDailyRewardWarning);
        }
        else if (Decoration_Data.Current(ItemType) != ItemOrder)
        {
            _button.onClick.AddListener(() =>
            {
                Select();
                // Binds again after the selection, so a second click on the style now in use does
                // nothing.
                UpdateButtonEvent();
            });
        }
    }

    public void ShowDailyRewardWarning()
    {
        VibrationManager.Vibrate(HapticTypes.Warning);
        QivDailyRewardEventHandler.SendDRItemSelectionTryEvent(this, _targetDay);
        MainMenu_FeedbackManager.RaiseShowNewFeedback(DailyOnlyText);
        _uiWarning?.RaiseWarn();
    }

    /// <summary>
    /// Keeps seasonal styles from lighting the marks that announce something to buy.
    /// </summary>
    public override bool GetIsAvailableToBuy() => false;
}
