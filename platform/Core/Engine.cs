using Platform.Scene;

namespace Platform.Core;

/// <summary>
/// One running game: clock, time, world, systems and the frame loop. The desktop host and the headless
/// test host each create one; static facades (<see cref="Time"/>, <see cref="Application"/>, ...) read the
/// current engine, so a new engine starts from clean state.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly record struct StageCallback(int Order, long Seq, Action Callback);

    private static Engine? _current;
    private readonly Dictionary<Type, EngineSystem> _systems = new();
    private readonly Dictionary<Type, object> _locals = new();
    private readonly List<EngineSystem> _systemOrder = new();
    private readonly StageCallback[][] _stages;
    private long _callbackSeq;
    private double _lastClockSeconds;
    private readonly double _startSeconds;
    private double _fixedAccumulator;
    private bool _disposed;

    public static Engine? Current => _current;

    public static Engine RequireCurrent() =>
        _current ?? throw new InvalidOperationException("No engine is running: create an Engine (or a test host) first.");

    public IClock Clock { get; }
    public TimeState TimeState { get; } = new();
    public ApplicationState App { get; } = new();
    public World World { get; }

    /// <summary>The game's one random source; replace it to seed or script the game.</summary>
    public RandomSource Random { get; set; } = new();

    /// <summary>True once <see cref="Application.Quit"/> was called or the quit notifications went out.</summary>
    public bool IsQuitRequested => App.quitRequested;

    /// <summary>True once the quit notifications went out; the host loop ends.</summary>
    public bool HasQuit => App.hasQuit;

    /// <summary>Most fixed steps run in one frame; the rest of a long stall is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    public Engine(IClock clock)
    {
        Clock = clock;
        _stages = new StageCallback[Enum.GetValues<FrameStage>().Length][];
        for (int i = 0; i < _stages.Length; i++) _stages[i] = [];
        _current = this;
        MainThread.BindToCurrentThread();
        MainThread.Clear();
        _lastClockSeconds = clock.Seconds;
        _startSeconds = _lastClockSeconds;
        World = new World(this);
    }

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = new T { Engine = this };
        _systems[typeof(T)] = system;
        _systemOrder.Add(system);
        system.Install();
        return system;
    }

    /// <summary>This engine's instance of a static face's state (see <see cref="EngineLocal{T}"/>), made on first use.</summary>
    public T Local<T>() where T : class, new()
    {
        if (_locals.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = new T();
        _locals[typeof(T)] = made;
        return made;
    }

    public T? LocalOrNull<T>() where T : class =>
        _locals.TryGetValue(typeof(T), out var existing) ? (T)existing : null;

    public bool TryGetSystem<T>(out T? system) where T : EngineSystem
    {
        if (_systems.TryGetValue(typeof(T), out var s)) { system = (T)s; return true; }
        system = null;
        return false;
    }

    /// <summary>Runs <paramref name="callback"/> every frame at <paramref name="stage"/>, lower order first.</summary>
    public IDisposable AddStageCallback(FrameStage stage, int order, Action callback)
    {
        var entry = new StageCallback(order, ++_callbackSeq, callback);
        ref var list = ref _stages[(int)stage];
        var grown = new List<StageCallback>(list) { entry };
        grown.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        list = grown.ToArray();
        return new Registration(this, stage, entry.Seq);
    }

    private void RemoveStageCallback(FrameStage stage, long seq)
    {
        ref var list = ref _stages[(int)stage];
        list = list.Where(c => c.Seq != seq).ToArray();
    }

    private void RunStage(FrameStage stage)
    {
        var list = _stages[(int)stage];
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].Callback(); }
            catch (Exception e) { Log.Exception(e, $"engine stage {stage}"); }
        }
    }

    /// <summary>Runs one whole frame.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        AdvanceTime();

        RunStage(FrameStage.Input);
        MainThread.Drain();
        RunStage(FrameStage.MainThreadWork);

        RunFixedSteps();

        World.RunStarts();
        World.RunUpdates();
        World.Routines.Tick(RoutineWaitPoint.Frame);
        RunStage(FrameStage.AfterUpdate);

        World.RunLateUpdates();
        RunStage(FrameStage.Simulation);
        RunStage(FrameStage.Audio);
        RunStage(FrameStage.Render);

        World.Routines.Tick(RoutineWaitPoint.EndOfFrame);
        RunStage(FrameStage.EndOfFrame);
        World.EndFrame();
    }

    private void AdvanceTime()
    {
        var t = TimeState;
        double now = Clock.Seconds;
        double raw = System.Math.Max(0, now - _lastClockSeconds);
        _lastClockSeconds = now;
        float dt = (float)(Clock.ClampsStalls ? System.Math.Min(raw, t.maximumDeltaTime) : raw);
        t.frameCount++;
        t.realtimeSinceStartupAsDouble = now - _startSeconds;
        t.unscaledDeltaTime = dt;
        t.unscaledTimeAsDouble += dt;
        t.deltaTime = dt * t.timeScale;
        t.timeAsDouble += t.deltaTime;
    }

    private void RunFixedSteps()
    {
        var t = TimeState;
        _fixedAccumulator += t.deltaTime;
        int steps = 0;
        while (_fixedAccumulator >= t.fixedDeltaTime - 1e-9 && t.fixedDeltaTime > 0)
        {
            _fixedAccumulator -= t.fixedDeltaTime;
            if (steps++ >= MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            t.fixedTimeAsDouble += t.fixedDeltaTime;
            t.inFixedTimeStep = true;
            try
            {
                World.RunFixedUpdates();
                RunStage(FrameStage.FixedStep);
            }
            finally { t.inFixedTimeStep = false; }
            World.Routines.Tick(RoutineWaitPoint.FixedUpdate);
        }
    }

    /// <summary>The window gained or lost focus.</summary>
    public void NotifyFocus(bool focused)
    {
        if (App.isFocused == focused) return;
        App.isFocused = focused;
        World.BroadcastFocus(focused);
        InvokeGuarded(App.focusChanged, focused, "focus listener");
    }

    /// <summary>The app went to the background (minimised) or came back.</summary>
    public void NotifyPause(bool paused)
    {
        if (App.isPaused == paused) return;
        App.isPaused = paused;
        World.BroadcastPause(paused);
        InvokeGuarded(App.pauseChanged, paused, "pause listener");
    }

    /// <summary>Sends the quit notifications once; the host ends its loop afterwards.</summary>
    public void NotifyQuit()
    {
        if (App.hasQuit) return;
        App.hasQuit = true;
        App.quitRequested = true;
        World.BroadcastQuit();
        var quitting = App.quitting;
        if (quitting is not null)
            foreach (var d in quitting.GetInvocationList()) Guard.Run((Action)d, "quit listener");
    }

    /// <summary>The window's close button: focus lost, paused, then quit, so that saves happen.</summary>
    public void Close()
    {
        NotifyFocus(false);
        NotifyPause(true);
        NotifyQuit();
    }

    private static void InvokeGuarded(Action<bool>? handlers, bool value, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList()) Guard.Run((Action<bool>)d, value, what);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _systemOrder.Count - 1; i >= 0; i--)
            Guard.Run(_systemOrder[i].Shutdown, "system shutdown");
        World.DestroyAllImmediate();
        if (ReferenceEquals(_current, this)) _current = null;
        MainThread.Clear();
    }

    private sealed class Registration(Engine engine, FrameStage stage, long seq) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            engine.RemoveStageCallback(stage, seq);
        }
    }
}
