using System.Globalization;

namespace Game.Shop;

/// <summary>Decimal texts of counter values; the small ones are cached so that counting allocates nothing per frame.</summary>
public static class NumberText
{
    private const int CacheSize = 65536;
    // Texts only, the same for every engine: shared by the process.
    private static readonly string?[] Cache = new string?[CacheSize];

    public static string Of(int value)
    {
        if (value >= 0 && value < CacheSize)
            return Cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
