/*
 * Merges two arrays without duplicates by offering each element to one shared hash set.
 */
namespace com.orvane.sdk.utilities;

public static class ArrayUtilities
{
    /// <summary>The distinct elements of both arrays in order of first occurrence.</summary>
    public static T[] MergeDistinctAsNew<T>(T[] thisArray, T[] otherArray)
    {
        // Equality is the default one for T: [3, 1, 3] with [1, 2] gives [3, 1, 2].
        var seen = new HashSet<T>();
        var merged = new List<T>(thisArray.Length + otherArray.Length);
        foreach (var x in thisArray) if (seen.Add(x)) merged.Add(x);
        foreach (var x in otherArray) if (seen.Add(x)) merged.Add(x);
        return merged.ToArray();
    }

    /// <summary>
    /// Reassigns the caller's variable; other references to the old array keep the old contents.
    /// </summary>
    public static void MergeDistinct<T>(ref T[] thisArray, T[] newValueSet) => thisArray = MergeDistinctAsNew(thisArray, newValueSet);
}
