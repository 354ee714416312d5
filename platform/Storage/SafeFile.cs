using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Platform.Core;

namespace Platform.Storage;

/// <summary>The points of a safe write at which a test can simulate a crash.</summary>
public enum SafeFileStep
{
    /// <summary>The new content is complete and flushed in the temporary file; nothing else has changed.</summary>
    TempWritten,
    /// <summary>The previous file is copied and flushed under the temporary backup name.</summary>
    BackupCopied,
    /// <summary>The copy has replaced ".bak".</summary>
    BackupReplaced,
    /// <summary>The temporary file has replaced the main file.</summary>
    MainReplaced,
    /// <summary>A damaged file is about to be moved aside while loading.</summary>
    MoveAside,
}

/// <summary>
/// Every persistent write goes through here: write a temporary file in the same folder and flush it; copy the
/// previous file (only one that loaded as valid or was written here) to a temporary backup, flush it and move
/// it over ".bak"; then move the temporary file over the main file and flush the folder. A crash at any point
/// leaves the main file complete (old or new) and the backup complete or absent. A load that finds a damaged
/// file moves it aside as ".corrupt-&lt;time&gt;", tries the backup, else reports nothing, and logs why.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Fault injection for tests: called with the target path at each step of a write (and before a damaged
    /// file is moved aside); a throw there simulates a crash at that point.
    /// </summary>
    internal static Action<string, SafeFileStep>? Fault;

    // What a write needs of a main file, made once per file (by full path) so that a write builds no names: its
    // folder, the temporary and backup names, and, when the file is known to hold valid content (loaded as valid
    // or written here), the size and time it had then: only such a file may become the backup. A write holds the
    // lock of its file, so that two threads writing one file take turns and the stamp is read and set whole.
    // The names are made at the first write (a file that is only read keeps none).
    private sealed class Target(string full)
    {
        public readonly string Full = full;
        private string? _folder, _temp, _backup, _backupTemp;
        public string Folder => _folder ??= Path.GetDirectoryName(Full) ?? "";
        public string Temp => _temp ??= TempPath(Full);
        public string Backup => _backup ??= BackupPath(Full);
        public string BackupTemp => _backupTemp ??= BackupTempPath(Full);
        public bool Verified;
        public long Length;
        public DateTime Written;
    }

    private static readonly ConcurrentDictionary<string, Target> Targets = new(StringComparer.Ordinal);
    private static readonly Func<string, Target> NewTarget = full => new Target(full);

    // The previous file is copied to the backup through this buffer (one copy at a time).
    private static readonly byte[] CopyBuffer = new byte[64 * 1024];
    private static readonly object CopyGate = new();
    private static readonly System.Text.Encoding Utf8NoBom = new System.Text.UTF8Encoding(false);

    public static string BackupPath(string path) => path + ".bak";
    public static string TempPath(string path) => path + ".tmp";
    internal static string BackupTempPath(string path) => path + ".bak.tmp";

    /// <summary>Writes the bytes safely, keeping the previous valid file as ".bak"; throws (and leaves the old file intact) on failure.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, keepBackup: true);

    /// <summary>Writes the bytes through a temporary file without keeping a backup: the file is complete or absent.</summary>
    public static void WriteAllBytesWithoutBackup(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, keepBackup: false);

    public static void WriteAllText(string path, string text, System.Text.Encoding? encoding = null) =>
        WriteAllBytes(path, (encoding ?? Utf8NoBom).GetBytes(text));

    private static Target TargetOf(string fullPath) => Targets.TryGetValue(fullPath, out var target) ? target : Targets.GetOrAdd(fullPath, NewTarget);

    // A write of a file already written once allocates only the file handles.
    private static void Write(string path, ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        var target = TargetOf(Path.GetFullPath(path));
        lock (target)
        {
            string dir = target.Folder;
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
            long length;
            DateTime written;
            try
            {
                using var tmp = File.OpenHandle(target.Temp, FileMode.Create, FileAccess.Write, FileShare.None);
                RandomAccess.Write(tmp, bytes, 0);
                RandomAccess.FlushToDisk(tmp);
                length = RandomAccess.GetLength(tmp);
                written = File.GetLastWriteTimeUtc(tmp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk: take the cut-off temporary file away rather than leave it lying there.
                try { File.Delete(target.Temp); } catch (Exception) { }
                throw;
            }
            Fault?.Invoke(path, SafeFileStep.TempWritten);
            if (keepBackup && target.Verified && File.Exists(target.Full) && CopyIfVerified(target))
            {
                Fault?.Invoke(path, SafeFileStep.BackupCopied);
                File.Move(target.BackupTemp, target.Backup, overwrite: true);
                FlushFolder(dir);
                Fault?.Invoke(path, SafeFileStep.BackupReplaced);
            }
            File.Move(target.Temp, target.Full, overwrite: true);
            FlushFolder(dir);
            // The stamp of the content written (a move keeps the file's size and time).
            target.Length = length;
            target.Written = written;
            target.Verified = true;
            Fault?.Invoke(path, SafeFileStep.MainReplaced);
        }
    }

    /// <summary>Copies the main file, when it is still the one known as valid, to the temporary backup and flushes it.</summary>
    private static bool CopyIfVerified(Target target)
    {
        using var source = File.OpenHandle(target.Full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (RandomAccess.GetLength(source) != target.Length || File.GetLastWriteTimeUtc(source) != target.Written) return false;
        using var copy = File.OpenHandle(target.BackupTemp, FileMode.Create, FileAccess.Write, FileShare.None);
        lock (CopyGate)
        {
            long offset = 0;
            int read;
            while ((read = RandomAccess.Read(source, CopyBuffer, offset)) > 0)
            {
                RandomAccess.Write(copy, CopyBuffer.AsSpan(0, read), offset);
                offset += read;
            }
        }
        RandomAccess.FlushToDisk(copy);
        return true;
    }

    private static void MarkVerified(string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (!info.Exists) return;
        var target = TargetOf(fullPath);
        lock (target)
        {
            target.Length = info.Length;
            target.Written = info.LastWriteTimeUtc;
            target.Verified = true;
        }
    }

    internal static void Forget(string fullPath)
    {
        if (!Targets.TryGetValue(fullPath, out var target)) return;
        lock (target) target.Verified = false;
    }

    /// <summary>Makes the renames in <paramref name="folder"/> durable (Linux and other Unix systems; elsewhere the moves are).</summary>
    private static void FlushFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || OperatingSystem.IsWindows()) return;
        int fd = Native.open(folder, 0);
        if (fd < 0) return;
        Native.fsync(fd);
        Native.close(fd);
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }

    /// <summary>Reads a file whose content <paramref name="isValid"/> accepts; see the parsing overload.</summary>
    public static byte[]? ReadValidated(string path, Func<byte[], bool> isValid, string what) =>
        ReadValidated(path, bytes => isValid(bytes) ? bytes : null, what);

    /// <summary>
    /// Reads and parses a file; <paramref name="parse"/> returns null (or throws) for damaged content. A
    /// damaged main file is moved aside and the backup tried; returns null when neither exists or parses
    /// (the caller starts from defaults). <paramref name="isEmpty"/> tells content that parses but holds
    /// nothing (an empty file): next to a backup such a main file counts as damaged, since no write leaves it.
    /// </summary>
    public static T? ReadValidated<T>(string path, Func<byte[], T?> parse, string what, Func<byte[], bool>? isEmpty = null) where T : class
    {
        string full = Path.GetFullPath(path);
        string name = Path.GetFileName(full);
        string backup = BackupPath(full);
        bool mainDamaged = false;
        if (File.Exists(full))
        {
            byte[]? data = TryRead(full);
            T? value = data is null ? null : TryParse(parse, data);
            bool empty = value is not null && isEmpty is not null && File.Exists(backup) && isEmpty(data!);
            if (value is not null && !empty)
            {
                MarkVerified(full);
                return value;
            }
            Forget(full);
            mainDamaged = true;
            string problem = empty ? "is empty" : "is damaged";
            if (MoveAside(full, out string aside, out string? failure))
                Log.Warning($"{what}: '{name}' {problem}; moved aside as '{Path.GetFileName(aside)}'.");
            else
                Log.Warning($"{what}: '{name}' {problem} and could not be moved aside ({failure}); it stays in place and will not replace the backup.");
        }
        if (File.Exists(backup))
        {
            byte[]? data = TryRead(backup);
            if (data is not null && TryParse(parse, data) is { } value)
            {
                Log.Warning(mainDamaged
                    ? $"{what}: using the backup '{Path.GetFileName(backup)}'."
                    : $"{what}: '{name}' is missing; using the backup '{Path.GetFileName(backup)}'.");
                return value;
            }
            if (MoveAside(backup, out string aside, out string? failure))
                Log.Warning($"{what}: the backup is damaged too (moved aside as '{Path.GetFileName(aside)}'); starting from defaults.");
            else
                Log.Warning($"{what}: the backup is damaged too and could not be moved aside ({failure}); starting from defaults.");
            return null;
        }
        if (mainDamaged)
            Log.Warning($"{what}: there is no backup; starting from defaults.");
        else if (File.Exists(TempPath(full)))
            Log.Warning($"{what}: only an unfinished temporary file was found; starting from defaults.");
        return null;
    }

    private static T? TryParse<T>(Func<byte[], T?> parse, byte[] data) where T : class
    {
        try { return parse(data); }
        catch { return null; }
    }

    private static byte[]? TryRead(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Warning($"Cannot read '{path}': {e.Message}");
            return null;
        }
    }

    private static bool MoveAside(string path, out string aside, out string? failure)
    {
#pragma warning disable RS0030 // the name tells when, on the machine, the damage was found (writes run off the main thread, without an engine)
        aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
#pragma warning restore RS0030
        try
        {
            Fault?.Invoke(path, SafeFileStep.MoveAside);
            File.Move(path, aside, overwrite: true);
            failure = null;
            return true;
        }
        catch (Exception e)
        {
            failure = e.Message;
            return false;
        }
    }

    /// <summary>Deletes the file with its backup and temporary files.</summary>
    public static void Delete(string path)
    {
        string full = Path.GetFullPath(path);
        lock (TargetOf(full))
        {
            Forget(full);
            foreach (var p in new[] { full, BackupPath(full), TempPath(full), BackupTempPath(full) })
                if (File.Exists(p)) File.Delete(p);
        }
    }

    internal static void ResetForTests()
    {
        Fault = null;
        Targets.Clear();
    }
}
