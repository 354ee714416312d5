/*
 * Holds the award and price tables and swaps in a new one only when its whole text passes the
 * checks. Each setter passes its text to a parser, which opens it through JsonTables and builds
 * all rows or none; the setter then stores text and rows together. A rejected text leaves the
 * current table alone, and the built-in one is parsed only while there are no rows yet. Callers
 * must therefore run both setters, even with null, before they read rows.
 */
using Game.Shop;
using System.Text.Json;
using Platform.Core;

/// <summary>
/// The shop's two economy tables: coins per customer and star count, and the prices of the decoration items.
/// Each is kept as its JSON text together with the parsed rows. The rows stay empty until the setters run.
/// </summary>
public sealed class MainMenu_DataController
{
    /// <summary>
    /// Each row lists the coins for one, two and three stars, so the first pays 165, 250 or 500.
    /// This text is the fallback and must itself pass TryParseAwards, or the rows would stay empty
    /// after a rejected text.
    /// </summary>
    public const string DefaultLevelEndAwards =
        "{\"Levels\":[{\"awards\":[165,250,500]},{\"awards\":[65,100,200]},{\"awards\":[60,90,175]},{\"awards\":[35,50,100]},{\"awards\":[165,250,500]},{\"awards\":[150,225,450]},{\"awards\":[115,175,350]},{\"awards\":[35,50,100]},{\"awards\":[60,90,175]},{\"awards\":[15,25,50]},{\"awards\":[85,125,250]},{\"awards\":[165,250,500]},{\"awards\":[135,200,400]},{\"awards\":[65,100,200]},{\"awards\":[165,250,500]},{\"awards\":[100,150,300]},{\"awards\":[115,175,350]},{\"awards\":[335,500,1000]},{\"awards\":[215,325,650]},{\"awards\":[60,90,175]},{\"awards\":[65,100,200]},{\"awards\":[250,375,750]},{\"awards\":[150,225,450]},{\"awards\":[150,225,450]},{\"awards\":[150,225,450]},{\"awards\":[150,225,450]},{\"awards\":[150,225,450]},{\"awards\":[150,225,450]},{\"awards\":[150,225,450]},{\"awards\":[650,1000,2000]},{\"awards\":[85,125,250]},{\"awards\":[115,175,350]},{\"awards\":[115,175,350]},{\"awards\":[115,175,350]},{\"awards\":[135,200,400]},{\"awards\":[135,200,400]},{\"awards\":[150,225,450]},{\"awards\":[150,225,450]},{\"awards\":[150,225,450]},{\"awards\":[150,250,500]},{\"awards\":[165,250,500]},{\"awards\":[185,275,550]},{\"awards\":[185,275,550]},{\"awards\":[200,300,600]},{\"awards\":[265,400,800]},{\"awards\":[215,325,650]},{\"awards\":[215,325,650]},{\"awards\":[235,350,700]},{\"awards\":[235,350,700]},{\"awards\":[135,200,400]},{\"awards\":[150,225,450]},{\"awards\":[165,250,500]},{\"awards\":[115,175,350]},{\"awards\":[150,225,450]},{\"awards\":[650,1000,2000]},{\"awards\":[165,250,500]},{\"awards\":[165,250,500]},{\"awards\":[185,275,550]},{\"awards\":[185,275,550]},{\"awards\":[200,300,600]},{\"awards\":[200,300,600]},{\"awards\":[215,325,650]},{\"awards\":[1000,1500,3000]},{\"awards\":[235,350,700]},{\"awards\":[250,375,750]},{\"awards\":[265,400,800]}]}";

    /// <summary>
    /// Must pass TryParsePrices for the same reason: at least four entries in both price lists of
    /// each item. The first row gives item type 1 a star threshold of 10 and money prices of 0,
    /// 500, 800 and 1200.
    /// </summary>
    public const string DefaultDecorationItemPrices =
        "{\"Items\":[{\"ItemType\":1,\"ItemValue\":10,\"MoneyPrices\":[0,500,800,1200],\"RewardedPrices\":[0,0,0,0]},{\"ItemType\":2,\"ItemValue\":22,\"MoneyPrices\":[0,800,1200,1500],\"RewardedPrices\":[0,0,0,0]},{\"ItemType\":3,\"ItemValue\":33,\"MoneyPrices\":[0,1200,1500,1800],\"RewardedPrices\":[0,0,0,0]},{\"ItemType\":4,\"ItemValue\":50,\"MoneyPrices\":[0,1500,1800,2000],\"RewardedPrices\":[0,0,0,0]},{\"ItemType\":5,\"ItemValue\":66,\"MoneyPrices\":[0,1800,2000,2500],\"RewardedPrices\":[0,0,0,0]}]}";

    public MainMenu_DataController()
    {
        // Only the texts are set here. LevelAwards and ItemPrices are still empty although the
        // texts already hold the built-in tables.
        LevelEndAwards = DefaultLevelEndAwards;
        DecorationItemPrices = DefaultDecorationItemPrices;
    }

    public string LevelEndAwards { get; private set; }
    public string DecorationItemPrices { get; private set; }
    public List<LevelAward> LevelAwards { get; private set; } = new();
    public List<ItemPrice> ItemPrices { get; private set; } = new();

    /// <summary>
    /// Replaces the award table by <paramref name="str"/> when it is a valid table. An invalid text is logged and
    /// dropped: the previous table stays, or the built-in one when none was parsed yet. Never throws.
    /// </summary>
    public void SetLevelEndRewardsJson(string? str)
    {
        if (TryParseAwards(str, out var rows, out string reason))
        {
            // The parser rejects null and blank text, so str is not null here. Text and rows
            // change together, which keeps them describing the same table.
            LevelEndAwards = str!;
            LevelAwards = rows;
            return;
        }
        Log.Error("rejected remote LevelEndAwards: " + reason + "; the previous table is kept.");
        // A valid table has at least one row, so a count of 0 means that none has been accepted
        // yet. A first call with null logs "the text is empty" and loads the built-in rows; a bad
        // text after a good one changes nothing.
        if (LevelAwards.Count == 0 && TryParseAwards(DefaultLevelEndAwards, out var builtIn, out _))
        {
            LevelEndAwards = DefaultLevelEndAwards;
            LevelAwards = builtIn;
        }
    }

    /// <summary>Replaces the price table like <see cref="SetLevelEndRewardsJson"/>. Never throws.</summary>
    public void SetDecorationItemPricesJson(string? str)
    {
        if (TryParsePrices(str, out var rows, out string reason))
        {
            DecorationItemPrices = str!;
            ItemPrices = rows;
            return;
        }
        Log.Error("rejected remote DecorationItemPrices: " + reason + "; the previous table is kept.");
        // Tests the price rows only: the two tables fall back independently, so a remote award
        // table can stand beside built-in prices.
        if (ItemPrices.Count == 0 && TryParsePrices(DefaultDecorationItemPrices, out var builtIn, out _))
        {
            DecorationItemPrices = DefaultDecorationItemPrices;
            ItemPrices = builtIn;
        }
    }

    /// <summary>
    /// On false, rows is empty and reason is ready for the log; on true, reason is an empty string.
    /// </summary>
    internal static bool TryParseAwards(string? text, out List<LevelAward> rows, out string reason)
    {
        rows = new List<LevelAward>();
        if (!JsonTables.TryOpen(text, out JsonDocument? doc, out reason)) return false;
        // The document can be disposed before the rows are used because TryReadCounts copies the
        // numbers into arrays of their own; no JsonElement may be kept beyond this block.
        using (doc)
        {
            if (!JsonTables.TryGetNonEmptyArray(doc!.RootElement, "Levels", out JsonElement levels, out reason)) return false;
            int index = 0;
            foreach (JsonElement row in levels.EnumerateArray())
            {
                // The object test comes first because TryGetProperty throws on other kinds. More
                // than three awards are accepted and kept. If the second row is
                // {"awards":[10,20]}, the reason names row 1, as rows count from 0, and the good
                // first row is cleared too.
                if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("awards", out JsonElement awards) ||
                    !JsonTables.TryReadCounts(awards, 3, out int[] values))
                {
                    reason = $"row {index} needs an \"awards\" array of at least three integers of 0 or more";
                    rows.Clear();
                    return false;
                }
                rows.Add(new LevelAward(values));
                index++;
            }
        }
        return true;
    }

    internal static bool TryParsePrices(string? text, out List<ItemPrice> rows, out string reason)
    {
        rows = new List<ItemPrice>();
        if (!JsonTables.TryOpen(text, out JsonDocument? doc, out reason)) return false;
        using (doc)
        {
            if (!JsonTables.TryGetNonEmptyArray(doc!.RootElement, "Items", out JsonElement items, out reason)) return false;
            int index = 0;
            foreach (JsonElement item in items.EnumerateArray())
            {
                // The first failing check ends the chain, so one wrong field rejects the whole
                // table. ItemType must lie in 1 to 5, but neither a full set of types nor distinct
                // ones are required: two items of type 1 give two rows, in the order of the text.
                // Whoever looks up a row by type has to allow for a missing one.
                if (item.ValueKind != JsonValueKind.Object ||
                    !JsonTables.TryReadInt(item, "ItemType", out int itemType) || itemType < 1 || itemType > 5 ||
                    !JsonTables.TryReadInt(item, "ItemValue", out int itemValue) || itemValue < 0 ||
                    !item.TryGetProperty("MoneyPrices", out JsonElement money) || !JsonTables.TryReadCounts(money, 4, out int[] moneyPrices) ||
                    !item.TryGetProperty("RewardedPrices", out JsonElement rewarded) || !JsonTables.TryReadCounts(rewarded, 4, out int[] rewardedPrices))
                {
                    // One message covers all the checks above, so a limit changed there has to be
                    // changed here as well.
                    reason = $"item {index} needs an ItemType of 1 to 5, an ItemValue of 0 or more and MoneyPrices and RewardedPrices of at least four integers of 0 or more";
                    rows.Clear();
                    return false;
                }
                rows.Add(new ItemPrice(itemType, itemValue, moneyPrices, rewardedPrices));
                index++;
            }
        }
        return true;
    }
}

/// <summary>One row of the award table: index 0 for one star, 1 for two stars, 2 for three stars.</summary>
public sealed record LevelAward(int[] Awards);

/// <summary>One decoration item's star threshold and style prices (indexed by the style's order value).</summary>
public sealed record ItemPrice(int ItemType, int ItemValue, int[] MoneyPrices, int[] RewardedPrices);
