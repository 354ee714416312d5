using Platform.Storage;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>The chosen style of each room item, one preference each.</summary>
public static class Decoration_Data
{
    public static ItemOrder CurrentTable { get => Get("CurrentTable"); set => Set("CurrentTable", value); }
    public static ItemOrder CurrentWall { get => Get("CurrentWall"); set => Set("CurrentWall", value); }
    public static ItemOrder CurrentFloor { get => Get("CurrentFloor"); set => Set("CurrentFloor", value); }
    public static ItemOrder CurrentDoor { get => Get("CurrentDoor"); set => Set("CurrentDoor", value); }
    public static ItemOrder CurrentLounge { get => Get("CurrentLounge"); set => Set("CurrentLounge", value); }

    public static ItemOrder Current(ItemType type) => type switch
    {
        ItemType.Table => CurrentTable,
        ItemType.Wall => CurrentWall,
        ItemType.Floor => CurrentFloor,
        ItemType.Door => CurrentDoor,
        ItemType.Lounge => CurrentLounge,
        _ => ItemOrder.None,
    };

    private static ItemOrder Get(string key) => (ItemOrder)Preferences.GetInt(key, 0);

    private static void Set(string key, ItemOrder value)
    {
        Preferences.SetInt(key, (int)value);
        Preferences.Save();
    }
}
