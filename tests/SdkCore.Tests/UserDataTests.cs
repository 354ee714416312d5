/*
 * Checks the player-data store behind UserData: values under string keys, change callbacks, and
 * the file that carries them from one run to the next. The usual path is Save, then FrameAndWait,
 * which lets the frame end start a writer and waits for it, then a look at the raw file text, or a
 * Restart followed by Load. The host that Restart returns replaces _sdk, so later steps and
 * Dispose work on the current run. Several tests plant an empty, damaged or blocking file first to
 * see how reading and writing cope.
 */
using System.Text;
using System.Text.Json.Nodes;
using com.orvane.sdk;
using Platform.Core;
using Platform.Storage;

namespace SdkCore.Tests;

[Collection("engine")]
public sealed class UserDataTests : IDisposable
{
    private SdkTestHost _sdk = new();

    public void Dispose() => _sdk.Dispose();

    private string FilePath => Path.Combine(_sdk.DataFolder, UserData.FileName);

    /// <summary>
    /// Decodes the bytes as little-endian UTF-16, so it suits files the store wrote itself, not the
    /// UTF-8 file that one test plants.
    /// </summary>
    private string FileText() => Encoding.Unicode.GetString(File.ReadAllBytes(FilePath));

    /// <summary>Runs one frame and waits for the writer it started.</summary>
    private void FrameAndWait()
    {
        _sdk.Step();
        WaitForWriters();
    }

    /// <summary>
    /// Gives up after 10 s, so a writer that hangs fails the assertion instead of blocking the
    /// whole run.
    /// </summary>
    private static void WaitForWriters()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (UserData.HasPendingWriters && DateTime.UtcNow < until) Thread.Sleep(2);
        Assert.False(UserData.HasPendingWriters);
    }

    /// <summary>
    /// The two false arguments mean little-endian and no byte order mark, which matches what the
    /// store writes.
    /// </summary>
    private void WriteFile(string text) => File.WriteAllBytes(FilePath, new UnicodeEncoding(false, false).GetBytes(text));

    [Fact]
    public void A_first_run_answers_defaults_and_the_first_save_writes_compact_utf16_json_at_the_frame_end()
    {
        // Neither of these forms stores the default it returns, as HasKey shows. The form with
        // true as its third argument does store it; see the preference import test.
        Assert.Equal(7, UserData.Load("k", 7));
        Assert.Equal(7, UserData.Load("k", 7, false));
        Assert.False(UserData.HasKey("k"));

        UserData.Save("a", 5);
        UserData.Save("b", 2.5f);
        UserData.Save("c", 3.0);
        UserData.Save("f", 0.1f);
        UserData.Save("s", "x\"y");
        // A bare null gives the compiler no type to infer, hence the cast.
        UserData.Save("n", (object?)null);
        UserData.Save("list", new List<int> { 1, 2 });
        // Save alone touches no file; the write waits for the end of the frame.
        Assert.False(File.Exists(FilePath));
        FrameAndWait();

        byte[] bytes = File.ReadAllBytes(FilePath);
        // These two bytes are an opening brace in little-endian UTF-16, so no byte order mark
        // comes before it.
        Assert.Equal(new byte[] { 0x7B, 0x00 }, bytes[..2]);
        string text = FileText();
        // 3.0 keeps its decimal point, which lets it come back as a real and not as an integer.
        // 0.1f is written in its short form instead of the longer digits it would get when widened
        // to double, and the quote inside the string becomes a unicode escape.
        foreach (var member in new[] { "\"a\":5", "\"b\":2.5", "\"c\":3.0", "\"f\":0.1", "\"s\":\"x\\u0022y\"", "\"n\":null", "\"list\":[1,2]" })
            Assert.Contains(member, text);
        Assert.DoesNotContain(" ", text);
        Assert.DoesNotContain("\n", text);
    }

    [Fact]
    public void The_next_run_reads_widened_values_back_through_the_typed_conversions()
    {
        UserData.Save("a", 5);
        UserData.Save("b", 2.5f);
        UserData.Save("c", 3.0);
        UserData.Save("t", "12");
        UserData.Save("flag", 1);
        UserData.Save("arr", new[] { 4, 5 });
        UserData.Save("obj", new Dictionary<string, int> { ["x"] = 1 });
        UserData.Save("n", (object?)null);
        FrameAndWait();
        _sdk = _sdk.Restart();

        // JSON does not record the saved type, so the int comes back as a long, and the typed
        // loads below convert from that.
        Assert.IsType<long>(UserData.Load<object>("a"));
        Assert.Equal(5, UserData.Load<int>("a"));
        Assert.Equal(5L, UserData.Load<long>("a"));
        Assert.Equal("5", UserData.Load<string>("a"));
        Assert.Equal(2.5f, UserData.Load<float>("b"));
        // 2.5 becomes 2 both by truncation and by rounding half to even, so this value does not
        // tell the two apart.
        Assert.Equal(2, UserData.Load<int>("b"));
        Assert.Equal(2, UserData.Load("b", 0, false));
        Assert.Equal(3.0, UserData.Load<double>("c"));
        Assert.IsType<double>(UserData.Load<object>("c"));
        Assert.Equal(12, UserData.Load("t", 0, false));
        Assert.True(UserData.Load<bool>("flag"));
        Assert.Equal(new[] { 4, 5 }, UserData.Load<int[]>("arr"));
        Assert.Equal(new List<int> { 4, 5 }, UserData.Load<List<int>>("arr"));
        Assert.IsType<JsonArray>(UserData.Load<object>("arr"));
        Assert.IsType<JsonArray>(UserData.Load<JsonNode>("arr"));
        Assert.Equal(1, (int)UserData.Load<JsonObject>("obj")["x"]!);
        // A stored null counts as present, so the caller's default is not used: 9 gives 0, and "d"
        // gives an empty string. Without a default argument, loading it as int throws, and a key
        // that is absent throws a different exception.
        Assert.Equal(0L, UserData.Load("n", 9L));
        Assert.Equal("", UserData.Load("n", "d", false));
        Assert.Equal(0, UserData.Load("n", 5, false));
        Assert.Throws<InvalidCastException>(() => UserData.Load<int>("n"));
        Assert.Throws<KeyNotFoundException>(() => UserData.Load<int>("missing"));
        Assert.Throws<InvalidCastException>(() => UserData.Load<int[]>("obj"));
        // Saved after the restart, so these loads convert values from memory and not from the
        // file. 300 is above the byte maximum of 255.
        UserData.Save("big", 300);
        UserData.Save("word", "abc");
        Assert.Throws<OverflowException>(() => UserData.Load("big", (byte)0));
        Assert.Throws<FormatException>(() => UserData.Load<int>("word"));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_or_null_file_gives_an_empty_store_without_a_message(string content)
    {
        // Nothing has been saved yet, so there is no backup. That is what makes empty content
        // acceptable here; beside a backup the same content counts as damage.
        WriteFile(content);
        _sdk = _sdk.Restart();
        Assert.False(UserData.HasKey("a"));
        Assert.DoesNotContain(_sdk.Host.Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_with_a_warning_and_the_backup_is_used()
    {
        // Two saves in separate frames are needed: the second write turns the first state into the
        // backup. The backup therefore holds 1 and the main file 2, and reading 1 later proves
        // which of them was used.
        UserData.Save("a", 1);
        FrameAndWait();
        UserData.Save("a", 2);
        FrameAndWait();
        WriteFile("{garbage");
        _sdk = _sdk.Restart();

        Assert.Equal(1, UserData.Load("a", 0, false));
        Assert.Contains(_sdk.Host.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("damaged"));
        Assert.Single(Directory.GetFiles(_sdk.DataFolder, UserData.FileName + ".corrupt-*"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \r\n ")]
    [InlineData("null")]
    public void An_empty_file_next_to_a_backup_is_damaged_and_the_backup_survives_the_next_save(string content)
    {
        UserData.Save("a", 1);
        FrameAndWait();
        UserData.Save("a", 2);
        FrameAndWait();
        WriteFile(content);
        _sdk = _sdk.Restart();

        Assert.Equal(1, UserData.Load("a", 0, false));
        Assert.Contains(_sdk.Host.Warnings, w => w.Message.Contains("'playerData.bin' is empty; moved aside"));
        // Two more writes are needed to test the rotation. The first must not let the empty file
        // replace the good backup; the second makes the file with a = 1 and b = 5 the new backup.
        // Either way the backup still contains a = 1.
        UserData.Save("b", 5);
        FrameAndWait();
        UserData.Save("b", 6);
        FrameAndWait();
        string backup = Encoding.Unicode.GetString(File.ReadAllBytes(SafeFile.BackupPath(FilePath)));
        Assert.Contains("\"a\":1", backup);
    }

    /// <summary>
    /// Wraps the number 1 in the given count of lists, so Nested(2) is [[1]].
    /// </summary>
    private static object Nested(int levels)
    {
        object value = 1;
        for (int i = 0; i < levels; i++) value = new List<object> { value };
        return value;
    }

    [Fact]
    public void A_value_nested_too_deep_for_the_reader_is_refused_at_save_and_nothing_else_changes()
    {
        UserData.Save("deep", "before");
        // The file's root object adds one level of its own. MaxDepth - 1 lists therefore just fit,
        // and MaxDepth lists are one level too many.
        UserData.Save("edge", Nested(PlayerDataJson.MaxDepth - 1));
        UserData.Save("deep", Nested(PlayerDataJson.MaxDepth));
        UserData.Save("other", 3);
        FrameAndWait();

        // The refused save leaves the earlier value of the same key in place.
        Assert.Equal("before", UserData.Load<string>("deep"));
        Assert.Single(_sdk.Errors, e => e.Message.Contains("'deep'") && e.Message.Contains("nested"));
        _sdk = _sdk.Restart();
        Assert.Equal("before", UserData.Load<string>("deep"));
        Assert.Equal(3, UserData.Load<int>("other"));
        Assert.True(UserData.HasKey("edge"));
        // Had the edge value been too deep to read back, the whole file would have been reported
        // as damaged.
        Assert.DoesNotContain(_sdk.Host.Warnings, w => w.Message.Contains("damaged"));
    }

    private sealed class Node
    {
        /// <summary>
        /// Pointing this back at the node itself makes a cycle, which has no finite JSON form;
        /// while it is null the node can be written.
        /// </summary>
        public Node? Next;
        public int Value = 1;
    }

    /// <summary>
    /// The first item of a row is also the key the value is saved under. The self-referencing
    /// values need statements to build, so a function is created and called in place.
    /// </summary>
    public static TheoryData<string, object> Unwritable => new()
    {
        { "type", typeof(string) },
        { "cycle", new Func<object>(() => { var n = new Node(); n.Next = n; return n; })() },
        { "list", new Func<object>(() => { var l = new List<object>(); l.Add(l); return l; })() },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unwritable_value_is_refused_under_its_key_and_every_later_write_still_happens(string key, object value)
    {
        UserData.Save(key, value);
        Assert.Contains(_sdk.Errors, e => e.Message.Contains($"'{key}' cannot be saved"));
        Assert.False(UserData.HasKey(key));
        // Two rounds of saving show that the refused value left nothing behind that would make a
        // later write fail.
        UserData.Save("coins", 10);
        FrameAndWait();
        UserData.Save("coins", 11);
        FrameAndWait();
        Assert.Contains("\"coins\":11", FileText());
        Assert.DoesNotContain(_sdk.Errors, e => e.Message.StartsWith("Player data could not be written"));
    }

    [Fact]
    public void A_value_that_becomes_unwritable_after_its_save_is_left_out_of_the_file_with_one_error()
    {
        var node = new Node();
        UserData.Save("node", node);
        // The store still refers to this same node, so a change made after Save reaches the
        // writer. The check at save time cannot catch it, and the writer has to drop the key by
        // itself.
        node.Next = node;
        UserData.Save("coins", 10);
        FrameAndWait();
        UserData.Save("coins", 11);
        FrameAndWait();

        Assert.Contains("\"coins\":11", FileText());
        Assert.DoesNotContain("\"node\"", FileText());
        // Two writes have met the broken node by now, yet the error is reported only once.
        Assert.Single(_sdk.Errors, e => e.Message.Contains("'node' cannot be written"));
    }

    [Fact]
    public void A_file_that_is_not_an_object_and_has_no_backup_gives_an_empty_store()
    {
        // This is valid JSON, but its root is an array where the store needs an object.
        WriteFile("[1,2]");
        _sdk = _sdk.Restart();
        Assert.False(UserData.HasKey("a"));
        Assert.Contains(_sdk.Host.Logs, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_write_cut_off_before_its_replace_leaves_the_previous_file_readable()
    {
        UserData.Save("a", 1);
        FrameAndWait();
        // what a crash between the temporary write and the replace leaves behind
        File.WriteAllBytes(SafeFile.TempPath(FilePath), new UnicodeEncoding(false, false).GetBytes("{\"a\":"));
        // The truncated text lies only at the temporary path, so the start reads the intact main
        // file.
        _sdk = _sdk.Restart();
        Assert.Equal(1, UserData.Load<int>("a"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_still_read()
    {
        // This file is UTF-8 with a mark, unlike the UTF-16 the store writes, so the reader has to
        // go by the mark.
        File.WriteAllText(FilePath, "{\"a\":3}", new UTF8Encoding(true));
        _sdk = _sdk.Restart();
        Assert.Equal(3, UserData.Load<int>("a"));
    }

    [Fact]
    public void Saves_of_one_frame_call_every_callback_and_coalesce_into_one_write_of_the_last_value()
    {
        var seen = new List<object?>();
        UserData.AddAlteringCallback("k", seen.Add);
        UserData.Save("k", 1);
        UserData.Save("k", 2);
        UserData.Save("k", 2);
        // The second save of 2 changes nothing but is still announced, so callbacks must not
        // assume that the value differs.
        Assert.Equal([1, 2, 2], seen);

        FrameAndWait();
        Assert.Contains("\"k\":2", FileText());
        var stamp = File.GetLastWriteTimeUtc(FilePath);

        // Three frames without a save must leave the file untouched, which the unchanged write
        // time shows.
        _sdk.Step(3);
        WaitForWriters();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(FilePath));
    }

    [Fact]
    public void RemoveAlteringCallback_takes_out_the_first_equal_callback()
    {
        var seen = new List<string>();
        Action<object?> a = _ => seen.Add("a");
        Action<object?> b = _ => seen.Add("b");
        UserData.AddAlteringCallback("k", a);
        UserData.AddAlteringCallback("k", b);
        UserData.AddAlteringCallback("k", a);
        // The list is a, b, a. Removing the first a leaves b, a, while removing the last would
        // leave a, b, so the order of calls tells which one went.
        UserData.RemoveAlteringCallback("k", a);
        // Removing from a key that has no callbacks is allowed and does nothing.
        UserData.RemoveAlteringCallback("never", a);
        UserData.Save("k", 1);
        Assert.Equal(["b", "a"], seen);
    }

    [Fact]
    public void A_throwing_change_callback_reaches_the_caller_and_the_value_is_still_written()
    {
        UserData.AddAlteringCallback("k", _ => throw new InvalidOperationException("callback broke"));
        // The exception leaves Save, yet the value reaches the file at the frame end. A caller
        // that catches it must not take the save as undone.
        Assert.Throws<InvalidOperationException>(() => UserData.Save("k", 9));
        FrameAndWait();
        Assert.Contains("\"k\":9", FileText());
    }

    [Fact]
    public void Focus_loss_and_pause_write_at_once_and_the_frame_end_writes_again()
    {
        _sdk.Step();
        UserData.Save("k", 1);
        // The file is read right after this call with no wait for writers, so the write has to
        // finish inside the focus event. The pause below is held to the same rule.
        _sdk.Host.Focus(false);
        Assert.Contains("\"k\":1", FileText());

        UserData.Save("k", 2);
        _sdk.Host.Pause(true);
        Assert.Contains("\"k\":2", FileText());

        // With the file gone, its return proves that the frame end wrote again, although nothing
        // was saved since the pause.
        File.Delete(FilePath);
        FrameAndWait();
        Assert.Contains("\"k\":2", FileText());
    }

    [Fact]
    public void Many_writes_in_a_row_leave_the_newest_state_and_never_an_unreadable_file()
    {
        _sdk.Step();
        // No wait between the frames, so a new write may be asked for while an earlier one is
        // still running. The five blob keys of 20000 characters each make the writes longer.
        for (int i = 0; i < 30; i++)
        {
            UserData.Save("k", i);
            UserData.Save("blob" + (i % 5), new string('x', 20000));
            _sdk.Step();
        }
        // The text is read straight after this call, so it must return only once the newest state,
        // k = 29, is on disk.
        UserData.ForceSyncSaveData();
        Assert.Contains("\"k\":29", FileText());
        // Parse throws on malformed text, so this also fails on a half-written file.
        Assert.NotNull(JsonNode.Parse(FileText()));
    }

    [Fact]
    public void A_failing_write_is_logged_once_and_the_next_write_succeeds()
    {
        _sdk.Step();
        // a folder where the temporary file should go makes the write fail, even for a privileged user
        string blocker = SafeFile.TempPath(FilePath);
        Directory.CreateDirectory(blocker);
        UserData.Save("k", 1);
        FrameAndWait();
        Assert.Single(_sdk.Errors, e => e.Message.StartsWith("Player data could not be written"));
        Assert.False(File.Exists(FilePath));

        Directory.Delete(blocker);
        UserData.Save("k", 2);
        FrameAndWait();
        Assert.Contains("\"k\":2", FileText());
        // Counts errors of every kind, so it shows both that the failure was logged once and that
        // the second write added none.
        Assert.Single(_sdk.Errors);
    }

    [Fact]
    public void Non_finite_reals_are_written_as_null_with_an_error_naming_the_key()
    {
        // JSON has no form for NaN or infinity. Only the offending number becomes null; its
        // neighbours in the list and map are kept.
        UserData.Save("ltv", double.NaN);
        UserData.Save("ok", 1.5);
        UserData.Save("list", new[] { 1f, float.PositiveInfinity });
        UserData.Save("map", new Dictionary<string, object> { ["rate"] = double.NaN, ["share"] = 0.1f });
        FrameAndWait();
        string text = FileText();
        Assert.Contains("\"ltv\":null", text);
        Assert.Contains("\"list\":[1.0,null]", text);
        Assert.Contains("\"map\":{\"rate\":null,\"share\":0.1}", text);
        Assert.Contains(_sdk.Errors, e => e.Message.Contains("'ltv'"));
        Assert.Contains(_sdk.Errors, e => e.Message.Contains("'map'"));
        Assert.DoesNotContain(_sdk.Errors, e => e.Message.StartsWith("Player data could not be written"));
        _sdk = _sdk.Restart();
        Assert.Equal(1.5, UserData.Load("ok", 0.0));
        // The null in the file counts as a stored value, so the result is 0 and not the default of
        // 7.
        Assert.Equal(0.0, UserData.Load("ltv", 7.0));
    }

    [Fact]
    public void Deleting_user_data_stays_deleted_through_the_quit_writes_and_the_next_start()
    {
        Preferences.SetInt("CustomerLevelIndex", 4);
        UserData.Save("USER_CONSENT", true);
        FrameAndWait();
        Assert.True(File.Exists(FilePath));

        UserData.DeleteUserData();
        Assert.False(File.Exists(FilePath));
        Assert.False(File.Exists(SafeFile.BackupPath(FilePath)));
        Assert.False(Preferences.HasKey("CustomerLevelIndex"));
        Assert.True(Application.isQuitRequested);
        Assert.False(UserData.HasKey("USER_CONSENT"));

        // A save, a frame end and a close would each normally lead to a write. After the deletion
        // none of them may bring the file back.
        UserData.Save("late", 1);
        _sdk.Step();
        _sdk.Host.Close();
        WaitForWriters();
        Assert.False(File.Exists(FilePath));

        _sdk = _sdk.Restart();
        Assert.False(UserData.HasKey("USER_CONSENT"));
        Assert.False(UserData.HasKey("late"));
    }

    [Fact]
    public void The_preference_import_fills_an_absent_key_once_and_never_replaces_stored_data()
    {
        // With true as the third argument, Load looks for an absent key in Preferences and stores
        // what it finds. The later change to 4 is therefore not seen.
        Preferences.SetInt("imported", 3);
        Assert.Equal(3, UserData.Load("imported", 7, true));
        Preferences.SetInt("imported", 4);
        Assert.Equal(3, UserData.Load("imported", 7, true));

        // Found in neither place, so the default is returned and also stored.
        Assert.Equal(7, UserData.Load("nowhere", 7, true));
        Assert.True(UserData.HasKey("nowhere"));

        // A stored value wins over a preference with the same key, so 9 stays.
        UserData.Save("kept", 9);
        Preferences.SetInt("kept", 3);
        Assert.Equal(9, UserData.Load("kept", 7, true));

        Preferences.SetString("name", "p");
        Preferences.SetFloat("rate", 0.5f);
        Assert.Equal("p", UserData.Load("name", "d", true));
        Assert.Equal(0.5f, UserData.Load("rate", 1f, true));
    }
}
