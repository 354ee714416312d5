namespace Platform.Core;

/// <summary>
/// The composition of a running game, shared by the desktop host and the headless test host: log sinks,
/// the engine on a clock, the data folder, the random source, the start-up hooks phase by phase with the
/// first scene built between BeforeSceneLoad and AfterSceneLoad, and the frame loop's quit rule.
/// </summary>
public sealed class GameBootstrap : IDisposable
{
    private readonly GameOptions _options;
    private readonly List<ILogSink> _sinks = new();
    private bool _disposed;

    public GameBootstrap(GameOptions options)
    {
        _options = options;
        DataFolder = Storage.DataFolder.Resolve(options.DataFolder);
        if (options.StderrLevel is { } level) AddSink(new StderrLogSink(level));
        if (options.LogToFile)
        {
            try { AddSink(FileLogSink.InDataFolder(DataFolder)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The log file cannot be opened: {e.Message}");
            }
        }
        Engine = new Engine(options.Clock ?? new StopwatchClock());
        Engine.App.persistentDataPath = DataFolder;
        if (options.Seed is { } seed) Engine.Random = new RandomSource(seed);
        Hooks = new StartupHooks(options.Assemblies ?? StartupHooks.LoadedGameAssemblies());
    }

    public Engine Engine { get; }
    public string DataFolder { get; }
    public StartupHooks Hooks { get; }

    /// <summary>The phase that ran last, or null before start-up.</summary>
    public LoadPhase? LastPhase { get; private set; }

    /// <summary>True while the loop should go on: no quit has been carried out yet.</summary>
    public bool IsRunning => !Engine.HasQuit && !_disposed;

    /// <summary>Runs every start-up phase in order, building the first scene before AfterSceneLoad.</summary>
    public void RunStartup()
    {
        if (LastPhase is not null) throw new InvalidOperationException("The start-up phases have already run.");
        RunPhase(LoadPhase.SubsystemRegistration);
        RunPhase(LoadPhase.AfterAssembliesLoaded);
        RunPhase(LoadPhase.BeforeSplashScreen);
        RunPhase(LoadPhase.BeforeSceneLoad);
        BuildFirstScene();
        RunPhase(LoadPhase.AfterSceneLoad);
    }

    private void RunPhase(LoadPhase phase)
    {
        Hooks.Run(phase);
        LastPhase = phase;
    }

    private void BuildFirstScene()
    {
        var build = _options.BuildScene;
        if (build is null) return;
        var world = Engine.World;
        using (world.BeginBuild())
        {
            try { build(world); }
            catch (Exception e) { Log.Exception(e, "building the scene"); }
        }
    }

    /// <summary>
    /// Runs one frame. A quit requested during the frame sends the quit notifications after it; returns
    /// false once the loop must end.
    /// </summary>
    public bool Step()
    {
        if (!IsRunning) return false;
        Engine.Step();
        if (Engine.IsQuitRequested && !Engine.HasQuit) Engine.NotifyQuit();
        return IsRunning;
    }

    public void NotifyFocus(bool focused) => Engine.NotifyFocus(focused);
    public void NotifyPause(bool paused) => Engine.NotifyPause(paused);

    /// <summary>The window's close button: focus(false), pause(true), then quit.</summary>
    public void Close() => Engine.Close();

    private void AddSink(ILogSink sink)
    {
        _sinks.Add(sink);
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.Dispose();
        foreach (var sink in _sinks)
        {
            Log.RemoveSink(sink);
            (sink as IDisposable)?.Dispose();
        }
        _sinks.Clear();
    }
}
