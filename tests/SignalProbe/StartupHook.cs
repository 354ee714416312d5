using Platform.Core;
using Platform.Storage;

/// <summary>
/// Loaded into the desktop program by the runtime (DOTNET_STARTUP_HOOKS) in the signal tests: once the engine
/// exists it hands the main thread a preference change that nothing saves yet, and logs when it is made, so
/// the test knows when to send its signal.
/// </summary>
internal static class StartupHook
{
    public const string Key = "signal-probe";
    public const int Value = 42;

    public static void Initialize()
    {
        int done = 0;
        var thread = new Thread(() =>
        {
            // Posted again until it has run: work posted while the engine starts up can be cleared.
            while (Volatile.Read(ref done) == 0)
            {
                if (Engine.Current is not null)
                    MainThread.Post(() =>
                    {
                        if (Interlocked.Exchange(ref done, 1) != 0) return;
                        Preferences.SetInt(Key, Value);
                        Log.Info("signal probe: preference set");
                    });
                Thread.Sleep(200);
            }
        }) { IsBackground = true, Name = "SignalProbe" };
        thread.Start();
    }
}
