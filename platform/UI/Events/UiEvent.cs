using Platform.Core;
using Platform.Scene;

namespace Platform.UI.Events;

/// <summary>
/// Listeners called in the order they were added; each is guarded, so one throwing listener does not
/// stop the others. Listeners added or removed during a call take effect from the next call. A cloned
/// component starts with no listeners.
/// </summary>
public abstract class UiEventBase<TDelegate> : ICloneableState where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = new();
    private TDelegate[] _snapshot = [];
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(TDelegate listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _dirty = true;
    }

    protected ReadOnlySpan<TDelegate> Snapshot()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        return _snapshot;
    }

    protected static void Report(Exception e, Delegate d) => Log.Exception(e, $"UI event listener {d.Method.DeclaringType?.Name}.{d.Method.Name}");

    public object CloneState(Func<object?, object?> remap) => CreateEmpty();
    protected abstract object CreateEmpty();
}

public class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Snapshot())
        {
            try { l(); }
            catch (Exception e) { Report(e, l); }
        }
    }

    protected override object CreateEmpty() => Activator.CreateInstance(GetType())!;
}

public class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var l in Snapshot())
        {
            try { l(value); }
            catch (Exception e) { Report(e, l); }
        }
    }

    protected override object CreateEmpty() => Activator.CreateInstance(GetType())!;
}
