namespace Game.Framework;

/// <summary>
/// Reads an enumeration value from its exact name only: no numbers, no comma lists, no blanks, no case folding.
/// </summary>
public static class ExactEnum<T> where T : struct, Enum
{
    private static readonly Dictionary<string, T> ByName = BuildTable();

    private static Dictionary<string, T> BuildTable()
    {
        var table = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (T value in Enum.GetValues<T>())
            table.TryAdd(Enum.GetName(value)!, value);
        return table;
    }

    public static bool TryParse(string? name, out T value)
    {
        if (name is not null && ByName.TryGetValue(name, out value)) return true;
        value = default;
        return false;
    }
}
