/*
 * Starts a state on animator layer 0, then uses routines to wait for it and call back. Both
 * PlayAnimationNamed overloads go through TryPlay first and start routines only if it succeeds;
 * the two public wait methods share WaitShare.
 */
using System.Collections;
using Platform.Animation;
using Platform.Scene;

namespace MiniGameSystem.Utilities;

/// <summary>Plays a named animator state and calls back at its end (and optionally at a share of its length).</summary>
public sealed class AnimationRuntimeHandler : Behaviour
{
    public const string DirectionParameter = "Direction";

    public void PlayAnimationNamed(string name, Animator animator, Action? action, float speed)
    {
        if (!TryPlay(name, animator, speed))
        {
            action?.Invoke();
            return;
        }
        StartRoutine(WaitUntilAnimFinish(name, animator, action));
    }

    public void PlayAnimationNamed(string animationName, Animator animator, float animationPercentage,
        Action? onAnimationFinished, Action? onPercentageReached, float animationSpeed)
    {
        if (!TryPlay(animationName, animator, animationSpeed))
        {
            // With nothing to play, both callbacks run at once, finish first, so a caller waiting
            // on them is not left hanging.
            onAnimationFinished?.Invoke();
            onPercentageReached?.Invoke();
            return;
        }
        StartRoutine(WaitUntilPercentageReached(animationName, animator, animationPercentage, onPercentageReached));
        StartRoutine(WaitUntilAnimFinish(animationName, animator, onAnimationFinished));
    }

    private static bool TryPlay(string name, Animator animator, float speed)
    {
        if (string.IsNullOrEmpty(name) || !animator.HasState(0, name)) return false;
        // The speed reaches the animator only through a float parameter named Direction; a
        // controller without one plays the state and ignores the speed.
        if (animator.controller?.parameters.Any(p => p.name == DirectionParameter && p.type == AnimatorControllerParameterType.Float) == true)
            animator.SetFloat(DirectionParameter, speed);
        animator.Play(name, 0, 0f);
        return true;
    }

    public IEnumerator WaitUntilAnimFinish(string name, Animator animator, Action? action) =>
        WaitShare(name, animator, 1f, action);

    public IEnumerator WaitUntilPercentageReached(string name, Animator animator, float percentage, Action? action) =>
        WaitShare(name, animator, percentage, action);

    private static IEnumerator WaitShare(string name, Animator animator, float share, Action? action)
    {
        while (!animator.GetCurrentStateInfo(0).IsName(name)) yield return null;
        // Read only after the named state is current, since before that the length would belong to
        // another state. A length of 2 with share 0.25 waits 0.5 seconds.
        yield return new WaitForSeconds(animator.GetCurrentStateInfo(0).length * share);
        action?.Invoke();
    }
}
