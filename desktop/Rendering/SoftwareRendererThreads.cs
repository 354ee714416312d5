using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// How many threads Mesa's software renderer (llvmpipe) draws with. Left to itself it starts one per core, and
/// then its threads, the game's main thread, the audio thread and the X server that shows the window all want
/// every core at once: the main thread waits for a core between frames and pays for waking every drawing thread
/// in each of them. Drawing on three quarters of the cores leaves the rest to the others. Set before the window
/// (and its GL) is made; a count the user set stays, and other GLs don't read it.
/// </summary>
internal static class SoftwareRendererThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The count for a machine with this many cores: three quarters of them, at least one.</summary>
    public static int For(int cores) => System.Math.Max(1, cores * 3 / 4);

    /// <summary>Sets the count for this process unless it is set already; returns the count set, or null.</summary>
    public static int? Limit()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return null;
        int count = For(Environment.ProcessorCount);
        // The GL reads the C library's environment, which Environment.SetEnvironmentVariable does not change.
        try { return SetEnv(Variable, count.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0 ? count : null; }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
