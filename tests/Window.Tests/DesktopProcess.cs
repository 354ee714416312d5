using System.Diagnostics;

namespace Window.Tests;

/// <summary>Runs the built desktop program as a child process, its window on the test run's <see cref="SharedDisplay"/>.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The desktop build copied beside these tests (with its deps, runtime config and native libraries).</summary>
    public static string DesktopDll()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("The desktop build is missing beside the tests; build the solution first.", dll);
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The xvfb-run program on the PATH, or null (window runs no longer go through it: see <see cref="SharedDisplay"/>).</summary>
    public static string? XvfbRun() => FindOnPath("xvfb-run");

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why window tests cannot run here, or null when they can. In CI they must run, so there it is always null.</summary>
    public static string? SkipReason =>
        HasDisplay || SharedDisplay.Xvfb() is not null || InCi ? null
            : "No display and no Xvfb: install xvfb (apt-get install -y xvfb) to run the window tests.";

    /// <param name="needsWindow">False for runs that end before a window opens (bad command lines).</param>
    /// <param name="timeoutSeconds">A guard against a hung run: window runs share the machine with each other, so it is generous.</param>
    /// <param name="withoutDisplay">Runs with no display at all, as on a machine without a screen.</param>
    /// <param name="environment">Variables to set (a null value removes one) for the program.</param>
    public static Result Run(IEnumerable<string> args, bool needsWindow = true, int timeoutSeconds = 600, bool withoutDisplay = false,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Start(args, needsWindow, withoutDisplay, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop program did not finish within {timeoutSeconds} s.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Starts the program (its window on the shared display) with standard output and error redirected.</summary>
    public static Process Start(IEnumerable<string> args, bool needsWindow = true, bool withoutDisplay = false,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (needsWindow && !withoutDisplay)
            foreach (var (name, value) in SharedDisplay.Environment()) psi.Environment[name] = value;
        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        psi.ArgumentList.Add(DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("The desktop program did not start.");
    }

    /// <summary>The process id of the desktop program itself: <paramref name="started"/>, or its descendant when a wrapper started it.</summary>
    public static int? ProgramProcessId(Process started)
    {
        if (!OperatingSystem.IsLinux()) return started.Id;
        var pending = new Queue<int>([started.Id]);
        while (pending.Count > 0)
        {
            int pid = pending.Dequeue();
            string cmdline;
            try { cmdline = File.ReadAllText($"/proc/{pid}/cmdline"); }
            catch (IOException) { continue; }
            if (cmdline.Contains("Desktop.dll", StringComparison.Ordinal) && !cmdline.Contains("xvfb-run", StringComparison.Ordinal)) return pid;
            foreach (var task in SafeDirectories($"/proc/{pid}/task"))
            {
                string children;
                try { children = File.ReadAllText(Path.Combine(task, "children")); }
                catch (IOException) { continue; }
                foreach (var child in children.Split(' ', StringSplitOptions.RemoveEmptyEntries)) pending.Enqueue(int.Parse(child));
            }
        }
        return null;
    }

    private static string[] SafeDirectories(string path)
    {
        try { return Directory.GetDirectories(path); }
        catch (IOException) { return []; }
    }
}

/// <summary>A test that needs a window: skipped (with the reason) only outside CI when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopProcess.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>A table of window cases: skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopProcess.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>
/// Window runs that must not overlap one another run in this collection, one at a time (beside the other test
/// classes). Window runs that share no state need no collection: each test class is one and they run in parallel
/// on the shared display.
/// </summary>
[CollectionDefinition("window")]
public sealed class WindowCollection;

/// <summary>Tests that start an engine in this process share its static state, so they run one at a time.</summary>
[CollectionDefinition("engine")]
public sealed class EngineCollection;
