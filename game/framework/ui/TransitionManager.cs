using Platform.Animation;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The full-screen black transition: its animation reports the black screen and the end.</summary>
public sealed class TransitionManager : Behaviour
{
    public event Action? OnTransitionCompleted;
    public event Action? OnScreenBlack;
    internal Animator? _animator;

    public void DoTransition()
    {
        sceneObject.SetActive(true);
        if (_animator is not null) _animator.enabled = true;
    }

    /// <summary>Plays the fade without its events and hides the overlay 1.5 s later.</summary>
    public void DoTransitionWithoutAction()
    {
        sceneObject.SetActive(true);
        _animator?.SetTrigger("Transition");
        Tweens.DelayedCall(1.5f, () => sceneObject.SetActive(false)).SetLink(this);
    }

    public void OnScreenBlackAnimEvent() => OnScreenBlack?.Invoke();

    public void OnTransitionCompleteAnimEvent()
    {
        OnTransitionCompleted?.Invoke();
        sceneObject.SetActive(false);
        if (_animator is not null) _animator.enabled = false;
    }
}
