/*
 * Checks that saved data survives a process being killed in the middle of writing. Each round
 * starts a child process that keeps saving numbered rounds to both stores and prints each one it
 * has finished; the test kills it after a random pause and then reads the files. The last number
 * printed is the lower bound for what the files may hold, and one more is allowed for a write that
 * finished without being reported. The folder is kept between kills, so each child also has to
 * load what the previous one left behind.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using com.orvane.sdk;
using Platform.Storage;
using Xunit.Abstractions;

namespace SdkCore.Tests;

/// <summary>
/// Kills a writer of both stores (a child process over the real stores) with SIGKILL at random moments and
/// checks what each kill left behind. CARPETSHOP_CRASH_KILLS sets the number of kills (more for a long run by hand).
/// </summary>
public sealed class StoreCrashTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "carpetshop-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test itself does not create the folder, so it can be missing, for example after an
        // early return.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Filled by the output handler on another thread and read by the test, with Gate as the lock.
    /// A LastSaved of -1 means that nothing was reported yet, and Loaded stays null until the child
    /// says what it found.
    /// </summary>
    private sealed class Writer
    {
        public readonly object Gate = new();
        public long LastSaved = -1;
        public long? Loaded;
        public readonly List<string> Warnings = new();
    }

    [Fact]
    public void Killed_writers_leave_complete_main_files_with_the_old_or_new_value_and_complete_or_absent_backups()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // A missing, unreadable or non-positive setting falls back to 25 kills.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("CARPETSHOP_CRASH_KILLS"), out int n) && n > 0 ? n : 25;
        int seed = Environment.TickCount;
        var random = new Random(seed);
        string prefs = Path.Combine(_folder, PreferenceStore.FileName), data = Path.Combine(_folder, UserData.FileName);
        // The highest round known to be saved; it carries over from one child to the next.
        long confirmed = 0;
        int insideWrite = 0, backupsSeen = 0;
        var clock = Stopwatch.StartNew();
        for (int kill = 1; kill <= kills; kill++)
        {
            string context = $"kill {kill} of {kills} (seed {seed})";
            var writer = Start(out var process);
            try
            {
                // Waiting for one finished save makes sure that both files exist before the kill.
                // A child that exits early ends the wait as well.
                WaitFor(() => writer.LastSaved >= 0 || process.HasExited, context);
                Thread.Sleep(random.Next(0, 30));
                process.Kill();
                // Without a timeout this also waits until the redirected output has been read to
                // its end, so LastSaved is final when it is used below.
                process.WaitForExit();
            }
            finally { process.Dispose(); }

            lock (writer.Gate)
            {
                // If 41 was the last round reported and the child died during 42, the next child
                // may load 41 or 42, but nothing older or newer.
                Assert.True(writer.Loaded == confirmed || writer.Loaded == confirmed + 1, $"{context}: the run loaded {writer.Loaded}, after {confirmed} was saved");
                Assert.DoesNotContain(writer.Warnings, w => w.Contains("damaged") || w.Contains("empty"));
                confirmed = writer.LastSaved;
            }
            long prefsRound = Round(prefs, PrefsRound, context), dataRound = Round(data, DataRound, context);
            Assert.True(prefsRound == confirmed || prefsRound == confirmed + 1, $"{context}: prefs.json holds {prefsRound}, {confirmed} was saved");
            Assert.True(dataRound == confirmed || dataRound == confirmed + 1, $"{context}: playerData.bin holds {dataRound}, {confirmed} was saved");
            foreach (var (backup, parse) in new (string, Func<byte[], long>)[] { (SafeFile.BackupPath(prefs), PrefsRound), (SafeFile.BackupPath(data), DataRound) })
            {
                // A missing backup is acceptable, but one that exists must parse completely and
                // hold a round that was really written.
                if (!File.Exists(backup)) continue;
                backupsSeen++;
                long round = Round(backup, parse, context);
                Assert.True(round >= 1 && round <= confirmed + 1, $"{context}: '{Path.GetFileName(backup)}' holds {round}");
            }
            // A leftover temporary file is no failure; it only shows that the kill landed inside a
            // write.
            if (Directory.GetFiles(_folder, "*.tmp").Length > 0) insideWrite++;
        }
        output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:0.0} s (seed {seed}): {insideWrite} left an unfinished temporary file; " +
            $"every main file complete, {backupsSeen} backups present and complete; {confirmed} rounds saved.");
    }

    /// <summary>
    /// Starts the child and hands the process to the caller, who must kill and dispose it.
    /// </summary>
    private Writer Start(out Process process)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "StoreCrashWriter.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(_folder);
        var writer = new Writer();
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is not { } line) return;
            lock (writer.Gate)
            {
                // For a line such as "saved 41" the text after the first six characters is the
                // number.
                if (line.StartsWith("saved ", StringComparison.Ordinal)) writer.LastSaved = long.Parse(line[6..], CultureInfo.InvariantCulture);
                else if (line.StartsWith("loaded ", StringComparison.Ordinal)) writer.Loaded = long.Parse(line[7..], CultureInfo.InvariantCulture);
                else if (line.StartsWith("warning: ", StringComparison.Ordinal)) writer.Warnings.Add(line);
            }
        };
        // The error output is read and dropped, because a full pipe would block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return writer;
    }

    private static void WaitFor(Func<bool> done, string context)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, $"{context}: the writer saved nothing within 30 s");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Any parsing error is reported as a torn file, with its name and length, so a damaged file
    /// fails the test with the kill it belongs to.
    /// </summary>
    private static long Round(string path, Func<byte[], long> parse, string context)
    {
        Assert.True(File.Exists(path), $"{context}: '{Path.GetFileName(path)}' is missing");
        byte[] bytes = File.ReadAllBytes(path);
        try { return parse(bytes); }
        catch (Exception e) { throw new Xunit.Sdk.XunitException($"{context}: '{Path.GetFileName(path)}' ({bytes.Length} bytes) is torn: {e.Message}"); }
    }

    private static long PrefsRound(byte[] bytes) =>
        JsonNode.Parse(bytes)!["values"]!["round"]!["value"]!.GetValue<long>();

    /// <summary>
    /// The player data is UTF-16 text and has to be decoded before parsing, while the preferences
    /// are parsed straight from their bytes.
    /// </summary>
    private static long DataRound(byte[] bytes) =>
        JsonNode.Parse(Encoding.Unicode.GetString(bytes))!["round"]!.GetValue<long>();
}
