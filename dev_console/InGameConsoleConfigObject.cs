using System.Text.Json;
using System.Text.Json.Serialization;

namespace com.Orvane.InGameConsole;

/// <summary>The allow-list record: the SHA-256 digests (lowercase hex) of the admitted advertising ids.</summary>
public sealed class InGameConsoleConfigObject
{
    [JsonPropertyName("_hashedIDFAs")]
    [JsonInclude]
    public List<string> _hashedIDFAs = new();

    public List<string> AllowedUserAdIds => _hashedIDFAs;

    /// <summary>The record of the JSON text; text that is no such record gives an empty list.</summary>
    public static InGameConsoleConfigObject Deserialize(string configAsJson) => Deserialize(configAsJson, out _);

    /// <summary>As <see cref="Deserialize(string)"/>; <paramref name="readable"/> tells whether the text was such a record.</summary>
    public static InGameConsoleConfigObject Deserialize(string configAsJson, out bool readable)
    {
        readable = false;
        try
        {
            var record = JsonSerializer.Deserialize<InGameConsoleConfigObject>(configAsJson);
            if (record is null) return new InGameConsoleConfigObject();
            record._hashedIDFAs ??= new List<string>();
            if (record._hashedIDFAs.Any(d => d is null)) return new InGameConsoleConfigObject();
            readable = true;
            return record;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return new InGameConsoleConfigObject();
        }
    }
}
