using Game.Shop;
using Platform.Storage;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>The chosen style of each room item, one preference each.</summary>
public static class Decoration_Data
{
    public const string CURRENT_TABLE = "Decoration_CurrentTable";
    public const string CURRENT_WALL = "Decoration_CurrentWall";
    public const string CURRENT_FLOOR = "Decoration_CurrentFloor";
    public const string CURRENT_DOOR = "Decoration_CurrentDoor";
    public const string CURRENT_LOUNGE = "Decoration_CurrentLounge";

    public static ItemOrder CurrentTable { get => Get(CURRENT_TABLE); set => Set(CURRENT_TABLE, value); }
    public static ItemOrder CurrentWall { get => Get(CURRENT_WALL); set => Set(CURRENT_WALL, value); }
    public static ItemOrder CurrentFloor { get => Get(CURRENT_FLOOR); set => Set(CURRENT_FLOOR, value); }
    public static ItemOrder CurrentDoor { get => Get(CURRENT_DOOR); set => Set(CURRENT_DOOR, value); }
    public static ItemOrder CurrentLounge { get => Get(CURRENT_LOUNGE); set => Set(CURRENT_LOUNGE, value); }

    /// <summary>The current style of <paramref name="type"/>; <see cref="ItemOrder.None"/> for any other type.</summary>
    public static ItemOrder Current(ItemType type) => type switch
    {
        ItemType.Table => CurrentTable,
        ItemType.Wall => CurrentWall,
        ItemType.Floor => CurrentFloor,
        ItemType.Door => CurrentDoor,
        ItemType.Lounge => CurrentLounge,
        _ => ItemOrder.None,
    };

    /// <summary>Stores <paramref name="order"/> as the current style of <paramref name="type"/> (nothing for other types).</summary>
    public static void SetCurrent(ItemType type, ItemOrder order)
    {
        switch (type)
        {
            case ItemType.Table: CurrentTable = order; break;
            case ItemType.Wall: CurrentWall = order; break;
            case ItemType.Floor: CurrentFloor = order; break;
            case ItemType.Door: CurrentDoor = order; break;
            case ItemType.Lounge: CurrentLounge = order; break;
        }
    }

    private static ItemOrder Get(string key)
    {
        int value = Preferences.GetInt(key, 0);
        return Enum.IsDefined(typeof(ItemOrder), value) ? (ItemOrder)value : ItemOrder.None;
    }

    /// <summary>Stored as a change of the shop's state: inside a purchase or a claim it is written with it.</summary>
    private static void Set(string key, ItemOrder value)
    {
        if (Preferences.HasKey(key) && Preferences.GetInt(key, 0) == (int)value) return;
        using var change = ShopState.Change();
        change.SetInt(key, (int)value);
        change.Commit();
    }
}
