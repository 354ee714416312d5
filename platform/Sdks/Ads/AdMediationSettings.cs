/*
 * Holds the tunable values of the simulated ads and fills them from a settings section. From
 * starts with an instance carrying the defaults and overwrites it key by key, so an absent key
 * leaves its default in place. Scalar values go through the section's typed readers, while the
 * values kept per ad kind go through ReadPerKind, which takes a small parser for each key. A
 * parser returns null to reject a value, which becomes a warning and leaves the earlier value
 * standing.
 */
using System.Text.Json;

namespace Platform.Sdks.Ads;

/// <summary>
/// The knobs of the ad-mediation stand-in (section "ads" of "settings.json"); the defaults fill every ad.
/// Tests may change them in code before the start-up hooks run.
/// </summary>
public sealed class AdMediationSettings
{
    public const string SectionName = "ads";
    public static readonly string[] FillOutcomes = ["fill", "nofill", "error"];

    public double InitDelaySeconds { get; set; } = 0.5;
    public bool HasUserConsent { get; set; } = true;
    public string CountryCode { get; set; } = "XX";
    /// <summary>
    /// Starts with an entry for each kind, so a settings object that names only some kinds leaves
    /// the others at 0.5.
    /// </summary>
    public Dictionary<AdKind, double> LoadLatencySeconds { get; } = AllKinds(0.5);
    /// <summary>Per kind, the outcomes of successive loads ("fill", "nofill", "error"); the last repeats.</summary>
    public Dictionary<AdKind, string[]> Fill { get; } = AllKinds<string[]>(["fill"]);
    public Dictionary<AdKind, bool> DisplayFails { get; } = AllKinds(false);
    public double Revenue { get; set; } = 0.0123;
    public string RevenuePrecision { get; set; } = "estimated";
    public string NetworkName { get; set; } = "SimNetwork";
    public double CloseDelaySeconds { get; set; } = 2;
    public double RewardSeconds { get; set; } = 5;
    public double BannerRefreshSeconds { get; set; } = 30;
    public double BannerRevenue { get; set; }

    /// <summary>Test-only: the SDK never reports its initialisation (not read from the settings file).</summary>
    public bool WithholdInitialization { get; set; }

    public static AdMediationSettings From(SettingsSection s)
    {
        var a = new AdMediationSettings();
        // Keep this list in step with the keys read below; a new setting has to be added in both
        // places.
        s.WarnUnknownKeys("initDelaySeconds", "hasUserConsent", "countryCode", "loadLatencySeconds", "fill", "displayFails",
            "revenue", "revenuePrecision", "networkName", "closeDelaySeconds", "rewardSeconds", "bannerRefreshSeconds", "bannerRevenue");
        a.InitDelaySeconds = s.Number("initDelaySeconds", a.InitDelaySeconds, 0, 3600);
        a.HasUserConsent = s.Bool("hasUserConsent", a.HasUserConsent);
        a.CountryCode = s.Text("countryCode", a.CountryCode);
        a.Revenue = s.Number("revenue", a.Revenue, 0, 1000);
        a.RevenuePrecision = s.Text("revenuePrecision", a.RevenuePrecision);
        a.NetworkName = s.Text("networkName", a.NetworkName);
        a.CloseDelaySeconds = s.Number("closeDelaySeconds", a.CloseDelaySeconds, 0, 600);
        a.RewardSeconds = s.Number("rewardSeconds", a.RewardSeconds, 0, 600);
        // The lower bound is 0.1 here, not 0 as for the other durations, so the range excludes a
        // zero interval.
        a.BannerRefreshSeconds = s.Number("bannerRefreshSeconds", a.BannerRefreshSeconds, 0.1, 3600);
        a.BannerRevenue = s.Number("bannerRevenue", a.BannerRevenue, 0, 1000);
        // The limits are repeated in the text of Expected, so change both together. A latency of
        // 4000 yields null and the default stays.
        ReadPerKind(s, "loadLatencySeconds", a.LoadLatencySeconds, (v, key) =>
            v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0 && d <= 3600 ? d : null);
        ReadPerKind(s, "displayFails", a.DisplayFails, (v, key) =>
            v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null);
        ReadPerKind(s, "fill", a.Fill, (v, key) => ParseFill(v));
        return a;
    }

    /// <summary>
    /// Turns a single outcome into a one-element list, so "nofill" becomes ["nofill"]. One unknown
    /// or non-string element rejects the whole list.
    /// </summary>
    private static string[]? ParseFill(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            return Array.IndexOf(FillOutcomes, s) >= 0 ? [s] : null;
        }
        // An empty list is refused because the last outcome repeats, which needs at least one
        // element.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0) return null;
        var list = new List<string>();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String || Array.IndexOf(FillOutcomes, e.GetString()) < 0) return null;
            list.Add(e.GetString()!);
        }
        return [.. list];
    }

    /// <summary>A value for every kind, or an object with a value per kind name.</summary>
    private static void ReadPerKind<T>(SettingsSection s, string key, Dictionary<AdKind, T> into, Func<JsonElement, string, object?> parse)
    {
        if (s.Raw(key) is not { } raw) return;
        if (raw.ValueKind == JsonValueKind.Object)
        {
            foreach (var member in raw.EnumerateObject())
            {
                // The cast to a nullable kind makes a failed search give null; without it the
                // default would be Interstitial, the zero value. Names must match LogName exactly,
                // including case.
                AdKind? kind = Enum.GetValues<AdKind>().Cast<AdKind?>().FirstOrDefault(k => k!.Value.LogName() == member.Name);
                if (kind is null)
                {
                    s.Warn(key + "." + member.Name, "a key of interstitial, rewarded, banner or appOpen");
                    continue;
                }
                // A bad member is skipped on its own: with {"rewarded": 2, "banner": "x"},
                // rewarded becomes 2 and banner keeps its value after a warning.
                if (parse(member.Value, key) is T value) into[kind.Value] = value;
                else s.Warn(key + "." + member.Name, Expected(key));
            }
            return;
        }
        if (parse(raw, key) is T all)
        {
            // For "fill", the kinds then share one array instance, so replace an entry instead of
            // editing its elements.
            foreach (var k in Enum.GetValues<AdKind>()) into[k] = all;
        }
        else s.Warn(key, Expected(key) + " (or an object per kind)");
    }

    /// <summary>
    /// The last arm describes a latency, so a new per-kind key of another type needs its own arm.
    /// </summary>
    private static string Expected(string key) => key switch
    {
        "fill" => "\"fill\", \"nofill\", \"error\" or a list of them",
        "displayFails" => "true or false",
        _ => "a number of seconds from 0 to 3600",
    };

    private static Dictionary<AdKind, T> AllKinds<T>(T value) => Enum.GetValues<AdKind>().ToDictionary(k => k, _ => value);
}
