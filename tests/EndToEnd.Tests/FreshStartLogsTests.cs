/*
 * Runs a whole game start on a new temporary folder, quits it, and then checks the files left
 * behind. The first half looks in the log files for expected events; the second gathers secret
 * values from the settings, the simulated device and the player data, and searches the logs for
 * them. The quit has to come before the reading, since the player data is written by its saves.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Content;
using Platform.Core;
using Platform.Testing;

namespace EndToEnd.Tests;

/// <summary>
/// The game's start as the desktop program composes it (the scene behind the loading screen, a fresh data folder),
/// three seconds of frames and the quit: what the stand-ins' log files hold afterwards.
/// </summary>
[Collection("engine")]
public sealed class FreshStartLogsTests
{
    [Fact]
    public void A_fresh_start_logs_consent_remote_configuration_and_the_level_start_without_secrets()
    {
        string data = Path.Combine(Path.GetTempPath(), "carpetshop-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            List<LogEntry> logged;
            using (var host = new HeadlessHost(new HeadlessOptions { DataFolder = data, BuildScene = FrameworkScene.BuildBehindLoadingScreen }))
            {
                host.Step(180);
                // The end of the desktop's --frames run: the quit notifications, whose saves write the player data.
                host.Quit();
                // The copy is taken under the list's lock while the host is alive, so the later
                // assertion works on a fixed snapshot.
                lock (host.Logs) logged = [.. host.Logs];
            }
            Assert.Contains(logged, l => l.Message == "Country lookup is off");

            string logs = Path.Combine(data, "logs");
            var attribution = File.ReadAllLines(Path.Combine(logs, "attribution.jsonl"));
            Assert.Equal(2, attribution.Count(l => l.Contains("\"token\":\"<STR_ATLAS_UCS_ID>\"", StringComparison.Ordinal) && l.Contains("consent_status", StringComparison.Ordinal)));
            Assert.Single(attribution, l => l.Contains("\"token\":\"<STR_ATLAS_REMOTE_CONFIG_ID>\"", StringComparison.Ordinal));
            Assert.Contains(File.ReadAllLines(Path.Combine(logs, "analytics-lumen.jsonl")), l => l.Contains("\"SDK_LevelStart\"", StringComparison.Ordinal));
            Assert.DoesNotContain(File.ReadAllLines(Path.Combine(logs, "analytics-lumen.jsonl")), l => l.Contains("\"AppIsReadyToInteract\"", StringComparison.Ordinal));

            using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "sdk-settings.json")));
            // Empty values are dropped because a text contains the empty string wherever one
            // looks, which would fail the search below.
            var secrets = settings.RootElement.EnumerateObject().Select(p => p.Value.GetString() ?? "").Where(v => v.Length > 0).ToList();
            // These values are lists such as "a=1&b=2"; the parts before "=" ("a" and "b") are
            // added singly, since a log line could hold one without the whole list.
            foreach (var goals in new[] { "STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS", "STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS" })
                secrets.AddRange(settings.RootElement.GetProperty(goals).GetString()!.Split('&').Select(p => p.Split('=')[0]));
            using (var sim = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "attribution-sim.json"))))
                secrets.Add(sim.RootElement.GetProperty("deviceId").GetString()!);
            // The file is decoded as UTF-16, and the pattern skips the non-word characters between
            // the key and an id of at least 20 characters.
            string player = File.ReadAllText(Path.Combine(data, "playerData.bin"), Encoding.Unicode);
            var userId = Regex.Match(player, "USER_APP_WISE_UID\\W+([-0-9a-f.]{20,})");
            Assert.True(userId.Success, "the per-install user id is in the player data");
            secrets.Add(userId.Groups[1].Value);
            foreach (var file in Directory.GetFiles(logs, "*.jsonl"))
            {
                string text = File.ReadAllText(file);
                // The failure message names the file and leaves the secret out of the test report.
                foreach (var secret in secrets) Assert.False(text.Contains(secret, StringComparison.Ordinal), $"{Path.GetFileName(file)} holds a secret value");
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
