/*
 * Forwards each animation callback to the one event with the same parameter shape (string, float
 * or none), and does nothing when that event has no subscriber.
 */
using Platform.Scene;

namespace MiniGameSystem.Utilities;

/// <summary>Turns animation events of its object into events.</summary>
public sealed class AnimEventTriggerDetector : Behaviour
{
    public event Action<string>? AnimEventOccured;
    public event Action<float>? AnimEventOccuredWithFloat;
    public event Action? AnimEventOccuredNonParam;

    public void OnAnimEvent(string eventKey) => AnimEventOccured?.Invoke(eventKey);
    public void OnAnimEventNonParam() => AnimEventOccuredNonParam?.Invoke();
    public void OnAnimEventWithFloat(float value) => AnimEventOccuredWithFloat?.Invoke(value);
}
