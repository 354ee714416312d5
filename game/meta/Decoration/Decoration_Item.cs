using Platform.Scene;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>One room item with one look per style; shows the chosen style's look.</summary>
public class Decoration_Item : Behaviour
{
    public ItemType ItemType;
    public List<GroupContainer> _groupContainers = new();

    [Platform.Scene.ClonedRecord]
    public sealed class GroupContainer
    {
        public ItemOrder ItemOrder;
        public SceneObject? Container;
    }

    public void UpdateContainer()
    {
        var current = Decoration_Data.Current(ItemType);
        bool any = false;
        foreach (var g in _groupContainers) any |= g.ItemOrder == current && g.Container is not null;
        // A style without a look here shows the default look.
        if (!any) current = ItemOrder.None;
        foreach (var g in _groupContainers) g.Container?.SetActive(g.ItemOrder == current);
    }
}

/// <summary>The carpet game's copy of one room item.</summary>
public class Decoration_InLevelItemGroup : Decoration_Item
{
}
