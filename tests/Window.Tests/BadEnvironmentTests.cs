/*
 * Runs the desktop program as a separate process under bad conditions and judges it by exit code,
 * error text and the files it leaves. The first class covers failures that need no window:
 * unusable folders, endless or oversized inputs and unwritable screenshots. The second needs a
 * window and covers a damaged font and quitting on a signal. Each test instance works in its own
 * temporary folder, which Dispose removes.
 */
using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>Runs of the desktop program on a bad environment: each ends with one clear line and its exit code.</summary>
public sealed class BadEnvironmentTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-env-{Guid.NewGuid():N}");
    /// <summary>
    /// A regular file used where a folder is expected. Paths below it can't be created either,
    /// which gives the "under-file" cases.
    /// </summary>
    private readonly string _file;

    public BadEnvironmentTests()
    {
        Directory.CreateDirectory(_folder);
        _file = Path.Combine(_folder, "a-file");
        File.WriteAllText(_file, "not a folder");
    }

    public void Dispose()
    {
        // Failing to delete the folder must not turn a finished test into a failure, so an
        // IOException is ignored.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The same bad folder ends with code 2 when it comes from the command line and code 1 when it
    /// comes from the environment variable.
    /// </summary>
    [Theory]
    [InlineData("option", "file", 2)]
    [InlineData("option", "under-file", 2)]
    [InlineData("variable", "file", 1)]
    [InlineData("variable", "under-file", 1)]
    public void An_unusable_data_folder_stops_with_one_line(string how, string where, int exitCode)
    {
        string folder = where == "file" ? _file : Path.Combine(_file, "saves");
        var run = how == "option"
            ? DesktopProcess.Run(["--frames", "1", "--data-dir", folder], needsWindow: false)
            : DesktopProcess.Run(["--frames", "1"], needsWindow: false, environment: new Dictionary<string, string?> { ["CARPETSHOP_DATA_DIR"] = folder });
        Assert.Equal(exitCode, run.ExitCode);
        string line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"carpetshop: the data folder '{folder}' cannot be used: ", line);
        // Stack trace lines start with this text, so its absence shows that the failure was
        // reported without a trace.
        Assert.DoesNotContain("   at ", run.Errors);
    }

    [Theory]
    [InlineData("--script")]
    [InlineData("--font")]
    public void An_endless_input_file_is_refused_with_exit_code_2(string option)
    {
        // The device never reaches an end, so the program has to stop at its size limit; without
        // one, the run would last until the timeout. Systems lacking the device skip the check.
        if (!File.Exists("/dev/zero")) return;
        var run = DesktopProcess.Run([option, "/dev/zero", "--frames", "1", "--data-dir", Path.Combine(_folder, "data")], needsWindow: false, timeoutSeconds: 60);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"carpetshop: {option}: ", run.Errors);
        Assert.Contains("larger than 64 MB", run.Errors);
    }

    [Theory]
    [InlineData("endless")]
    [InlineData("huge claim")]
    public void Check_png_refuses_endless_files_and_huge_claimed_sizes_with_exit_code_1(string how)
    {
        string path = "/dev/zero";
        if (how == "huge claim")
        {
            path = Path.Combine(_folder, "huge.png");
            // the signature and a header claiming 100000 x 100000 pixels, nothing after it
            File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52,
                0, 1, 0x86, 0xA0, 0, 1, 0x86, 0xA0, 8, 6, 0, 0, 0, 0, 0, 0, 0]);
        }
        else if (!File.Exists(path)) return;
        // A heap of 320 MB: the 256 MB cap plus one byte must fit, a growing buffer and its copy do not.
        var run = DesktopProcess.Run(["--check-png", path], needsWindow: false, timeoutSeconds: 60,
            environment: new Dictionary<string, string?> { ["DOTNET_GCHeapHardLimit"] = "0x14000000" });
        Assert.Equal(1, run.ExitCode);
        // The endless file must fail on the bytes read, the small one on the dimensions in its
        // header, before memory is set aside for them.
        Assert.Contains(how == "endless" ? "larger than 256 MB" : "claims 100000x100000 pixels", run.Errors);
    }

    [Theory]
    [InlineData("under-file")]
    [InlineData("folder")]
    public void A_screenshot_that_cannot_be_written_fails_at_start_up_with_exit_code_2(string how)
    {
        // One target is an existing folder, the other lies below a regular file; neither can be
        // opened for writing.
        string shot = how == "folder" ? _folder : Path.Combine(_file, "shot.png");
        var run = DesktopProcess.Run(["--frames", "1", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")], needsWindow: false);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("carpetshop: --screenshot: ", run.Errors);
        // A missing logs folder is the evidence that the screenshot path was checked before the
        // game started.
        Assert.False(Directory.Exists(Path.Combine(_folder, "data", "logs")), "the run should stop before the game starts");
    }

    [Fact]
    public void Help_lists_the_demos()
    {
        var run = DesktopProcess.Run(["--help"], needsWindow: false);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Demos for --demo: ", run.Output);
        Assert.Contains("render", run.Output);
    }
}

public sealed class BadEnvironmentWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"carpetshop-envwin-{Guid.NewGuid():N}");

    public BadEnvironmentWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_cut_off_font_falls_back_with_a_warning_and_the_same_picture()
    {
        const string dejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (!File.Exists(dejaVu)) return;
        string cut = Path.Combine(_folder, "cut.ttf");
        // Keeps only the first 51200 bytes, so the file begins like a real font but its later data
        // is missing.
        File.WriteAllBytes(cut, File.ReadAllBytes(dejaVu)[..51200]);
        string withBad = Path.Combine(_folder, "bad-font.png"), plain = Path.Combine(_folder, "plain.png");
        // The fixed time step and frame count make both runs draw the same moment, which the
        // byte-for-byte comparison of the pictures below depends on.
        string[] common = ["--frames", "5", "--fixed-dt", "0.016667", "--data-dir", Path.Combine(_folder, "data")];

        var run = DesktopProcess.Run([.. common, "--font", cut, "--screenshot", withBad]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains($"The font '{cut}' could not be loaded", run.Errors);
        Assert.Equal(0, DesktopProcess.Run([.. common, "--screenshot", plain]).ExitCode);
        Assert.Equal(File.ReadAllBytes(plain), File.ReadAllBytes(withBad));
    }

    /// <summary>
    /// Process.Kill would end the program outright, so the libc call is used to deliver a chosen
    /// signal. It returns 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [WindowTheory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public void A_signal_quits_like_the_close_button_and_the_quit_saves_happen(string name, int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(_folder, "data");
        // The hook sets a preference without saving it and then logs a line. That line tells the
        // test when to send the signal.
        string probe = Path.Combine(AppContext.BaseDirectory, "SignalProbe.dll");
        string log = Path.Combine(data, "logs", "game.log");
        using var process = DesktopProcess.Start(["--data-dir", data], environment: new Dictionary<string, string?> { ["DOTNET_STARTUP_HOOKS"] = probe });
        // Both streams are drained in the background, since a full pipe would block the program
        // and it would never quit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // Generous: the window runs of other tests share the machine.
            var until = DateTime.UtcNow.AddSeconds(300);
            // The existence check comes first because ReadShared throws when the log has not been
            // created yet.
            while (!(File.Exists(log) && ReadShared(log).Contains("signal probe: preference set")))
            {
                if (process.HasExited) Assert.Fail($"the program ended early: {errors.Result}");
                Assert.True(DateTime.UtcNow < until, "the game did not start within 300 s");
                Thread.Sleep(50);
            }
            // A missing id must stop the test here, because kill with pid 0 would signal the
            // test's own process group.
            int pid = DesktopProcess.ProgramProcessId(process) ?? throw new InvalidOperationException("the program's process was not found");
            Assert.Equal(0, kill(pid, signal));
            Assert.True(process.WaitForExit(120_000), "the program did not quit within 120 s of the signal");
        }
        finally
        {
            // Reached with the program still running only when a check above failed; it keeps the
            // window from outliving the test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        if (process.ExitCode != 0) Assert.Fail($"exit {process.ExitCode}: {errors.Result}");
        Assert.Contains($"[Info] Quitting on {name}", ReadShared(log));
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // The key and the value 42 must match the constants in StartupHook. As the hook never
        // saves, finding them on disk shows that quitting did.
        Assert.Matches("\"signal-probe\": \\{\\s*\"type\": \"int\",\\s*\"value\": 42", prefs);
        _ = output.Result;
    }

    private static string ReadShared(string path)
    {
        // The program may still hold the log open for writing, so the reader has to allow other
        // writers, which File.ReadAllText does not.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
