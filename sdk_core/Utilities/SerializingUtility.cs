using System.Text.Json;
using System.Text.Json.Serialization;

namespace com.orvane.sdk.utilities;

public static class SerializingUtility
{
    // Non-finite reals are written as the texts "NaN" and "Infinity": a log of an object must not throw.
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The object as compact JSON of its public fields and properties.</summary>
    public static string ToJson(object? obj) => obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), Options);
}
