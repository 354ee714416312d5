/*
 * Finds which components of a scene object take an event interface and calls them. One test
 * decides this for both searching and sending, so a search up the parents stops only at an object
 * that can take the event at that moment. The delegates at the end pair each interface with its
 * method; passing one to a send method also fixes the interface searched for.
 */
using Platform.Core;
using Platform.Scene;

namespace Platform.UI.Events;

/// <summary>Sends an event to the handler components of an object or of the nearest parent that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// A component that is not a Behaviour has no enabled state and passes that check. One with
    /// IHandlerCondition can refuse single interfaces, so implementing an interface is not enough
    /// to be found.
    /// </summary>
    private static bool Handles<T>(Component c) where T : class =>
        c is T && c is not Behaviour { isActiveAndEnabled: false } && (c is not IHandlerCondition cond || cond.IsHandling(typeof(T)));

    public static bool CanHandle<T>(SceneObject? o) where T : class
    {
        if (o is null || !o.activeInHierarchy) return false;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (Handles<T>(comps[i])) return true;
        return false;
    }

    /// <summary>The object itself or its nearest parent that handles <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? o) where T : class
    {
        // An inactive or refusing object is passed over, and the search goes on with its parent.
        for (var t = o?.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    /// <summary>Calls every handler on <paramref name="o"/>; true when there was one.</summary>
    public static bool Execute<T, TData>(SceneObject? o, TData data, Action<T, TData> call) where T : class
    {
        if (o is null || !o.activeInHierarchy) return false;
        var comps = o.components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            // Tested just before each call, so a handler that an earlier one has disabled is
            // skipped.
            if (!Handles<T>(comps[i])) continue;
            // Set before the call, so a handler that throws still counts as found.
            any = true;
            // A throwing handler is logged and the rest still run; the caller can finish its own
            // state changes.
            try { call((comps[i] as T)!, data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{o.name}'"); }
        }
        return any;
    }

    /// <summary>Sends to the nearest handler up the hierarchy; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? o, TData data, Action<T, TData> call) where T : class
    {
        // The target is chosen before the call and returned even if its handler throws. Null means
        // nobody handles the event, which lets a press fall back to a click handler.
        var target = GetEventHandler<T>(o);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnter = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExit = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDown = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUp = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClick = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDrag = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> drag = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> endDrag = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IScrollHandler, PointerEventData> scroll = static (h, d) => h.OnScroll(d);
    public static readonly Action<ISelectHandler, BaseEventData> select = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselect = static (h, d) => h.OnDeselect(d);
}
