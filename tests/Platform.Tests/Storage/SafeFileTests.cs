/*
 * Tests the file writer beneath the stores by stopping it between its steps and looking at what is
 * left on disk. A normal write goes through a temporary file, then the backup, then the main file,
 * so a crash in between leaves complete files. A main file does not become the backup unless it is
 * known to be good, from a write or a validated read. SafeFile keeps that knowledge in static
 * state, which Restart clears to imitate a new process.
 */
using System.Text;
using Platform.Storage;
using Platform.Testing;

namespace Platform.Tests.Storage;

[Collection("engine")]
public sealed class SafeFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private string Main => Path.Combine(_host.DataFolder, "store.txt");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Decides what counts as valid content here: text starting with v. Returning null rejects the
    /// file, as happens to "garbage".
    /// </summary>
    private static byte[]? Parse(byte[] bytes) => Encoding.UTF8.GetString(bytes).StartsWith("v") ? bytes : null;

    private static string? Text(string path) => File.Exists(path) ? File.ReadAllText(path) : null;

    /// <summary>A new process: what this one knows about the files is forgotten.</summary>
    private static void Restart() => SafeFile.ResetForTests();

    /// <summary>
    /// The rows start from main v2 and backup v1. Up to BackupCopied neither has changed; after
    /// BackupReplaced the backup is v2 like the main file; after MainReplaced the new v3 is in
    /// place although the caller still gets the exception.
    /// </summary>
    [Theory]
    [InlineData(SafeFileStep.TempWritten, "v2", "v1")]
    [InlineData(SafeFileStep.BackupCopied, "v2", "v1")]
    [InlineData(SafeFileStep.BackupReplaced, "v2", "v2")]
    [InlineData(SafeFileStep.MainReplaced, "v3", "v2")]
    public void A_crash_at_any_step_leaves_a_complete_main_file_and_a_complete_backup(SafeFileStep crashAt, string main, string backup)
    {
        SafeFile.WriteAllText(Main, "v1");
        SafeFile.WriteAllText(Main, "v2");
        _host.InjectFileFaultAtEveryStep((_, step) => { if (step == crashAt) throw new IOException("crash"); });
        Assert.Throws<IOException>(() => SafeFile.WriteAllText(Main, "v3"));
        _host.InjectFileFaultAtEveryStep(null);

        Assert.Equal((main, backup), (Text(Main), Text(SafeFile.BackupPath(Main))));
        Restart();
        // Reading validates the main file again after the restart, so the v4 write below may keep
        // it as the backup.
        Assert.Equal(main, Encoding.UTF8.GetString(SafeFile.ReadValidated(Main, Parse, "Store")!));
        Assert.Empty(_host.Warnings);
        // the leftovers of the cut-off write do not disturb the next one
        SafeFile.WriteAllText(Main, "v4");
        Assert.Equal(("v4", main), (Text(Main), Text(SafeFile.BackupPath(Main))));
    }

    [Fact]
    public void The_first_write_leaves_no_backup_and_the_second_keeps_the_first()
    {
        SafeFile.WriteAllText(Main, "v1");
        Assert.False(File.Exists(SafeFile.BackupPath(Main)));
        SafeFile.WriteAllText(Main, "v2");
        Assert.Equal(("v2", "v1"), (Text(Main), Text(SafeFile.BackupPath(Main))));
        Assert.Empty(Directory.GetFiles(_host.DataFolder, "*.tmp"));
    }

    [Fact]
    public void A_main_file_that_was_never_read_as_valid_does_not_replace_the_backup()
    {
        SafeFile.WriteAllText(Main, "v1");
        SafeFile.WriteAllText(Main, "v2");
        File.WriteAllText(Main, "torn"); // changed behind the store's back
        SafeFile.WriteAllText(Main, "v3");
        // The torn text is lost instead of pushing the good v1 out of the backup.
        Assert.Equal(("v3", "v1"), (Text(Main), Text(SafeFile.BackupPath(Main))));
    }

    [Fact]
    public void A_damaged_main_file_that_cannot_be_moved_aside_is_reported_as_such_and_never_becomes_the_backup()
    {
        SafeFile.WriteAllText(Main, "v1");
        SafeFile.WriteAllText(Main, "v2");
        File.WriteAllText(Main, "garbage");
        Restart();
        _host.InjectFileFaultAtEveryStep((path, step) => { if (step == SafeFileStep.MoveAside && path == Main) throw new IOException("Operation not permitted"); });

        Assert.Equal("v1", Encoding.UTF8.GetString(SafeFile.ReadValidated(Main, Parse, "Store")!));
        var warnings = _host.Warnings.Select(w => w.Message).ToList();
        Assert.Contains(warnings, w => w.Contains("could not be moved aside (Operation not permitted)"));
        Assert.DoesNotContain(warnings, w => w.Contains("moved aside as"));

        // The garbage is still at the main path, so the write has to replace it without keeping
        // it.
        SafeFile.WriteAllText(Main, "v3");
        Assert.Equal(("v3", "v1"), (Text(Main), Text(SafeFile.BackupPath(Main))));
    }

    [Fact]
    public void A_write_without_backup_leaves_the_file_complete_or_absent()
    {
        string shot = Path.Combine(_host.DataFolder, "shot.png");
        _host.InjectFileFaultAtEveryStep((_, step) => { if (step == SafeFileStep.TempWritten) throw new IOException("disk full"); });
        Assert.Throws<IOException>(() => SafeFile.WriteAllBytesWithoutBackup(shot, [1, 2, 3]));
        Assert.False(File.Exists(shot));
        _host.InjectFileFaultAtEveryStep(null);
        SafeFile.WriteAllBytesWithoutBackup(shot, [1, 2, 3]);
        // Overwriting an existing file is where a backup could appear, which gives the last check
        // its meaning.
        SafeFile.WriteAllBytesWithoutBackup(shot, [4]);
        Assert.Equal([4], File.ReadAllBytes(shot));
        Assert.False(File.Exists(SafeFile.BackupPath(shot)));
    }

    [Fact]
    public void Two_threads_writing_one_file_take_turns_and_leave_a_complete_file_and_backup()
    {
        // Different letters and lengths make a mixture of the two texts equal to neither.
        string[] contents = ["v" + new string('a', 100_000), "v" + new string('b', 150_000)];
        SafeFile.WriteAllText(Main, "v0");
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var writers = contents.Select(content => new Thread(() =>
        {
            // An exception that escapes a thread ends the process, so it is collected for the test
            // thread to report.
            try { for (int i = 0; i < 4; i++) SafeFile.WriteAllText(Main, content); }
            catch (Exception e) { failures.Enqueue(e); }
        })).ToList();
        writers.ForEach(w => w.Start());
        writers.ForEach(w => w.Join());
        Assert.Empty(failures);
        Assert.Contains(Text(Main), contents);
        // Eight writes follow v0, so it must be gone from the backup; which text ends up there
        // depends on the order of the threads.
        Assert.Contains(Text(SafeFile.BackupPath(Main)), contents);
        Assert.Empty(Directory.GetFiles(_host.DataFolder, "*.tmp"));
    }
}
