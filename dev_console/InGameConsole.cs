using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Immutable;
using com.Orvane.InGameConsole.Extensions;
using com.Orvane.InGameConsole.ViewElements;
using Platform.Core;
using Platform.Sdks;
using Platform.Sdks.AdvertisingId;

namespace com.Orvane.InGameConsole;

/// <summary>
/// The developer console's core: captures every log message from the first scene on into a bounded
/// buffer, hands UI work to the main thread, and decides once per run, from the device's advertising id
/// and the allow-list, whether the console is shown (else capture stops and the buffer is discarded).
/// </summary>
/// <remarks>
/// Threads: the log callback runs on the logging thread and only queues the entry for one long-lived
/// append worker. Lock order: <c>_queueMutex</c> before <c>_mainThreadActionsMutex</c>; nothing is run and
/// nothing is logged while either is held. Failures on the console's own threads go to standard error,
/// where they cannot feed the capture with its own failure.
/// </remarks>
public sealed class InGameConsole
{
    public const int DefaultMaxTrackedLogCount = 200;

    /// <summary>Unscaled seconds after the id request after which a missing answer counts as no id.</summary>
    public const float AdvertisingIdDeadlineSeconds = 10f;

    // One engine's console. The console takes its engine's state when it starts: the logging thread raises
    // ExceptionOccured from it and the id callback checks liveness on it, never through the current engine.
    private sealed class State
    {
        public InGameConsole? Instance;
        public Action? ExceptionOccured;
        public Action? LogCountChanged;
        public Action? LogsShifted;
        public bool IsAllowed;
        public IAdvertisingIdSource? IdSource;
    }

    // Ends the engine's console with its engine: capture stops and the append worker ends.
    private sealed class ConsoleShutdown : EngineSystem
    {
        public InGameConsole? Console;
        protected override void Shutdown() => Console?.Stop();
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>This engine's console, or null (also without an engine).</summary>
    private static InGameConsole? _instance => EngineLocal<State>.Existing?.Instance;

    public static event Action? ExceptionOccured { add => S.ExceptionOccured += value; remove => S.ExceptionOccured -= value; }
    public static event Action? LogCountChanged { add => S.LogCountChanged += value; remove => S.LogCountChanged -= value; }
    public static event Action? LogsShifted { add => S.LogsShifted += value; remove => S.LogsShifted -= value; }

    // Process-wide: filled off the main thread (the append worker, the id callback); a new console starts it empty.
    private static readonly Queue<Action> _mainThreadActions = new();
    private static readonly object _mainThreadActionsMutex = new();

    private static readonly Action RaiseLogsShifted = () => S.LogsShifted?.Invoke();
    private static readonly Action RaiseLogCountChanged = () => S.LogCountChanged?.Invoke();

    private static readonly ImmutableHashSet<LogType> AllTypes =
        ImmutableHashSet.Create(LogType.Error, LogType.Assert, LogType.Warning, LogType.Log, LogType.Exception);

    /// <summary>Where the gate asks for the advertising id; tests inject their own.</summary>
    internal static IAdvertisingIdSource IdSource
    {
        get => S.IdSource ?? SdkStandIns.Current.AdvertisingId;
        set => S.IdSource = value;
    }

    private volatile bool _stopAfterAnyException = true;
    private volatile int _maxTrackedLogCount = DefaultMaxTrackedLogCount;
    private volatile ImmutableHashSet<LogType> _allowedLogs = AllTypes;
    private List<InGameConsoleLogEntry>? _logs = new();
    private readonly object _queueMutex = new();
    private bool _isActivelyTracking = true;

    private readonly ConcurrentQueue<InGameConsoleLogEntry> _pending = new();
    private readonly AutoResetEvent _wake = new(false);
    private int _signalled;
    private volatile bool _shutDown;
    private Thread? _worker;
    private int _attached;
    private int _decided;
    private Engine? _engine;
    private State _state = null!;

    private InGameConsole() { }

    /// <summary>The buffer (oldest first); null once the gate has denied the device. Read under the buffer's lock only.</summary>
    internal static List<InGameConsoleLogEntry>? Logs => _instance?._logs;

    /// <summary>The number of buffered entries (0 without a console or after denial).</summary>
    public static int LogCount
    {
        get
        {
            var console = _instance;
            if (console is null) return 0;
            lock (console._queueMutex) return console._logs?.Count ?? 0;
        }
    }

    public static bool StopAfterAnyException => _instance?._stopAfterAnyException ?? true;

    /// <summary>True when the gate has let the device in and the view has been built.</summary>
    public static bool IsAllowed { get => S.IsAllowed; private set => S.IsAllowed = value; }

    /// <summary>True once the gate has taken its decision, either way.</summary>
    public static bool IsDecided => _instance is { } c && Volatile.Read(ref c._decided) == 1;

    public static bool TryGetLogItem(int index, out InGameConsoleLogEntry? entry)
    {
        entry = null;
        var console = _instance;
        if (console is null || index < 0) return false;
        lock (console._queueMutex)
        {
            var logs = console._logs;
            if (logs is null || index >= logs.Count) return false;
            entry = logs[index];
            return true;
        }
    }

    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_mainThreadActionsMutex) _mainThreadActions.Enqueue(action);
    }

    public static void RunCoroutineOnMainThread(Func<IEnumerator> routineFactory) =>
        InGameConsoleViewManager.StartCoroutineOnMain(routineFactory);

    /// <summary>Drops the queued main-thread work (benchmarks that measure only the logging thread).</summary>
    internal static void ClearMainThreadActions()
    {
        lock (_mainThreadActionsMutex) _mainThreadActions.Clear();
    }

    internal static int MainThreadActionCount
    {
        get { lock (_mainThreadActionsMutex) return _mainThreadActions.Count; }
    }

    [StartupHook(LoadPhase.AfterSceneLoad)]
    private static void InGameConsoleInit()
    {
        var engine = Engine.RequireCurrent();
        var state = S;
        if (state.Instance is not null) return;
        // the hand-over queues are the process's; whatever an earlier engine's console left there is not this one's
        ClearMainThreadActions();
        InGameConsoleViewManager.ClearQueues();
        var console = new InGameConsole { _engine = engine, _state = state };
        state.Instance = console;
        engine.GetSystem<ConsoleShutdown>().Console = console;
        console.AttachConsole();
        InGameConsoleViewManager.EnsureHost();
        InGameConsoleViewManager.StartCoroutineOnMain(console.AccessGate);
    }

    /// <summary>The start-up hook's work, for hosts that run no hooks (tests, benchmarks).</summary>
    internal static void StartForTests() => InGameConsoleInit();

    private void AttachConsole()
    {
        if (Interlocked.Exchange(ref _attached, 1) == 1) return;
        _worker = new Thread(AppendWorker) { IsBackground = true, Name = "Console log append" };
        _worker.Start();
        InGameConsoleConfig.LogTypeHandlingIsChanged += OnLogTypeHandlingIsChanged;
        InGameConsoleConfig.MaxTrackedLogCountIsChanged += OnMaxTrackedLogCountIsChanged;
        InGameConsoleConfig.StopAfterAnyExceptionFlagIsChanged += OnStopAfterAnyExceptionFlagIsChanged;
        Log.MessageReceivedThreaded += OnLogMessageReceived;
    }

    /// <summary>Safe from any thread and idempotent.</summary>
    private void DeAttachConsole()
    {
        if (Interlocked.Exchange(ref _attached, 0) == 0) return;
        Log.MessageReceivedThreaded -= OnLogMessageReceived;
        InGameConsoleConfig.LogTypeHandlingIsChanged -= OnLogTypeHandlingIsChanged;
        InGameConsoleConfig.MaxTrackedLogCountIsChanged -= OnMaxTrackedLogCountIsChanged;
        InGameConsoleConfig.StopAfterAnyExceptionFlagIsChanged -= OnStopAfterAnyExceptionFlagIsChanged;
    }

    private void OnStopAfterAnyExceptionFlagIsChanged(bool flag) => _stopAfterAnyException = flag;

    private void OnMaxTrackedLogCountIsChanged(int maxLogCount) => _maxTrackedLogCount = maxLogCount < 2 ? 1 : maxLogCount;

    private void OnLogTypeHandlingIsChanged(ImmutableHashSet<LogType> types) => _allowedLogs = types;

    internal static LogType Classify(LogLevel level) => level switch
    {
        LogLevel.Warning => LogType.Warning,
        LogLevel.Error => LogType.Error,
        LogLevel.Assert => LogType.Assert,
        LogLevel.Exception => LogType.Exception,
        _ => LogType.Log,
    };

    /// <summary>The threaded log callback: classifies, raises <see cref="ExceptionOccured"/>, queues; never throws.</summary>
    private void OnLogMessageReceived(string condition, string stacktrace, LogLevel level)
    {
        try
        {
            var type = Classify(level);
            if (type is LogType.Exception or LogType.Assert)
            {
                RaiseExceptionOccured();
                if (_stopAfterAnyException)
                {
                    AddLogThreaded(new InGameConsoleLogEntry(type, condition, stacktrace));
                    DeAttachConsole();
                    return;
                }
            }
            if (_allowedLogs.Contains(type)) AddLogThreaded(new InGameConsoleLogEntry(type, condition, stacktrace));
        }
        catch
        {
            // the capture must never break the logging thread
        }
    }

    private void RaiseExceptionOccured()
    {
        var handlers = _state.ExceptionOccured;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch { /* a subscriber's failure stays with it */ }
        }
    }

    private void AddLogThreaded(InGameConsoleLogEntry entry)
    {
        _pending.Enqueue(entry);
        if (Interlocked.CompareExchange(ref _signalled, 1, 0) == 0) _wake.Set();
    }

    private void AppendWorker()
    {
        try
        {
            while (!_shutDown)
            {
                while (_pending.TryDequeue(out var entry)) Append(entry);
                Interlocked.Exchange(ref _signalled, 0);
                if (_pending.IsEmpty && !_shutDown) _wake.WaitOne();
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("console append worker: " + e.Message);
        }
    }

    private void Append(InGameConsoleLogEntry entry)
    {
        lock (_queueMutex)
        {
            var logs = _logs;
            if (!_isActivelyTracking || logs is null) return;
            int n = logs.Count - _maxTrackedLogCount;
            bool shifted = n >= 0;
            if (shifted) logs.RemoveRange(0, System.Math.Min(n + 1, logs.Count));
            logs.EnqueueToList(entry);
            RunOnMainThread(shifted ? RaiseLogsShifted : RaiseLogCountChanged);
        }
    }

    /// <summary>Blocks until the worker has appended everything queued so far (tests and benchmarks).</summary>
    internal static bool WaitForPendingAppends(int timeoutMs = 5000)
    {
        var console = _instance;
        if (console is null) return true;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!console._pending.IsEmpty)
        {
            if (sw.ElapsedMilliseconds > timeoutMs) return false;
            Thread.Sleep(1);
        }
        // the last dequeued entry may still be on its way into the buffer
        lock (console._queueMutex) { }
        return true;
    }

    // ----- access gate -----

    private IEnumerator AccessGate()
    {
        if (!IsLive) yield break;
        IAdvertisingIdSource source = IdSource;
        try { source.Request(OnAdvertisingIdReceived); }
        catch (Exception e)
        {
            Console.Error.WriteLine("console advertising id: " + e.GetType().Name);
            Decide(null);
            yield break;
        }
        InGameConsoleViewManager.StartCoroutineOnMain(AdvertisingIdDeadline);
        yield return null;
    }

    private IEnumerator AdvertisingIdDeadline()
    {
        double start = Time.unscaledTimeAsDouble;
        while (Volatile.Read(ref _decided) == 0 && Time.unscaledTimeAsDouble - start < AdvertisingIdDeadlineSeconds)
            yield return null;
        Decide(null);
    }

    /// <summary>The id callback, on any thread: the decision is taken on the main thread.</summary>
    private void OnAdvertisingIdReceived(string? id)
    {
        if (!IsLive) return;
        try { RunCoroutineOnMainThread(() => DecideRoutine(id)); }
        catch (Exception e) { Console.Error.WriteLine("console advertising id: " + e.GetType().Name); }
    }

    /// <summary>
    /// False once this console's engine has ended or a newer console has started: an answer that arrives
    /// then belongs to nobody and is dropped quietly.
    /// </summary>
    private bool IsLive => ReferenceEquals(Volatile.Read(ref _state.Instance), this) && _engine is { } e && ReferenceEquals(Engine.Current, e);

    private IEnumerator DecideRoutine(string? id)
    {
        if (!IsLive) yield break;
        Decide(id);
        yield break;
    }

    /// <summary>Takes the decision exactly once; a later call (a late id, the deadline) does nothing.</summary>
    private void Decide(string? id)
    {
        if (Interlocked.CompareExchange(ref _decided, 1, 0) != 0) return;
        bool allowed;
        try { allowed = IsOnAllowList(id); }
        catch { allowed = false; }
        if (allowed) Allow();
        else Deny();
    }

    internal static bool IsOnAllowList(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        string digest = id.Sha256();
        foreach (var d in InGameConsoleConfig.AllowedUsers)
            if (string.Equals(d, digest, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Allow()
    {
        _state.IsAllowed = true;
        InGameConsoleViewManager.Initialize();
        InGameConsoleViewManager.StartLoopedCoroutineOnMain(() => MainThreadActionCount > 0, ExecuteOnMainThread);
    }

    private void Deny()
    {
        DeAttachConsole();
        var discard = new Thread(() =>
        {
            try
            {
                lock (_queueMutex)
                {
                    _logs = null;
                    _isActivelyTracking = false;
                }
            }
            catch (Exception e) { Console.Error.WriteLine("console discard: " + e.Message); }
        }) { IsBackground = true, Name = "Console discard" };
        discard.Start();
    }

    /// <summary>The main-thread drain: runs the actions queued when it began, each guarded, then waits a frame.</summary>
    private static IEnumerator ExecuteOnMainThread()
    {
        int count = MainThreadActionCount;
        for (int i = 0; i < count; i++)
        {
            Action action;
            lock (_mainThreadActionsMutex)
            {
                if (_mainThreadActions.Count == 0) break;
                action = _mainThreadActions.Dequeue();
            }
            try { action(); }
            catch (Exception e) { Log.Exception(e, "console main-thread action"); }
        }
        yield return null;
    }

    /// <summary>Ends capture and the append worker (the engine has ended).</summary>
    private void Stop()
    {
        DeAttachConsole();
        _shutDown = true;
        _wake.Set();
        _worker?.Join(2000);
    }
}
