using MiniGameSystem.Utilities;
using Platform.Animation;

namespace MiniGameSystem.UI;

/// <summary>A transition that plays "Play" on its animator and closes on the clip's "AnimFinish" event.</summary>
public sealed class TransitionAnimationUI : TransitionUI
{
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;

    protected override void OnBeforeOpen(object? parameters)
    {
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured += HandleAnimEvent;
    }

    protected override void OnAfterOpen(object? parameters) => _animator?.SetTrigger("Play");

    protected override void OnBeforeClose()
    {
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured -= HandleAnimEvent;
    }

    protected override void OnAfterClose() { }

    // Not named after the animation event: the animator would also call it directly, and it would run twice.

    private void HandleAnimEvent(string name)
    {
        if (name == "AnimFinish") Close(null);
    }
}
