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
        var thread = new Thread(() =>
        {
            while (Engine.Current is null) Thread.Sleep(10);
            Thread.Sleep(300);
            MainThread.Post(() =>
            {
                Preferences.SetInt(Key, Value);
                Log.Info("signal probe: preference set");
            });
        }) { IsBackground = true, Name = "SignalProbe" };
        thread.Start();
    }
}
