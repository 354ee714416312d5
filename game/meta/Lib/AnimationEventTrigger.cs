using Platform.Scene;
using Platform.UI.Events;

namespace Zar.Tamblo.Systems.Lib.Utilities;

/// <summary>Relays a named event of an animation clip to the listeners set on the scene object.</summary>
public class AnimationEventTrigger : Behaviour
{
    public List<AnimationEvent> AnimationEvents = new();

    public sealed class AnimationEvent
    {
        public string TriggerName = "";
        public UiEvent? EngineEventOnAnimationTriggered;
    }

    /// <summary>Invokes every entry whose name matches exactly, in list order.</summary>
    public void AnimationTrigger(string triggerName)
    {
        foreach (var entry in AnimationEvents)
            if (entry.TriggerName == triggerName && entry.EngineEventOnAnimationTriggered is { } e) e.Invoke();
    }
}
