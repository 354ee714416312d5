using MiniGameSystem.GameMechBehaviours.Interfaces;
using Platform.Scene;

namespace MiniGameSystem.UI;

/// <summary>
/// Base of every screen held by the screen registry. <see cref="Open"/> and <see cref="Close"/> do nothing in the
/// wrong state; otherwise the flag changes first, then the before-hook, show or hide, the after-hook and the event.
/// A screen implementing <see cref="ISaltScripts"/> is shown through that interface, any other by its own object.
/// </summary>
public abstract class BaseUI : Behaviour
{
    public bool IsOpen { get; private set; }
    public bool IsInitialized { get; private set; }

    public event Action? Opened;
    public event Action? Closed;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        OnInitialize();
    }

    protected virtual void OnInitialize() { }
    protected abstract void OnBeforeOpen(object? parameters);
    protected abstract void OnAfterOpen(object? parameters);
    protected abstract void OnBeforeClose();
    protected abstract void OnAfterClose();

    public void Open(object? parameters = null)
    {
        if (IsOpen) return;
        IsOpen = true;
        OnBeforeOpen(parameters);
        Show(true);
        OnAfterOpen(parameters);
        Opened?.Invoke();
    }

    public virtual void Close(Action? onComplete = null)
    {
        if (!IsOpen) return;
        IsOpen = false;
        OnBeforeClose();
        Show(false);
        OnAfterClose();
        Closed?.Invoke();
        onComplete?.Invoke();
    }

    /// <summary>Raises <see cref="Closed"/> alone, without a state change.</summary>
    public void FireClosedEvent() => Closed?.Invoke();

    private void Show(bool visible)
    {
        if (this is ISaltScripts && GetComponent<ISaltScripts>() is { } salt)
        {
            if (visible) salt.Enable();
            else salt.Disable();
            return;
        }
        sceneObject.SetActive(visible);
    }
}
