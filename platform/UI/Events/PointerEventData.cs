using System.Numerics;
using Platform.Scene;

namespace Platform.UI.Events;

public class BaseEventData
{
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

/// <summary>What the ray under a pointer hit: a UI graphic, or a 3D collider through a pointer raycaster.</summary>
public struct RaycastResult
{
    public SceneObject? gameObject;
    public Graphic? graphic;
    public IPointerRaycaster? module;
    public float distance;
    public Vector2 screenPosition;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public int sortingOrder;
    public int depth;

    public readonly bool isValid => gameObject is not null;
}

/// <summary>
/// The state of one pointer (a finger or the mouse): where it is, what it pressed, what it drags, what
/// it is over. Kept per pointer id for the life of the engine.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public int clickCount;
    public float clickTime;

    /// <summary>The object under the pointer that received enter (the topmost hit with an enter handler or the hit itself).</summary>
    public SceneObject? pointerEnter;
    /// <summary>The object that took the press (the down handler, else the click handler, of the hit).</summary>
    public SceneObject? pointerPress;
    /// <summary>The last object that took a press, kept after release.</summary>
    public SceneObject? lastPress;
    /// <summary>The object hit when the press happened, whether or not it handles anything.</summary>
    public SceneObject? rawPointerPress;
    public SceneObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public bool eligibleForClick;
    public bool dragging;
    /// <summary>Off unless a component asks for it in <see cref="IInitializePotentialDragHandler"/>.</summary>
    public bool useDragThreshold;
    public bool pressed;
    public readonly List<SceneObject> hovered = new();

    /// <summary>The object currently under the pointer (null when nothing is hit).</summary>
    public SceneObject? objectUnderPointer => pointerCurrentRaycast.gameObject;
    /// <summary>The object under the position where the press began.</summary>
    public SceneObject? objectUnderPress => pointerPressRaycast.gameObject;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}
