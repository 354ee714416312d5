/*
 * Solves the ray and sphere equation for a collider whose bounds and hit test both use the
 * unscaled radius around the transform's position.
 */
using System.Numerics;
using Platform.Math;
using Platform.Physics;

namespace Platform.Tests.Particles;

/// <summary>A sphere around the object's position, for tests only.</summary>
internal sealed class TestSphereCollider : Collider
{
    public float radius = 0.5f;

    public override Bounds bounds => new(transform.position, new Vector3(radius * 2));

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var oc = ray.origin - transform.position;
        float b = Vector3.Dot(oc, ray.direction);
        float c = oc.LengthSquared() - radius * radius;
        // Needs a unit direction, which makes the squared term's factor 1. Head on from 5 away
        // with radius 0.5: b = -5, c = 24.75, disc = 0.25, t = 4.5.
        float disc = b * b - c;
        if (disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0) return false; // starts inside or behind
        if (t > maxDistance) return false;
        var p = ray.GetPoint(t);
        hit = new RaycastHit { point = p, normal = Vector3.Normalize(p - transform.position), distance = t, collider = this };
        return true;
    }
}
