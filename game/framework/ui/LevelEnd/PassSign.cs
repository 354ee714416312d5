using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Scene;

namespace MiniGameSystem.UI.Popups;

/// <summary>One day of the 30-day cycle: ticks or crosses, already done or animated in.</summary>
public sealed class PassSign : Behaviour
{
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEvent;

    public event Action<PassSign>? CrossFinished;

    public void StartOpened(bool success) => _animator?.SetTrigger(success ? "AlreadyChecked" : "AlreadyCrossed");

    public void Open(bool success, bool speedUp)
    {
        if (_animEvent is not null) _animEvent.AnimEventOccured += HandleAnimEvent;
        _animator?.SetTrigger(success ? "Check" : "Cross");
        _animator?.SetFloat("Speed", speedUp ? 2f : 1f);
    }

    // Not named after the animation event: the animator would also call it directly, and it would run twice.

    private void HandleAnimEvent(string name)
    {
        if (name != "CrossFinished") return;
        if (_animEvent is not null) _animEvent.AnimEventOccured -= HandleAnimEvent;
        CrossFinished?.Invoke(this);
    }
}
