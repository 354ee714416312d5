using System.Collections;
using Platform.Scene;

namespace com.orvane.sdk;

/// <summary>A persistent host of delayed actions, condition waits and resumable routines.</summary>
public interface ICoroutineRunner
{
    Routine? DoAfterSecondsRealtime(float time, Action? onComplete);
    Routine? DoAfterSeconds(float time, Action? onComplete);
    Routine? DoAfterCondition(Func<bool> condition, Action? onComplete);
    Routine? StartCoroutine(IEnumerator enumerator);
    void StopCoroutine(Routine? handle);
}
