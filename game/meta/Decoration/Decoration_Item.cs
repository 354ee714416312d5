using Platform.Scene;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>One room item with one look per style; shows the chosen style's look.</summary>
public class Decoration_Item : Behaviour
{
    public ItemType ItemType;
    internal List<GroupContainer> _groupContainers = new();

    [Platform.Scene.ClonedRecord]
    public sealed class GroupContainer
    {
        public ItemOrder ItemOrder;
        public SceneObject? Container;
    }

    /// <summary>Activates exactly the looks of the current style (none when the style has no look here).</summary>
    public void UpdateContainer()
    {
        var current = Decoration_Data.Current(ItemType);
        foreach (var g in _groupContainers) g.Container?.SetActive(g.ItemOrder == current);
    }
}

/// <summary>The carpet game's copy of one room item.</summary>
public class Decoration_InLevelItemGroup : Decoration_Item
{
}
