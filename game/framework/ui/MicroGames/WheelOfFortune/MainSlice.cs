using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>
/// The rewarded wheel's gold slice. It can carry an item (then it reports −1); with its animation path on it plays
/// "Play" and reports at the clip's "Finished" event: its money when it carries no item.
/// </summary>
public class MainSlice : Slice
{
    public const string PlayTrigger = "Play", FinishedEvent = "Finished";

    internal Animator? _animator;
    public AnimEventTriggerDetector? animEventTriggerDetector;

    public override void OnSelected(Action onFinished)
    {
        if (!_playSelectedAnimNotTween)
        {
            base.OnSelected(onFinished);
            return;
        }
        onFinishedAction = onFinished;
        if (animEventTriggerDetector is not null) animEventTriggerDetector.AnimEventOccured += HandleAnimEvent;
        _animator?.SetTrigger(PlayTrigger);
    }

    // Not named after the animation event: the animator would also call it directly, and it would run twice.

    private void HandleAnimEvent(string e)
    {
        if (e != FinishedEvent) return;
        if (animEventTriggerDetector is not null) animEventTriggerDetector.AnimEventOccured -= HandleAnimEvent;
        VibrationManager.StopAllHaptics();
        // _money is −1 once an item is set, so a slice without an item pays its money.
        InvokeSliceGot(_money);
        _delayTween?.Cancel(false);
        _delayTween = Wrap(Tweens.DelayedCall(1f, () => onFinishedAction?.Invoke(), true));
    }

    public void SetRewObject(SceneObject obj)
    {
        _text?.sceneObject.SetActive(false);
        _obj?.SetActive(false);
        var parent = _obj?.transform.parent ?? transform;
        var copy = world.Instantiate(obj, parent, false);
        copy.transform.localPosition = obj.transform.localPosition;
        copy.SetActive(true);
        _money = -1;
    }

    public void SetRewObject(Sprite picture)
    {
        _text?.sceneObject.SetActive(false);
        _obj?.SetActive(false);
        if (_objImage is not null)
        {
            _objImage.transform.parent?.sceneObject.SetActive(true);
            _objImage.sprite = picture;
        }
        _money = -1;
    }
}
