/*
 * Helpers that combine, filter and print key-value collections. AddRange changes the dictionary it
 * is given, while the merge and subset helpers build new ones and leave their inputs as they were.
 * Both merge overloads end in the one whose callback also receives the key.
 */
using System.Text;

namespace com.orvane.sdk.utilities;

public static class DictionaryUtilities
{
    public enum ConflictMode
    {
        SKIP = 0,
        OVERWRITE = 1,
    }

    /// <summary>
    /// SKIP keeps the value already in dest, and OVERWRITE replaces it. The same holds for a key
    /// repeated within source: the first or the last one wins.
    /// </summary>
    public static void AddRange<TKey, TValue>(IDictionary<TKey, TValue> dest, IEnumerable<KeyValuePair<TKey, TValue>> source, ConflictMode mode)
    {
        foreach (var (key, value) in source)
        {
            if (mode == ConflictMode.SKIP) dest.TryAdd(key, value);
            else dest[key] = value;
        }
    }

    public static Dictionary<TKey, TValue> GetSubDictionary<TKey, TValue>(IDictionary<TKey, TValue> dest, IEnumerable<TKey> subSet) where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        // Keys absent from dest are left out rather than given a default value.
        foreach (var key in subSet)
            if (dest.TryGetValue(key, out var value)) result[key] = value;
        return result;
    }

    /// <summary>A key in both gets <paramref name="onConflictMergeValues"/>(value of dict2, value of dict1).</summary>
    public static Dictionary<TKey, TValue> MergeDictionariesIntoNewOne<TKey, TValue>(IDictionary<TKey, TValue> dict1, IDictionary<TKey, TValue> dict2,
        Func<TValue, TValue, TValue> onConflictMergeValues) where TKey : notnull =>
        MergeDictionariesIntoNewOne(dict1, dict2, (_, second, first) => onConflictMergeValues(second, first));

    /// <summary>
    /// The callback receives the key, then dict2's value, then dict1's. With {a: 1} and {a: 5, b:
    /// 2}, a callback returning its second argument minus its third gives {a: 4, b: 2}.
    /// </summary>
    public static Dictionary<TKey, TValue> MergeDictionariesIntoNewOne<TKey, TValue>(IDictionary<TKey, TValue> dict1, IDictionary<TKey, TValue> dict2,
        Func<TKey, TValue, TValue, TValue> onConflictMergeValues) where TKey : notnull
    {
        // The copy uses the default key comparer, even if dict1 was built with another one.
        var result = new Dictionary<TKey, TValue>(dict1);
        foreach (var (key, value) in dict2)
            result[key] = result.TryGetValue(key, out var existing) ? onConflictMergeValues(key, value, existing) : value;
        return result;
    }

    public static string ToPairedString<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> dict)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in dict)
        {
            // Any written pair holds at least " : ", so a zero length reliably marks the first
            // pair.
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(System.FormattableString.Invariant($"{key} : {value}"));
        }
        return sb.ToString();
    }

    public static string LogKeys<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> dict) =>
        string.Join(",", dict.Select(kv => kv.Key?.ToString()));
}
