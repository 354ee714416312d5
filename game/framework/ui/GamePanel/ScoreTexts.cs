using System.Globalization;
using Game.Shop;

namespace MiniGameSystem.UI;

/// <summary>
/// The score counters' texts: the counter's numbers and the "+N" and "-N" labels, taken from caches so that a
/// gain or a loss and the counter's run allocate no strings. The counter's numbers up to <see cref="Prepared"/>
/// and the labels up to <see cref="PreparedLabels"/> are made once, when a counter first starts (a run passes
/// through numbers never shown before); larger labels are made at the first change of each size.
/// </summary>
internal static class ScoreTexts
{
    /// <summary>The counter's numbers 0 to <c>Prepared - 1</c> are made at once; larger ones as they are shown.</summary>
    public const int Prepared = 10000;

    /// <summary>The "+N" and "-N" labels (and the counter's numbers down to <c>-(PreparedLabels - 1)</c>) made at once.</summary>
    public const int PreparedLabels = 1000;

    private const int LabelCacheSize = 4096;
    // Texts only, the same for every engine: shared by the process.
    private static readonly string?[] Gains = new string?[LabelCacheSize];
    private static readonly string?[] Losses = new string?[LabelCacheSize];
    private static bool _prepared;

    /// <summary>Makes the counter's numbers below <see cref="Prepared"/> and the labels below <see cref="PreparedLabels"/> (once per process).</summary>
    public static void Prepare()
    {
        if (_prepared) return;
        for (int i = 0; i < Prepared; i++) NumberText.Of(i);
        for (int i = 0; i < PreparedLabels; i++)
        {
            Gain(i);
            Loss(i);
        }
        _prepared = true;
    }

    /// <summary>The decimal text of <paramref name="value"/> ("-N" below zero).</summary>
    public static string Of(int value) => value >= 0 ? NumberText.Of(value) : Loss(-(long)value);

    /// <summary>"+N".</summary>
    public static string Gain(int amount)
    {
        if (amount >= 0 && amount < LabelCacheSize)
            return Gains[amount] ??= "+" + amount.ToString(CultureInfo.InvariantCulture);
        return "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    private static string Loss(long amount)
    {
        if (amount < LabelCacheSize)
            return Losses[amount] ??= (-amount).ToString(CultureInfo.InvariantCulture);
        return (-amount).ToString(CultureInfo.InvariantCulture);
    }
}
