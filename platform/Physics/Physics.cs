using Platform.Math;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>Ray queries against the enabled colliders of the current world.</summary>
public static class Physics
{
    /// <summary>The nearest hit; triggers are skipped unless <paramref name="hitTriggers"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        var colliders = World.Current.Registry<Collider>().Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.sceneObject.layer)) == 0) continue;
            if (c.isTrigger && !hitTriggers) continue;
            if (!c.Raycast(ray, best, out var h) || h.distance > best) continue;
            best = h.distance;
            hit = h;
            found = true;
        }
        return found;
    }
}
