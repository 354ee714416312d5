using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Core;
using Platform.Storage;

namespace Utilities;

/// <summary>
/// Keeps a whole record as one JSON text under a preference key. A text that cannot be read back is moved to
/// "&lt;key&gt;_corrupt" and replaced by a default record; nothing is thrown to the caller.
/// </summary>
public static class SaveUtility
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // Also for subclasses of the two-list dictionary, which do not inherit the attribute.
        Converters = { new SerializableDictionaryConverterFactory() },
    };

    /// <summary>Stores the record's JSON text under <paramref name="savePath"/> (not flushed to disk).</summary>
    public static void Save<T>(T save, string savePath) =>
        Preferences.SetString(savePath, JsonSerializer.Serialize(save, Options));

    /// <summary>
    /// The record stored under <paramref name="path"/>, always a fresh object read from the stored text. A missing
    /// key first stores a default record.
    /// </summary>
    public static T Load<T>(string path) where T : new()
    {
        if (!Preferences.HasKey(path)) Save(new T(), path);
        string text = Preferences.GetString(path, "");
        try
        {
            T? record = JsonSerializer.Deserialize<T>(text, Options);
            if (record is not null) return record;
            throw new JsonException("the text holds no record");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"SaveUtility: the save under \"{path}\" could not be read ({e.Message}); it was moved to \"{path}_corrupt\" and a new one started.");
            Preferences.SetString(path + "_corrupt", text);
            Save(new T(), path);
            return JsonSerializer.Deserialize<T>(Preferences.GetString(path, ""), Options) ?? new T();
        }
    }

    /// <summary>
    /// A map whose JSON form is two parallel arrays, "keys" and "values". After reading, arrays of different lengths
    /// leave the map empty and a key listed twice keeps its first pair; both are logged.
    /// </summary>
    [JsonConverter(typeof(SerializableDictionaryConverterFactory))]
    public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
    {
        public const string MismatchMessage =
            "there are {0} keys and {1} values after deserialization. Make sure that both key and value types are serializable.";

        public List<TKey> keys = new();
        public List<TValue> values = new();

        /// <summary>Fills the two lists from the map, in the map's order.</summary>
        public void OnBeforeSerialize()
        {
            keys.Clear();
            values.Clear();
            foreach (var pair in this)
            {
                keys.Add(pair.Key);
                values.Add(pair.Value);
            }
        }

        /// <summary>Rebuilds the map from the two lists.</summary>
        public void OnAfterDeserialize()
        {
            Clear();
            if (keys.Count != values.Count)
            {
                Log.Error(string.Format(MismatchMessage, keys.Count, values.Count));
                return;
            }
            for (int i = 0; i < keys.Count; i++)
            {
                if (!TryAdd(keys[i], values[i]))
                    Log.Error($"SerializableDictionary: the key \"{keys[i]}\" is listed twice; the first pair is kept.");
            }
        }
    }

    /// <summary>Text to real; no record of this app uses it.</summary>
    public class InUseDictionary : SerializableDictionary<string, float> { }

    internal sealed class SerializableDictionaryConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => FindBase(typeToConvert) is not null;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        {
            Type baseType = FindBase(typeToConvert)!;
            Type[] args = baseType.GetGenericArguments();
            Type converter = typeof(SerializableDictionaryConverter<,,>).MakeGenericType(typeToConvert, args[0], args[1]);
            return (JsonConverter)Activator.CreateInstance(converter)!;
        }

        private static Type? FindBase(Type? t)
        {
            for (; t is not null; t = t.BaseType)
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>)) return t;
            return null;
        }
    }

    internal sealed class SerializableDictionaryConverter<TDict, TKey, TValue> : JsonConverter<TDict>
        where TDict : SerializableDictionary<TKey, TValue>, new() where TKey : notnull
    {
        public override TDict Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object with \"keys\" and \"values\"");
            var result = new TDict();
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    result.OnAfterDeserialize();
                    return result;
                }
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("unexpected token");
                string name = reader.GetString() ?? "";
                reader.Read();
                if (name == "keys") result.keys = JsonSerializer.Deserialize<List<TKey>>(ref reader, options) ?? new List<TKey>();
                else if (name == "values") result.values = JsonSerializer.Deserialize<List<TValue>>(ref reader, options) ?? new List<TValue>();
                else reader.Skip();
            }
            throw new JsonException("unterminated object");
        }

        public override void Write(Utf8JsonWriter writer, TDict value, JsonSerializerOptions options)
        {
            value.OnBeforeSerialize();
            writer.WriteStartObject();
            writer.WritePropertyName("keys");
            JsonSerializer.Serialize(writer, value.keys, options);
            writer.WritePropertyName("values");
            JsonSerializer.Serialize(writer, value.values, options);
            writer.WriteEndObject();
        }
    }
}
