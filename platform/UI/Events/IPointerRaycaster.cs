using System.Numerics;

namespace Platform.UI.Events;

/// <summary>
/// Finds what lies under a screen point outside the UI (3D colliders through a camera). The event
/// system asks every registered raycaster after the UI; UI hits always come first.
/// </summary>
public interface IPointerRaycaster
{
    /// <summary>Appends hits, nearest first.</summary>
    void Raycast(Vector2 screenPosition, List<RaycastResult> results);
}
