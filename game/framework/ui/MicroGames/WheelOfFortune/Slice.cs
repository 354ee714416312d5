/*
 * Highlights the winning slice and reports its prize. Wheel calls OnSelected when the turn ends;
 * the slice moves to the front, raises SliceGot with _money, waits, moves back and then calls
 * onFinished, which frees the wheel for another spin. The steps share the tween fields, so each
 * phase cancels the tweens of the one before.
 */
using System.Numerics;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>One slice of a wheel: its money, its content and the highlight that reports its prize.</summary>
public class Slice : Behaviour
{
    public const float HighlightSeconds = 0.5f;
    public static readonly Vector3 HighlightPosition = new(0f, 2f, -10f);

    public event Action<int>? SliceGot;
    internal int _money;
    internal bool _playSelectedAnimNotTween;
    protected Vector3 _beforePos, _beforeRot;
    protected TweenWrapper? _moveTween, _scaleTween, _rotateTween, _delayTween;
    internal SceneObject? _obj;
    internal SpriteRenderer? _objImage;
    internal WorldText? _text;
    protected Action? onFinishedAction;

    public int Money => _money;

    public virtual void OnSelected(Action onFinished)
    {
        onFinishedAction = onFinished;
        _beforePos = transform.position;
        var e = transform.eulerAngles;
        // Keeps the start angles in 0 to 360 for MyReset to turn back to, so −30 is stored as 330.
        _beforeRot = new Vector3(Wheel.Normalise(e.X), Wheel.Normalise(e.Y), Wheel.Normalise(e.Z));
        CancelTweens();
        _rotateTween = Wrap(transform.TweenRotate(Vector3.Zero, HighlightSeconds));
        _scaleTween = Wrap(transform.TweenScale(1.4f, HighlightSeconds));
        _moveTween = Wrap(transform.TweenMove(HighlightPosition, HighlightSeconds).OnComplete(OnHighlightMoved));
    }

    private void OnHighlightMoved()
    {
        VibrationManager.StopAllHaptics();
        // The prize goes out 0.5 s after selection, while onFinished follows only at 1.5 s: 0.5 s
        // out, 0.5 s hold, 0.5 s back.
        InvokeSliceGot(_money);
        _delayTween?.Cancel(false);
        _delayTween = Wrap(Tweens.DelayedCall(HighlightSeconds, () =>
        {
            _delayTween?.Cancel(false);
            MyReset();
            // Must come after MyReset, whose CancelTweens would otherwise cancel this delay and
            // onFinished would never run.
            _delayTween = Wrap(Tweens.DelayedCall(HighlightSeconds, () => onFinishedAction?.Invoke(), true));
        }, true));
    }

    protected TweenWrapper Wrap(Tween t) => new(t.SetUpdate(true).SetLink(sceneObject), sceneObject);

    protected void CancelTweens()
    {
        _rotateTween?.Cancel(false);
        _scaleTween?.Cancel(false);
        _moveTween?.Cancel(false);
        _delayTween?.Cancel(false);
    }

    public void MyReset()
    {
        CancelTweens();
        _scaleTween = Wrap(transform.TweenScale(Vector3.One, HighlightSeconds));
        _rotateTween = Wrap(transform.TweenRotate(_beforeRot, HighlightSeconds));
        _moveTween = Wrap(transform.TweenMove(_beforePos, HighlightSeconds));
    }

    public void InvokeSliceGot(int value) => SliceGot?.Invoke(value);
}
