/*
 * Follows preferences across app restarts: a HeadlessHost is opened on a folder, values are set
 * through the static Preferences class, the host is disposed and another is opened on the same
 * folder to see what survived. The tests cover round trips, automatic saves, damaged files and
 * entries, and writes that fail halfway. Damaged files are planted before the host that has to
 * load them. Outcomes are read from the values, the files left in the folder, and the host's
 * Warnings and Errors.
 */
using Platform.Core;
using Platform.Storage;
using Platform.Testing;

namespace Platform.Tests.Storage;

[Collection("engine")]
public sealed class PreferenceTests : IDisposable
{
    /// <summary>
    /// Unique per test case and shared by the hosts inside it, which is what lets a second host see
    /// the first one's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "carpetshop-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private HeadlessHost Host() => new(new HeadlessOptions { DataFolder = _folder });
    private string PrefsPath => Path.Combine(_folder, PreferenceStore.FileName);

    [Fact]
    public void Values_round_trip_through_prefs_json_across_a_new_host_on_the_same_folder()
    {
        using (Host())
        {
            Preferences.SetInt("Day", 12);
            Preferences.SetInt("Negative", int.MinValue);
            Preferences.SetFloat("Volume", 0.1f);
            Preferences.SetFloat("Tiny", -1.17549435E-38f);
            Preferences.SetString("Name", "Zoë \"quoted\"\n\u4e2d");
            Preferences.SetString("Empty", "");
            Preferences.SetInt("Gone", 1);
            Preferences.DeleteKey("Gone");
            Preferences.Save();
        }
        Assert.True(File.Exists(PrefsPath));
        using (Host())
        {
            Assert.Equal(12, Preferences.GetInt("Day"));
            Assert.Equal(int.MinValue, Preferences.GetInt("Negative"));
            Assert.Equal(0.1f, Preferences.GetFloat("Volume"));
            Assert.Equal(-1.17549435E-38f, Preferences.GetFloat("Tiny"));
            Assert.Equal("Zoë \"quoted\"\n\u4e2d", Preferences.GetString("Name"));
            Assert.True(Preferences.HasKey("Empty"));
            Assert.False(Preferences.HasKey("Gone"));
            Assert.Equal(5, Preferences.GetInt("Missing", 5));
            // Reading an int key as a string gives the fallback, not the text 12.
            Assert.Equal("fallback", Preferences.GetString("Day", "fallback"));
            Preferences.DeleteAll();
            Preferences.Save();
        }
        using (Host()) Assert.False(Preferences.HasKey("Day"));
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("close")]
    public void Unsaved_values_are_written_when_the_app_loses_focus_pauses_or_quits(string trigger)
    {
        using (var host = Host())
        {
            Preferences.SetInt("Coins", 40);
            // Setting a value does not write it, so the file seen below has to come from the
            // trigger.
            Assert.False(File.Exists(PrefsPath));
            switch (trigger)
            {
                case "focus": host.Focus(false); break;
                case "pause": host.Pause(true); break;
                case "quit": Application.Quit(); host.Step(); break;
                default: host.Close(); break;
            }
            // Checked before the host is disposed, so disposal cannot be what wrote it.
            Assert.True(File.Exists(PrefsPath));
        }
        using (Host()) Assert.Equal(40, Preferences.GetInt("Coins"));
    }

    [Theory]
    [InlineData("{ not json", true)]
    [InlineData("{ not json", false)]
    [InlineData("{\"version\":1,\"values\":[]}", true)]
    [InlineData("", false)]
    public void Damaged_file_is_moved_aside_then_the_backup_or_an_empty_store_is_used_and_the_reason_logged(string damaged, bool withBackup)
    {
        using (Host())
        {
            Preferences.SetInt("Day", 3);
            Preferences.Save();
            Preferences.SetInt("Day", 4);
            Preferences.Save(); // the first save is now the backup
        }
        // The backup holds 3 and the main file held 4, so reading 3 below proves the backup was
        // used, and 0 that the store started empty.
        if (!withBackup) File.Delete(SafeFile.BackupPath(PrefsPath));
        File.WriteAllText(PrefsPath, damaged);

        using var host = Host();
        Assert.Equal(withBackup ? 3 : 0, Preferences.GetInt("Day"));
        var aside = Assert.Single(Directory.GetFiles(_folder, "prefs.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        // Loading moves the damaged file away but does not write a new one; that waits for a save.
        Assert.False(File.Exists(PrefsPath));
        var warnings = host.Warnings.Select(w => w.Message).ToList();
        Assert.Contains(warnings, w => w.Contains("damaged") && w.Contains("corrupt-"));
        Assert.Contains(warnings, w => w.Contains(withBackup ? "using the backup" : "starting from defaults"));
    }

    /// <summary>
    /// Puts the bad entry second of five, so the entries after it must load too; the four good ones
    /// are what the warning counts as "the other 4".
    /// </summary>
    private static string PrefsJson(string badEntry) =>
        "{\"version\":1,\"values\":{\"Coins\":{\"type\":\"int\",\"value\":248},\"Bad\":" + badEntry
        + ",\"Day\":{\"type\":\"int\",\"value\":3},\"Volume\":{\"type\":\"float\",\"value\":0.5},\"GallerySave\":{\"type\":\"string\",\"value\":\"{}\"}}}";

    /// <summary>
    /// The bad entries fail in different ways: 2147483648 is one above int.MaxValue, 1e39 is beyond
    /// the largest float (about 3.4e38), and others have a fraction, an unknown or missing type, a
    /// quoted number, or no object at all.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"int\",\"value\":2147483648}", "main")]
    [InlineData("{\"type\":\"int\",\"value\":12.5}", "main")]
    [InlineData("{\"type\":\"long\",\"value\":5}", "main")]
    [InlineData("{\"type\":\"int\",\"value\":2147483648}", "both")]
    [InlineData("{\"type\":\"float\",\"value\":1e39}", "both")]
    [InlineData("{\"type\":\"int\",\"value\":\"5\"}", "backup behind a damaged main")]
    [InlineData("{\"value\":5}", "backup behind a damaged main")]
    [InlineData("7", "main")]
    public void One_unreadable_entry_is_dropped_alone_logged_and_kept_aside_and_the_rest_loads(string badEntry, string where)
    {
        Directory.CreateDirectory(_folder);
        string damaged = PrefsJson(badEntry);
        // Sets up where the bad entry is found: in the main file, in both files, or in a backup
        // that is read because the main file does not parse.
        File.WriteAllText(PrefsPath, where == "backup behind a damaged main" ? "{ cut off" : damaged);
        if (where != "main") File.WriteAllText(SafeFile.BackupPath(PrefsPath), damaged);

        using (var host = Host())
        {
            Assert.Equal(248, Preferences.GetInt("Coins"));
            Assert.Equal(3, Preferences.GetInt("Day"));
            Assert.Equal(0.5f, Preferences.GetFloat("Volume"));
            Assert.Equal("{}", Preferences.GetString("GallerySave"));
            Assert.False(Preferences.HasKey("Bad"));
            // One warning is expected even when both files carry the entry.
            var warning = Assert.Single(host.Warnings, w => w.Message.Contains("dropped"));
            Assert.Contains("'Bad'", warning.Message);
            Assert.Contains("the other 4 loaded", warning.Message);
            Assert.Contains(Directory.GetFiles(_folder, "prefs.json.corrupt-*"), f => File.ReadAllText(f) == damaged);
            Preferences.SetInt("Coins", 250);
            Preferences.Save();
        }
        // The next save writes the store without the entry; the file that held it does not become the backup.
        Assert.DoesNotContain("\"Bad\"", File.ReadAllText(PrefsPath));
        // This case started without a backup, so a backup now could hold nothing but the file with
        // the bad entry.
        if (where == "main") Assert.False(File.Exists(SafeFile.BackupPath(PrefsPath)));
        using (var host = Host())
        {
            Assert.Equal(250, Preferences.GetInt("Coins"));
            Assert.Equal(3, Preferences.GetInt("Day"));
            Assert.DoesNotContain(host.Warnings, w => w.Message.Contains("dropped"));
        }
    }

    [Fact]
    public void Damaged_backup_is_moved_aside_too_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsPath, "garbage");
        File.WriteAllText(SafeFile.BackupPath(PrefsPath), "garbage too");
        using var host = Host();
        Assert.False(Preferences.HasKey("Day"));
        Assert.Single(Directory.GetFiles(_folder, "prefs.json.corrupt-*"));
        Assert.Single(Directory.GetFiles(_folder, "prefs.json.bak.corrupt-*"));
        Assert.Contains(host.Warnings, w => w.Message.Contains("backup is damaged too"));
    }

    [Fact]
    public void Crash_between_temp_write_and_replace_keeps_a_readable_store_and_is_reported()
    {
        using (var host = Host())
        {
            Preferences.SetInt("Day", 1);
            Preferences.Save();
            Preferences.SetInt("Day", 2);
            // The fault stops the write before the main file is replaced, so the save holding 1
            // stays in place.
            host.InjectFileFault(_ => throw new IOException("power lost"));
            // An explicit Save passes the exception to its caller; an automatic save has no such
            // caller, so its failure goes to Errors.
            Assert.Throws<IOException>(Preferences.Save);
            host.Focus(false); // the automatic save fails too, and says so
            Assert.Contains(host.Errors, e => e.Message.Contains("power lost"));
            // Day 2 is still unsaved here and the next host must read 1, so disposal is expected
            // not to write it.
            host.InjectFileFault(null);
        }
        using (var host = Host())
        {
            Assert.Equal(1, Preferences.GetInt("Day"));
            Assert.Empty(Directory.GetFiles(_folder, "*.corrupt-*"));
            Assert.Empty(host.Errors);
        }
    }

    [Fact]
    public void Crash_during_the_very_first_save_leaves_no_file_that_breaks_the_next_start()
    {
        using (var host = Host())
        {
            Preferences.SetInt("Day", 9);
            // No earlier save exists, so there is nothing to fall back on: the next start must
            // take the missing file as an empty store, without an error.
            host.InjectFileFault(_ => throw new IOException("power lost"));
            Assert.Throws<IOException>(Preferences.Save);
        }
        Assert.False(File.Exists(PrefsPath));
        using (var host = Host())
        {
            Assert.False(Preferences.HasKey("Day"));
            Assert.Empty(host.Errors);
            Preferences.SetInt("Day", 10);
            Preferences.Save();
        }
        using (Host()) Assert.Equal(10, Preferences.GetInt("Day"));
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        using var host = Host();
        // JSON numbers cannot express NaN; refusing it when it is set, and storing nothing, keeps
        // it from reaching a later save.
        Assert.Throws<ArgumentException>(() => Preferences.SetFloat("Bad", float.NaN));
        Assert.False(Preferences.HasKey("Bad"));
    }
}
