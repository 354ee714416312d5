/*
 * Handles one strip of style buttons, refreshing them whenever the money amount changes and
 * showing the strip only for its own item type.
 */
using Zar.Tamblo.Systems.MainMenu;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

public class Decoration_UiGroup : Decoration_UiGroupBase
{
    public override void Init()
    {
        var controller = MainMenu_Manager.Instance?.Controllers.DecorationController;
        foreach (var button in _upgradeItems)
        {
            button.Init();
            if (controller is not null) controller.OnMoneyAmountChanged += button.UpdateUi;
        }
    }

    public override void OnObjectSelected(ItemType type)
    {
        // Dropping the selection sends ItemType.None, which hides the strip of any real type.
        _scrollbar?.SetActive(type == ItemType);
        foreach (var button in _upgradeItems) button.ActivateUpgradePanel(type);
    }

    public override bool GetIsAvailableToBuy()
    {
        foreach (var button in _upgradeItems)
            if (button.GetIsAvailableToBuy()) return true;
        return false;
    }
}
