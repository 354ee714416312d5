/*
 * Turns raw pointer events into select, drag, release and finger-change calls for a subclass. One
 * pointer is the leading touch; its id decides which events count as the main drag. Events are
 * ignored while the controller is inactive, and Start activates it.
 */
using Platform.Scene;
using Platform.UI.Events;

namespace MiniGameSystem.Input;

/// <summary>
/// Provisional: the framework's touch router over the pointer events of its own object (down, drag, up),
/// single- and multi-touch rules; the framework's version (with its relay component) replaces it.
/// </summary>
public abstract class PlayerInputBase : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Id of the leading touch, or -1 when there is none.
    /// </summary>
    protected int _touchingInputID = -1;
    /// <summary>
    /// Fingers now down, in order of touch; filled only with multi-touch on.
    /// </summary>
    protected readonly List<int> _touchIDlist = new();
    public bool MultiTouchSupport;
    protected PointerEventData? _lastData;
    private bool _active;

    protected override void Start() => ActivateController();

    /// <summary>
    /// InitOnActivate runs on each activation, not just the first.
    /// </summary>
    public void ActivateController()
    {
        _active = true;
        InitOnActivate();
    }

    public void DeactivateController() => _active = false;

    /// <summary>
    /// Lets dragging begin with the first movement instead of after a minimum distance.
    /// </summary>
    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!_active) return;
        _lastData = e;
        if (MultiTouchSupport)
        {
            _touchIDlist.Add(e.pointerId);
            if (_touchingInputID == -1) { _touchingInputID = e.pointerId; OnObjectSelected(e); }
            else if (_touchingInputID == e.pointerId) OnObjectSelected(e);
            return;
        }
        // In single-touch mode further fingers are ignored until the leading one lifts.
        if (_touchingInputID != -1) return;
        OnObjectSelected(e);
        // Set after OnObjectSelected, so a subclass still sees -1 there; the multi-touch branch
        // sets it before.
        _touchingInputID = e.pointerId;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!_active) return;
        _lastData = e;
        if (e.pointerId == _touchingInputID) OnObjectDragged(e);
        else if (MultiTouchSupport) OnMultitouchOtherFingersDragged(e);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (!_active) return;
        _lastData = e;
        if (MultiTouchSupport)
        {
            _touchIDlist.Remove(e.pointerId);
            if (e.pointerId != _touchingInputID) return;
            // The longest-held remaining finger takes over without a release: with 0 and 1 down,
            // lifting 0 passes the lead to 1.
            if (_touchIDlist.Count > 0) { _touchingInputID = _touchIDlist[0]; OnFingerChanged(e, _touchingInputID); }
            else { _touchingInputID = -1; OnObjectReleased(e); }
            return;
        }
        if (e.pointerId != _touchingInputID) return;
        _touchingInputID = -1;
        OnObjectReleased(e);
    }

    protected abstract void OnMultitouchOtherFingersDragged(PointerEventData eventData);
    protected abstract void OnObjectDragged(PointerEventData eventData);
    protected abstract void OnObjectSelected(PointerEventData eventData);
    protected abstract void OnObjectReleased(PointerEventData eventData);
    protected abstract void OnFingerChanged(PointerEventData oldFingerData, int newFingerID);
    protected abstract void InitOnActivate();
}
