using System.Globalization;
using System.Text.Json;
using Platform.Core;

namespace Platform.Sdks;

/// <summary>
/// The knobs of the stand-ins: "settings.json" in the data folder, one JSON object per stand-in section.
/// A missing file or section gives the defaults; a damaged file logs one warning and gives the defaults; a
/// value of the wrong type or out of range, and an unknown key, log a warning and use the default. Nothing
/// is thrown.
/// </summary>
public sealed class StandInSettings
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, JsonElement> _sections = new(StringComparer.Ordinal);

    private StandInSettings() { }

    public static StandInSettings Empty() => new();

    /// <summary>Reads "settings.json" from <paramref name="dataFolder"/>.</summary>
    public static StandInSettings Load(string? dataFolder)
    {
        var settings = new StandInSettings();
        if (string.IsNullOrEmpty(dataFolder)) return settings;
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Stand-in settings: '{FileName}' is not a JSON object; the defaults are used.");
                return settings;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
                settings._sections[member.Name] = member.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stand-in settings: '{FileName}' cannot be read ({e.GetType().Name}); the defaults are used.");
            settings._sections.Clear();
        }
        return settings;
    }

    /// <summary>The named section; an absent one is empty. A section that is not an object logs a warning.</summary>
    public SettingsSection Section(string name)
    {
        if (!_sections.TryGetValue(name, out var element)) return new SettingsSection(name, null);
        if (element.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"Stand-in settings: the section '{name}' is not an object; the defaults are used.");
            return new SettingsSection(name, null);
        }
        return new SettingsSection(name, element);
    }
}

/// <summary>One section of <see cref="StandInSettings"/> with typed reads that fall back to the default.</summary>
public sealed class SettingsSection
{
    private readonly JsonElement? _element;

    internal SettingsSection(string name, JsonElement? element)
    {
        Name = name;
        _element = element;
    }

    public string Name { get; }

    public bool Has(string key) => _element is { } e && e.TryGetProperty(key, out _);

    public JsonElement? Raw(string key) => _element is { } e && e.TryGetProperty(key, out var v) ? v : null;

    public double Number(string key, double defaultValue, double min = double.NegativeInfinity, double max = double.PositiveInfinity)
    {
        if (Raw(key) is not { } v) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= min && d <= max) return d;
        Warn(key, $"a number from {Fmt(min)} to {Fmt(max)}");
        return defaultValue;
    }

    public bool Bool(string key, bool defaultValue)
    {
        if (Raw(key) is not { } v) return defaultValue;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Warn(key, "true or false");
        return defaultValue;
    }

    public string Text(string key, string defaultValue, params string[] allowed)
    {
        if (Raw(key) is not { } v) return defaultValue;
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            if (allowed.Length == 0 || Array.IndexOf(allowed, s) >= 0) return s;
        }
        Warn(key, allowed.Length == 0 ? "a text" : "one of " + string.Join(", ", allowed));
        return defaultValue;
    }

    /// <summary>Logs a warning for every key of the section that is not in <paramref name="known"/>.</summary>
    public void WarnUnknownKeys(params string[] known)
    {
        if (_element is not { } e) return;
        foreach (var member in e.EnumerateObject())
            if (Array.IndexOf(known, member.Name) < 0)
                Log.Warning($"Stand-in settings: unknown key '{member.Name}' in the section '{Name}'; ignored.");
    }

    public void Warn(string key, string expected) =>
        Log.Warning($"Stand-in settings: '{Name}.{key}' must be {expected}; the default is used.");

    private static string Fmt(double d) => double.IsInfinity(d) ? (d > 0 ? "any" : "any") : d.ToString(CultureInfo.InvariantCulture);
}
