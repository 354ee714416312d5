using System.Collections;
using Platform.Animation;
using Platform.Scene;

namespace MiniGameSystem.UI;

/// <summary>
/// Static helper around animators: the length of a named clip, and playing a named state with callbacks
/// when a share of it and all of it have played. The one instance made at start-up hosts the waiting
/// routines on an object of its own (created by code, kept across scene loads); the waits run in scaled
/// time.
/// </summary>
public sealed partial class AnimationController
{
    /// <summary>Length in seconds of the first clip of the animator's controller named <paramref name="animationName"/>; 0 when there is none.</summary>
    public static float GetAnimationLength(string animationName, Animator? animator)
    {
        var controller = animator?.controller;
        if (controller is null) return 0f;
        foreach (var layer in controller.layers)
            foreach (var state in layer.states)
                if (state.clip is { } clip && clip.name == animationName)
                    return clip.length;
        return 0f;
    }

    /// <summary>
    /// Plays the state <paramref name="animationName"/> from its start on layer 0 and calls back when the
    /// share <paramref name="animationPercentage"/> of it and when all of it have played. A missing state
    /// (or an empty name) runs the finished callback and then the percentage callback at once.
    /// </summary>
    public static void PlayAnimationNamed(string animationName, Animator animator, Action? onAnimationFinished,
        float animationSpeed = 1f, float animationPercentage = 1f, Action? onPercentageReached = null)
    {
        if (string.IsNullOrEmpty(animationName) || !animator.HasState(0, animationName))
        {
            onAnimationFinished?.Invoke();
            onPercentageReached?.Invoke();
            return;
        }

        var controller = animator.controller!;
        foreach (var p in controller.parameters)
            if (p.name == "AnimationSpeed" && p.type == AnimatorControllerParameterType.Float)
                animator.SetFloat("AnimationSpeed", animationSpeed);

        animator.Play(animationName, 0, 0f);

        var instance = S.Instance ?? new AnimationController();
        instance.Start(instance.WaitUntilPercentageReached(animationName, animator, animationPercentage, onPercentageReached));
        instance.Start(instance.WaitUntilAnimFinish(animationName, animator, onAnimationFinished));
    }

    /// <summary>Waits until the named state is current on layer 0, then its length in scaled seconds, then runs <paramref name="action"/>.</summary>
    public IEnumerator WaitUntilAnimFinish(string name, Animator animator, Action? action) =>
        WaitUntilPercentageReached(name, animator, 1f, action);

    /// <summary>As <see cref="WaitUntilAnimFinish"/>, waiting the state's length times <paramref name="percentage"/>.</summary>
    public IEnumerator WaitUntilPercentageReached(string name, Animator animator, float percentage, Action? action)
    {
        while (World.IsAlive(animator) && !animator.GetCurrentStateInfo(0).IsName(name))
            yield return null;
        if (!World.IsAlive(animator)) yield break;
        float wait = animator.GetCurrentStateInfo(0).length * percentage;
        if (wait > 0f) yield return new WaitForSeconds(wait);
        action?.Invoke();
    }

    /// <summary>Waits once until the end of the current frame.</summary>
    public IEnumerator WaitOneFrame()
    {
        yield return EndOfFrame;
    }

    private void Start(IEnumerator routine)
    {
        if (World.IsAlive(RoutineHost)) RoutineHost.StartRoutine(routine);
    }
}
