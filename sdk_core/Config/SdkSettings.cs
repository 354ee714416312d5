using System.Text.Json;
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>
/// The build's service settings (identifiers, keys, tokens): "sdk-settings.json", a flat JSON object of
/// texts keyed by configuration key name. Read from the content resource "sdk-settings" when registered,
/// else from the file beside the executable; a file of that name in the data folder overrides single keys,
/// and so do environment variables named <see cref="EnvironmentPrefix"/> + key name. No value is ever logged.
/// </summary>
public static class SdkSettings
{
    public const string ResourcePath = "sdk-settings";
    public const string FileName = "sdk-settings.json";
    public const string EnvironmentPrefix = "CARPETSHOP_SDK_";

    /// <summary>Where to look for the file beside the executable; tests point it elsewhere. A fact of the process, not of an engine.</summary>
    internal static string ExecutableFolder = AppContext.BaseDirectory;

    internal static Dictionary<string, string> Load()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        bool found = false;

        string? text = Platform.Core.Engine.Current is not null ? Platform.Assets.Resources.LoadText(ResourcePath) : null;
        if (text is not null) found |= Merge(values, text, $"resource '{ResourcePath}'");
        else found |= MergeFile(values, Path.Combine(ExecutableFolder, FileName));

        if (Platform.Core.Engine.Current is not null && !string.IsNullOrEmpty(Application.persistentDataPath))
            found |= MergeFile(values, Path.Combine(Application.persistentDataPath, FileName));

        foreach (var key in SDKConfig.SettingsKeys.Concat(SDKConfig.PlainSettingsKeys))
        {
            string name = key.ToString();
            string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentPrefix + name);
            if (fromEnvironment is null) continue;
            values[name] = fromEnvironment;
            found = true;
        }

        if (!found)
            Log.Warning($"SDK settings: no '{FileName}' was found; the service identifiers and keys are absent from the configuration.");
        return values;
    }

    private static bool MergeFile(Dictionary<string, string> values, string path)
    {
        if (!File.Exists(path)) return false;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Warning($"SDK settings: '{path}' cannot be read ({e.GetType().Name}).");
            return false;
        }
        return Merge(values, text, $"'{path}'");
    }

    private static bool Merge(Dictionary<string, string> values, string text, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"SDK settings: {source} is not a JSON object; ignored.");
                return false;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.String) values[member.Name] = member.Value.GetString()!;
                else Log.Warning($"SDK settings: the entry '{member.Name}' of {source} is not a text; ignored.");
            }
            return true;
        }
        catch (JsonException)
        {
            // The parser's message can quote the file's content; only the source is named.
            Log.Warning($"SDK settings: {source} is not valid JSON; ignored.");
            return false;
        }
    }
}
