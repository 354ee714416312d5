/*
 * Keeps the list of daily-reward claims in memory and mirrors it as JSON text in the shop state.
 * Init must run first, as it replaces the list with what is stored; afterwards each added claim is
 * appended and the whole list is written back through SaveJson and the Data property. Stored text
 * that cannot be read goes through Corrupt, which copies it to a second key before the list starts
 * empty.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Game.Shop;
using Platform.Core;
using Platform.Storage;

/// <summary>The daily reward's claim list and its store under "DAILYREWARD_DATA".</summary>
public static class QivDailyRewardDataHandler
{
    public const string DAILYREWARDDATA = ShopState.DailyClaimsKey;
    /// <summary>Where a stored value that cannot be read is copied before the list starts empty.</summary>
    public const string CorruptCopyKey = "DAILYREWARD_DATA_CORRUPT";
    public const string StoredFormat = "yyyy-MM-ddTHH:mm:ss";

    private const string _dailyRewardDataGroup = "DailyRewardData";
    private const string _rewardCollectDatesGroup = "RewardCollectDates";

    private sealed class State
    {
        public DailyRewardData Data = new();
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>The claim list in memory, made by <see cref="Init"/>.</summary>
    private static DailyRewardData _dailyRewardData { get => S.Data; set => S.Data = value; }

    public static string Data
    {
        get => ShopState.DailyClaims;
        set
        {
            using var change = ShopState.Change();
            change.DailyClaims = value;
            change.Commit();
        }
    }

    /// <summary>
    /// A view of the live list, not a copy; Init and Corrupt swap in a new list, so a reference
    /// held across them goes stale.
    /// </summary>
    public static IReadOnlyList<DateTime> RewardCollectDates => _dailyRewardData.RewardCollectDates;

    public static void Init()
    {
        _dailyRewardData = new DailyRewardData();
        string data = Data;
        // The default "\0" works as a marker: getting it back although the key exists shows that
        // the value is not stored as text.
        if (data.Length == 0 && Preferences.HasKey(DAILYREWARDDATA) && Preferences.GetString(DAILYREWARDDATA, "\0") == "\0")
        {
            // Kept as a number, not a text: the claims cannot be read from it.
            float number = Preferences.GetFloat(DAILYREWARDDATA, float.NaN);
            // NaN as the default tells whether a float was stored; if not, the value is read as an
            // int, so the copy keeps the number either way.
            Corrupt("it is a number, not a text", float.IsNaN(number)
                ? Preferences.GetInt(DAILYREWARDDATA).ToString(CultureInfo.InvariantCulture)
                : number.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Nothing is stored yet, so the empty list is written at once as
        // {"DailyRewardData":{"RewardCollectDates":[]}}.
        if (data.Length == 0)
        {
            SaveJson();
            return;
        }
        JsonElement dates;
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty(_dailyRewardDataGroup, out JsonElement group) ||
                group.ValueKind != JsonValueKind.Object)
            {
                Corrupt("no object \"" + _dailyRewardDataGroup + "\"", data);
                return;
            }
            // A group without the array counts as no claims; nothing is logged or copied.
            if (!group.TryGetProperty(_rewardCollectDatesGroup, out dates)) return;
            if (dates.ValueKind != JsonValueKind.Array)
            {
                Corrupt("\"" + _rewardCollectDatesGroup + "\" is not an array", data);
                return;
            }
            int skipped = 0;
            // Must finish before doc is disposed, because the elements read from its memory. A bad
            // entry is skipped on its own, so the remaining claims survive, in stored order.
            foreach (JsonElement element in dates.EnumerateArray())
            {
                if (element.ValueKind == JsonValueKind.String && TryReadStoredDate(element.GetString()!, out DateTime date))
                    _dailyRewardData.RewardCollectDates.Add(date);
                else
                    skipped++;
            }
            if (skipped > 0) Log.Warning($"Daily reward: {skipped} stored claim entries are not dates and were skipped.");
        }
        catch (JsonException e)
        {
            Corrupt("not JSON (" + e.Message + ")", data);
        }
    }

    private static void Corrupt(string reason, string data)
    {
        Log.Error("Daily reward: the stored " + DAILYREWARDDATA + " cannot be read: " + reason + "; it is kept under " + CorruptCopyKey + " and the claims start empty.");
        // The copy has to be made here, because the next SaveJson overwrites the main key.
        Preferences.SetString(CorruptCopyKey, data);
        Preferences.Save();
        _dailyRewardData = new DailyRewardData();
    }

    /// <summary>The stored form, or any ISO 8601 date-time: one without a zone is local, a zoned one is converted to local time.</summary>
    internal static bool TryReadStoredDate(string text, out DateTime date)
    {
        if (DateTime.TryParseExact(text, StoredFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date)) return true;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date))
        {
            // With RoundtripKind, a text ending in Z parses as UTC and needs converting, while one
            // with an explicit offset has already been converted to local time by the parser.
            if (date.Kind == DateTimeKind.Utc) date = date.ToLocalTime();
            // Dropping the kind makes both ways of parsing give the same sort of value, as the
            // exact format also yields Unspecified.
            date = DateTime.SpecifyKind(date, DateTimeKind.Unspecified);
            return true;
        }
        return false;
    }

    public static void SaveJson()
    {
        // Built by hand, which is enough because the dates contain nothing that needs escaping.
        // Fractions of a second are lost, as StoredFormat stops at seconds.
        var sb = new StringBuilder("{\"" + _dailyRewardDataGroup + "\":{\"" + _rewardCollectDatesGroup + "\":[");
        var dates = _dailyRewardData.RewardCollectDates;
        for (int i = 0; i < dates.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(dates[i].ToString(StoredFormat, CultureInfo.InvariantCulture)).Append('"');
        }
        sb.Append("]}}");
        Data = sb.ToString();
    }

    /// <summary>
    /// Returns the number of claims, not a date; the controller compares it with the table's length
    /// to see whether rewards remain.
    /// </summary>
    public static int GetRewardCollectDateTime() => _dailyRewardData.RewardCollectDates.Count;

    /// <summary>
    /// Expects DateHelper.TextFormat, with a space between date and time rather than the stored T.
    /// Other text is added as DateTime.MinValue and still counts as a claim.
    /// </summary>
    public static void AddDateToRewardCollectDates(string newDate)
    {
        _dailyRewardData.RewardCollectDates.Add(DateHelper.ParseDateTimeFromString(newDate));
        SaveJson();
    }

    public static string GetLastRewardCollectDate()
    {
        var list = _dailyRewardData.RewardCollectDates;
        // The last entry is the newest claim because new ones are appended; an empty text means
        // none so far.
        return list.Count == 0 ? "" : DateHelper.ParseStringFromDateTime(list[^1]);
    }
}
