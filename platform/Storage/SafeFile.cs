using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// Every persistent write goes through here: write a temporary file in the same folder, flush it to
/// disk, keep the previous file as ".bak", then replace by an overwriting move. A load that finds a
/// damaged file moves it aside as ".corrupt-&lt;time&gt;", tries the backup, else reports nothing, and logs why.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Fault injection for tests: called with the target path after the temporary file is written and
    /// before the previous file is kept and replaced; a throw there simulates a crash at that point.
    /// </summary>
    internal static Action<string>? FaultBeforeReplace;

    public static string BackupPath(string path) => path + ".bak";
    public static string TempPath(string path) => path + ".tmp";

    /// <summary>Writes the bytes safely; throws (and leaves the old file intact) on failure.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = TempPath(path);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        FaultBeforeReplace?.Invoke(path);
        if (File.Exists(path)) File.Copy(path, BackupPath(path), overwrite: true);
        File.Move(tmp, path, overwrite: true);
    }

    public static void WriteAllText(string path, string text, System.Text.Encoding? encoding = null) =>
        WriteAllBytes(path, (encoding ?? new System.Text.UTF8Encoding(false)).GetBytes(text));

    /// <summary>Reads a file whose content <paramref name="isValid"/> accepts; see the parsing overload.</summary>
    public static byte[]? ReadValidated(string path, Func<byte[], bool> isValid, string what) =>
        ReadValidated(path, bytes => isValid(bytes) ? bytes : null, what);

    /// <summary>
    /// Reads and parses a file; <paramref name="parse"/> returns null (or throws) for damaged content. A
    /// damaged main file is moved aside and the backup tried; returns null when neither exists or parses
    /// (the caller starts from defaults).
    /// </summary>
    public static T? ReadValidated<T>(string path, Func<byte[], T?> parse, string what) where T : class
    {
        string name = Path.GetFileName(path);
        bool mainDamaged = false;
        if (File.Exists(path))
        {
            byte[]? data = TryRead(path);
            if (data is not null && TryParse(parse, data) is { } value) return value;
            string aside = MoveAside(path);
            mainDamaged = true;
            Log.Warning($"{what}: '{name}' is damaged; moved aside as '{Path.GetFileName(aside)}'.");
        }
        string backup = BackupPath(path);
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
            string aside = MoveAside(backup);
            Log.Warning($"{what}: the backup is damaged too (moved aside as '{Path.GetFileName(aside)}'); starting from defaults.");
            return null;
        }
        if (mainDamaged)
            Log.Warning($"{what}: there is no backup; starting from defaults.");
        else if (File.Exists(TempPath(path)))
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

    private static string MoveAside(string path)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception e) { Log.Warning($"Cannot move '{path}' aside: {e.Message}"); }
        return aside;
    }

    /// <summary>Deletes the file with its backup and temporary file.</summary>
    public static void Delete(string path)
    {
        foreach (var p in new[] { path, BackupPath(path), TempPath(path) })
            if (File.Exists(p)) File.Delete(p);
    }
}
