using System.Numerics;
using Platform.Math;
using Platform.Scene;

namespace Platform.UI.Events;

/// <summary>
/// Lets the event system reach 3D colliders: rays come from <see cref="screenPointToRay"/> (a camera's
/// screen-point-to-ray), the nearest collider on <see cref="eventMask"/> is the hit.
/// </summary>
public sealed class PhysicsRaycaster : Behaviour, IPointerRaycaster
{
    public Func<Vector2, Ray>? screenPointToRay;
    public int eventMask = Physics.LayerMask.DefaultRaycastLayers;
    public float maxDistance = float.PositiveInfinity;

    protected internal override void OnEnable() => EventSystem.current.AddRaycaster(this);
    protected internal override void OnDisable() => EventSystem.current.RemoveRaycaster(this);

    public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        if (screenPointToRay is null) return;
        var ray = screenPointToRay(screenPosition);
        if (!Physics.Physics.Raycast(ray, out var hit, maxDistance, eventMask) || hit.collider is null) return;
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
