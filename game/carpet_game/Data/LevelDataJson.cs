using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Rendering;

namespace Game.Carpet;

/// <summary>
/// Reads and writes <see cref="LevelData"/> as JSON. Textures, meshes and sprites are written as the
/// address they are registered under and read back from the asset catalog; an address that names nothing
/// is an error that names the address.
/// </summary>
public static class LevelDataJson
{
    public static readonly JsonSerializerOptions Options = Create();

    public static LevelData Read(string json) =>
        JsonSerializer.Deserialize<LevelData>(json, Options) ?? throw new JsonException("The level data is empty.");

    public static string Write(LevelData level) => JsonSerializer.Serialize(level, Options);

    private static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions { IncludeFields = true, WriteIndented = true };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new AddressConverter<Texture>(t => t.name));
        o.Converters.Add(new AddressConverter<Mesh>(m => m.name));
        o.Converters.Add(new AddressConverter<Sprite>(s => s.name));
        return o;
    }

    /// <summary>An asset by its address; the asset's name is its address.</summary>
    private sealed class AddressConverter<T>(Func<T, string> addressOf) : JsonConverter<T> where T : class
    {
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            string address = reader.GetString() ?? "";
            if (address.Length == 0) return null;
            if (!Platform.Assets.Assets.TryGet<T>(address, out var asset))
                throw new JsonException($"The level data names the {typeof(T).Name} '{address}', which is not registered.");
            return asset;
        }

        public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
        {
            if (value is null) writer.WriteNullValue();
            else writer.WriteStringValue(addressOf(value));
        }
    }
}
