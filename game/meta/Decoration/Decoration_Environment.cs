/*
 * Finds the room's selectable items in the tree below it and passes changes on to them. Init walks
 * the tree once, connects each item to the controller and then listens for CheckIndicator. After
 * that UpdateEnvironment refreshes the looks of one item type, and the two query methods let the
 * style menu decide on its attention mark. A second Init would subscribe the same handlers again.
 */
using Platform.Core;
using Platform.Scene;
using Zar.Tamblo.Systems.MainMenu;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>The decoration room: collects its selectable items and shows their current styles.</summary>
public class Decoration_Environment : Behaviour
{
    public event Action? CheckIndicator;

    internal List<Decoration_SelectableItem> _selectableItems = new();

    public IReadOnlyList<Decoration_SelectableItem> SelectableItems => _selectableItems;

    internal Decoration_Controller? _controller;

    /// <summary>
    /// The controller sets the field before Init; the manager's controller is the fallback when it
    /// did not.
    /// </summary>
    private Decoration_Controller? Controller => _controller ?? MainMenu_Manager.Instance?.Controllers.DecorationController;

    public void RaiseCheckIndicator() => EventGuard.Raise(CheckIndicator, nameof(CheckIndicator));

    public void Init()
    {
        _selectableItems = new List<Decoration_SelectableItem>();
        SetSelectables(transform);
        CheckIndicator += CheckIndicators;
    }

    public void UpdateEnvironment(ItemType itemType)
    {
        foreach (var item in _selectableItems)
            if (item.ItemType == itemType) item.UpdateContainer();
    }

    /// <summary>
    /// Items without a panel have no star threshold to reach and are passed over.
    /// </summary>
    public bool CheckAnyUnlockableItem()
    {
        foreach (var item in _selectableItems)
            if (item.UiContainer is { } ui && ui.GetIsUnlockable()) return true;
        return false;
    }

    /// <summary>
    /// A type with no item in the room counts as not unlocked, so its styles cannot switch on the
    /// menu's attention mark.
    /// </summary>
    public bool IsUnlocked(ItemType itemType)
    {
        foreach (var item in _selectableItems)
            if (item.ItemType == itemType) return !Decoration_ItemUiContainer.IsLockedFor(itemType);
        return false;
    }

    /// <summary>
    /// Goes depth first through the children and also descends below an item it has found, so
    /// nested items are collected too. The starting transform itself is not examined.
    /// </summary>
    private void SetSelectables(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.sceneObject.GetComponent<Decoration_SelectableItem>() is { } item)
            {
                _selectableItems.Add(item);
                if (Controller is { } controller)
                {
                    item.OnSelected += controller.ObjectSelected;
                    item.Init();
                    // Stars may have been earned since the last visit, so each panel compares them
                    // with its threshold again whenever the room opens.
                    if (item.UiContainer is { } ui) controller.DecorationMetaOpened += ui.UpdateSprites;
                }
                else
                {
                    item.Init();
                }
            }
            SetSelectables(child);
        }
    }

    public void CheckIndicators()
    {
        var menu = Controller?.UiController;
        foreach (var item in _selectableItems)
            item.RaiseIndicatorActivate(menu?.CheckAnyItemBuyable(item.ItemType) ?? false);
    }
}
