/*
 * Turns one settings section into delays and outcomes that steer the simulated service, with each
 * property's initial value passed along as the fallback for its key.
 */
namespace Platform.Sdks.Analytics;

/// <summary>The knobs of the first analytics service's stand-in (section "lumen" of "settings.json").</summary>
public sealed class LumenSettings
{
    public const string SectionName = "lumen";

    public double DependencyDelaySeconds { get; set; } = 0.2;
    public string DependencyStatus { get; set; } = "Available";
    public double FetchDelaySeconds { get; set; } = 0.5;
    public string FetchOutcome { get; set; } = "ok";
    public string ActivationOutcome { get; set; } = "ok";

    public static LumenSettings From(SettingsSection s)
    {
        var l = new LumenSettings();
        // This list has to name the same keys as the reads below; a new key missing here would be
        // reported as unknown although it is read.
        s.WarnUnknownKeys("dependencyDelaySeconds", "dependencyStatus", "fetchDelaySeconds", "fetchOutcome", "activationOutcome");
        l.DependencyDelaySeconds = s.Number("dependencyDelaySeconds", l.DependencyDelaySeconds, 0, 3600);
        // No list of permitted values is passed here, unlike for the two outcomes.
        l.DependencyStatus = s.Text("dependencyStatus", l.DependencyStatus);
        l.FetchDelaySeconds = s.Number("fetchDelaySeconds", l.FetchDelaySeconds, 0, 3600);
        l.FetchOutcome = s.Text("fetchOutcome", l.FetchOutcome, "ok", "fail");
        l.ActivationOutcome = s.Text("activationOutcome", l.ActivationOutcome, "ok", "fault");
        return l;
    }
}
