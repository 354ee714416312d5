/*
 * Routes requests to open, close or look up a screen by its kind to the instance registered for
 * it. Initialize must run first, since it fills the dictionaries that the other methods read.
 * Panels and popups each have one recorded current kind, which the Change methods close before
 * opening the next, while overlays stack in a list holding each kind at most once. Those records
 * sit in static state shared with the static properties, whereas the screens themselves belong to
 * the instance. Transitions are opened without being recorded.
 */
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.Managers;

/// <summary>
/// The framework's screen registry: every screen below it filed by kind, the recorded panel and popup and the
/// list of overlays opened through it. It never shows or hides anything itself; the screens do.
/// </summary>
public sealed class UIManager : Behaviour
{
    public const string PopupProblemMessage = "THERE IS A POPUP PROBLEM HERE, PLEASE LET TORVEL KNOW!!!";

    internal PanelTypes _startPanel = PanelTypes.GamePanel;
    internal List<TransitionParticleTypes> _defaultTransitions = new();
    internal Canvas? _canvas;
    internal Floating3DItemOverlayUIsHandler? _floating3DItemOverlayUIsHandler;
    public RectTransform? OverlaysParent;
    public Transform? Floating3DItemOverlayUIsHandlerParent;
    public Transform? PanelsParent;
    public Transform? PopupParent;
    public Transform? TransitionParent;

    private readonly Dictionary<PanelTypes, PanelUI> _panels = new();
    private readonly Dictionary<PopupTypes, PopupUI> _popups = new();
    private readonly Dictionary<OverlayTypes, OverlayUI> _overlays = new();

    private sealed class State
    {
        /// <summary>
        /// Null until the first ChangePanel. OpenPanel and ClosePanel leave it alone, so it names
        /// the panel last changed to, not necessarily the one visible.
        /// </summary>
        public PanelTypes? activePanelType;
        public PopupTypes? activePopupType;
        public readonly List<OverlayTypes> activeOverlayTypes = new();
    }

    private static State S => EngineLocal<State>.Value;

    private static List<OverlayTypes> _activeOverlayTypes => S.activeOverlayTypes;

    public Dictionary<TransitionParticleTypes, TransitionUI> Transitions { get; } = new();
    public Canvas? Canvas => _canvas;

    public static PanelTypes? ActivePanelType { get => S.activePanelType; set => S.activePanelType = value; }
    public static PopupTypes? ActivePopupType { get => S.activePopupType; set => S.activePopupType = value; }
    /// <summary>
    /// Returns a copy, so a caller can loop over it while opening or closing overlays, and editing
    /// it does not alter the record.
    /// </summary>
    public static List<OverlayTypes> ActiveOverlayTypes => new(_activeOverlayTypes);

    public static bool IsOverlayOpen(OverlayTypes overlayType) => _activeOverlayTypes.Contains(overlayType);

    /// <summary>Files every screen below the registry by kind, initialises them all, opens the start panel, then the floating-overlay geometry.</summary>
    public void Initialize()
    {
        var panels = GetComponentsInChildren<PanelUI>(true);
        var popups = GetComponentsInChildren<PopupUI>(true);
        var overlays = GetComponentsInChildren<OverlayUI>(true);
        var transitions = GetComponentsInChildren<TransitionUI>(true);
        // Two screens of the same kind make Add throw, so each kind may appear once below the
        // registry. Filing is completed before any screen is initialised, which lets a screen look
        // up another from its own Initialize.
        foreach (PanelUI p in panels) _panels.Add(p._type, p);
        foreach (PopupUI p in popups) _popups.Add(p._type, p);
        foreach (OverlayUI o in overlays) _overlays.Add(o._type, o);
        foreach (TransitionUI t in transitions) Transitions.Add(t._type, t);

        foreach (PanelUI p in panels) p.Initialize();
        foreach (PopupUI p in popups) p.Initialize();
        foreach (OverlayUI o in overlays) o.Initialize();
        foreach (TransitionUI t in transitions) t.Initialize();

        // Comes after the initialisation loops so that the start panel is not opened before its
        // own Initialize has run. The start kind must be registered, or the lookup throws.
        ChangePanel(_startPanel, null);
        _floating3DItemOverlayUIsHandler?.Initialize();
    }

    // Panels

    public void ChangePanel(PanelTypes panelType, Action? onComplete)
    {
        // Looked up before anything is closed: an unregistered kind throws here and leaves the
        // current panel open and recorded. Changing to the panel that is already current closes it
        // and opens it again.
        PanelUI next = _panels[panelType];
        if (ActivePanelType is { } current) _panels[current].Close(null);
        ActivePanelType = panelType;
        next.Open(null);
        onComplete?.Invoke();
    }

    public void OpenPanel(PanelTypes panelType, Action? onComplete)
    {
        // Goes by actual visibility rather than the recorded kind, so a panel under an inactive
        // parent counts as not open. An unregistered kind is skipped, and onComplete still runs.
        if (_panels.TryGetValue(panelType, out PanelUI? panel) && !panel.sceneObject.activeInHierarchy) panel.Open(null);
        onComplete?.Invoke();
    }

    public void ClosePanel(PanelTypes panelType, Action? onComplete)
    {
        if (_panels.TryGetValue(panelType, out PanelUI? panel) && panel.sceneObject.activeInHierarchy) panel.Close(null);
        onComplete?.Invoke();
    }

    // Popups

    public void ChangeToPopup(PopupTypes popupType, object? parameters, Action? onComplete)
    {
        // Same order as ChangePanel: the lookup can throw before the current popup is touched, and
        // the new kind is recorded before Open, so code running inside Open already sees it as
        // active.
        PopupUI next = _popups[popupType];
        if (ActivePopupType is { } current) _popups[current].Close(null);
        ActivePopupType = popupType;
        next.Open(parameters);
        onComplete?.Invoke();
    }

    public void CloseCurrentPopup(Action? onComplete)
    {
        if (ActivePopupType is { } current)
        {
            // The callback is handed to the popup, which decides when to run it; with no popup
            // recorded it runs directly below.
            _popups[current].Close(onComplete);
            ActivePopupType = null;
            return;
        }
        onComplete?.Invoke();
    }

    public void ClosePopup(PopupTypes type, Action? onComplete)
    {
        // Closes only the popup that is recorded as current. With popup A recorded, a request to
        // close B logs the error and leaves A open; with none recorded nothing happens. In both
        // cases onComplete is not called.
        if (ActivePopupType is not { } current) return;
        if (current == type)
        {
            CloseCurrentPopup(onComplete);
            return;
        }
        Log.Error(PopupProblemMessage);
    }

    // Overlays

    public void OpenOverlay(OverlayTypes overlayType, Action? onComplete)
    {
        if (!_activeOverlayTypes.Contains(overlayType))
        {
            // The lookup comes first so that an unregistered kind throws without leaving an entry
            // in the list. The kind is then recorded before Open, so a nested request for the same
            // overlay finds it listed and does not open it twice.
            OverlayUI overlay = _overlays[overlayType];
            _activeOverlayTypes.Add(overlayType);
            overlay.Open(null);
        }
        onComplete?.Invoke();
    }

    public void CloseOverlay(OverlayTypes overlayType, Action? onComplete)
    {
        if (_activeOverlayTypes.Contains(overlayType))
        {
            OverlayUI overlay = _overlays[overlayType];
            // Removed before Close, so IsOverlayOpen already answers false for code that runs
            // while the overlay closes.
            _activeOverlayTypes.Remove(overlayType);
            overlay.Close(null);
        }
        onComplete?.Invoke();
    }

    // Transitions

    /// <summary>Opens the transition of that kind; a negative kind picks one of the default transitions at random.</summary>
    public void ShowTransition(int transitionType)
    {
        // For example, -1 draws from the default list, while 2 is cast to the kind with value 2.
        // The resulting kind must be registered in Transitions, or the lookup throws.
        TransitionParticleTypes kind = transitionType < 0
            ? _defaultTransitions.PickRandom()
            : (TransitionParticleTypes)transitionType;
        Transitions[kind].Open(null);
    }

    public void ShowTransition(TransitionParticleTypes transitionType) => ShowTransition((int)transitionType);

    // Lookups

    public T? GetPanelUI<T>(PanelTypes panelType) where T : PanelUI => _panels[panelType] as T;

    /// <summary>
    /// Throws for an unregistered kind but gives null when the overlay is of another class;
    /// FindOverlayUI gives null in both cases.
    /// </summary>
    public T? GetOverlayUI<T>(OverlayTypes overlayType) where T : OverlayUI => _overlays[overlayType] as T;

    /// <summary>The registered overlay of that kind if it is of class <typeparamref name="T"/>, or none when the kind is not registered.</summary>
    public T? FindOverlayUI<T>(OverlayTypes overlayType) where T : OverlayUI => _overlays.TryGetValue(overlayType, out var o) ? o as T : null;

    /// <summary>The registered panel of that kind if it is of class <typeparamref name="T"/>, or none when the kind is not registered.</summary>
    public T? FindPanelUI<T>(PanelTypes panelType) where T : PanelUI => _panels.TryGetValue(panelType, out var p) ? p as T : null;

    /// <summary>The registered popup of that kind if it is of class <typeparamref name="T"/>.</summary>
    public T? GetPopupUI<T>(PopupTypes popupType) where T : PopupUI => _popups[popupType] as T;

    // 2D micro games

    /// <summary>Places a 2D micro game under the overlay layer, stretched over it.</summary>
    public void Set2DMicroGameUnderOverlay(SceneObject microGame)
    {
        // Both checks come before the reparenting, so a rejected micro game stays where it was.
        if (microGame.transform is not RectTransform root)
            throw new InvalidOperationException($"'{microGame.name}' has no UI rectangle at its root.");
        if (OverlaysParent is null)
            throw new InvalidOperationException("The screen registry has no overlay parent.");
        root.SetParent(OverlaysParent, true);
        StretchtRectTransform(root);
        // The main object named by the game's script can be a different rectangle from the root,
        // so it is stretched as well, after the root it may depend on for its size.
        if (microGame.GetComponentInChildren<ISaltScripts>(true) is { MainGameObject.transform: RectTransform main })
            StretchtRectTransform(main);
        LayoutRebuilder.ForceRebuildLayoutImmediate(OverlaysParent);
    }

    /// <summary>
    /// Variant for a caller that supplies the parent. Unlike the instance method it accepts a root
    /// without a UI rectangle, which is reparented but not stretched, and it leaves the script's
    /// main object alone.
    /// </summary>
    public static void Set2DMicroGameUnderOverlay(SceneObject microGame, RectTransform overlayParent)
    {
        microGame.transform.SetParent(overlayParent, true);
        if (microGame.transform is RectTransform r) StretchtRectTransform(r);
        LayoutRebuilder.ForceRebuildLayoutImmediate(overlayParent);
    }

    public static void StretchtRectTransform(RectTransform r)
    {
        // Anchors at opposite corners with zero offsets make the rectangle match its parent: under
        // a 1080 by 1920 parent it becomes 1080 by 1920. The scale is reset too, because any other
        // value would make it larger or smaller than that.
        r.anchorMin = new System.Numerics.Vector2(0f, 0f);
        r.anchorMax = new System.Numerics.Vector2(1f, 1f);
        r.offsetMin = System.Numerics.Vector2.Zero;
        r.offsetMax = System.Numerics.Vector2.Zero;
        r.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        r.localScale = System.Numerics.Vector3.One;
        LayoutRebuilder.ForceRebuildLayoutImmediate(r);
        Canvas.ForceUpdateCanvases();
    }
}
