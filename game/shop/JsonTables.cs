/*
 * Turns untrusted table text into checked values without exceptions for bad data: TryOpen yields a
 * document whose root is an object, and the other methods read members and arrays from it.
 * Failures come back as false, with a reason where the caller logs one.
 */
using System.Text.Json;

namespace Game.Shop;

/// <summary>Small checks shared by the remote tables: parse a JSON object and read non-negative integers.</summary>
public static class JsonTables
{
    /// <summary>
    /// On true the caller owns the document and must dispose it; on false doc is null and reason
    /// says why.
    /// </summary>
    public static bool TryOpen(string? text, out JsonDocument? doc, out string reason)
    {
        doc = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "the text is empty";
            return false;
        }
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            reason = "the text is not JSON (" + e.Message.Split('.')[0] + ")";
            return false;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            doc = null;
            reason = "the text is not a JSON object";
            return false;
        }
        reason = "";
        return true;
    }

    public static bool TryGetNonEmptyArray(JsonElement root, string member, out JsonElement array, out string reason)
    {
        // The kind is tested before the length because GetArrayLength throws on anything but an
        // array. The root must be an object, which TryOpen ensures.
        if (!root.TryGetProperty(member, out array) || array.ValueKind != JsonValueKind.Array || array.GetArrayLength() == 0)
        {
            reason = $"\"{member}\" must be a non-empty array";
            return false;
        }
        reason = "";
        return true;
    }

    public static bool TryReadInt(JsonElement obj, string member, out int value)
    {
        value = 0;
        // A missing member, a string, 1.5 or 3000000000 gives false and leaves value at 0.
        return obj.TryGetProperty(member, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>An array of at least <paramref name="minCount"/> integers, each 0 or more.</summary>
    public static bool TryReadCounts(JsonElement array, int minCount, out int[] values)
    {
        values = Array.Empty<int>();
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() < minCount) return false;
        var result = new int[array.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || v < 0) return false;
            result[i++] = v;
        }
        // Handed out only after the last element has passed, so a failure leaves the caller an
        // empty array and not a half-filled one.
        values = result;
        return true;
    }
}
