using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>
/// Applies claimed rewards. Coins are already credited by the popup; a seasonal style is revealed in the
/// decoration room: a transition, the room opening on the item, and the item changing to its new style.
/// </summary>
public class QivRewardManager : RewardManager
{
    public static event Action<ItemType>? OnDecorationItemGiven;

    public ItemType _newItem;
    public ItemOrder _newOrder;

    private static Decoration_Controller? Decoration => MainMenu_Manager.Instance?.Controllers.DecorationController;

    private static IReadOnlyList<Decoration_SelectableItem> _selectableItems =>
        (IReadOnlyList<Decoration_SelectableItem>?)Decoration?.Environment?.SelectableItems ?? Array.Empty<Decoration_SelectableItem>();

    public override void Init() => OnDecorationItemGiven += GiveDecorationItem;

    public override void DeInit() => OnDecorationItemGiven -= GiveDecorationItem;

    public override void OnGiveReward(RewardItem rewardItem)
    {
        if (rewardItem.Type != nameof(RewardType.DailyReward) || rewardItem is not QivRewardItem item) return;
        ItemType? type = item.SubType switch
        {
            nameof(RewardSubType.TableHalloween) => ItemType.Table,
            nameof(RewardSubType.WallHalloween) => ItemType.Wall,
            nameof(RewardSubType.FloorHalloween) => ItemType.Floor,
            nameof(RewardSubType.DoorHalloween) => ItemType.Door,
            nameof(RewardSubType.LoungeHalloween) => ItemType.Lounge,
            _ => null,
        };
        if (type is null) return;
        _newItem = type.Value;
        _newOrder = ItemOrder.Halloween;
        OnDecorationItemGiven?.Invoke(_newItem);
    }

    public void GiveDecorationItem(ItemType itemType)
    {
        Decoration_SelectableItem? item = null;
        foreach (var s in _selectableItems)
            if (s.ItemType == itemType) { item = s; break; }
        if (item is null)
        {
            // No room item to show it on: the style is still won and shown wherever it can be.
            Log.Warning("Daily reward: no room item of type " + itemType + " to reveal its new style on; the style is stored.");
            Apply();
            return;
        }
        Tweens.DelayedCall(2.5f, () =>
        {
            Decoration?.UiController?.RaiseSceneChange();
            Tweens.DelayedCall(0.2f, () =>
            {
                Decoration?.RaiseDecorationMetaOpened();
                item.RaiseTryToUnlock(null);
                item.RaiseSelected();
                Tweens.DelayedCall(2f, Apply).SetLink(this);
            }).SetLink(this);
        }).SetLink(this);
    }

    private void Apply()
    {
        Decoration_Data.SetCurrent(_newItem, _newOrder);
        Decoration?.RaiseEnvironmentUpdated(_newItem);
        if (MiniGameSystemManager.CurrentMiniGameManager is { } game && World.IsAlive(game)) game.DecorationInLevel?.UpdateItems();
        Decoration?.UiController?.UpdateAllUisAndEvents();
    }

    internal static void ResetStaticsForTests() => OnDecorationItemGiven = null;
}
