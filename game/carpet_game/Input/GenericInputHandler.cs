using MiniGameSystem.Utilities;
using Platform.Core;
using Platform.UI.Events;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// The carpet game's touch events: drag, selection (finger down) and release of the tracked finger, a
/// one-shot first touch, and whether a finger is down now. Every listener runs on its own under the guard,
/// so one that throws never keeps the next from its touch; <see cref="IsFingerTouching"/> changes after the
/// listeners of a selection or release have run.
/// </summary>
public sealed class GenericInputHandler : PlayerInputBase
{
    internal bool _multiTouchEnabled;

    public readonly TouchListeners OnDrag = new();
    public readonly TouchListeners OnSelect = new();
    public readonly TouchListeners OnRelease = new();
    private Action<PointerEventData>? _onFirstTouch;
    private readonly Action<PointerEventData> _firstTouch;

    public GenericInputHandler() => _firstTouch = FirstTouch;

    public event Action<PointerEventData>? OnFirstTouch
    {
        add => _onFirstTouch += value;
        remove => _onFirstTouch -= value;
    }

    public bool IsFingerTouching { get; set; }

    protected override void OnMultitouchOtherFingersDragged(PointerEventData eventData) { }

    protected override void OnObjectDragged(PointerEventData eventData) => OnDrag.Raise(eventData, "touch drag listener");

    protected override void OnObjectSelected(PointerEventData eventData)
    {
        try { OnSelect.Raise(eventData, "touch select listener"); }
        finally { IsFingerTouching = true; }
    }

    protected override void OnObjectReleased(PointerEventData eventData)
    {
        try { OnRelease.Raise(eventData, "touch release listener"); }
        finally { IsFingerTouching = false; }
    }

    protected override void OnFingerChanged(PointerEventData oldFingerData, int newFingerID) { }

    protected override void InitOnActivate() => MultiTouchSupport = _multiTouchEnabled;

    /// <summary>The next selection also raises <see cref="OnFirstTouch"/>, once.</summary>
    public void RegisterFirstTouch() => OnSelect.Add(_firstTouch);

    public void FirstTouch(PointerEventData eventData)
    {
        OnSelect.Remove(_firstTouch);
        Raise(_onFirstTouch, eventData, "first touch listener");
    }


    private static void Raise(Action<PointerEventData>? listeners, PointerEventData data, string what)
    {
        if (listeners is null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
            Guard.Run(listener, data, what);
    }
}
