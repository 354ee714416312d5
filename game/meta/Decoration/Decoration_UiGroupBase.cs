using Platform.Scene;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>The style buttons of one item type, on one scrolling strip.</summary>
public abstract class Decoration_UiGroupBase : Behaviour
{
    internal SceneObject? _scrollbar;
    public ItemType ItemType;
    internal List<Decoration_UiUpgradeItemBase> _upgradeItems = new();

    public abstract void Init();
    public abstract void OnObjectSelected(ItemType type);
    public abstract bool GetIsAvailableToBuy();
}
