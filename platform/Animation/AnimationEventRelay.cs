using Platform.Core;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>Receives every animation event of its object and raises it again as a C# event.</summary>
public sealed class AnimationEventRelay : Behaviour
{
    public event Action<AnimationEvent>? Received;

    internal void Raise(AnimationEvent e)
    {
        var handlers = Received;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<AnimationEvent>)d)(e); }
            catch (Exception ex) { Log.Exception(ex, $"animation event relay {e.functionName}"); }
        }
    }
}
