namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>Keeps a daily-reward table text and turns it into reward records.</summary>
public abstract partial class DailyRewardItemsInitializer
{
    /// <summary>The table as JSON text.</summary>
    public string ItemsData = "";

    /// <summary>
    /// Makes the one table of <see cref="MiniGameSystem.GameData.GameConfig.DailyRewardItemsInitializer"/>; the daily reward registers it
    /// when its assembly is first used, since the framework does not know the concrete table.
    /// </summary>
    public static Func<DailyRewardItemsInitializer>? Factory { get; set; }

    public abstract void SetItemsData(string data);
    public abstract void InitItems();
}
