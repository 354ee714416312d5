/*
 * Gives the style buttons of the menu their shared behaviour, while subclasses decide how a button
 * looks, what a press does and whether the style can be bought. ActivateUpgradePanel shows or
 * hides a button for the room item just opened, and ActivateUi switches between its looks. Select
 * stores the chosen style and then raises the controller's events. ItemSelected redraws the button
 * when it is told that its item type changed.
 */
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Scene;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>One style button of the style menu: unavailable, owned or worn.</summary>
public abstract class Decoration_UiUpgradeItemBase : Behaviour
{
    public ItemType ItemType;
    public ItemOrder ItemOrder;
    internal MainMenu_UiWarning? _uiWarning;
    internal SceneObject? _lockedContainer;
    internal SceneObject? _selectContainer;
    internal SceneObject? _selectedContainer;
    internal Button? _button;
    internal bool _isSpecial;
    internal SceneObject? _specialLogo;
    internal SceneObject? _specialLogoLocked;
    internal List<SceneObject?> _uiContainers = new();

    protected static Decoration_Controller? Controller => MainMenu_Manager.Instance?.Controllers.DecorationController;

    public abstract void UpdateUi();
    public abstract void UpdateButtonEvent();
    public abstract void Init();
    public abstract bool GetIsAvailableToBuy();

    /// <summary>
    /// Each button decides for itself whether it belongs to the opened item. With Table opened, a
    /// Table button in Royal shows and a Wall button hides; a Halloween button also needs the daily
    /// reward to be active.
    /// </summary>
    public void ActivateUpgradePanel(ItemType selectedItemType)
    {
        bool shown = selectedItemType == ItemType && (ItemOrder != ItemOrder.Halloween || GameConfig.IsDailyRewardActive);
        sceneObject.SetActive(shown);
        // Depends only on the opened type, so a hidden button reports the same value as a shown
        // one; None reports the tabs as closed.
        Controller?.UiController?.RaiseUpgradeTabsOpened(selectedItemType != ItemType.None);
    }

    /// <summary>
    /// Containers of the list that are not passed are switched off, so a call without arguments
    /// hides them all. A passed container that is missing from _uiContainers stays as it was.
    /// </summary>
    public void ActivateUi(params SceneObject?[] currentContainers)
    {
        foreach (var container in _uiContainers)
            container?.SetActive(Array.IndexOf(currentContainers, container) >= 0);
    }

    /// <summary>Wears this style: stores it, tells the room and the menu, and updates the carpet game's copy of the room.</summary>
    public void Select()
    {
        // Stored before the events go out, so that a listener reading the current style gets the
        // new one.
        Decoration_Data.SetCurrent(ItemType, ItemOrder);
        var controller = Controller;
        controller?.RaiseNewItemSelected(ItemType);
        controller?.RaiseEnvironmentUpdated(ItemType);
        if (MiniGameSystemManager.CurrentMiniGameManager is { } game && World.IsAlive(game)) game.DecorationInLevel?.UpdateItems();
    }

    public void ItemSelected(ItemType itemType)
    {
        // ItemOrder is not compared, so that the button of the style just taken off redraws as
        // well.
        if (itemType == ItemType) UpdateUi();
    }

    public void SendItemSelectedEvent() =>
        OrvaneSDK.SendAnalyticEvent("decoration_itemSelectedUi", new Dictionary<string, object>
        {
            ["GD_LevelIndex"] = LevelIndex,
            ["ItemType"] = ItemType.ToString(),
            ["ItemOrder"] = ItemOrder.ToString(),
        }, null);

    protected static int LevelIndex => LevelManager.Session?.CurrentLevelIndex ?? 0;
}
