/*
 * Runs the game for fifteen simulated seconds on an empty folder, then examines what it stored and
 * logged. Inside the host's lifetime the test reads the SDK's events and user data and takes
 * copies of the ids and error entries; after the host is disposed it reads the log files from
 * disk. The last part collects the settings' values and both ids and searches the .jsonl logs for
 * each of them.
 */
using System.Text;
using System.Text.Json;
using com.orvane.sdk;
using Content;
using Platform.Core;
using Platform.Testing;

namespace EndToEnd.Tests;

/// <summary>The whole game from a fresh data folder, headless, with the default stand-ins: attribution, consent, country and level tracking.</summary>
[Collection("engine")]
public sealed class TrackingStartTests
{
    [Fact]
    public void A_fresh_start_reports_attribution_opens_the_ready_gate_once_and_keeps_secrets_out_of_the_logs()
    {
        // Only the path is made here; the folder does not exist until the host runs, which makes
        // this a first start.
        string folder = Path.Combine(Path.GetTempPath(), "carpetshop-e2e-" + Guid.NewGuid().ToString("N"));
        int ready = 0;
        string userId, deviceId;
        List<LogEntry> errors;
        var settings = new Dictionary<string, string>();
        try
        {
            using (var host = new HeadlessHost(new HeadlessOptions
            {
                DataFolder = folder,
                BuildScene = FrameworkScene.Build,
                LogToFile = false,
                BeforeStartup = _ => OrvaneSDK.AddListener(OrvaneEvent.ON_SDK_READY, (Action)(() => ready++)),
            }))
            {
                // The ready listener was attached before start-up, so the count also includes an
                // event raised early on.
                host.StepSeconds(15);
                Assert.True(OrvaneSDK.IsEventEmitted("InternalAppTracking_AppTrackerInitialized"));
                Assert.Equal(1, ready);
                Assert.Equal("NOT-SET", UserData.Load<string>("IPLocation_UserLocation", ""));
                Assert.Equal(0, UserData.Load("TL_CGI", -1));
                Assert.Equal("NULL_CAMPAIGN", UserData.Load<string>("TL_Campaign", ""));
                // Both ids are kept for the search through the logs, which happens after the host
                // has gone.
                userId = UserData.Load<string>(OrvaneMaxSDK.USER_ID_KEY, "");
                deviceId = UserData.Load<string>("TL_UID", "");
                Assert.Matches("^[0-9a-f]{32}$", deviceId);
                // Forces the pending user data to disk, so that the file read next holds the
                // current values. That file is read as UTF-16.
                UserData.ForceSyncSaveData();
                string data = File.ReadAllText(Path.Combine(folder, UserData.FileName), Encoding.Unicode);
                foreach (var key in new[] { "IPLocation_UserLocation", "TL_CGI", "TL_Tracker", "TL_UID", "TL_Campaign" }) Assert.Contains(key, data);
                // Copied under the lock, so the entries can be checked after the host is disposed.
                lock (host.Logs) errors = host.Logs.Where(l => l.Level >= LogLevel.Error).ToList();
            }

            // nothing but the build revisions and the test-group placeholder logs at error level
            Assert.All(errors, e => Assert.True(e.Message.StartsWith("{", StringComparison.Ordinal)
                || e.Message.Contains("NOT_AVAILABLE_IN_LUMEN : RC_GetTestGroup", StringComparison.Ordinal), e.Message));

            string logs = Path.Combine(folder, "logs");
            var attribution = File.ReadAllLines(Path.Combine(logs, "attribution.jsonl"));
            var consent = attribution.Where(l => l.Contains("\"token\":\"<STR_ATLAS_UCS_ID>\"", StringComparison.Ordinal)).ToList();
            // Exactly two consent events are expected in one start; a missing or repeated report
            // changes the count.
            Assert.Equal(2, consent.Count);
            Assert.All(consent, l => Assert.Contains("consent_status", l));
            Assert.Single(attribution, l => l.Contains("\"token\":\"<STR_ATLAS_REMOTE_CONFIG_ID>\"", StringComparison.Ordinal));
            Assert.Contains(File.ReadAllLines(Path.Combine(logs, "analytics-lumen.jsonl")), l => l.Contains("SDK_LevelStart", StringComparison.Ordinal));

            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "sdk-settings.json")));
            // Empty values are left out, because every text contains the empty string and each log
            // would fail.
            var secrets = doc.RootElement.EnumerateObject().Select(p => p.Value.GetString() ?? "").Where(v => v.Length > 0).ToList();
            // These settings pack several pairs into one string: "a=1&b=2" adds a and b, so a
            // single name in a log is found even where the whole string is not.
            foreach (var pair in new[] { "STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS", "STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS" })
                secrets.AddRange(doc.RootElement.GetProperty(pair).GetString()!.Split('&').Select(p => p.Split('=')[0]));
            secrets.Add(userId);
            secrets.Add(deviceId);
            foreach (var file in Directory.GetFiles(logs, "*.jsonl"))
            {
                string text = File.ReadAllText(file);
                // The message names the file but not the value, which keeps the value out of the
                // test output too.
                foreach (var secret in secrets) Assert.False(text.Contains(secret, StringComparison.Ordinal), $"{Path.GetFileName(file)} holds a secret value");
            }
        }
        finally
        {
            // A failed delete is ignored, so that it cannot replace the assertion that ended the
            // test.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
