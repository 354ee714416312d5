/*
 * Covers two features that work on the data folder or the host's start: wiping a player's data and
 * the stall watchdog. The wipe test fills a folder with player and developer files, runs
 * DeleteUserData, then opens a second host on the folder to see that nothing came back. The
 * watchdog tests check the stall time read from settings.json and the order of the calls to the
 * native class. Tests that need a folder make a unique one and delete it in a finally block.
 */
using System.Reflection;
using com.orvane.sdk;
using com.orvane.sdk.Internal;
using Platform.Core;
using Platform.Sdks;
using Platform.Storage;

namespace DevConsole.Tests;

[Collection("engine")]
public sealed class UserDataAndWatchdogTests
{
    /// <summary>
    /// Names that must be deleted: a number before screenshot.txt, the store and active
    /// configuration files, and their .bak and .corrupt- copies.
    /// </summary>
    private static readonly string[] PlayerFiles =
    [
        "0screenshot.txt", "12screenshot.txt", "12screenshot.txt.bak", "3screenshot.txt.corrupt-20260101",
        "store-owned.json", "store-owned.json.bak", "remote-config-active.json", "remote-config-active.json.bak",
        "remote-config-active.json.corrupt-1", "playerData.bin.corrupt-2",
    ];

    /// <summary>
    /// Near misses that must survive: remote-config.json lacks the "-active" part, screenshot.txt
    /// has no number, and notes12screenshot.txt has letters before its number.
    /// </summary>
    private static readonly string[] DeveloperFiles =
        ["settings.json", "remote-config.json", "sdk-settings.json", "attribution-sim.json", "screenshot.txt", "notes12screenshot.txt"];

    [Fact]
    public void DeleteUserData_RemovesThePlayersFiles_KeepsTheDevelopersAndQuits()
    {
        string folder = Path.Combine(Path.GetTempPath(), "devconsole-wipe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using (var h = new ConsoleHost(new FixedIdSource(""), mode: ConsoleHost.Mode.Full, dataFolder: folder))
            {
                UserData.Save("MainMenu_CurrentCoinAmount", 250);
                Preferences.SetInt("CustomerLevelIndex", 4);
                Preferences.Save();
                UserData.ForceSyncSaveData();
                // Saving finishes in the background, so this waits up to 5000 ms for the writers;
                // playerData.bin must be on disk before the check below.
                Assert.True(SpinWait.SpinUntil(() => !UserData.HasPendingWriters, 5000));
                // Written after the real save; playerData.bin is not in either list, so the saved
                // data is not overwritten.
                foreach (var f in PlayerFiles.Concat(DeveloperFiles)) File.WriteAllText(Path.Combine(folder, f), "x");
                Directory.CreateDirectory(Path.Combine(folder, "InGameConsole"));
                File.WriteAllText(Path.Combine(folder, "InGameConsole", "Config.json"), "{}");
                Directory.CreateDirectory(Path.Combine(folder, "logs"));
                File.WriteAllText(Path.Combine(folder, "logs", "5screenshot.txt"), "kept: not in the data folder itself");
                Assert.True(File.Exists(Path.Combine(folder, "playerData.bin")));

                // The method is not public, so it is reached by reflection; renaming it breaks
                // this line at run time and not when compiling.
                typeof(Debugging).GetMethod("DeleteUserData", BindingFlags.Static | BindingFlags.NonPublic)!.Invoke(null, null);
                h.Step(3);
                Assert.False(h.Host.IsRunning);
                foreach (var f in PlayerFiles.Append("playerData.bin").Append("playerData.bin.bak"))
                    Assert.False(File.Exists(Path.Combine(folder, f)), f);
                foreach (var f in DeveloperFiles) Assert.True(File.Exists(Path.Combine(folder, f)), f);
                Assert.True(File.Exists(Path.Combine(folder, "InGameConsole", "Config.json")));
                Assert.True(File.Exists(Path.Combine(folder, "logs", "5screenshot.txt")));
                // Asked of the same running host, so the key must be gone from the preferences in
                // memory as well as from disk.
                Assert.False(Preferences.HasKey("CustomerLevelIndex"));
            }
            // Starts only after the first host is disposed, so it would also reveal old values
            // written back during shutdown.
            using (var again = new ConsoleHost(new FixedIdSource(""), mode: ConsoleHost.Mode.Full, dataFolder: folder))
            {
                Assert.Equal(0, UserData.Load("MainMenu_CurrentCoinAmount", 0, false));
                Assert.Equal(0, Preferences.GetInt("CustomerLevelIndex", 0));
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The number must open the name and only certain endings count: .bak is accepted, .old is not.
    /// A .corrupt- copy counts without any number, as prefs.json.corrupt-5 shows.
    /// </summary>
    [Theory]
    [InlineData("7screenshot.txt", true)]
    [InlineData("7screenshot.txt.bak", true)]
    [InlineData("screenshot.txt", false)]
    [InlineData("a7screenshot.txt", false)]
    [InlineData("7screenshot.txt.old", false)]
    [InlineData("prefs.json.corrupt-5", true)]
    [InlineData("settings.json", false)]
    public void PlayerFileNames(string name, bool isPlayers) => Assert.Equal(isPlayers, Debugging.IsPlayerFile(name));

    /// <summary>
    /// The three cases are no settings file, a valid number, and text where a number belongs; the
    /// first and last both give 5.
    /// </summary>
    [Theory]
    [InlineData(null, 5.0)]
    [InlineData("{\"watchdog\": {\"stallSeconds\": 2}}", 2.0)]
    [InlineData("{\"watchdog\": {\"stallSeconds\": \"soon\"}}", 5.0)]
    public void DesktopWatchdog_ReadsItsStallTime_AndRecordsTheCreate(string? settings, double expected)
    {
        string folder = Path.Combine(Path.GetTempPath(), "devconsole-watchdog-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (settings is not null) File.WriteAllText(Path.Combine(folder, "settings.json"), settings);
        try
        {
            using var h = new ConsoleHost(new FixedIdSource(""), dataFolder: folder);
            var bridge = new DesktopNativeClassBridge(h.Host.Engine);
            bridge.GetClass("ANRDetector").CallStatic("create");
            var line = Assert.Single(SdkStandIns.Current.GetLog(DesktopNativeClassBridge.LogName).Lines);
            // Invariant formatting writes 2.0 as 2 and keeps a point as the decimal sign, so the
            // match does not depend on the machine's culture.
            Assert.Contains("\"op\":\"create\",\"stallSeconds\":" + expected.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
            // Only the unreadable value "soon" earns a warning; a missing file falls back to 5
            // silently.
            Assert.Equal(settings?.Contains("soon") == true ? 1 : 0, h.Host.Warnings.Count);
            // The bridge is disposed here and the host at the end of the try block, both before
            // finally deletes their folder.
            bridge.Dispose();
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Watchdog_StartsBeforeTheSceneAndCallsCreateThenStart()
    {
        bool existedBeforeScene = false;
        // The callback takes its snapshot while the scene is being built, so the watchdog's object
        // must already be among the root objects by then.
        using var h = new ConsoleHost(new FixedIdSource(""), mode: ConsoleHost.Mode.Full,
            buildScene: w => existedBeforeScene = w.RootObjects.Any(o => o.name == "ANRDetector"));
        h.Step(3);
        Assert.True(existedBeforeScene);
        Assert.Single(h.FindAll("ANRDetector"));
        Assert.Single(h.LogsContaining("ANRDetector created!"));
        var bridge = (RecordingNativeClassBridge)NativeClasses.Current.Bridge;
        // Comparing the whole list proves the order and also that each call was made once.
        Assert.Equal(["ANRDetector.create", "ANRDetector.start"], bridge.Calls);
        Assert.DoesNotContain(h.Host.Logs, l => l.Level >= LogLevel.Assert);
    }
}
