using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.GameMechBehaviours.MicroGames.ProgressionSystem;

/// <summary>The large badge that scales in, shines and flies to the bar; "Closed" ends it.</summary>
public class ProgressionSystemAchievement : Behaviour
{
    internal static readonly string _open = "Open";
    public const string ClosedEvent = "Closed";

    public event Action? AnimClosingFinished;
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    internal Image? _image;

    public void Initialize(Sprite? sprite)
    {
        if (_image is not null) _image.sprite = sprite;
    }

    public void PlayAnimation()
    {
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured += HandleAnimEvent;
        _animator?.SetTrigger(_open);
    }

    // Not named after the animation event: the animator would also call it directly, and it would run twice.

    private void HandleAnimEvent(string e)
    {
        if (e != ClosedEvent) return;
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured -= HandleAnimEvent;
        AnimClosingFinished?.Invoke();
    }

    public void SpeedUpForForceClose()
    {
        if (_animator is not null) _animator.speed *= 3f;
    }
}
