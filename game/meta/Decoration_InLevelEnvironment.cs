using Game.Framework;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>The decorated room inside a mini game; the mini game refreshes it when it activates.</summary>
public class Decoration_InLevelEnvironment : InLevelDecoration
{
    internal List<Decoration_InLevelItemGroup> _itemGroups = new();

    /// <summary>Refreshes every in-level decoration item group to the style chosen in the main menu.</summary>
    public override void Init() => UpdateItems();

    public override void UpdateItems()
    {
        foreach (var group in _itemGroups) group.UpdateContainer();
    }
}
