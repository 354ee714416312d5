/*
 * Tests rays against a mesh in its local space and reports distance, facing normal and texture
 * coordinate in the hit. Raycast rejects by the local box first, then lets TriangleTree find the
 * nearest triangle and builds the hit from its indices and weights. LocalBounds caches that box
 * for the bounds, Raycast and ClosestPoint members.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// A triangle mesh. Rays hit its triangles from either side and report the texture coordinate and the
/// triangle index of the hit. Overlaps use the box around the mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;

    private Mesh? _boundsMesh;
    /// <summary>
    /// Version of the mesh that _localMin and _localMax were measured from; a vertex change is
    /// noticed through a new Version or another mesh object.
    /// </summary>
    private int _boundsVersion = -1;
    private Vector3 _localMin, _localMax;

    private void LocalBounds(out Vector3 min, out Vector3 max)
    {
        var mesh = sharedMesh;
        // Without a mesh the box shrinks to the local origin, so bounds is a single point at the
        // object's position.
        if (mesh is null) { min = max = Vector3.Zero; return; }
        if (!ReferenceEquals(mesh, _boundsMesh) || mesh.Version != _boundsVersion)
        {
            _boundsMesh = mesh;
            _boundsVersion = mesh.Version;
            var v = mesh.vertices;
            if (v.Length == 0) _localMin = _localMax = Vector3.Zero;
            else
            {
                _localMin = _localMax = v[0];
                for (int i = 1; i < v.Length; i++)
                {
                    _localMin = Vector3.Min(_localMin, v[i]);
                    _localMax = Vector3.Max(_localMax, v[i]);
                }
            }
        }
        min = _localMin;
        max = _localMax;
    }

    public override Bounds bounds
    {
        get
        {
            LocalBounds(out var min, out var max);
            return TransformBounds(transform.localToWorldMatrix, (min + max) * 0.5f, (max - min) * 0.5f);
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = sharedMesh;
        if (mesh is null) return false;
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        if (tris.Length < 3) return false;

        var toLocal = transform.worldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, toLocal);
        // Not normalised: the ray parameter then stays the world distance.
        var d = Vector3.TransformNormal(ray.direction, toLocal);

        LocalBounds(out var bmin, out var bmax);
        // A flat mesh has a box of zero thickness; the padding gives the slab test some depth to
        // hit.
        var pad = new Vector3(1e-4f);
        if (!Intersections.RayBox(o, d, bmin - pad, bmax + pad, out float tb) || tb > maxDistance) return false;

        if (!TriangleTree.Raycast(mesh, o, d, maxDistance, out int first, out float best, out float bestU, out float bestV)) return false;
        int bestTri = first / 3;

        int a = tris[bestTri * 3], b = tris[bestTri * 3 + 1], c = tris[bestTri * 3 + 2];
        var localNormal = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        // A triangle without area has a zero cross product that cannot be normalised, so local up
        // stands in.
        var n = WorldNormal(transform, localNormal.LengthSquared() > 0 ? Vector3.Normalize(localNormal) : Vector3.UnitY);
        // Triangles are hit from both sides, so the normal is turned to face the ray's origin: a
        // ray going down onto a normal that points down reports up.
        if (Vector3.Dot(n, ray.direction) > 0) n = -n;
        var uvs = mesh.uv;
        Vector2 uv = default;
        // bestU weighs corner b, bestV corner c and the rest corner a: 0.25 and 0.5 leave 0.25 for
        // a. If the mesh does not have one uv per vertex, the coordinate stays (0, 0).
        if (uvs.Length == verts.Length)
            uv = uvs[a] * (1 - bestU - bestV) + uvs[b] * bestU + uvs[c] * bestV;
        hit = new RaycastHit
        {
            point = ray.GetPoint(best), normal = n, distance = best, textureCoord = uv, triangleIndex = bestTri, collider = this,
        };
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        // Nearest point of the local box, not of the triangles, so a point in a hollow of the mesh
        // counts as inside.
        LocalBounds(out var min, out var max);
        var p = transform.InverseTransformPoint(point);
        var clamped = Vector3.Clamp(p, min, max);
        return clamped == p ? point : transform.TransformPoint(clamped);
    }
}
