/*
 * Drains work queued from any thread through two endless routines on the host, which wait a frame
 * while their queue is empty and start each dequeued factory as a routine of its own, so a long
 * job does not hold up the next. EnsureHost has to run before anything is drained; Initialize
 * calls it itself, then hangs the canvas, panels and button on the same host. Clicks on the button
 * go to the view's SwitchPanel, which shows one panel at a time. The view lives in engine-local
 * state but the queues are static, so ClearQueues is what separates one console's work from the
 * next.
 */
using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace com.Orvane.InGameConsole.ViewElements;

/// <summary>
/// Owns the console's persistent host object "~InGameConsole" and its two main-thread pumps (routines and
/// looped routines queued from any thread), and builds the view when the gate allows the device: an overlay
/// canvas above all other UI, the logs and commands panels and the nearly invisible corner button.
/// </summary>
public static class InGameConsoleViewManager
{
    /// <summary>
    /// The values must run from zero without gaps, because SwitchPanel steps through them by adding
    /// one and wrapping at their count.
    /// </summary>
    public enum ActivePanelTypes
    {
        None = 0,
        Logs = 1,
        Commands = 2,
    }

    public const string HostName = "~InGameConsole";
    public const string SwitchingButtonName = "~_switchingButton";
    public const int CanvasSortingOrder = 32766;
    public static readonly Vector2 ReferenceResolution = new(2436, 1125);
    public static readonly Color SwitchingButtonColor = new(1, 1, 1, 0.05f);
    public static readonly Color MarkedButtonColor = new(1, 0, 1, 1);

    // Process-wide: filled off the main thread (the id callback, the command scan); a new console starts them empty.
    private static readonly Queue<Func<IEnumerator>> _mainThreadRoutines = new();
    private static readonly Queue<(Func<bool> Condition, Func<IEnumerator> Factory)> _mainThreadLoopedRoutines = new();
    /// <summary>
    /// Guards both queues; it is held just for the queue operation itself, not while a queued
    /// factory runs.
    /// </summary>
    private static readonly object _queuesLock = new();

    private sealed class State
    {
        public InGameConsoleView? Instance;
    }

    private static InGameConsoleView? _instance
    {
        // Reading gives null when no state exists yet, while writing goes through Value.
        get => EngineLocal<State>.Existing?.Instance;
        set => EngineLocal<State>.Value.Instance = value;
    }

    internal static InGameConsoleView? View => _instance;

    /// <summary>Drops the routines queued for an earlier console (a new console starts).</summary>
    internal static void ClearQueues()
    {
        lock (_queuesLock)
        {
            _mainThreadRoutines.Clear();
            _mainThreadLoopedRoutines.Clear();
        }
    }

    /// <summary>Creates the host and starts its pumps, once per run (main thread).</summary>
    internal static void EnsureHost()
    {
        // A destroyed host does not count: a new one is then made with fresh pumps and no canvas,
        // so Initialize can build on it again.
        if (_instance is not null && World.IsAlive(_instance)) return;
        var host = new SceneObject(HostName);
        World.Current.DontDestroyOnLoad(host);
        _instance = host.AddComponent<InGameConsoleView>();
        _instance.StartRoutine(RunOnMainCoroutines(_instance));
        _instance.StartRoutine(RunOnMainCoroutinesLooped(_instance));
    }

    internal static void StartCoroutineOnMain(Func<IEnumerator> routineFactory)
    {
        // Fails in the caller, where the bad argument can be traced, and not later inside the
        // pump.
        ArgumentNullException.ThrowIfNull(routineFactory);
        lock (_queuesLock) _mainThreadRoutines.Enqueue(routineFactory);
    }

    /// <summary>
    /// The condition is tested before each pass, and the loop has no exit of its own: a false
    /// condition pauses it and a true one resumes it.
    /// </summary>
    internal static void StartLoopedCoroutineOnMain(Func<bool> condition, Func<IEnumerator> routineFactory)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(routineFactory);
        lock (_queuesLock) _mainThreadLoopedRoutines.Enqueue((condition, routineFactory));
    }

    /// <summary>
    /// The answer can be out of date once the lock is released, so the pumps use it just for
    /// waiting and check the count again before they dequeue.
    /// </summary>
    private static bool RoutinesEmpty { get { lock (_queuesLock) return _mainThreadRoutines.Count == 0; } }
    private static bool LoopedRoutinesEmpty { get { lock (_queuesLock) return _mainThreadLoopedRoutines.Count == 0; } }

    private static IEnumerator RunOnMainCoroutines(InGameConsoleView host)
    {
        while (true)
        {
            while (RoutinesEmpty) yield return null;
            Func<IEnumerator> factory;
            lock (_queuesLock)
            {
                // ClearQueues may have emptied the queue since the wait ended, and Dequeue throws
                // on an empty queue; going round again returns to the wait.
                if (_mainThreadRoutines.Count == 0) continue;
                factory = _mainThreadRoutines.Dequeue();
            }
            // Started outside the lock, so threads that enqueue are not held up. The pump does not
            // yield between items: three queued factories are started one after another without a
            // frame's wait in between.
            host.StartRoutine(StartMainThreadRoutines(factory));
        }
    }

    /// <summary>
    /// Calls the factory inside a routine of the host, so the code that creates the enumerator runs
    /// there too and not on the thread that queued it.
    /// </summary>
    private static IEnumerator StartMainThreadRoutines(Func<IEnumerator> factory)
    {
        yield return factory();
    }

    private static IEnumerator RunOnMainCoroutinesLooped(InGameConsoleView host)
    {
        while (true)
        {
            while (LoopedRoutinesEmpty) yield return null;
            (Func<bool> Condition, Func<IEnumerator> Factory) pair;
            lock (_queuesLock)
            {
                if (_mainThreadLoopedRoutines.Count == 0) continue;
                pair = _mainThreadLoopedRoutines.Dequeue();
            }
            host.StartRoutine(StartMainThreadRoutinesConditionallyLooped(pair.Condition, pair.Factory));
        }
    }

    private static IEnumerator StartMainThreadRoutinesConditionallyLooped(Func<bool> condition, Func<IEnumerator> factory)
    {
        // A false condition is polled once a frame. When it holds, the factory makes a fresh
        // enumerator for the pass, and the condition is tested again after that one has finished.
        while (true)
        {
            while (!condition()) yield return null;
            yield return factory();
        }
    }

    /// <summary>Builds the view on the host (main thread, once, on an allowed device).</summary>
    public static void Initialize()
    {
        EnsureHost();
        var view = _instance!;
        // The canvas doubles as the mark that the view is built; a second call stops here and adds
        // no second canvas, button or exception handler.
        if (view.Canvas is not null) return;
        var host = view.sceneObject;

        var canvas = host.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = CanvasSortingOrder;
        var scaler = host.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        // Halfway between matching the width and matching the height of the reference resolution.
        scaler.matchWidthOrHeight = 0.5f;
        view.SetCanvas(canvas);
        UiSystem.Current.UpdateCanvases();

        view.SetLogsPanel(InGameConsoleLogsPanel.InitializePanel(canvas.rectTransform));
        view.SetCommandsPanel(InGameConsoleCommandsPanel.InitializePanel(canvas.rectTransform));

        var buttonRect = Ui.Rect(SwitchingButtonName, canvas.rectTransform);
        var image = buttonRect.sceneObject.AddComponent<Image>();
        image.color = SwitchingButtonColor;
        var button = buttonRect.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        // Without a transition the button does not tint its image, so the faint colour and the
        // later mark stay as set here.
        button.transition = Selectable.Transition.None;
        var corner = new Vector2(0, 1);
        // An eighth of the shorter screen side, whichever way the device is held: 2436 by 1125
        // gives 0.125 * 1125 = 140.625.
        float side = 0.125f * System.Math.Min(Screen.width, Screen.height);
        buttonRect.Set(corner, corner, corner, Vector2.Zero, new Vector2(side, side));
        view.SetSwitchingButton(button);

        // The colour change is passed to the main thread because it touches a UI object. The image
        // may be gone by the time it runs, hence the check. Nothing here sets the colour back, so
        // the mark stays after the first exception.
        InGameConsole.ExceptionOccured += () => InGameConsole.RunOnMainThread(() =>
        {
            if (World.IsAlive(image)) image.color = MarkedButtonColor;
        });

        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(view.SwitchPanel);
    }

    /// <summary>The component on the host: the view's parts and which panel is shown.</summary>
    public sealed class InGameConsoleView : Behaviour
    {
        /// <summary>
        /// None has an entry without an object, so choosing it simply hides the registered panels.
        /// </summary>
        private readonly Dictionary<ActivePanelTypes, SceneObject?> _panels = new() { [ActivePanelTypes.None] = null };

        public Canvas? Canvas { get; private set; }
        public Button? SwitchingButton { get; private set; }
        public InGameConsoleLogsPanel? LogsPanel { get; private set; }
        public InGameConsoleCommandsPanel? CommandsPanel { get; private set; }
        public IReadOnlyDictionary<ActivePanelTypes, SceneObject?> PanelsDict => _panels;
        public ActivePanelTypes ActivePanel { get; private set; } = ActivePanelTypes.None;

        public void SetCanvas(Canvas canvas) => Canvas = canvas;
        public void SetSwitchingButton(Button button) => SwitchingButton = button;
        /// <summary>
        /// Records the value without showing or hiding anything; the next SwitchPanel steps on from
        /// it.
        /// </summary>
        public void SetActivePanel(ActivePanelTypes panel) => ActivePanel = panel;

        public void SetLogsPanel(InGameConsoleLogsPanel panel)
        {
            LogsPanel = panel;
            _panels[ActivePanelTypes.Logs] = panel.sceneObject;
        }

        public void SetCommandsPanel(InGameConsoleCommandsPanel panel)
        {
            CommandsPanel = panel;
            _panels[ActivePanelTypes.Commands] = panel.sceneObject;
        }

        /// <summary>None, Logs, Commands, None, ...</summary>
        internal void SwitchPanel()
        {
            int states = Enum.GetValues<ActivePanelTypes>().Length;
            // With three values, Logs gives (1 + 1) % 3 = 2 and Commands gives (2 + 1) % 3 = 0,
            // which is None. A new value without a registered panel would add a step that shows
            // nothing.
            ActivePanel = (ActivePanelTypes)(((int)ActivePanel + 1) % states);
            foreach (var (key, panel) in _panels)
                if (panel is not null) panel.SetActive(key == ActivePanel);
        }
    }
}
