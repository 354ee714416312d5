/*
 * Wraps a delay or a condition in an iterator that yields one wait instruction and then invokes
 * the callback, and starts that iterator on the host the caller passes. The class keeps no state,
 * so the returned handle is what a caller must hold to cancel a wait before its callback runs.
 */
using System.Collections;
using Platform.Scene;

namespace com.orvane.sdk.utilities;

/// <summary>Delayed calls as routines on any host behaviour. Completion always lands on a later frame.</summary>
public static class CoroutineUtilities
{
    public static Routine? DoAfterSecondsRealtime(Behaviour host, float time, Action? onComplete) =>
        host.StartRoutine(DoAfterSecondsRealtimeRoutine(time, onComplete));

    public static Routine? DoAfterSeconds(Behaviour host, float time, Action? onComplete) =>
        host.StartRoutine(DoAfterSecondsRoutine(time, onComplete));

    public static Routine? DoAfterCondition(Behaviour host, Func<bool> condition, Action? onComplete) =>
        host.StartRoutine(DoAfterConditionRoutine(condition, onComplete));

    public static void StopCoroutine(Behaviour host, Routine? handle) => host.StopRoutine(handle);

    private static IEnumerator DoAfterSecondsRealtimeRoutine(float time, Action? onComplete)
    {
        yield return new WaitForSecondsRealtime(time);
        onComplete?.Invoke();
    }

    private static IEnumerator DoAfterSecondsRoutine(float time, Action? onComplete)
    {
        yield return new WaitForSeconds(time);
        onComplete?.Invoke();
    }

    private static IEnumerator DoAfterConditionRoutine(Func<bool> condition, Action? onComplete)
    {
        // The delegate itself is handed over, not its result, so the test can be repeated while
        // the routine waits.
        yield return new WaitUntil(condition);
        onComplete?.Invoke();
    }
}
