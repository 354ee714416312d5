using Platform.Core;
using Platform.Scene;
using Platform.Storage;

namespace Platform.Testing;

/// <summary>
/// The game's composition (<see cref="GameBootstrap"/>) without a window, for tests: a manual clock, frames
/// stepped by hand, injected focus, pause and quit, a temporary data folder, and captured log messages.
/// Creating one resets the process-wide state; Dispose shuts the engine down, deletes the temporary
/// folder and resets that state again. Tests using it belong in the "engine" collection.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    private readonly bool _ownsFolder;
    private bool _disposed;

    public HeadlessHost() : this(new HeadlessOptions()) { }

    public HeadlessHost(HeadlessOptions options)
    {
        ResetStaticState();
        _ownsFolder = options.DataFolder is null;
        string folder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "carpetshop-test-" + Guid.NewGuid().ToString("N"));
        Log.MessageReceivedThreaded += Capture;
        Log.MinimumLevel = options.LogLevel;
        Clock = new ManualClock();
        Bootstrap = new GameBootstrap(new GameOptions
        {
            DataFolder = folder,
            Clock = Clock,
            Seed = options.Seed,
            Assemblies = options.Assemblies,
            BuildScene = options.BuildScene,
            StderrLevel = null,
            LogToFile = options.LogToFile,
        });
        options.BeforeStartup?.Invoke(Bootstrap.Engine);
        if (options.RunStartup) Bootstrap.RunStartup();
    }

    public GameBootstrap Bootstrap { get; }
    public ManualClock Clock { get; }
    public Engine Engine => Bootstrap.Engine;
    public World World => Engine.World;
    public string DataFolder => Bootstrap.DataFolder;

    /// <summary>False once quit has been carried out; <see cref="Step"/> then does nothing.</summary>
    public bool IsRunning => Bootstrap.IsRunning;

    /// <summary>Every message logged while the host runs.</summary>
    public List<LogEntry> Logs { get; } = new();

    public IReadOnlyList<LogEntry> Errors
    {
        get { lock (Logs) return Logs.Where(l => l.Level >= LogLevel.Error).ToList(); }
    }

    public IReadOnlyList<LogEntry> Warnings
    {
        get { lock (Logs) return Logs.Where(l => l.Level == LogLevel.Warning).ToList(); }
    }

    /// <summary>Runs frames, advancing the clock by <paramref name="dt"/> before each; stops once the game has quit.</summary>
    public void Step(int frames = 1, float dt = DefaultDelta)
    {
        for (int i = 0; i < frames && Bootstrap.IsRunning; i++)
        {
            Clock.Advance(dt);
            Bootstrap.Step();
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultDelta)
    {
        int frames = (int)System.Math.Ceiling(seconds / dt - 1e-6);
        Step(frames, dt);
    }

    public void Focus(bool focused) => Bootstrap.NotifyFocus(focused);
    public void Pause(bool paused) => Bootstrap.NotifyPause(paused);

    /// <summary>The window's close button: focus(false), pause(true), then quit.</summary>
    public void Close() => Bootstrap.Close();

    /// <summary>The system ends the app: the quit notifications go out now and the loop stops.</summary>
    public void Quit() => Engine.NotifyQuit();

    /// <summary>
    /// Makes every safe-file write call <paramref name="fault"/> with the target path between writing the
    /// temporary file and replacing the old one (throw from it to simulate a crash there); null removes it.
    /// </summary>
    public void InjectFileFault(Action<string>? fault) =>
        SafeFile.Fault = fault is null ? null : (path, step) => { if (step == SafeFileStep.TempWritten) fault(path); };

    /// <summary>Calls <paramref name="fault"/> at every step of every safe write; a throw simulates a crash at that step.</summary>
    public void InjectFileFaultAtEveryStep(Action<string, SafeFileStep>? fault) => SafeFile.Fault = fault;

    private void Capture(string message, string trace, LogLevel level)
    {
        lock (Logs) Logs.Add(new LogEntry(level, message, trace, DateTime.UtcNow, Environment.CurrentManagedThreadId));
    }

    /// <summary>Resets the process-wide registries: log sinks and listeners, posted work, injected file faults, layer names.</summary>
    private static void ResetStaticState()
    {
        Log.ResetForTests();
        MainThread.Clear();
        SafeFile.ResetForTests();
        Platform.Physics.LayerMask.ResetNames();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Bootstrap.Dispose();
        ResetStaticState();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
