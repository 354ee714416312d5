using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>
/// Applies claimed rewards. Coins and a seasonal style are already stored by the popup's claim; a seasonal
/// style is then revealed in the decoration room: a transition, the room opening on the item, and the item
/// changing to its new style.
/// </summary>
public class QivRewardManager : RewardManager
{
    private sealed class State
    {
        public Action<ItemType>? OnDecorationItemGiven;
    }

    private static State S => EngineLocal<State>.Value;

    public static event Action<ItemType>? OnDecorationItemGiven { add => S.OnDecorationItemGiven += value; remove => S.OnDecorationItemGiven -= value; }

    internal ItemType _newItem;
    internal ItemOrder _newOrder;

    private static Decoration_Controller? Decoration => MainMenu_Manager.Instance?.Controllers.DecorationController;

    private static IReadOnlyList<Decoration_SelectableItem> _selectableItems =>
        (IReadOnlyList<Decoration_SelectableItem>?)Decoration?.Environment?.SelectableItems ?? Array.Empty<Decoration_SelectableItem>();

    public override void Init() => OnDecorationItemGiven += GiveDecorationItem;

    public override void DeInit() => OnDecorationItemGiven -= GiveDecorationItem;

    public override void OnGiveReward(RewardItem rewardItem)
    {
        if (rewardItem.Type != nameof(RewardType.DailyReward) || rewardItem is not QivRewardItem item) return;
        if (StyleOf(item) is not { } type) return;
        _newItem = type;
        _newOrder = ItemOrder.Halloween;
        S.OnDecorationItemGiven?.Invoke(_newItem);
    }

    /// <summary>The room item whose seasonal style <paramref name="item"/> gives, or null for a reward of coins.</summary>
    public static ItemType? StyleOf(QivRewardItem item) => item.SubType switch
    {
        nameof(RewardSubType.TableHalloween) => ItemType.Table,
        nameof(RewardSubType.WallHalloween) => ItemType.Wall,
        nameof(RewardSubType.FloorHalloween) => ItemType.Floor,
        nameof(RewardSubType.DoorHalloween) => ItemType.Door,
        nameof(RewardSubType.LoungeHalloween) => ItemType.Lounge,
        _ => null,
    };

    /// <summary>
    /// Stores the seasonal style a claimed day gives as the style its item wears; the claim calls it inside its own
    /// change, so the claim and its style are one write. The reveal later shows the change (and stores it again,
    /// which writes nothing).
    /// </summary>
    public static void StoreStyle(QivRewardItem item)
    {
        if (StyleOf(item) is { } type) Decoration_Data.SetCurrent(type, ItemOrder.Halloween);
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
}
