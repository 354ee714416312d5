using System.Numerics;
using Platform.Math;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>
/// A shape that rays and overlaps can hit. Enabled colliders are listed in the world's registry. The
/// shape follows its transform: queries read the transform as it is now.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>World-space bounds of the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The nearest hit of a world-space ray within <paramref name="maxDistance"/>; rays starting inside the shape miss it.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>The point of the (solid) shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    /// <remarks>Shapes of our own override it; the fallback uses the bounds.</remarks>
    public virtual Vector3 ClosestPoint(Vector3 point)
    {
        var b = bounds;
        return Vector3.Clamp(point, b.min, b.max);
    }

    public int layer => sceneObject.layer;

    /// <summary>The rigidbody on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    protected internal override void OnEnable()
    {
        world.Registry<Collider>().Add(this);
        world.Engine.GetSystem<PhysicsSystem>();
    }

    protected internal override void OnDisable() => world.Registry<Collider>().Remove(this);

    internal static Vector3 WorldNormal(Transform t, Vector3 localNormal)
    {
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(t.worldToLocalMatrix));
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : localNormal;
    }

    internal static Bounds TransformBounds(Matrix4x4 m, Vector3 center, Vector3 extents)
    {
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    /// <summary>Ray against an axis-aligned box; fails when the origin is inside.</summary>
    internal static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (!Intersections.RaySlabs(o, d, min, max, out float enter, out _, out int axis, out float side) || axis < 0 || enter < 0) return false;
        t = enter;
        normal = axis == 0 ? new Vector3(side, 0, 0) : axis == 1 ? new Vector3(0, side, 0) : new Vector3(0, 0, side);
        return true;
    }

    /// <summary>Ray against a sphere; fails when the origin is inside.</summary>
    internal static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var oc = o - c;
        float c2 = Vector3.Dot(oc, oc) - r * r;
        if (c2 <= 0) return false;
        float b = Vector3.Dot(oc, d);
        float h = b * b - c2;
        if (h < 0) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0;
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float s = System.Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * s;
    }
}
