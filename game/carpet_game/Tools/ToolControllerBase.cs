using Game.Carpet;
using System.Numerics;
using com.orvane.sdk;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI.Events;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// A tool's touch controller: slides the tool in when it becomes the front tool, lets the finger drag it over
/// the carpet with a damped follow inside fixed limits, and when the tool is put away slides it out, offers an
/// interstitial and hides it. Subclasses switch the tool's effects on press and release.
/// </summary>
public abstract class ToolControllerBase : Behaviour
{
    public const string AdHiddenEvent = "MediationInt_OnAdHiddenEvent";
    public const string AdDisplayFailedEvent = "MediationInt_OnAdDisplayFailedEvent";

    internal GenericInputHandler? _inputManager;
    internal SceneObject? _movingObject;
    internal Transform? _targetPosWithoutLerp;
    internal float _sensitivity = 10f;
    internal float _stepSize = 0.1f;
    internal float _xMin = -1f, _xMax = 1f;
    internal float _yMin = -1f, _yMax = 1f;
    internal Vector3 _objectPosition;
    internal Vector3 _velocity;
    protected bool _enabled;

    private readonly Action<PointerEventData> _move, _selected, _released, _firstTouch;
    private readonly Action _slideInCompleted, _toolLeave, _showLeaveInterstitial, _hide;
    private readonly Action<object> _leaveInterstitialClosed;
    private Action<object>? _adClosed;

    protected ToolControllerBase()
    {
        _move = Move;
        _selected = OnObjectSelected;
        _released = OnObjectRelease;
        _firstTouch = FirstTouch;
        // A tool comes in and goes away at a stage change: its tweens are nobody's to keep (pooled) and their
        // callbacks are made once.
        _slideInCompleted = OnSlideInCompleted;
        _toolLeave = ToolLeave;
        _showLeaveInterstitial = ShowLeaveInterstitial;
        _hide = Hide;
        _leaveInterstitialClosed = OnLeaveInterstitialClosed;
    }

    public GenericInputHandler? InputManager => _inputManager;

    /// <summary>Following the finger (after the slide-in, until put away).</summary>
    public bool IsFollowing => _enabled;

    protected Transform? Moving => _movingObject?.transform;

    /// <summary>The first active frame: take the touch handler and slide in.</summary>
    protected override void Start()
    {
        _inputManager = UIManager.Instance?.GenericInputHandler;
        transform.TweenMoveX(0f, 0.75f).SetDelay(0.5f).SetEase(Ease.OutQuint).SetLink(this).OnComplete(_slideInCompleted).SetRecyclable(true);
    }

    private void OnSlideInCompleted()
    {
        if (_inputManager is not null)
        {
            _inputManager.OnDrag.Add(_move);
            _inputManager.OnSelect.Add(_selected);
            _inputManager.OnSelect.Add(_firstTouch);
            _inputManager.OnRelease.Add(_released);
        }
        DragFollow.Align(_targetPosWithoutLerp, _movingObject);
        if (_inputManager is { IsFingerTouching: true }) OnFingerTouchingAtInitialize();
        _enabled = true;
    }

    public virtual void MoveTargetWithLerp()
    {
        DragFollow.Follow(_movingObject, _targetPosWithoutLerp, ref _velocity, _sensitivity);
    }

    public virtual void Move(PointerEventData e)
    {
        if (_targetPosWithoutLerp is null) return;
        _objectPosition = DragFollow.Drag(_targetPosWithoutLerp, e.delta, _stepSize, _xMin, _xMax, _yMin, _yMax);
    }

    public virtual void OnObjectRelease(PointerEventData e) { }
    public virtual void OnObjectSelected(PointerEventData e) { }
    public virtual void OnFingerTouchingAtInitialize() { }

    /// <summary>The per-frame step: one follow step while following.</summary>
    protected override void Update()
    {
        if (_enabled) MoveTargetWithLerp();
    }

    public void FirstTouch(PointerEventData e)
    {
        if (_inputManager is not null) _inputManager.OnSelect.Remove(_firstTouch);
        CustomEventHandler.FirstTouch(CarpetCleaningMinigameManager.Instance);
    }

    /// <summary>Put away: slide out, offer an interstitial, then hide for good.</summary>
    public virtual void Dispose()
    {
        if (_inputManager is not null)
        {
            _inputManager.OnDrag.Remove(_move);
            _inputManager.OnSelect.Remove(_selected);
            _inputManager.OnRelease.Remove(_released);
        }
        transform.TweenMoveX(8f, 0.35f).SetEase(Ease.InBack).SetLink(this).OnComplete(_toolLeave).SetRecyclable(true);
        _enabled = false;
        enabled = false;
    }

    private void ToolLeave()
    {
        if (OrvaneSDK.IsInterstitialAdReady() && !OrvaneSDK.IsInterstitialInGap())
        {
            Tweens.DelayedCall(0.5f, _showLeaveInterstitial).SetLink(this).SetRecyclable(true);
            return;
        }
        Tweens.DelayedCall(4f, _hide).SetLink(this).SetRecyclable(true);
    }

    private void ShowLeaveInterstitial()
    {
        // Subscribed first: the facade sends the hidden event inside the call when no show function is bound.
        _adClosed = _leaveInterstitialClosed;
        OrvaneSDK.AddListener(AdHiddenEvent, _adClosed);
        OrvaneSDK.AddListener(AdDisplayFailedEvent, _adClosed);
        OrvaneSDK.ShowInterstitialAd(null);
    }

    private void OnLeaveInterstitialClosed(object payload)
    {
        if (_adClosed is null) return;
        OrvaneSDK.RemoveListener(AdHiddenEvent, _adClosed);
        OrvaneSDK.RemoveListener(AdDisplayFailedEvent, _adClosed);
        _adClosed = null;
        Tweens.DelayedCall(3.5f, _hide).SetLink(this).SetRecyclable(true);
    }

    private void Hide() => sceneObject.SetActive(false);
}
