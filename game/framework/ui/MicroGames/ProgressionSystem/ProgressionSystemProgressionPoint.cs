using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MicroGames.ProgressionSystem;

/// <summary>One point of the progression bar: "StartOpened" shows it filled, "Open" fills it and ends in "Closed".</summary>
public class ProgressionSystemProgressionPoint : Behaviour
{
    public const string StartOpenedTrigger = "StartOpened", OpenTrigger = "Open", ClosedEvent = "Closed";

    public event Action<ProgressionSystemProgressionPoint>? PointClosed;
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    private bool _subscribed;

    public bool IsOpened { get; private set; }

    public virtual void Initialize(Sprite? endPointSprite)
    {
        if (_subscribed || _animEventTriggerDetector is null) return;
        _animEventTriggerDetector.AnimEventOccured += HandleAnimEvent;
        _subscribed = true;
    }

    // Not named after the animation event: the animator would also call it directly, and it would run twice.

    private void HandleAnimEvent(string e)
    {
        if (e == ClosedEvent) PointClosed?.Invoke(this);
    }

    public void StartOpened()
    {
        IsOpened = true;
        _animator?.SetTrigger(StartOpenedTrigger);
    }

    public void Open()
    {
        IsOpened = true;
        _animator?.SetTrigger(OpenTrigger);
    }

    public void SpeedUpForForceClose()
    {
        if (_animator is not null) _animator.speed *= 3f;
    }

    public void Dispose()
    {
        PointClosed = null;
        if (_subscribed && _animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured -= HandleAnimEvent;
        _subscribed = false;
    }
}
