using System.Collections;
using Platform.Core;
using Platform.Scene;

namespace MiniGameSystem.Utilities;

/// <summary>A self-creating host of waiting routines. The routines are returned to the caller, which runs them.</summary>
public sealed class CoroutineManager : Behaviour
{
    public const string ObjectName = "CoroutineManager";

    private sealed class State { public CoroutineManager? instance; }

    private static State S => EngineLocal<State>.Value;

    private static CoroutineManager? instance { get => S.instance; set => S.instance = value; }

    /// <summary>The live host; creates a scene object carrying one when none exists.</summary>
    public static CoroutineManager Instance
    {
        get
        {
            if (instance is { IsAlive: true }) return instance;
            instance = null;
            var host = new SceneObject(ObjectName);
            return host.AddComponent<CoroutineManager>();
        }
    }

    public CoroutineManager() { }

    protected override void Awake()
    {
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, this))
        {
            world.Destroy(sceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A delayed piece of work (kept for content; nothing reads it).</summary>
    public sealed record DelayedWork(float DelayInSeconds, Action Action);

    /// <summary>Waits <paramref name="duration"/> seconds of scaled game time, or until the condition holds.</summary>
    public IEnumerator WaitForSecondsCoroutine(float duration, Func<bool>? interruptCondition)
    {
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            if (interruptCondition is not null && interruptCondition()) yield break;
            yield return null;
            if (elapsed >= duration) yield break;
        }
    }

    /// <summary>Waits like <see cref="WaitForSecondsCoroutine"/>, then calls the action (also after an interruption).</summary>
    public IEnumerator RunDelayedCoroutine(float delayInSeconds, Action? action, Func<bool>? interruptCondition)
    {
        yield return WaitForSecondsCoroutine(delayInSeconds, interruptCondition);
        action?.Invoke();
    }

    public IEnumerator RunDelayedInFramesCoroutine(Action? action, int delayInFrames)
    {
        yield return WaitForFramesCoroutine(delayInFrames);
        action?.Invoke();
    }

    public IEnumerator WaitForFramesCoroutine(int delayInFrames)
    {
        for (int i = 0; i < delayInFrames; i++) yield return null;
    }

    /// <summary>Calls <paramref name="lerpAction"/> with the share of the duration run, ending with 1 and the completion.</summary>
    public IEnumerator LerpCoroutine(Action<float>? lerpAction, Action? completedAction, Func<bool>? interruptCondition,
        float durationInSeconds, bool useFixedUpdate)
    {
        if (lerpAction is null)
        {
            Log.Error("LerpCoroutine --> lerpAction cannot be null!");
            yield break;
        }
        float t = 0f;
        if (durationInSeconds > 0f)
        {
            while (true)
            {
                if (interruptCondition is not null && interruptCondition())
                {
                    completedAction?.Invoke();
                    yield break;
                }
                lerpAction(t);
                t += Time.deltaTime / durationInSeconds;
                if (useFixedUpdate) yield return new WaitForFixedUpdate();
                else yield return null;
                if (t >= 1f) break;
            }
        }
        lerpAction(1f);
        completedAction?.Invoke();
    }
}
