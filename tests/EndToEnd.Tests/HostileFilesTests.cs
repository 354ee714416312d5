/*
 * Checks that a game started on damaged or oversized files still reaches the main menu with its
 * progress. The fixture plays two customers once, records the resulting progress and writes the
 * two big files. For each row the test copies that folder, lets MakeHostile spoil one thing in the
 * copy, starts the game on it, and compares progress, log lines and the size of what was written.
 * The spoiling has to happen before the start, because the game is meant to meet the bad file
 * while loading.
 */
using System.Text;
using System.Text.Json.Nodes;
using Content;
using Game.Testing;
using General.Customer.Scripts;
using Platform.Core;
using Platform.Sdks;
using Platform.Storage;
using Platform.Testing;
using Zar.Tamblo.Systems.MainMenu;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// A data folder with two customers served, made once by the customer bot on the whole game; the big hostile
/// files, written once beside it.
/// </summary>
public sealed class TwoServedCustomersFolder : IDisposable
{
    /// <summary>
    /// 100 MiB, that is 104,857,600 bytes; the loops below shift it back by 20 to get the number of
    /// 1 MiB chunks.
    /// </summary>
    public const long HugeBytes = 100L << 20;

    /// <summary>
    /// The settings file has to be in the folder before the game starts on it. Progress is read
    /// while the host still runs, and the host is disposed before the folder is copied by any row.
    /// </summary>
    public TwoServedCustomersFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "carpetshop-hostile-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(Root, "served");
        Directory.CreateDirectory(Folder);
        // No interstitial fills, so none comes up between the job's stages for the bot to close.
        File.WriteAllText(Path.Combine(Folder, StandInSettings.FileName), """{ "ads": { "fill": { "interstitial": "nofill" } } }""");
        using (var host = HostileFilesTests.Start(Folder))
        {
            var bot = new CustomerBot(host);
            bot.ServeOneCustomer();
            bot.ServeOneCustomer();
            host.StepSeconds(1f);
            Progress = HostileFilesTests.ProgressNow(host);
        }
        // Both customers must really have been served, or the rows would be compared with a wrong
        // starting point.
        Assert.Equal(2, Progress.CustomerIndex);
        Assert.Equal(2, Progress.Cards);

        // The content is valid JSON, one very long string, so its size is the only thing to
        // refuse. Writing it chunk by chunk avoids holding the whole text in memory.
        HugeRemoteConfig = Path.Combine(Root, "huge-remote-config.json");
        using (var w = new StreamWriter(HugeRemoteConfig, false, new UTF8Encoding(false)))
        {
            w.Write("{\"ConfigID\": \"");
            var chunk = new string('c', 1 << 20);
            for (long n = 0; n < HugeBytes >> 20; n++) w.Write(chunk);
            w.Write("\"}");
        }
        HugeConsoleConfig = Path.Combine(Root, "huge-console-config.json");
        using (var w = new StreamWriter(HugeConsoleConfig, false, new UTF8Encoding(false)))
        {
            w.Write("{\"_hashedIDFAs\": [");
            var entry = "\"" + new string('a', 64) + "\",";
            // An entry is 67 characters, so 15,650 of them fit in a chunk of 1,048,550 characters,
            // and 100 chunks come to just under HugeBytes. Each entry ends with a comma, which is
            // why one more item is written before the list is closed.
            var chunk = new StringBuilder().Insert(0, entry, (1 << 20) / entry.Length).ToString();
            for (long n = 0; n < HugeBytes >> 20; n++) w.Write(chunk);
            w.Write("\"x\"]}");
        }
    }

    public string Root { get; }
    public string Folder { get; }
    public string HugeRemoteConfig { get; }
    public string HugeConsoleConfig { get; }
    public HostileFilesTests.Progress Progress { get; }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// The game's own files made hostile, one at a time, in a folder with two customers served: each start reaches
/// the main menu with the rest of the progress intact, and what was refused is said in one clear line.
/// </summary>
[Collection("engine")]
public sealed class HostileFilesTests(TwoServedCustomersFolder served, ITestOutputHelper output) : IClassFixture<TwoServedCustomersFolder>, IDisposable
{
    /// <summary>
    /// Being a record struct, it compares by value, so one assertion covers all five numbers and a
    /// failure prints them together.
    /// </summary>
    public readonly record struct Progress(int CustomerIndex, int Coins, int Stars, int Cards, int Day);

    /// <summary>
    /// xUnit creates a new instance of the class for each row, so the list covers that row's folder
    /// only, and Dispose removes it when the row ends, before the next 100 MB copy is made.
    /// </summary>
    private readonly List<string> _folders = [];

    public void Dispose()
    {
        foreach (var f in _folders)
            try { Directory.Delete(f, recursive: true); } catch (IOException) { }
    }

    /// <summary>Starts the game on <paramref name="folder"/> as the desktop does and steps until the main menu is ready.</summary>
    internal static HeadlessHost Start(string folder)
    {
        var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, BuildScene = FrameworkScene.BuildBehindLoadingScreen, LogToFile = false });
        // Time here is simulated: the loop adds one frame's length per step and gives up after 20
        // s, and the assertion after it then fails.
        for (float t = 0; host.World.Find("LoadingScreen") is not null && t < 20f; t += HeadlessHost.DefaultDelta) host.Step();
        Assert.Null(host.World.Find("LoadingScreen"));
        var play = CustomerRoomManager.Instance!.UIController!._playButton!;
        // The Play button is active before it has grown to size, so its scale is awaited too, for
        // at most 12 s.
        for (float t = 0; !(play.sceneObject.activeInHierarchy && play.transform.localScale.X > 0.6f) && t < 12f; t += HeadlessHost.DefaultDelta) host.Step();
        Assert.True(play.sceneObject.activeInHierarchy, "the main menu's Play button never came up");
        Assert.True(MainMenu_Manager.Instance!.Controllers.UiController!.sceneObject.activeSelf);
        return host;
    }

    /// <summary>
    /// The -1 defaults make a lost key differ from a stored zero. The values come from static
    /// state, so this has to be called while the game in question is running.
    /// </summary>
    internal static Progress ProgressNow(HeadlessHost host) => new(
        Preferences.GetInt(MainMenu_UiStateController.CustomerLevelIndexKey, -1),
        MainMenu_UiCoinManager.CurrentCoinAmount,
        MainMenu_UiStarManager.CurrentStarAmount,
        CustomerRoomManager.Instance!.GalleryManager!.Cards.Count,
        Preferences.GetInt("Day", -1));

    /// <summary>
    /// The brackets are balanced and the JSON is well formed, so only the depth can make a reader
    /// refuse it.
    /// </summary>
    private static readonly string Nested = "{\"LevelOrder\": " + new string('[', 100_000) + new string(']', 100_000) + "}";

    /// <summary>Each row and the line that says what was refused (null: nothing is refused).</summary>
    public static TheoryData<string, string?> Rows => new()
    {
        { "remote-config.json damaged", "'remote-config.json' cannot be read" },
        { "remote-config.json binary", "'remote-config.json' cannot be read" },
        { "remote-config.json a top-level array", "'remote-config.json' is not a JSON object" },
        { "remote-config.json nested 100000 deep", "'remote-config.json' cannot be read" },
        { "remote-config.json a folder", "'remote-config.json' is a folder" },
        { "remote-config.json 100 MB", "'remote-config.json' is larger than 1 MB" },
        { "LevelOrder a number", "Remote LevelIDs are mismatched" },
        { "LevelOrder unknown games", "Remote LevelIDs are mismatched" },
        { "prefs.json one entry out of range", "entry of 'prefs.json' cannot be read and was dropped: 'OldCounter'" },
        // A piece of the customer order that is not a number is customer 0, as the order's parser defines.
        { "CustomerOrder a number", null },
        { "CustomerOrder out of range", "Customer order: dropped ids outside 0..29: -4" },
        { "LevelEndAwards not JSON", "rejected remote LevelEndAwards" },
        { "LevelEndAwards wrong types", "rejected remote LevelEndAwards" },
        { "SpecialOfferLevelIndexList not numbers", "\"SpecialOfferLevelIndexList\" holds an item that is not a whole number" },
        { "DecorationItemPrices not JSON", "rejected remote DecorationItemPrices" },
        { "DecorationItemPrices wrong types", "rejected remote DecorationItemPrices" },
        { "DailyRewardItemValues not JSON", "rejected remote DailyRewardItemValues" },
        { "DailyRewardItemValues wrong types", "rejected remote DailyRewardItemValues" },
        { "settings.json damaged", "'settings.json' cannot be read" },
        { "settings.json wrong types", "the section 'ads' is not an object" },
        { "DAILYREWARD_DATA damaged", "the stored DAILYREWARD_DATA cannot be read: not JSON" },
        { "DAILYREWARD_DATA wrong type", "the stored DAILYREWARD_DATA cannot be read: it is a number" },
        { "gallery slot truncated", "The photo of slot 1 could not be read" },
        { "gallery slot empty", "The photo of slot 1 could not be read" },
        { "gallery slots folders", "The photo of slot 1 is a folder" },
        { "store-owned.json damaged", "'store-owned.json' is damaged" },
        // The console's list is read only when an advertising id is given (none is here); then it admits nobody.
        { "InGameConsole/Config.json damaged", null },
        { "InGameConsole/Config.json 100 MB", null },
        // Negative coins stay, as the wallets allow them.
        { "coins int.MaxValue", null },
        { "coins -5", null },
    };

    private void Remote(string folder, string json) => File.WriteAllText(Path.Combine(folder, "remote-config.json"), json);

    /// <summary>
    /// Changes the stored values while no game is running on the folder. The backup is deleted as
    /// well, otherwise the unedited values would still lie beside the file and could be restored in
    /// place of the hostile ones.
    /// </summary>
    private static void EditPrefs(string folder, Action<JsonObject> edit)
    {
        string path = Path.Combine(folder, PreferenceStore.FileName);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(root["values"]!.AsObject());
        File.WriteAllText(path, root.ToJsonString());
        File.Delete(SafeFile.BackupPath(path));
    }

    /// <summary>
    /// Builds one stored preference, for example {"type":"int","value":7}. The type and the value
    /// are not checked against each other, which the out-of-range row relies on.
    /// </summary>
    private static JsonObject Entry(string type, JsonNode value) => new() { ["type"] = type, ["value"] = value };

    /// <summary>Makes the row's file hostile in <paramref name="folder"/>; returns what the progress should then be.</summary>
    private Progress MakeHostile(string row, string folder)
    {
        // Starts from the fixture's progress, and only the two coin rows alter it, on their own
        // copy. In all other rows the damage must cost nothing that is compared.
        var expected = served.Progress;
        string slot(int i) => Path.Combine(folder, i + "screenshot.txt");
        switch (row)
        {
            case "remote-config.json damaged": Remote(folder, "{ \"ConfigID\": \"cut"); break;
            case "remote-config.json binary":
                var noise = new byte[4096];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(26).NextBytes(noise);
                File.WriteAllBytes(Path.Combine(folder, "remote-config.json"), noise);
                break;
            case "remote-config.json a top-level array": Remote(folder, "[\"LevelOrder\", 1]"); break;
            case "remote-config.json nested 100000 deep": Remote(folder, Nested); break;
            // The inner directory makes this a folder that is not empty, standing where a file is
            // expected.
            case "remote-config.json a folder": Directory.CreateDirectory(Path.Combine(folder, "remote-config.json", "inside")); break;
            // File.Copy throws when the target exists, so the served folder must not contain a
            // remote-config.json of its own.
            case "remote-config.json 100 MB": File.Copy(served.HugeRemoteConfig, Path.Combine(folder, "remote-config.json")); break;
            case "LevelOrder a number": Remote(folder, """{"LevelOrder": 17}"""); break;
            // In a raw string literal the backslash is kept, so the file holds the JSON escape and
            // the parsed value contains a real NUL character.
            case "LevelOrder unknown games": Remote(folder, """{"LevelOrder": "NoSuchGame,,\u0000,CarpetCleaning|x"}"""); break;
            case "CustomerOrder a number": Remote(folder, """{"CustomerOrder": 3.5}"""); break;
            // Three kinds of bad id: one too large for an int, one negative and one that is no
            // number. The expected log line names only -4.
            case "CustomerOrder out of range": Remote(folder, """{"CustomerOrder": "99999999999,-4,x"}"""); break;
            case "LevelEndAwards not JSON": Remote(folder, """{"LevelEndAwards": "{not json"}"""); break;
            // The file itself is valid; the value is a string holding a second JSON document. That
            // one parses too but has the wrong kinds inside, whereas the "not JSON" rows break the
            // inner text itself.
            case "LevelEndAwards wrong types": Remote(folder, """{"LevelEndAwards": "{\"LevelEndRewards\": \"many\", \"x\": [1, {}]}"}"""); break;
            case "SpecialOfferLevelIndexList not numbers": Remote(folder, """{"SpecialOfferLevelIndexList": "\"a\",\"-1\",\"99999999999\""}"""); break;
            case "DecorationItemPrices not JSON": Remote(folder, """{"DecorationItemPrices": "[[["}"""); break;
            // Mixes a text, a negative price and a number beyond the range of a float.
            case "DecorationItemPrices wrong types": Remote(folder, """{"DecorationItemPrices": "{\"Prices\": [\"free\", -1, 1e40]}"}"""); break;
            case "DailyRewardItemValues not JSON": Remote(folder, """{"DailyRewardItemValues": "}{"}"""); break;
            case "DailyRewardItemValues wrong types": Remote(folder, """{"DailyRewardItemValues": "{\"Items\": {\"Coin\": \"lots\"}}"}"""); break;
            case "settings.json damaged": File.WriteAllText(Path.Combine(folder, StandInSettings.FileName), "{ \"ads\": "); break;
            case "settings.json wrong types":
                // Several sections have the wrong kind at once, and the row's expected line is the
                // one about "ads".
                File.WriteAllText(Path.Combine(folder, StandInSettings.FileName), """{ "ads": 5, "store": { "autoAnswer": 7, "redeliverOwnedOnStart": "yes" }, "lumen": [] }""");
                break;
            // The cut JSON is stored as an ordinary string, so the preferences file still parses
            // and only the reader of this one value meets the damage.
            case "DAILYREWARD_DATA damaged": EditPrefs(folder, v => v["DAILYREWARD_DATA"] = Entry("string", "{\"DailyRewardData\": {\"RewardCollectDates\": [\"20")); break;
            case "DAILYREWARD_DATA wrong type": EditPrefs(folder, v => v["DAILYREWARD_DATA"] = Entry("int", 7)); break;
            case "gallery slot truncated":
                string text = File.ReadAllText(slot(1));
                // Half of the text is kept, so the photo begins correctly and then stops. The
                // backup goes too, or an intact copy would remain.
                File.WriteAllText(slot(1), text[..(text.Length / 2)]);
                File.Delete(SafeFile.BackupPath(slot(1)));
                break;
            case "gallery slot empty":
                File.WriteAllText(slot(1), "");
                File.Delete(SafeFile.BackupPath(slot(1)));
                break;
            case "gallery slots folders":
                // Both cards lose their photos here, yet the row expects exactly one line about
                // slot 1.
                foreach (int i in new[] { 0, 1 })
                {
                    File.Delete(slot(i));
                    File.Delete(SafeFile.BackupPath(slot(i)));
                    Directory.CreateDirectory(slot(i));
                }
                break;
            case "store-owned.json damaged": File.WriteAllText(Path.Combine(folder, "store-owned.json"), "{\"owned\": [tru"); break;
            case "InGameConsole/Config.json damaged":
                Directory.CreateDirectory(Path.Combine(folder, "InGameConsole"));
                File.WriteAllText(Path.Combine(folder, "InGameConsole", "Config.json"), "{\"_hashedIDFAs\": [\"ab");
                break;
            case "InGameConsole/Config.json 100 MB":
                Directory.CreateDirectory(Path.Combine(folder, "InGameConsole"));
                File.Copy(served.HugeConsoleConfig, Path.Combine(folder, "InGameConsole", "Config.json"));
                break;
            // The number is int.MaxValue + 1 under the type "int". It is added beside the real
            // entries, so the unchanged progress shows that only this entry is dropped.
            case "prefs.json one entry out of range": EditPrefs(folder, v => v["OldCounter"] = Entry("int", 2147483648L)); break;
            case "coins int.MaxValue":
                EditPrefs(folder, v => v[MainMenu_UiCoinManager.CoinKey] = Entry("int", int.MaxValue));
                expected = expected with { Coins = int.MaxValue };
                break;
            case "coins -5":
                EditPrefs(folder, v => v[MainMenu_UiCoinManager.CoinKey] = Entry("int", -5));
                expected = expected with { Coins = -5 };
                break;
            // A row without a case fails here; otherwise it would pass as a plain start with
            // nothing spoiled.
            default: throw new ArgumentException(row);
        }
        return expected;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_hostile_game_file_neither_stops_the_start_nor_costs_other_progress(string row, string? refusal)
    {
        string folder = Path.Combine(served.Root, "row-" + Guid.NewGuid().ToString("N"));
        // Registered before the copy begins, so a copy that fails halfway is removed as well. The
        // folder also lies under the fixture's root, which is deleted at the end.
        _folders.Add(folder);
        CopyFolder(served.Folder, folder);
        var expected = MakeHostile(row, folder);

        using var host = Start(folder);
        host.StepSeconds(1f);
        Assert.Equal(expected, ProgressNow(host));
        // The label counts from one: two served customers leave the stored index at 2, which is
        // day 3.
        Assert.Equal("DAY 3", CustomerRoomManager.Instance!.UIController!._levelText!.text);
        // The album reads a card's photo only while the card is in view, so a bad slot file shows when it opens.
        if (row.StartsWith("gallery", StringComparison.Ordinal)) AlbumView.Open(host);

        List<LogEntry> logs;
        // ToList filters and copies inside the lock, so the checks below work on a list that no
        // longer changes.
        lock (host.Logs) logs = host.Logs.Where(l => l.Level >= LogLevel.Warning).ToList();
        foreach (var l in logs) output.WriteLine($"{l.Level}: {(l.Message.Length > 300 ? l.Message[..300] : l.Message)}");
        // Exactly one line must match: a refusal that is silent fails, and so does one that is
        // repeated. Rows with no refusal skip this, but the error check below still applies to
        // them.
        if (refusal is not null) Assert.Single(logs, l => l.Message.Contains(refusal, StringComparison.Ordinal));
        // The build-revision line and the test-group placeholder are logged at error level by their own parts.
        Assert.All(logs.Where(l => l.Level >= LogLevel.Error), l => Assert.True(l.Message.StartsWith('{') || l.Message.Contains("RC_GetTestGroup")
            || (refusal is not null && l.Message.Contains(refusal, StringComparison.Ordinal)), l.Message));
        // A refused daily reward record must leave something under a second key, so the unreadable
        // data is not simply thrown away.
        if (row.StartsWith("DAILYREWARD_DATA", StringComparison.Ordinal))
            Assert.NotEqual("", Preferences.GetString("DAILYREWARD_DATA_CORRUPT", ""));

        // The game quits; what it wrote (saves, logs, photos, the active remote values) stays small.
        host.Close();
        // One more frame runs after the close, before the folder is measured.
        host.Step();
        // The two files that rows may make 100 MB large are left out of the sum. The rest,
        // including what was copied from the fixture, must stay below 4 MiB (4,194,304 bytes).
        string[] inputs = [Path.Combine(folder, "remote-config.json"), Path.Combine(folder, "InGameConsole", "Config.json")];
        long written = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => !inputs.Contains(f)).Sum(f => new FileInfo(f).Length);
        Assert.True(written < 4L << 20, $"{written} bytes in the data folder");
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // The directories are created first, because File.Copy does not create missing parents;
        // this also carries over empty ones. Relative paths keep the layout, so from/a/b becomes
        // to/a/b.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
