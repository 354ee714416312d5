using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Core;
using Platform.Storage;
using Platform.Rendering;
using Platform.UI;

namespace Game.Framework;

/// <summary>The offered-item steps that the item popup, the mystery box and the wheel share.</summary>
internal static class RewardedItemChoice
{
    /// <summary>The ids of the locked items of <paramref name="type"/>.</summary>
    public static List<int> LockedItems(MiniGameTypes type)
    {
        var ids = new List<int>();
        int count = GameDataManager.GetRewardedItemCount(type);
        for (int id = 0; id < count; id++)
            if (GameDataManager.GetRewardedItemData(type, id) == ItemStatus.Lock) ids.Add(id);
        return ids;
    }

    /// <summary>One locked item chosen uniformly at random, or −1 when none is locked.</summary>
    public static int PickLocked(MiniGameTypes type)
    {
        var ids = LockedItems(type);
        return ids.Count == 0 ? -1 : ids.PickRandom();
    }

    /// <summary>
    /// The selected item becomes unlocked, then <paramref name="item"/> becomes the selected one, in one write of
    /// the preferences: a crash between the two would leave the won item locked.
    /// </summary>
    public static void Select(MiniGameTypes type, int item)
    {
        using var saves = Preferences.DeferSaves();
        int selected = GameDataManager.GetSelectedRewardedItem(type);
        if (selected >= 0) GameDataManager.SetRewardedItemData(type, selected, ItemStatus.Unlock);
        GameDataManager.SetRewardedItemData(type, item, ItemStatus.Selected);
        saves.SaveDeferred();
    }

    /// <summary>Item k ≥ 1 shows picture k − 1 (item 0 is the default item, never locked); the label gets the picture's name.</summary>
    public static void ShowPicture(MiniGameManager? game, int item, Image? image, Text? label)
    {
        Sprite? sprite = SpriteAt(game, item - 1);
        if (image is not null) image.sprite = sprite;
        if (label is not null) label.text = sprite?.name ?? "";
    }

    public static Sprite? SpriteAt(MiniGameManager? game, int index)
    {
        if (game is null) return null;
        var sprites = game.RewardedObjectSprites;
        if (index >= 0 && index < sprites.Count) return sprites[index];
        Log.Warning($"The mini game has no item picture {index}.");
        return null;
    }
}
