using System.Globalization;

namespace com.orvane.sdk.utilities;

/// <summary>
/// Boxes and invariant texts of the small integers that analytics events carry (counters, level numbers, -1),
/// each made once on first use, so that an event builds none. Outside the range a new one is made each time.
/// Safe on any thread: two threads may make the same one at once, and either is kept.
/// </summary>
internal static class SmallInts
{
    public const int Min = -16;
    public const int Max = 4095;

    private static readonly object?[] Boxes = new object?[Max - Min + 1];
    private static readonly string?[] Texts = new string?[Max - Min + 1];

    public static object Box(int value) => value is >= Min and <= Max ? Boxes[value - Min] ??= value : value;

    public static string Text(int value) =>
        value is >= Min and <= Max ? Texts[value - Min] ??= value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    public static string Text(long value) => value is >= Min and <= Max ? Text((int)value) : value.ToString(CultureInfo.InvariantCulture);
}
