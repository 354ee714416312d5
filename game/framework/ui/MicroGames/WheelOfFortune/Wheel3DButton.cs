using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>A 3D push button on the wheel's stand whose animations mirror the spins; "Closed" hides it.</summary>
public class Wheel3DButton : Behaviour
{
    public const string OpenTrigger = "Open", CloseTrigger = "Close", SpinTrigger = "Spin", StartDeactivatedTrigger = "StartDeactivated", ClosedEvent = "Closed";

    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    internal bool _enabled;
    private bool _subscribed;

    public void Initialize()
    {
        if (!_subscribed && _animEventTriggerDetector is not null)
        {
            _animEventTriggerDetector.AnimEventOccured += HandleAnimEvent;
            _subscribed = true;
        }
        sceneObject.SetActive(true);
        _enabled = true;
        _animator?.SetTrigger(OpenTrigger);
    }

    public void Deactivate()
    {
        _animator?.SetTrigger(CloseTrigger);
        _enabled = false;
    }

    public void ButtonClicked()
    {
        if (!_enabled) return;
        _enabled = false;
        _animator?.SetTrigger(SpinTrigger);
    }

    public void StartDeactivated()
    {
        _animator?.SetTrigger(StartDeactivatedTrigger);
        _enabled = false;
    }

    // Not named after the animation event: the animator would also call it directly, and it would run twice.

    private void HandleAnimEvent(string e)
    {
        if (e == ClosedEvent) sceneObject.SetActive(false);
    }
}
