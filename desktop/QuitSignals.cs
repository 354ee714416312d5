using System.Runtime.InteropServices;
using Platform.Core;

namespace Desktop;

/// <summary>
/// Turns SIGINT (Ctrl+C), SIGTERM and SIGHUP (a closed terminal, a logout) into a request to quit, which the
/// frame loop carries out like the window's close button, so the quit saves happen. The first signal is
/// logged when it arrives; a second one ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _count;
    private volatile string? _received;

    private QuitSignals() { }

    /// <summary>The name of the first signal caught ("SIGTERM"), or null while none came.</summary>
    public string? Received => _received;

    public static QuitSignals Catch()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        string name = context.Signal.ToString();
        if (Interlocked.Increment(ref _count) > 1)
        {
            Console.Error.WriteLine($"carpetshop: {name} again; ending at once.");
            int number = context.Signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, _ => 15 };
            if (OperatingSystem.IsWindows()) Environment.Exit(128 + number);
            Native._exit(128 + number);
        }
        Log.Info($"Quitting on {name}");
        _received = name;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }

    private static class Native
    {
        // Ends the process without running anything more: the first signal's orderly quit is what hangs.
        [DllImport("libc")] public static extern void _exit(int status);
    }
}
