using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>
/// The player-data file format: one compact JSON object in UTF-16LE without a byte-order mark. Reals
/// are written in shortest round-trip form with ".0" when integral; integers read back as long, reals
/// as double, arrays and objects as JSON nodes.
/// </summary>
internal static class PlayerDataJson
{
    internal static readonly Encoding FileEncoding = new UnicodeEncoding(bigEndian: false, byteOrderMark: false);

    /// <summary>
    /// The deepest nesting the file may have, counting its outer object: the writer refuses a value that
    /// would go deeper and the reader accepts everything up to it, so that what is written can be read.
    /// </summary>
    internal const int MaxDepth = 64;

    private static readonly JsonSerializerOptions ObjectOptions = new()
    {
        IncludeFields = true,
        MaxDepth = MaxDepth - 1,
        Converters = { new NonFiniteDoubleAsNull(), new NonFiniteFloatAsNull() },
    };

    // A value sits inside the file's object, one level down.
    private static readonly JsonWriterOptions ValueOptions = new() { Indented = false, SkipValidation = false, MaxDepth = MaxDepth - 1 };

    // Set by the converters when a real inside an object or map was not finite; writers run one at a time.
    [ThreadStatic] private static bool _nonFiniteInObject;
    [ThreadStatic] private static ArrayBufferWriter<byte>? _valueBuffer;
    [ThreadStatic] private static Utf8JsonWriter? _valueWriter;

    /// <summary>
    /// Encodes the store key by key: a value that cannot be written (too deep, a cycle, a type the format has
    /// no form for) is left out and handed to <paramref name="refused"/> with the reason; the rest is written.
    /// </summary>
    public static byte[] Encode(IEnumerable<KeyValuePair<string, object?>> data, Action<string, string>? refused = null) =>
        new Encoder().Encode(data, refused).ToArray();

    /// <summary>
    /// An encoder whose buffers and writer are made once and reused by every encoding, so that writing a store of
    /// numbers, texts and flags allocates nothing once they have grown. One thread at a time.
    /// </summary>
    internal sealed class Encoder
    {
        private readonly ArrayBufferWriter<byte> _utf8 = new(4096);
        private readonly Utf8JsonWriter _writer;
        private char[] _chars = new char[4096];
        private byte[] _bytes = new byte[8192];

        public Encoder()
        {
            _writer = new Utf8JsonWriter(_utf8, new JsonWriterOptions { Indented = false, SkipValidation = false, MaxDepth = MaxDepth });
        }

        /// <summary>The file's bytes (see <see cref="PlayerDataJson.Encode"/>), valid until the next call.</summary>
        public ReadOnlySpan<byte> Encode(IEnumerable<KeyValuePair<string, object?>> data, Action<string, string>? refused)
        {
            _utf8.ResetWrittenCount();
            _writer.Reset(_utf8);
            _writer.WriteStartObject();
            foreach (var (key, value) in data)
            {
                if (!TryEncodeValue(key, value, report: true, out var json, out string? reason))
                {
                    refused?.Invoke(key, reason!);
                    continue;
                }
                _writer.WritePropertyName(key);
                _writer.WriteRawValue(json.Span, skipInputValidation: true);
            }
            _writer.WriteEndObject();
            _writer.Flush();
            // UTF-8 to text to UTF-16LE, as a text of it would be encoded (a damaged sequence becomes U+FFFD).
            var utf8 = _utf8.WrittenSpan;
            int charCount = Encoding.UTF8.GetCharCount(utf8);
            if (_chars.Length < charCount) _chars = new char[System.Math.Max(charCount, _chars.Length * 2)];
            int chars = Encoding.UTF8.GetChars(utf8, _chars);
            int byteCount = FileEncoding.GetByteCount(_chars.AsSpan(0, chars));
            if (_bytes.Length < byteCount) _bytes = new byte[System.Math.Max(byteCount, _bytes.Length * 2)];
            int bytes = FileEncoding.GetBytes(_chars.AsSpan(0, chars), _bytes);
            return _bytes.AsSpan(0, bytes);
        }
    }

    /// <summary>Why <paramref name="value"/> cannot be stored, or null when the file can hold it (and read it back).</summary>
    public static string? Refusal(object? value)
    {
        switch (value)
        {
            case null or bool or string or char or sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                return null;
        }
        return TryEncodeValue("", value, report: false, out _, out string? reason) ? null : reason;
    }

    private static bool TryEncodeValue(string key, object? value, bool report, out ReadOnlyMemory<byte> json, out string? reason)
    {
        var buffer = _valueBuffer ??= new ArrayBufferWriter<byte>();
        buffer.ResetWrittenCount();
        var writer = _valueWriter ??= new Utf8JsonWriter(buffer, ValueOptions);
        writer.Reset(buffer);
        try
        {
            WriteValue(writer, key, value, report);
            writer.Flush();
            json = buffer.WrittenMemory;
            reason = null;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or JsonException or NotSupportedException or ArgumentException)
        {
            json = default;
            reason = e is InvalidOperationException && writer.CurrentDepth >= ValueOptions.MaxDepth
                ? $"it is nested more than {ValueOptions.MaxDepth} levels deep"
                : e.Message;
            return false;
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, string key, object? value, bool report)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case string s: writer.WriteStringValue(s); break;
            case char c: writer.WriteStringValue(c.ToString()); break;
            case sbyte or byte or short or ushort or int or uint or long:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong ul: writer.WriteNumberValue(ul); break;
            case float f: WriteReal(writer, key, f, isFloat: true, report); break;
            case double d: WriteReal(writer, key, d, isFloat: false, report); break;
            case decimal m: writer.WriteRawValue(WithFraction(m.ToString(CultureInfo.InvariantCulture))); break;
            case JsonNode node: node.WriteTo(writer); break;
            case JsonElement element: element.WriteTo(writer); break;
            case IDictionary: WriteObject(writer, key, value, report); break;
            case IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list) WriteValue(writer, key, item, report);
                writer.WriteEndArray();
                break;
            default: WriteObject(writer, key, value, report); break;
        }
    }

    private static void WriteObject(Utf8JsonWriter writer, string key, object value, bool report)
    {
        _nonFiniteInObject = false;
        JsonSerializer.Serialize(writer, value, value.GetType(), ObjectOptions);
        if (_nonFiniteInObject && report)
            Log.Error($"Player data '{key}' holds a non-finite number inside it; that number is written as null.");
    }

    // A non-finite real inside an object or map is written as null: the serializer would otherwise refuse the
    // whole store, and every later write with it.
    private sealed class NonFiniteDoubleAsNull : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetDouble();

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
        {
            if (double.IsFinite(value)) writer.WriteNumberValue(value);
            else WriteNull(writer);
        }
    }

    private sealed class NonFiniteFloatAsNull : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetSingle();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            if (float.IsFinite(value)) writer.WriteNumberValue(value);
            else WriteNull(writer);
        }
    }

    private static void WriteNull(Utf8JsonWriter writer)
    {
        _nonFiniteInObject = true;
        writer.WriteNullValue();
    }

    // The shortest round-trip form ("R") of the value as the float or double it was, with ".0" when integral.
    private static void WriteReal(Utf8JsonWriter writer, string key, double value, bool isFloat, bool report)
    {
        if (!double.IsFinite(value))
        {
            // JSON has no token for NaN or infinity; a bare one would make the whole file unreadable.
            if (report) Log.Error($"Player data '{key}' holds the non-finite number {value.ToString(CultureInfo.InvariantCulture)}; it is written as null.");
            writer.WriteNullValue();
            return;
        }
        Span<char> text = stackalloc char[40];
        bool formatted = isFloat
            ? ((float)value).TryFormat(text, out int length, "R", CultureInfo.InvariantCulture)
            : value.TryFormat(text, out length, "R", CultureInfo.InvariantCulture);
        if (!formatted) throw new InvalidOperationException("A real did not fit its text.");
        if (text[..length].IndexOfAny('.', 'e', 'E') < 0)
        {
            text[length++] = '.';
            text[length++] = '0';
        }
        writer.WriteRawValue(text[..length]);
    }

    private static string WithFraction(string text) =>
        text.IndexOfAny(['.', 'e', 'E']) >= 0 ? text : text + ".0";

    /// <summary>Decodes the file's bytes, honouring a byte-order mark; UTF-16LE without one.</summary>
    public static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), FileEncoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The stored map, or null when the text is not an empty text, the literal null or an object.</summary>
    public static Dictionary<string, object?>? Parse(byte[] bytes)
    {
        string text = DecodeText(bytes);
        if (string.IsNullOrWhiteSpace(text)) return new Dictionary<string, object?>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return new Dictionary<string, object?>(StringComparer.Ordinal);
        if (root.ValueKind != JsonValueKind.Object) return null;
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject()) map[member.Name] = ReadValue(member.Value);
        return map;
    }

    /// <summary>True for a file that holds nothing: empty, only white space, or the literal null.</summary>
    public static bool IsEmpty(byte[] bytes)
    {
        string text = DecodeText(bytes);
        return string.IsNullOrWhiteSpace(text) || text.Trim() == "null";
    }

    private static object? ReadValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => ReadNumber(e),
        JsonValueKind.Array => JsonArray.Create(e.Clone()),
        JsonValueKind.Object => JsonObject.Create(e.Clone()),
        _ => null,
    };

    private static object ReadNumber(JsonElement e)
    {
        string raw = e.GetRawText();
        if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && e.TryGetInt64(out long l)) return l;
        return e.GetDouble();
    }
}
