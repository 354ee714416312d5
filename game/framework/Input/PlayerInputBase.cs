/*
 * Routes pointer events from the InputEventHandler on the same object to abstract hooks, according
 * to which finger is being tracked. Awake finds or adds that handler, Start subscribes to it and
 * activates the controller, and from then on the three private handlers update the tracked finger
 * and call the hooks. Activating and deactivating only switch the handler on and off; the
 * subscriptions stay.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI.Events;

namespace MiniGameSystem.Utilities;

/// <summary>
/// Base of every touch input handler: routes the relay's pointer events by finger to the hooks. In single-touch
/// mode one finger is tracked and others are ignored; in multi-touch mode the other fingers get their own drag
/// hook and tracking passes to the earliest finger still down when the tracked one is lifted.
/// </summary>
public abstract class PlayerInputBase : Behaviour
{
    public InputEventHandler inputEventHandler = null!;
    /// <summary>
    /// Pointer ID of the tracked finger, or -1 while none is tracked.
    /// </summary>
    protected int _touchingInputID = -1;
    /// <summary>
    /// Fingers now down, in order of touch; filled only in multi-touch mode.
    /// </summary>
    protected List<int> _touchIDlist = new();
    public bool MultiTouchSupport;
    protected PointerEventData? _lastData;
    public Vector3 velocity;

    private bool _subscribed;

    public int TouchingInputID => _touchingInputID;
    public PointerEventData? LastData => _lastData;

    protected override void Awake()
    {
        inputEventHandler = GetComponent<InputEventHandler>() ?? sceneObject.AddComponent<InputEventHandler>();
        _touchIDlist = new List<int>();
    }

    protected override void Start()
    {
        // Guards against subscribing twice, which would call each hook twice per event.
        if (!_subscribed)
        {
            inputEventHandler.PointerDowned += _OnObjectSelected;
            inputEventHandler.PointerDragged += _OnObjectDragged;
            inputEventHandler.PointerUpped += _OnObjectReleased;
            _subscribed = true;
        }
        ActivateController();
    }

    public virtual void ActivateController()
    {
        inputEventHandler.enabled = true;
        InitOnActivate();
    }

    public virtual void DeactivateController() => inputEventHandler.enabled = false;

    protected abstract void OnMultitouchOtherFingersDragged(PointerEventData eventData);
    protected abstract void OnObjectDragged(PointerEventData eventData);
    protected abstract void OnObjectSelected(PointerEventData eventData);
    protected abstract void OnObjectReleased(PointerEventData eventData);
    protected abstract void OnFingerChanged(PointerEventData oldFingerData, int newFingerID);
    protected abstract void InitOnActivate();

    private void _OnObjectSelected(PointerEventData data)
    {
        _lastData = data;
        if (MultiTouchSupport)
        {
            // Added even when another finger is tracked, so that this one can take over later.
            _touchIDlist.Add(data.pointerId);
            if (_touchingInputID == -1)
            {
                _touchingInputID = data.pointerId;
                OnObjectSelected(data);
            }
            else if (_touchingInputID == data.pointerId)
            {
                OnObjectSelected(data);
            }
            return;
        }
        if (_touchingInputID != -1) return;
        // The hook runs before the ID is stored, so TouchingInputID still reads -1 inside it; in
        // multi-touch mode it is already set.
        OnObjectSelected(data);
        _touchingInputID = data.pointerId;
    }

    private void _OnObjectDragged(PointerEventData data)
    {
        _lastData = data;
        if (data.pointerId == _touchingInputID) OnObjectDragged(data);
        else if (MultiTouchSupport) OnMultitouchOtherFingersDragged(data);
    }

    private void _OnObjectReleased(PointerEventData data)
    {
        _lastData = data;
        if (MultiTouchSupport)
        {
            _touchIDlist.Remove(data.pointerId);
            if (data.pointerId != _touchingInputID) return;
            // Example: fingers 0, 1 and 2 go down in turn and 0 lifts; the list is then 1, 2, so 1
            // becomes tracked and OnFingerChanged is called instead of OnObjectReleased.
            if (_touchIDlist.Count > 0)
            {
                _touchingInputID = _touchIDlist[0];
                OnFingerChanged(data, _touchingInputID);
            }
            else
            {
                _touchingInputID = -1;
                OnObjectReleased(data);
            }
            return;
        }
        if (data.pointerId != _touchingInputID) return;
        // Cleared before the hook, so the hook already sees no tracked finger.
        _touchingInputID = -1;
        OnObjectReleased(data);
    }
}
