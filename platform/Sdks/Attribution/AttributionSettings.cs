namespace Platform.Sdks.Attribution;

/// <summary>The knobs of the attribution stand-in (section "attribution" of "settings.json").</summary>
public sealed class AttributionSettings
{
    public const string SectionName = "attribution";

    /// <summary>Seconds after <c>Start</c> until the attribution is known.</summary>
    public double AttributionDelaySeconds { get; set; } = 0.5;

    /// <summary>The attribution never comes (tests).</summary>
    public bool AttributionNeverComes { get; set; }

    /// <summary>Event tokens whose tracking fails: the failure callback comes instead of success (tests).</summary>
    public HashSet<string> FailingEventTokens { get; } = new(StringComparer.Ordinal);

    public static AttributionSettings From(SettingsSection s)
    {
        var o = new AttributionSettings();
        s.WarnUnknownKeys("attributionDelaySeconds");
        o.AttributionDelaySeconds = s.Number("attributionDelaySeconds", o.AttributionDelaySeconds, 0, 3600);
        return o;
    }
}
