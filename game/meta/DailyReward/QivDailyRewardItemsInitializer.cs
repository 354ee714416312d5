using Game.Framework;
using MiniGameSystem.GameData;
using Game.Shop;
using System.Text.Json;
using Platform.Core;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>The daily-reward calendar's table: 35 days by default, replaceable by remote configuration.</summary>
public partial class QivDailyRewardItemsInitializer : DailyRewardItemsInitializer
{
    public const string DefaultItemsData =
        "{\"DailyRewardItems\":[{\"SubType\":\"Coin\",\"Amount\":150,\"Day\":1},{\"SubType\":\"Coin\",\"Amount\":150,\"Day\":2},{\"SubType\":\"Coin\",\"Amount\":550,\"Day\":3},{\"SubType\":\"Coin\",\"Amount\":300,\"Day\":4},{\"SubType\":\"Coin\",\"Amount\":175,\"Day\":5},{\"SubType\":\"Coin\",\"Amount\":450,\"Day\":6},{\"SubType\":\"TableHalloween\",\"Amount\":1,\"Day\":7},{\"SubType\":\"Coin\",\"Amount\":150,\"Day\":8},{\"SubType\":\"Coin\",\"Amount\":150,\"Day\":9},{\"SubType\":\"Coin\",\"Amount\":550,\"Day\":10},{\"SubType\":\"Coin\",\"Amount\":300,\"Day\":11},{\"SubType\":\"Coin\",\"Amount\":175,\"Day\":12},{\"SubType\":\"Coin\",\"Amount\":450,\"Day\":13},{\"SubType\":\"WallHalloween\",\"Amount\":1,\"Day\":14},{\"SubType\":\"Coin\",\"Amount\":150,\"Day\":15},{\"SubType\":\"Coin\",\"Amount\":150,\"Day\":16},{\"SubType\":\"Coin\",\"Amount\":550,\"Day\":17},{\"SubType\":\"Coin\",\"Amount\":300,\"Day\":18},{\"SubType\":\"Coin\",\"Amount\":175,\"Day\":19},{\"SubType\":\"Coin\",\"Amount\":450,\"Day\":20},{\"SubType\":\"FloorHalloween\",\"Amount\":1,\"Day\":21},{\"SubType\":\"Coin\",\"Amount\":150,\"Day\":22},{\"SubType\":\"Coin\",\"Amount\":150,\"Day\":23},{\"SubType\":\"Coin\",\"Amount\":550,\"Day\":24},{\"SubType\":\"Coin\",\"Amount\":300,\"Day\":25},{\"SubType\":\"Coin\",\"Amount\":175,\"Day\":26},{\"SubType\":\"Coin\",\"Amount\":450,\"Day\":27},{\"SubType\":\"DoorHalloween\",\"Amount\":1,\"Day\":28},{\"SubType\":\"Coin\",\"Amount\":150,\"Day\":29},{\"SubType\":\"Coin\",\"Amount\":150,\"Day\":30},{\"SubType\":\"Coin\",\"Amount\":550,\"Day\":31},{\"SubType\":\"Coin\",\"Amount\":300,\"Day\":32},{\"SubType\":\"Coin\",\"Amount\":175,\"Day\":33},{\"SubType\":\"Coin\",\"Amount\":450,\"Day\":34},{\"SubType\":\"LoungeHalloween\",\"Amount\":1,\"Day\":35}]}";

    /// <summary>Raised when a table text was set; nothing subscribes to it in this game.</summary>
    public static event Action? OnItemValuesSet { add => S.OnItemValuesSet += value; remove => S.OnItemValuesSet -= value; }

    private sealed class State
    {
        public Action? OnItemValuesSet;
    }

    private static State S => EngineLocal<State>.Value;

    public QivDailyRewardItemsInitializer() => ItemsData = DefaultItemsData;

    /// <summary>The game configuration's one table (<see cref="GameConfig.DailyRewardItemsInitializer"/>).</summary>
    public static QivDailyRewardItemsInitializer Current => (QivDailyRewardItemsInitializer)GameConfig.DailyRewardItemsInitializer;

    // The framework holds the one table but cannot name this type, so the table registers itself: at start-up
    // (the game's hooks load this assembly) and, for hosts that run no hooks, when this assembly is first used.
    [StartupHook(LoadPhase.SubsystemRegistration)]
    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Registers the table type with the framework below.")]
    internal static void RegisterFactory() => Factory = static () => new QivDailyRewardItemsInitializer();

    /// <summary>The parsed table, in the text's order until the popup sorts it by day.</summary>
    public List<QivRewardItem> dailyRewards = new();

    /// <summary>
    /// Takes <paramref name="data"/> as the table text when it is a valid table; an invalid text is logged and
    /// dropped, keeping the current one. Raises <see cref="OnItemValuesSet"/> either way. Never throws.
    /// </summary>
    public override void SetItemsData(string data)
    {
        if (IsValidTable(data, out string reason))
            ItemsData = data;
        else
            Log.Error("rejected remote DailyRewardItemValues: " + reason + "; the previous table is kept.");
        S.OnItemValuesSet?.Invoke();
    }

    /// <summary>
    /// A non-empty "DailyRewardItems" array whose every element has a <see cref="RewardSubType"/> name, an
    /// "Amount" of 0 or more and a "Day" of 1 or more.
    /// </summary>
    public static bool IsValidTable(string? text, out string reason)
    {
        if (!JsonTables.TryOpen(text, out JsonDocument? doc, out reason)) return false;
        using (doc)
        {
            if (!JsonTables.TryGetNonEmptyArray(doc!.RootElement, "DailyRewardItems", out JsonElement items, out reason)) return false;
            int index = 0;
            foreach (JsonElement item in items.EnumerateArray())
            {
                bool ok = item.ValueKind == JsonValueKind.Object &&
                          item.TryGetProperty("SubType", out JsonElement sub) && sub.ValueKind == JsonValueKind.String &&
                          ExactEnum<RewardSubType>.TryParse(sub.GetString(), out _) &&
                          JsonTables.TryReadInt(item, "Amount", out int amount) && amount >= 0 &&
                          JsonTables.TryReadInt(item, "Day", out int day) && day >= 1;
                if (!ok)
                {
                    reason = $"element {index} needs a SubType name, an Amount of 0 or more and a Day of 1 or more";
                    return false;
                }
                index++;
            }
        }
        return true;
    }

    /// <summary>
    /// Parses <see cref="DailyRewardItemsInitializer.ItemsData"/> into <see cref="dailyRewards"/>. A text that is not a valid table (set by
    /// other code than <see cref="SetItemsData"/>) is logged and the built-in table is used instead.
    /// </summary>
    public override void InitItems()
    {
        if (!TryParse(ItemsData, out var items, out string reason))
        {
            Log.Error("Daily reward table: " + reason + "; the built-in table is used.");
            TryParse(DefaultItemsData, out items, out _);
        }
        dailyRewards = items;
    }

    private static bool TryParse(string? text, out List<QivRewardItem> items, out string reason)
    {
        items = new List<QivRewardItem>();
        if (!IsValidTable(text, out reason)) return false;
        using var doc = JsonDocument.Parse(text!);
        foreach (JsonElement item in doc.RootElement.GetProperty("DailyRewardItems").EnumerateArray())
        {
            JsonTables.TryReadInt(item, "Amount", out int amount);
            JsonTables.TryReadInt(item, "Day", out int day);
            items.Add(new QivRewardItem(nameof(RewardType.DailyReward), amount, item.GetProperty("SubType").GetString()!, day));
        }
        return true;
    }

    /// <summary>The table day that pays the seasonal style of <paramref name="itemType"/>; 0 for other styles or none in the table.</summary>
    public int GetDayOfDailyReward(ItemType itemType, ItemOrder itemOrder)
    {
        if (itemOrder != ItemOrder.Halloween) return 0;
        string? subType = SubTypeOf(itemType);
        if (subType is null) return 0;
        foreach (var item in dailyRewards)
            if (item.SubType == subType) return item.Day;
        return 0;
    }

    /// <summary>The seasonal sub-type name of an item type, or none.</summary>
    public static string? SubTypeOf(ItemType itemType) => itemType switch
    {
        ItemType.Table => nameof(RewardSubType.TableHalloween),
        ItemType.Wall => nameof(RewardSubType.WallHalloween),
        ItemType.Floor => nameof(RewardSubType.FloorHalloween),
        ItemType.Door => nameof(RewardSubType.DoorHalloween),
        ItemType.Lounge => nameof(RewardSubType.LoungeHalloween),
        _ => null,
    };
}
