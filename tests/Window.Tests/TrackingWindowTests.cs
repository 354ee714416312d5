/*
 * Runs the desktop program once as a child process against an empty data folder, then judges it by
 * what it printed and the files it left there. The log checks come first. After them, values that
 * must stay private are gathered from the settings, the simulator's state and the player data, and
 * each log is searched for them.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Window.Tests;

[Collection("window")]
public class TrackingWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-window-{Guid.NewGuid():N}");

    public TrackingWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_fresh_desktop_run_logs_consent_remote_configuration_and_the_level_start_without_secrets()
    {
        string data = Path.Combine(_folder, "data");
        // 180 fixed steps of 0.016667 s make about 3 s of game time, so the checks below cover
        // start-up only.
        var run = DesktopProcess.Run(["--frames", "180", "--fixed-dt", "0.016667", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("Country lookup is off", run.Errors);

        string logs = Path.Combine(data, "logs");
        var attribution = File.ReadAllLines(Path.Combine(logs, "attribution.jsonl"));
        Assert.Equal(2, attribution.Count(l => l.Contains("\"token\":\"<STR_ATLAS_UCS_ID>\"", StringComparison.Ordinal) && l.Contains("consent_status", StringComparison.Ordinal)));
        Assert.Single(attribution, l => l.Contains("\"token\":\"<STR_ATLAS_REMOTE_CONFIG_ID>\"", StringComparison.Ordinal));
        Assert.Contains(File.ReadAllLines(Path.Combine(logs, "analytics-lumen.jsonl")), l => l.Contains("\"SDK_LevelStart\"", StringComparison.Ordinal));
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(logs, "analytics-lumen.jsonl")), l => l.Contains("\"AppIsReadyToInteract\"", StringComparison.Ordinal));

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "sdk-settings.json")));
        // Empty values are dropped because every text contains the empty string; a number or
        // object here would make GetString throw.
        var secrets = settings.RootElement.EnumerateObject().Select(p => p.Value.GetString() ?? "").Where(v => v.Length > 0).ToList();
        foreach (var goals in new[] { "STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS", "STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS" })
            secrets.AddRange(settings.RootElement.GetProperty(goals).GetString()!.Split('&').Select(p => p.Split('=')[0]));
        using (var sim = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "attribution-sim.json"))))
            secrets.Add(sim.RootElement.GetProperty("deviceId").GetString()!);
        string player = File.ReadAllText(Path.Combine(data, "playerData.bin"), Encoding.Unicode);
        // The id is picked out of binary data read as UTF-16: the name, some non-word characters,
        // then at least 20 id characters.
        var userId = Regex.Match(player, "USER_APP_WISE_UID\\W+([-0-9a-f.]{20,})");
        Assert.True(userId.Success, "the per-install user id is in the player data");
        secrets.Add(userId.Groups[1].Value);
        foreach (var file in Directory.GetFiles(logs, "*.jsonl"))
        {
            string text = File.ReadAllText(file);
            // The message names the file only, keeping the value itself out of the test output.
            foreach (var secret in secrets) Assert.False(text.Contains(secret, StringComparison.Ordinal), $"{Path.GetFileName(file)} holds a secret value");
        }
    }
}
