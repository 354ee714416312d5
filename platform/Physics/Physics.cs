/*
 * Answers ray and sphere queries by walking the current world's collider registry from start to
 * end. A collider must pass Accepts, then a test on its bounds, before its own Raycast or
 * ClosestPoint does the exact work. Queries keep no results between calls and read transforms as
 * they stand, so a pending rigidbody move shows up after SyncTransforms or the next fixed step.
 * The array-returning queries gather into pooled lists, while the NonAlloc ones write straight
 * into the caller's array.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>Ray and overlap queries against the enabled colliders of the current world.</summary>
public static class Physics
{
    /// <summary>The nearest hit; triggers are skipped unless <paramref name="hitTriggers"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        bool found = false;
        // The search range shrinks to the nearest hit so far, which lets MayHit drop farther
        // colliders without a shape test. With hits at 5, 8 and 3 in registry order, 8 is rejected
        // and 3 is returned.
        float best = maxDistance;
        var colliders = World.Current.Registry<Collider>().Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, hitTriggers) || !MayHit(c, ray, best)) continue;
            if (!c.Raycast(ray, best, out var h) || h.distance > best) continue;
            best = h.distance;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>Whether anything is hit.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = false) =>
        Raycast(ray, out _, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = false) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every hit along the ray, nearest first (one per collider).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = false)
    {
        var list = ListPool<RaycastHit>.Rent();
        var colliders = World.Current.Registry<Collider>().Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Accepts(c, layerMask, hitTriggers) && MayHit(c, ray, maxDistance) && c.Raycast(ray, maxDistance, out var h)) list.Add(h);
        }
        // The copy must come before Return, since the pool may hand the list to another caller
        // afterwards.
        var hits = list.ToArray();
        ListPool<RaycastHit>.Return(list);
        // The registry order says nothing about distance, so the hits are sorted once all are
        // known.
        Array.Sort(hits, ByDistance.Instance);
        return hits;
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first; returns how many. Allocates nothing.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = false)
    {
        int count = 0;
        // An empty array has no last entry, and the full-array branch below would read index -1.
        if (results.Length == 0) return 0;
        var colliders = World.Current.Registry<Collider>().Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, hitTriggers) || !MayHit(c, ray, maxDistance) || !c.Raycast(ray, maxDistance, out var h)) continue;
            // Insertion into the sorted prefix; when full, the farthest falls off.
            int at = count < results.Length ? count++ : results.Length;
            // Here the array is full and h must beat the last, farthest entry. With 2, 5, 9 stored
            // and a hit at 4, the 9 is given up, 5 moves into its slot and 4 lands between,
            // leaving 2, 4, 5.
            if (at == results.Length)
            {
                if (h.distance >= results[at - 1].distance) continue;
                at--;
            }
            // Shifts farther hits one slot back until h fits. Equal distances are not shifted, so
            // the hit found first stays in front.
            while (at > 0 && results[at - 1].distance > h.distance) { results[at] = results[at - 1]; at--; }
            results[at] = h;
        }
        return count;
    }

    /// <summary>The colliders that touch a sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers, bool hitTriggers = true)
    {
        var list = ListPool<Collider>.Rent();
        var colliders = World.Current.Registry<Collider>().Items;
        for (int i = 0; i < colliders.Count; i++)
            if (Accepts(colliders[i], layerMask, hitTriggers) && TouchesSphere(colliders[i], center, radius)) list.Add(colliders[i]);
        var found = list.ToArray();
        ListPool<Collider>.Return(list);
        return found;
    }

    /// <summary>
    /// Stops as soon as the array is full, so the results are the first matches in registry order,
    /// not the nearest ones. Slots from the returned count onwards keep their old contents.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.AllLayers, bool hitTriggers = true)
    {
        int count = 0;
        var colliders = World.Current.Registry<Collider>().Items;
        for (int i = 0; i < colliders.Count && count < results.Length; i++)
            if (Accepts(colliders[i], layerMask, hitTriggers) && TouchesSphere(colliders[i], center, radius)) results[count++] = colliders[i];
        return count;
    }

    /// <summary>
    /// Returns at the first touch. Its defaults are narrower than those of OverlapSphere: triggers
    /// and layer 2 are left out unless the caller asks for them.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.DefaultRaycastLayers, bool hitTriggers = false)
    {
        var colliders = World.Current.Registry<Collider>().Items;
        for (int i = 0; i < colliders.Count; i++)
            if (Accepts(colliders[i], layerMask, hitTriggers) && TouchesSphere(colliders[i], center, radius)) return true;
        return false;
    }

    /// <summary>Applies pending rigidbody moves now instead of at the next fixed step.</summary>
    public static void SyncTransforms() => Engine.RequireCurrent().GetSystem<PhysicsSystem>().SyncTransforms();

    /// <summary>
    /// Each layer owns one bit of the mask. A collider on layer 2 has bit 4, which
    /// DefaultRaycastLayers clears, so default rays pass it by.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << c.sceneObject.layer)) != 0 && (!c.isTrigger || hitTriggers);

    // The bounds test is much cheaper than the shape test (no matrix inverse).
    private static bool MayHit(Collider c, Ray ray, float maxDistance) =>
        c.bounds.IntersectRay(ray, out float d) && d <= maxDistance;

    /// <summary>
    /// The bounds enclose the shape, so if even their nearest point is out of reach the shape is
    /// too, and ClosestPoint is spared. A centre inside the shape gives distance zero and counts as
    /// touching, as does a distance of exactly the radius.
    /// </summary>
    private static bool TouchesSphere(Collider c, Vector3 center, float radius)
    {
        var b = c.bounds;
        var nearest = Vector3.Clamp(center, b.min, b.max);
        if ((nearest - center).LengthSquared() > radius * radius) return false;
        return (c.ClosestPoint(center) - center).LengthSquared() <= radius * radius;
    }

    /// <summary>
    /// Orders hits by ascending distance; a single shared instance serves every sort.
    /// </summary>
    private sealed class ByDistance : IComparer<RaycastHit>
    {
        public static readonly ByDistance Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);
    }
}
