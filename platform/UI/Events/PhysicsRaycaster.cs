using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI.Events;

/// <summary>
/// Lets the event system reach 3D colliders: rays come from <see cref="screenPointToRay"/> when set, else
/// from the camera (<see cref="eventCamera"/>, or the camera on this object) through the screen point; the
/// nearest collider on <see cref="eventMask"/> (and, with a camera, on its culling mask) is the hit.
/// </summary>
public sealed class PhysicsRaycaster : Behaviour, IPointerRaycaster
{
    public Func<Vector2, Ray>? screenPointToRay;
    public Camera? eventCamera;
    public int eventMask = Physics.LayerMask.DefaultRaycastLayers;
    public float maxDistance = float.PositiveInfinity;

    protected internal override void OnEnable() => EventSystem.current.AddRaycaster(this);
    protected internal override void OnDisable() => EventSystem.current.RemoveRaycaster(this);

    public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        Ray ray;
        int mask = eventMask;
        if (screenPointToRay is not null) ray = screenPointToRay(screenPosition);
        else
        {
            var cam = Alive(eventCamera) ? eventCamera : GetComponent<Camera>();
            if (cam is null || !cam.isActiveAndEnabled || !cam.pixelRect.Contains(screenPosition)) return;
            ray = cam.ScreenPointToRay(screenPosition);
            mask &= cam.cullingMask;
        }
        if (!Physics.Physics.Raycast(ray, out var hit, maxDistance, mask) || hit.collider is null) return;
        results.Add(new RaycastResult
        {
            gameObject = hit.collider.sceneObject,
            module = this,
            distance = hit.distance,
            screenPosition = screenPosition,
            worldPosition = hit.point,
            worldNormal = hit.normal,
        });
    }
}
