/*
 * Offers mostly independent helpers for lists, queues, text, enumerations and transforms. The
 * random picks build on each other: PickRandomNoRepeat refills a caller-owned working list when it
 * is empty, then has PickRandom draw from it and remove the item, while PickRandom turns to
 * PickRandomIndexWithProbability when given weights. The class stores nothing itself, so the state
 * of a no-repeat round lives in the list the caller passes. Conversions between numbers and text
 * use the invariant culture, so results do not depend on the device's language.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Core;
using Platform.Scene;

namespace MiniGameSystem.Utilities;

/// <summary>List, text and transform helpers of the framework. Every random draw uses the engine's random source.</summary>
public static class Extensions
{
    private static RandomSource Rng => RandomSource.Current;

    public static T? PickRandom<T>(this IList<T> list, bool shouldItemBeRemoved = false, Func<T, float>? weight = null)
    {
        // An empty list is logged and gives the default value, which for a value type such as int
        // looks like a real item.
        if (list.Count == 0)
        {
            Log.Error("PickRandom() --> There is no item in the list!");
            return default;
        }
        int index = weight is not null ? list.PickRandomIndexWithProbability(weight) : Rng.NextInt(0, list.Count);
        T item = list[index];
        if (shouldItemBeRemoved) list.RemoveAt(index);
        return item;
    }

    /// <summary>
    /// Lays the weights end to end and finds where a random point falls. For weights 1 and 3 the
    /// total is 4; a draw of 0.5 gives target 2, the running sum goes 1, 4, and index 1 is
    /// returned. The weight function is called repeatedly per item, so it must give the same answer
    /// each time.
    /// </summary>
    public static int PickRandomIndexWithProbability<T>(this IList<T> list, Func<T, float> weight)
    {
        double total = 0;
        for (int i = 0; i < list.Count; i++) total += weight(list[i]);
        // With no weight at all, every item gets an equal chance.
        if (total == 0) return Rng.NextInt(0, list.Count);
        double target = total * Rng.NextFloat();
        double running = 0;
        for (int i = 0; i < list.Count; i++)
        {
            running += weight(list[i]);
            // A draw of 0 makes the target 0, which a leading item of weight 0 would reach; the
            // second test keeps such items from being chosen.
            if (running >= target && weight(list[i]) > 0) return i;
        }
        return list.Count - 1;
    }

    /// <summary>
    /// Pass the same tempList on each call: it holds what is left of the current round, and an item
    /// returns only after the list has run empty.
    /// </summary>
    public static T? PickRandomNoRepeat<T>(this IList<T> originalList, IList<T> tempList, params T[] excluded)
    {
        RefillNoneRepeatingListIfItIsEmpty(originalList, tempList, excluded);
        return tempList.PickRandom(shouldItemBeRemoved: true);
    }

    public static void RefillNoneRepeatingListIfItIsEmpty<T>(IList<T> originalList, IList<T> tempList, params T[] excluded)
    {
        if (tempList.Count != 0) return;
        foreach (T item in originalList) tempList.Add(item);
        // Exclusions act only at a refill, and Remove takes out one equal item per entry, so a
        // duplicate in originalList stays unless it is excluded twice.
        foreach (T item in excluded) tempList.Remove(item);
    }

    /// <summary>The first <paramref name="elementsCount"/> items of a shuffle of <paramref name="sequence"/>.</summary>
    public static List<T> GetRandomElements<T>(this IEnumerable<T> sequence, int elementsCount)
    {
        // ToList fixes one random key per item before sorting. Asking for more items than exist
        // returns them all, shuffled.
        var keyed = sequence.Select(item => (Key: Rng.NextFloat(), Item: item)).ToList();
        return keyed.OrderBy(k => k.Key).Take(elementsCount).Select(k => k.Item).ToList();
    }

    public static T? Min<T>(this IList<T> list, Func<T, float> value) where T : class
    {
        if (list.Count == 0)
        {
            Log.Error("Min --> There is no item in the list!");
            return null;
        }
        T? best = null;
        float bestValue = float.MaxValue;
        foreach (T item in list)
        {
            float v = value(item);
            // The strict comparison keeps the first of equal items. A value of NaN or
            // float.MaxValue never wins, so the result is null if there is nothing else.
            if (v < bestValue)
            {
                best = item;
                bestValue = v;
            }
        }
        return best;
    }

    public static void DoForAll<T>(this IList<T> list, Action<T> action)
    {
        // The count is taken beforehand, so items the action appends are not visited; an action
        // that removes items makes the index run past the end.
        int count = list.Count;
        for (int i = 0; i < count; i++) action(list[i]);
    }

    public static int CheckCountOfItem<T>(this IList<T> list, T item) where T : class =>
        list.Count(x => ReferenceEquals(x, item));

    public static bool CompareTwo<T>(T x, T y) where T : class => ReferenceEquals(x, y);

    public static List<TEnum> ConvertIntegerListValuesToEnum<TEnum>(this IEnumerable<int> list) where TEnum : struct, Enum =>
        list.Select(i => (TEnum)Enum.ToObject(typeof(TEnum), i)).ToList();

    public static List<int> ConvertListValuesToInt<T>(this IEnumerable<T> list) =>
        list.Select(x => Convert.ToInt32(x, CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Null and empty texts are dropped, so the result can be shorter than the input and positions
    /// may shift.
    /// </summary>
    public static List<int> ParseStringListValuesToInts(this IEnumerable<string?> list) =>
        list.Where(s => !string.IsNullOrEmpty(s)).Select(s => int.Parse(s!, CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Keeps one result per input; a null or empty text throws a FormatException.
    /// </summary>
    public static List<float> ParseStringListValuesToFloats(this IEnumerable<string?> list) =>
        list.Select(s => float.Parse(s ?? "", CultureInfo.InvariantCulture)).ToList();

    public static void AddRange<T>(this Queue<T> queue, IEnumerable<T> items)
    {
        foreach (T item in items) queue.Enqueue(item);
    }

    public static void PutFront<T>(this Queue<T> queue, T item) => queue.PutFront(new[] { item });

    public static void PutFront<T>(this Queue<T> queue, IEnumerable<T> items)
    {
        // A queue can only grow at its end, so the old content is set aside and added again behind
        // the new items: 1, 2 put before 3 gives 1, 2, 3.
        var rest = queue.ToArray();
        queue.Clear();
        foreach (T item in items) queue.Enqueue(item);
        foreach (T item in rest) queue.Enqueue(item);
    }

    /// <summary>
    /// Counts digits from the left, starting at 0: index 1 of 507 gives 0. Subtracting 48, the code
    /// of '0', turns the character into its value.
    /// </summary>
    public static int ReturnNumberAtIndex(int number, int index) =>
        number.ToString(CultureInfo.InvariantCulture)[index] - 48;

    public static int CountOf(this string text, char target) => text.Count(c => c == target);

    public static string UpperCaseAlphabeticAddition(string sourceString, int amount) => AlphabeticAddition(sourceString, amount, 'A');

    public static string LowerCaseAlphabeticAddition(string sourceString, int amount) => AlphabeticAddition(sourceString, amount, 'a');

    /// <summary>Adds to a spreadsheet-style column name ("Z" + 1 = "AA").</summary>
    private static string AlphabeticAddition(string source, int amount, char first)
    {
        long value = 0;
        // Reads letters as digits 1 to 26: "AZ" is 1 * 26 + 26 = 52.
        foreach (char c in source) value = value * 26 + (c - first + 1);
        value += amount;
        if (value <= 0) return "";
        var sb = new StringBuilder();
        while (value > 0)
        {
            // There is no zero digit, hence the minus 1. For 53 the remainder is 0, 'A', and 2 is
            // left; that gives 'B', so "AZ" + 1 becomes "BA".
            long rem = (value - 1) % 26;
            sb.Insert(0, (char)(first + rem));
            value = (value - 1) / 26;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Sets the world position only; ResetLocalTransform also resets rotation and scale, relative
    /// to the parent.
    /// </summary>
    public static void ResetTransformExtension(this Transform transform) => transform.position = Vector3.Zero;

    public static void ResetLocalTransform(this Transform transform)
    {
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
    }

    public static Vector3 XY_TO_XZ(this Vector2 v) => new(v.X, 0f, v.Y);

    /// <summary>True when a uniform integer from 0 to 99 is not above <paramref name="probability"/> (a percentage).</summary>
    public static bool ReturnProbabilityResult(float probability) => Rng.NextIntInclusive(0, 99) <= probability;

    public static string Reverse(this string text)
    {
        char[] chars = text.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>"CarpetCleaning" → "Carpet Cleaning".</summary>
    public static string SeparateCamelCaseWise(this string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            // Splits only where a capital follows a character that is not one, so "MyUI" becomes
            // "My UI" and "UICanvas" stays whole.
            if (i > 0 && char.IsUpper(text[i]) && !char.IsUpper(text[i - 1])) sb.Append(' ');
            sb.Append(text[i]);
        }
        return sb.ToString();
    }
}
