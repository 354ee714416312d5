/*
 * Moves the decoration room's camera in two layers: the pivot _rotateCamera swings and follows
 * drags, while its child _currentCamera flies to items. Init must run first; it builds the
 * delegates and ties Activate and Deactivate to the opening and closing of the decoration menu.
 * While active and not paused, Update drives CheckIdle, which either swings the pivot or counts
 * the time since the last touch. A press stops the swing and enables dragging, and a release lets
 * the idle time run. Focusing on an item pauses the pivot until the camera is sent back.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI.Events;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>
/// The decoration room's camera: a pivot that swings slowly from side to side while the player leaves it
/// alone, follows sideways drags, and a child camera that flies to a selected room item and back.
/// </summary>
public class MainMenu_Camera : Behaviour
{
    public event Action<Decoration_SelectableItem?>? OnFocusCamera;
    public event Action? onUpdate;

    internal Camera? _currentCamera;
    internal Transform? _rotateCamera;
    internal float _idleDuration = 1.5f;
    internal float _rotateSpeed = 0.04f;
    internal float _minAngleX = -24.3f;
    internal float _maxAngleX = 40.161f;
    internal float _dragSensivityX = 0.02f;
    internal float _cameraMinX = -3f;
    internal float _cameraMaxX = 3f;

    private MainMenu_InputManager? _inputManager;
    /// <summary>
    /// The pivot's rotation at Init, restored each time the room opens.
    /// </summary>
    private Vector3 _cameraTempRotation;
    private Vector3 _defaultPos;
    private float _durationSinceLastTouch;
    private float _speedMultiplier = 1f;
    private float _currentRotateSpeed;
    private bool _cameraRotating;
    /// <summary>
    /// True for 0.5 s after the swing turns round, during which it cannot turn again.
    /// </summary>
    private bool _rotateDirectionChangedSoon;
    private bool _isHold;
    /// <summary>
    /// Zero means that no speed tween has been started or that it was killed.
    /// </summary>
    private int _rotateSpeedTweenId;
    private float _cameraCurrentX;
    private float _cameraDefaultX;
    private bool _pauseRotateControl;

    // The speed tween's id counts per engine, as the tweens do.
    private sealed class State
    {
        public int NextTweenId;
    }

    private Action? _checkIdle;
    private Action? _clicked;
    private Action<PointerEventData>? _released;
    private Action<PointerEventData>? _checkInput;
    private Action? _clearDirectionChanged;

    public float CurrentRotateSpeed => _currentRotateSpeed;
    public float CameraCurrentX => _cameraCurrentX;
    public bool IsRotating => _cameraRotating;
    public bool IsPaused => _pauseRotateControl;
    public float DurationSinceLastTouch => _durationSinceLastTouch;
    public float SpeedMultiplier => _speedMultiplier;

    public Camera? GetCurrentCamera() => _currentCamera;

    public void RaiseFocusCamera(Decoration_SelectableItem? item) => OnFocusCamera?.Invoke(item);

    public void Init()
    {
        _checkIdle = CheckIdle;
        _clicked = Clicked;
        _released = Released;
        _checkInput = CheckInput;
        _clearDirectionChanged = () => _rotateDirectionChangedSoon = false;
        if (_rotateCamera is not null)
        {
            _cameraTempRotation = _rotateCamera.localEulerAngles;
            _defaultPos = _rotateCamera.localPosition;
            _cameraDefaultX = _cameraTempRotation.X;
        }
        _inputManager = MainMenu_Manager.Instance?.Controllers.UiController?.InputManager;
        if (MainMenu_Manager.Instance?.Controllers.DecorationController is { } decoration)
        {
            decoration.DecorationMetaOpened += Activate;
            decoration.DecorationMetaClosed += Deactivate;
        }
        // Call Init only once: a second call would subscribe the handlers again, and each focus
        // would run twice.
        OnFocusCamera += FocusCamera;
    }

    public void Pause() => _pauseRotateControl = true;

    public void Resume()
    {
        _pauseRotateControl = false;
        // If a touch had stopped the swing, it waits the full idle time again after the pause.
        _durationSinceLastTouch = 0f;
    }

    protected override void Update()
    {
        // A pause stops the swing and the idle count together. Input events still arrive, so
        // CheckInput tests the flag itself.
        if (_pauseRotateControl) return;
        onUpdate?.Invoke();
    }

    public void Activate()
    {
        if (_rotateCamera is not null) _rotateCamera.localEulerAngles = _cameraTempRotation;
        _cameraCurrentX = 0f;
        onUpdate += _checkIdle;
        if (_inputManager is not null)
        {
            _inputManager.OnSelect += _clicked;
            _inputManager.OnRelease += _released;
        }
        // Starts the swing at once, without waiting for the idle time.
        _cameraRotating = true;
        SetRotateSpeed();
    }

    public void Deactivate()
    {
        onUpdate -= _checkIdle;
        if (_inputManager is not null)
        {
            _inputManager.OnSelect -= _clicked;
            _inputManager.OnRelease -= _released;
            // The room may close during a press, before Released has removed the drag handler.
            _inputManager.OnDrag -= _checkInput;
        }
        KillSpeedTween();
    }

    private void KillSpeedTween()
    {
        if (_rotateSpeedTweenId != 0) Tweens.Kill(_rotateSpeedTweenId);
        _rotateSpeedTweenId = 0;
    }

    private void SetRotateSpeed()
    {
        _currentRotateSpeed = 0f;
        // An older ramp must end first, or two tweens would write _currentRotateSpeed in turn.
        KillSpeedTween();
        var ids = EngineLocal<State>.Value;
        // Skips 0, which KillSpeedTween reads as no tween: a counter at -1 moves on to 1.
        _rotateSpeedTweenId = ++ids.NextTweenId == 0 ? ++ids.NextTweenId : ids.NextTweenId;
        Tweens.Virtual(0f, _rotateSpeed, 0.5f, v => _currentRotateSpeed = v).SetEase(Ease.InQuad).SetId(_rotateSpeedTweenId);
    }

    private void CheckIdle()
    {
        if (_cameraRotating)
        {
            UpdateRotation();
            UpdatePosition();
        }
        else if (!_isHold)
        {
            // Counts only while no finger is down, so a long, still press does not bring the swing
            // back.
            _durationSinceLastTouch += Time.deltaTime;
            if (_durationSinceLastTouch > _idleDuration)
            {
                _cameraRotating = true;
                SetRotateSpeed();
            }
        }
    }

    private void UpdateRotation()
    {
        if (_rotateCamera is null) return;
        var e = _rotateCamera.localEulerAngles;
        e.Y += _currentRotateSpeed * Time.deltaTime * _speedMultiplier;
        _rotateCamera.localEulerAngles = e;
        float yaw = _rotateCamera.localEulerAngles.Y;
        // Angles are read as 0 to 360, so those above 180 stand for the negative side. A yaw of
        // 336 means -24 and is still inside the -24.3 limit; 335.5 means -24.5 and turns the swing
        // round.
        bool pastLimit = (yaw < 180f && yaw >= _maxAngleX) || (yaw > 180f && yaw - 360f <= _minAngleX);
        if (!_rotateDirectionChangedSoon && pastLimit)
        {
            _speedMultiplier = -_speedMultiplier;
            // The yaw may still be past the limit on the next frame; without this lock the
            // direction would flip back and the pivot could stick there.
            _rotateDirectionChangedSoon = true;
            Tweens.DelayedCall(0.5f, _clearDirectionChanged!).SetLink(this);
        }
    }

    private void UpdatePosition()
    {
        if (_rotateCamera is null) return;
        float y = _rotateCamera.localEulerAngles.Y;
        // Degrees travelled from the lower limit, on either side of zero. A yaw of 335.7 gives 0
        // and X = -3; yaw 0 gives 24.3 of 64.461 and X of about -0.74; yaw 40.161 gives X = 3.
        float t = y <= 180f ? y - _minAngleX : MathF.Abs(y - (_minAngleX + 360f));
        _cameraCurrentX = _cameraMinX + t / (_maxAngleX - _minAngleX) * (_cameraMaxX - _cameraMinX);
        var target = new Vector3(_cameraCurrentX, _defaultPos.Y, _defaultPos.Z);
        var position = _rotateCamera.localPosition;
        var step = target - position;
        float distance = step.Length();
        // Moves at most one unit per call, so a distance of 6 takes six calls. The short-distance
        // case also keeps a zero distance out of the division.
        _rotateCamera.localPosition = distance <= 1f ? target : position + step / distance;
    }

    private void Clicked()
    {
        _isHold = true;
        _durationSinceLastTouch = 0f;
        _cameraRotating = false;
        if (_inputManager is not null)
        {
            // Removed before it is added, so two presses without a release between them still
            // leave one drag handler.
            _inputManager.OnDrag -= _checkInput;
            _inputManager.OnDrag += _checkInput;
        }
    }

    private void Released(PointerEventData data)
    {
        // The idle time starts from the zero set in Clicked, as it does not count during the hold.
        _isHold = false;
        if (_inputManager is not null) _inputManager.OnDrag -= _checkInput;
    }

    private void CheckInput(PointerEventData data)
    {
        if (_pauseRotateControl || _rotateCamera is null) return;
        float yaw = _rotateCamera.localEulerAngles.Y - _dragSensivityX * Time.deltaTime * data.delta.X;
        // Brought back into 0 to 360 before the limits are tested: 360.2 becomes 0.2, and -0.3
        // becomes 359.7.
        if (yaw >= 360f) yaw -= 360f;
        else if (yaw < 0f) yaw += 360f;
        // Holds the drag within the limits of the swing. A yaw of 335 means -25 and is set to
        // -24.3, the same direction as 335.7.
        if (yaw < 180f && yaw >= _maxAngleX) yaw = _maxAngleX;
        else if (yaw > 180f && yaw - 360f <= _minAngleX) yaw = _minAngleX;
        UpdatePosition();
        // Pitch comes from Init and roll is zero, so a drag turns the pivot only sideways.
        _rotateCamera.localEulerAngles = new Vector3(_cameraDefaultX, yaw, 0f);
    }

    /// <summary>
    /// Flies to the item, or home when it is null. Without a camera it does nothing, so neither the
    /// pause nor the game status changes.
    /// </summary>
    public void FocusCamera(Decoration_SelectableItem? item)
    {
        if (_currentCamera is null) return;
        var cameraTransform = _currentCamera.transform;
        // Finishes a flight still under way, so that its tweens do not pull against the new ones.
        Tweens.Complete(cameraTransform);
        if (item is not null)
        {
            Pause();
            cameraTransform.TweenMove(item.CameraFocusPosition(), 0.5f);
            cameraTransform.TweenRotate(item.CameraFocusRotation(), 0.5f, RotateMode.Fast);
            MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.DecorationCameraFocus);
        }
        else
        {
            _durationSinceLastTouch = 0f;
            _pauseRotateControl = false;
            // Home is the pivot's own origin, so the local target stays right wherever the swing
            // has left the pivot.
            cameraTransform.TweenLocalRotate(Vector3.Zero, 0.5f, RotateMode.Fast);
            cameraTransform.TweenLocalMove(Vector3.Zero, 0.5f);
            MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.Decoration);
        }
    }
}
