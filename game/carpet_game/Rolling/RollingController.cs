/*
 * Runs the unrolling from the first drag to the finish. Initialize hooks the handlers to the touch
 * input and sets _enabled; from then on Move shifts the target on a drag, while Update pulls the
 * moving object after it and watches its world Z. Near _yMax, Update raises OnComplete and calls
 * Dispose, which unhooks the input, switches the bend off and stops further updates. ForceRoll
 * reaches the same end without a drag.
 */
using Game.Carpet;
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Animation;
using Platform.Deformers;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI.Events;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// Unrolls the carpet by drag: the drag moves a target, the moving object follows it with damping and the
/// bend deformer rolls the carpet up behind the moving object. Close to the far end the carpet is unrolled.
/// </summary>
public sealed class RollingController : Behaviour
{
    public event Action? OnComplete;
    public BendDeformer? BendDeformer;
    internal GenericInputHandler? _inputManager;
    internal SceneObject? _movingObject;
    internal Transform? _targetPosWithoutLerp;
    internal Animator? _tutorialAnimator;
    internal float _sensitivity = 10f;
    internal float _stepSize = 0.1f;
    internal float _xMin = -1f, _xMax = 1f;
    internal float _yMin = -1f, _yMax = 1f;
    internal Vector3 _objectPosition;
    /// <summary>
    /// Carried from frame to frame: Follow takes it by ref as the state of the damping.
    /// </summary>
    internal Vector3 _velocity;
    internal Vector3 _offset;
    private bool _enabled;
    private bool _firstSoundPlayed;

    /// <summary>
    /// Held in fields so that Dispose and DisposeTutorial remove the very delegates that Initialize
    /// added.
    /// </summary>
    private readonly Action<PointerEventData> _move, _disposeTutorial, _selected, _released;

    public RollingController()
    {
        _move = Move;
        _disposeTutorial = DisposeTutorial;
        _selected = OnObjectSelected;
        _released = OnObjectRelease;
    }

    public GenericInputHandler? InputManager => _inputManager;

    /// <summary>
    /// Throws before anything is hooked up when there is no UIManager or touch handler. _enabled is
    /// set last, so Update does nothing until the target is aligned and the handlers are in place.
    /// </summary>
    public void Initialize()
    {
        _inputManager = UIManager.Instance?.GenericInputHandler
            ?? throw new InvalidOperationException("The carpet screen has no touch handler; initialise the screen first.");
        _inputManager.OnDrag.Add(_move);
        _inputManager.OnDrag.Add(_disposeTutorial);
        _inputManager.OnSelect.Add(_selected);
        _inputManager.OnRelease.Add(_released);
        DragFollow.Align(_targetPosWithoutLerp, _movingObject);
        if (_inputManager.IsFingerTouching) OnFingerTouchingAtInitialize();
        _enabled = true;
    }

    public void MoveTargetWithLerp()
    {
        DragFollow.Follow(_movingObject, _targetPosWithoutLerp, ref _velocity, _sensitivity);
    }

    public void Move(PointerEventData eventData)
    {
        if (_targetPosWithoutLerp is null) return;
        _objectPosition = DragFollow.Drag(_targetPosWithoutLerp, eventData.delta, _stepSize, _xMin, _xMax, _yMin, _yMax);
    }

    public void OnObjectRelease(PointerEventData eventData) { }
    public void OnObjectSelected(PointerEventData eventData) { }
    public void OnFingerTouchingAtInitialize() { }

    protected override void Update()
    {
        if (!_enabled || _movingObject is null) return;
        MoveTargetWithLerp();
        float z = _movingObject.transform.position.Z;
        // With the default _yMax of 1, the first sound plays from Z 0 and the step completes at Z
        // 0.5. The end is tested first, so a jump past both limits in one frame skips the first
        // sound.
        if (z >= _yMax - 0.5f)
        {
            // Listeners run before Dispose, so they are called before it switches the bend
            // deformer off.
            OnComplete?.Invoke();
            Dispose();
            return;
        }
        if (z >= _yMax - 1f && !_firstSoundPlayed) PlayFirstSound();
    }

    public void PlayFirstSound()
    {
        if (_firstSoundPlayed) return;
        _firstSoundPlayed = true;
        SoundManager.PlayOneShot(SoundTypes.CarpetUnfold_Start, 1f, true, false, 1f);
    }

    /// <summary>On the first drag: the hint goes 1.5 s later.</summary>
    public void DisposeTutorial(PointerEventData eventData)
    {
        // Removes itself, so only the first drag schedules the hiding; Dispose hides the hint at
        // once if the step ends sooner.
        if (_inputManager is not null) _inputManager.OnDrag.Remove(_disposeTutorial);
        Tweens.DelayedCall(1.5f, HideHint).SetLink(this);
    }

    private void HideHint() => _tutorialAnimator?.sceneObject.SetActive(false);

    public void ForceRoll()
    {
        if (_movingObject is not null)
        {
            var p = _movingObject.transform.position;
            // Puts the object 0.1 past _yMax at once; Dispose then tweens its local Z to _yMax
            // over 0.2 s.
            _movingObject.transform.position = new Vector3(p.X, p.Y, _yMax + 0.1f);
        }
        HideHint();
        OnComplete?.Invoke();
        Dispose();
    }

    public void Dispose()
    {
        SoundManager.PlayOneShot(SoundTypes.CarpetUnfold_Final, 1f, true, false, 1f);
        HideHint();
        if (_inputManager is not null)
        {
            _inputManager.OnDrag.Remove(_move);
            _inputManager.OnSelect.Remove(_selected);
            _inputManager.OnRelease.Remove(_released);
        }
        if (BendDeformer is not null) BendDeformer.enabled = false;
        _movingObject?.transform.TweenLocalMoveZ(_yMax, 0.2f).SetLink(this);
        _enabled = false;
        enabled = false;
    }
}
