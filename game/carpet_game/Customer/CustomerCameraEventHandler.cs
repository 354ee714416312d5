/*
 * Keeps the camera animator off until a customer comes in, then enables it half a second later and
 * fires its trigger. The subscription made in Start lasts until OnAnimationSequenceEnd removes it;
 * a customer who comes in before that schedules the trigger again.
 */
using Platform.Animation;
using Platform.Scene;
using Platform.Tweening;

namespace General.Customer.Scripts;

/// <summary>Plays the room camera's intro for the first customer who comes in.</summary>
public sealed class CustomerCameraEventHandler : Behaviour
{
    internal Animator? _cameraAnimator;
    internal CustomerManager? _customerManager;

    protected override void Start()
    {
        if (_cameraAnimator is not null) _cameraAnimator.enabled = false;
        if (_customerManager is not null) _customerManager.OnNextCustomer += OnCustomerCameIn;
    }

    public void OnCustomerCameIn() => Tweens.DelayedCall(0.5f, () =>
    {
        if (_cameraAnimator is null) return;
        _cameraAnimator.enabled = true;
        _cameraAnimator.SetTrigger("Start");
    }).SetLink(this);

    public void OnAnimationSequenceEnd()
    {
        if (_customerManager is not null) _customerManager.OnNextCustomer -= OnCustomerCameIn;
    }
}
