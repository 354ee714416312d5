namespace MiniGameSystem.UI;

/// <summary>Base of the tween-driven transitions; its hooks do nothing.</summary>
public class TweenTrasitionUI : TransitionUI
{
    protected override void OnBeforeOpen(object? parameters) { }
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() { }
    protected override void OnAfterClose() { }

    /// <summary>Receives the screen's animation events; nothing to do here.</summary>
    public virtual void OnAnimEventOccured(string eventName) { }
}
