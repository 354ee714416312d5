using Platform.Core;
using Platform.UI.Events;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// The listeners of one of <see cref="GenericInputHandler"/>'s touch events, added and removed as delegates are
/// combined (the last added of equal listeners is removed first). They are called in the order added, each on its
/// own under the guard; one added or removed during a call takes effect from the next. Unlike combining delegates,
/// adding and removing allocate nothing (a tool subscribes and unsubscribes at every stage change).
/// </summary>
public sealed class TouchListeners
{
    private readonly List<Action<PointerEventData>> _listeners = new(8);
    private Action<PointerEventData>[] _calling = new Action<PointerEventData>[8];
    private bool _raising;

    public int Count => _listeners.Count;

    public void Add(Action<PointerEventData>? listener)
    {
        if (listener is not null) _listeners.Add(listener);
    }

    public void Remove(Action<PointerEventData>? listener)
    {
        if (listener is null) return;
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    internal void Raise(PointerEventData data, string what)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        // A listener that raises the same event again gets a copy of its own.
        bool nested = _raising;
        var calling = nested ? new Action<PointerEventData>[n] : _calling.Length >= n ? _calling : _calling = new Action<PointerEventData>[n * 2];
        _listeners.CopyTo(calling);
        _raising = true;
        try
        {
            for (int i = 0; i < n; i++) Guard.Run(calling[i], data, what);
        }
        finally
        {
            if (!nested)
            {
                _raising = false;
                Array.Clear(calling, 0, n);
            }
        }
    }
}
