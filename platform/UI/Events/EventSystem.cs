using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Scene;

namespace Platform.UI.Events;

/// <summary>
/// Routes pointers to the objects under them, each frame in the input stage after the snapshot is built.
/// Per pointer: the press goes to the nearest down handler (else click handler) above the topmost hit;
/// the drag and the release go to the objects that took the press, wherever the pointer is by then; a
/// click fires when the release is over the pressed object. While a modal panel is shown only the modal
/// layer is hit. The left mouse button arrives as touch 0; without a button held the mouse still sends
/// enter and exit to what it hovers.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    public const int InputStageOrder = 0;
    /// <summary>Id of the hovering mouse between presses (the pressed mouse is touch 0).</summary>
    public const int MouseHoverId = -100;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<IPointerRaycaster> _raycasters = new();
    private readonly List<RaycastResult> _results = new();
    private readonly List<int> _seen = new();
    private readonly List<int> _stale = new();
    private readonly BaseEventData _baseData = new();
    private SceneObject? _selected;
    private bool _selecting;

    public static EventSystem current => Engine.RequireCurrent().GetSystem<EventSystem>();

    /// <summary>Pixels a pointer moves before a drag begins, for components that ask for a threshold.</summary>
    public int pixelDragThreshold = 10;

    public SceneObject? currentSelectedGameObject => Component.Alive(_selected) ? _selected : null;

    protected internal override void Install() =>
        Engine.AddStageCallback(FrameStage.Input, InputStageOrder, Process);

    public void AddRaycaster(IPointerRaycaster r) { if (!_raycasters.Contains(r)) _raycasters.Add(r); }
    public void RemoveRaycaster(IPointerRaycaster r) => _raycasters.Remove(r);

    /// <summary>The state of a pointer (a finger id, 0 for the mouse button), or null if it never appeared.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    public IEnumerable<PointerEventData> Pointers => _pointers.Values;

    /// <summary>True when the mouse or a finger is over an object the event system hits.</summary>
    public bool IsPointerOverGameObject()
    {
        foreach (var p in _pointers.Values)
            if (p.pointerEnter is not null && (p.pressed || p.pointerId == MouseHoverId)) return true;
        return false;
    }

    public bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.pointerEnter is not null;

    public void SetSelectedGameObject(SceneObject? selected)
    {
        if (_selecting) return;
        if (ReferenceEquals(selected, _selected)) return;
        _selecting = true;
        try
        {
            var old = _selected;
            _selected = selected;
            _baseData.Reset();
            if (Component.Alive(old)) ExecuteEvents.Execute(old, _baseData, ExecuteEvents.deselect);
            _baseData.Reset();
            if (selected is not null) ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.select);
        }
        finally { _selecting = false; }
    }

    /// <summary>Everything under a screen point, topmost first: UI graphics, then the raycasters' hits.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results) => Raycast(screenPosition, results, firstOnly: false);

    /// <summary>
    /// <see cref="RaycastAll"/>, or with <paramref name="firstOnly"/> only as far as its first result: a UI hit
    /// (the topmost, found in the topmost canvas hit) ends it before the lower canvases and the raycasters.
    /// </summary>
    private void Raycast(Vector2 screenPosition, List<RaycastResult> results, bool firstOnly)
    {
        results.Clear();
        var ui = UiSystem.Current;
        bool modal = ModalLayer.Current.IsShown;
        ui.Raycast(screenPosition, results, modal, firstOnly);
        if (modal || (firstOnly && results.Count > 0)) return;
        int start = results.Count;
        foreach (var r in _raycasters)
        {
            try { r.Raycast(screenPosition, results); }
            catch (Exception e) { Log.Exception(e, "pointer raycaster"); }
        }
        if (results.Count - start > 1) results.Sort(start, results.Count - start, DistanceOrder.Instance);
    }

    private sealed class DistanceOrder : IComparer<RaycastResult>
    {
        public static readonly DistanceOrder Instance = new();
        public int Compare(RaycastResult a, RaycastResult b) => a.distance.CompareTo(b.distance);
    }

    private void Process()
    {
        var input = InputSystem.Current;
        _seen.Clear();
        var touches = input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            _seen.Add(t.fingerId);
            ProcessTouch(t);
        }
        ProcessMouseHover(input, touches.Length);
        // fingers that vanished without an end phase are released
        _stale.Clear();
        foreach (var (id, p) in _pointers)
            if (p.pressed && id != MouseHoverId && !_seen.Contains(id)) _stale.Add(id);
        foreach (var id in _stale) Release(_pointers[id], click: false);

        if (input.MouseWheel != Vector2.Zero && input.MousePresent)
        {
            var p = Pointer(MouseHoverId);
            p.position = input.MousePosition;
            p.scrollDelta = input.MouseWheel;
            var hit = RaycastFirst(p.position);
            ExecuteEvents.ExecuteHierarchy(hit.gameObject, p, ExecuteEvents.scroll);
            p.scrollDelta = Vector2.Zero;
        }
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { pointerId = id };
            _pointers[id] = p;
        }
        return p;
    }

    private RaycastResult RaycastFirst(Vector2 position)
    {
        Raycast(position, _results, firstOnly: true);
        return _results.Count > 0 ? _results[0] : default;
    }

    private void ProcessMouseHover(InputSystem input, int touchCount)
    {
        if (!input.MousePresent) return;
        var p = Pointer(MouseHoverId);
        bool mouseIsTouch = touchCount > 0 && input.simulateTouchWithMouse && input.GetMouseButton(0);
        if (mouseIsTouch || input.GetMouseButtonUp(0))
        {
            HandleEnterExit(p, null);
            return;
        }
        p.delta = input.MousePosition - p.position;
        p.position = input.MousePosition;
        p.pointerCurrentRaycast = RaycastFirst(p.position);
        HandleEnterExit(p, p.pointerCurrentRaycast.gameObject);
    }

    private void ProcessTouch(Touch t)
    {
        var p = Pointer(t.fingerId);
        p.Reset();
        p.delta = t.position - p.position;
        if (t.phase == TouchPhase.Began) p.delta = Vector2.Zero;
        p.position = t.position;
        p.pointerCurrentRaycast = RaycastFirst(t.position);
        var over = p.pointerCurrentRaycast.gameObject;

        switch (t.phase)
        {
            case TouchPhase.Began:
                if (p.pressed) Release(p, click: false);
                Press(p, over);
                HandleDrag(p);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (!p.pressed) { Press(p, over); break; }
                HandleEnterExit(p, over);
                HandleDrag(p);
                break;
            case TouchPhase.Ended:
                if (p.pressed) { HandleDrag(p); Release(p, click: true); }
                HandleEnterExit(p, null);
                break;
            case TouchPhase.Canceled:
                if (p.pressed) Release(p, click: false);
                HandleEnterExit(p, null);
                break;
        }
    }

    private void Press(PointerEventData p, SceneObject? over)
    {
        p.pressed = true;
        p.eligibleForClick = true;
        p.dragging = false;
        p.useDragThreshold = false;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        HandleEnterExit(p, over);

        var press = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.pointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);

        float now = (float)Engine.TimeState.unscaledTimeAsDouble;
        if (ReferenceEquals(press, p.lastPress) && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;

        p.pointerPress = press;
        p.rawPointerPress = over;
        if (press is not null) p.lastPress = press;

        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);

        // pressing elsewhere moves the selection (to nothing when the press hits nothing selectable)
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectable, _selected)) SetSelectedGameObject(selectable);
    }

    private void HandleDrag(PointerEventData p)
    {
        if (p.pointerDrag is null || !p.pressed) return;
        if (!p.dragging)
        {
            bool moved = p.useDragThreshold
                ? (p.position - p.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold
                : p.position != p.pressPosition;
            if (!moved) return;
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDrag);
            p.dragging = true;
            // a drag taken by another object (a scroll view under a button) ends the button's press
            if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, p.pointerDrag))
            {
                ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUp);
                p.eligibleForClick = false;
                p.pointerPress = null;
            }
        }
        if (p.dragging && p.delta != Vector2.Zero) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.drag);
    }

    private void Release(PointerEventData p, bool click)
    {
        var over = p.pointerCurrentRaycast.gameObject;
        if (p.pointerPress is not null) ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (click && p.eligibleForClick && p.pointerPress is not null && ReferenceEquals(clickHandler, p.pointerPress))
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClick);
        if (p.dragging && p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDrag);
        p.pressed = false;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    /// <summary>Sends exit to what the pointer left and enter to what it reached (the hierarchy between them).</summary>
    private static void HandleEnterExit(PointerEventData p, SceneObject? target)
    {
        if (ReferenceEquals(p.pointerEnter, target) && (target is null || target.activeInHierarchy)) return;
        // the common ancestor keeps its hover
        Transform? common = null;
        if (target is not null && p.pointerEnter is not null)
            for (var t = target.transform; t is not null && common is null; t = t.parent)
                for (var u = p.pointerEnter.transform; u is not null; u = u.parent)
                    if (ReferenceEquals(t, u)) { common = t; break; }

        for (int i = p.hovered.Count - 1; i >= 0; i--)
        {
            var h = p.hovered[i];
            if (common is not null && common.IsChildOf(h.transform)) continue;
            ExecuteEvents.Execute(h, p, ExecuteEvents.pointerExit);
            p.hovered.RemoveAt(i);
        }
        p.pointerEnter = target;
        if (target is null) return;
        for (var t = target.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
        {
            var o = t.sceneObject;
            if (p.hovered.Contains(o)) continue;
            ExecuteEvents.Execute(o, p, ExecuteEvents.pointerEnter);
            p.hovered.Add(o);
        }
    }
}
