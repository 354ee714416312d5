/*
 * Builds the meshes and scene objects that tool models are put together from. Frustum and Torus
 * lay out rings of vertices and then index them into triangles, wound counter-clockwise as seen
 * from outside; Cap adds a disc to the lists Frustum is still filling. Piece turns a mesh into a
 * coloured child object, Rod uses Piece for a cylinder and then turns it along a segment, and
 * Pivot makes a child with no mesh. Positions and rotations are local to the given parent.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Carpet;

/// <summary>The small mesh and part helpers the further tool models are built from.</summary>
public static partial class CarpetContent
{
    /// <summary>A truncated cone along Y (bottom radius, top radius), capped at both ends.</summary>
    internal static Mesh Frustum(float bottom, float top, float height, int segments = 20)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        float h = height * 0.5f;
        // The upward lean of the side's normal: radii 2 and 1 over a height of 2 give 0.5, equal
        // radii give 0. The height must not be zero.
        float slope = (bottom - top) / height;
        // Goes one step past the last segment so that the closing pair repeats the first position
        // with u = 1; sharing the first pair would squeeze the whole texture backwards into the
        // last segment. Twenty segments make 21 pairs.
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            var normal = Vector3.Normalize(new Vector3(cx, slope, cz));
            v.Add(new Vector3(cx * bottom, -h, cz * bottom)); n.Add(normal); uv.Add(new Vector2(s / (float)segments, 0f));
            v.Add(new Vector3(cx * top, h, cz * top)); n.Add(normal); uv.Add(new Vector2(s / (float)segments, 1f));
        }
        for (int s = 0; s < segments; s++)
        {
            // Even indices are the bottom ring and odd ones the top, so i and i + 1 are this pair,
            // i + 2 and i + 3 the next.
            int i = s * 2;
            t.AddRange([i, i + 1, i + 3, i, i + 3, i + 2]);
        }
        // The caps bring their own rim vertices, because the side's normals there would shade the
        // edge as if it were round. They must be added before the lists are copied into the mesh.
        Cap(v, n, uv, t, bottom, -h, false, segments);
        Cap(v, n, uv, t, top, h, true, segments);
        var m = new Mesh { name = "Frustum", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A ring around Y (a handle loop, a hose coil, a rim).</summary>
    internal static Mesh Torus(float radius, float tube, int segments = 24, int sides = 10)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var centre = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int k = 0; k <= sides; k++)
            {
                float b = 2f * MathF.PI * k / sides;
                // Of unit length without normalising, since outward and Y are perpendicular unit
                // vectors. At b = 0 it points away from the ring's axis, a quarter turn later
                // straight up.
                var normal = outward * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                v.Add(centre + normal * tube);
                n.Add(normal);
                uv.Add(new Vector2(s / (float)segments, k / (float)sides));
            }
        }
        // Each ring repeats its first vertex for the texture seam, so with 10 sides the matching
        // vertex of the next ring is 11 further on.
        int row = sides + 1;
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
            {
                int i = s * row + k;
                t.AddRange([i, i + 1, i + row + 1, i, i + row + 1, i + row]);
            }
        var m = new Mesh { name = "Torus", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Appends a flat disc at height y as a fan: one centre vertex, then segments + 1 rim vertices.
    /// The index of the centre is read before anything is added, so the triangles point past what
    /// the lists already hold. The flag up flips both the normal and the winding, which have to
    /// agree.
    /// </summary>
    private static void Cap(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, float radius, float y, bool up, int segments)
    {
        int centre = v.Count;
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        v.Add(new Vector3(0f, y, 0f)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            v.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius)); n.Add(normal);
            uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = centre + 1 + s, b = a + 1;
            if (up) t.AddRange([centre, b, a]);
            else t.AddRange([centre, a, b]);
        }
    }

    /// <summary>A coloured part under <paramref name="parent"/>; returned so that parts can nest.</summary>
    internal static SceneObject Piece(SceneObject parent, string name, Mesh mesh, Color color, Vector3 at, Vector3? euler = null)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = at;
        if (euler is { } e) o.transform.localRotation = EulerMath.FromEuler(e);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Each part gets a material of its own, so recolouring one leaves the others as they are.
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = name, color = color };
        return o;
    }

    /// <summary>An empty object under <paramref name="parent"/>: a pivot or a holder of effects.</summary>
    internal static SceneObject Pivot(SceneObject parent, string name, Vector3 at, Vector3? euler = null)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = at;
        if (euler is { } e) o.transform.localRotation = EulerMath.FromEuler(e);
        return o;
    }

    /// <summary>A rod from <paramref name="from"/> to <paramref name="to"/> (local to the parent).</summary>
    internal static SceneObject Rod(SceneObject parent, string name, float radius, Vector3 from, Vector3 to, Color color)
    {
        // The two ends must differ, as the direction is divided by the length.
        var d = to - from;
        float length = d.Length();
        var o = Piece(parent, name, MeshBuilder.CreateCylinder(radius, length, 14), color, (from + to) * 0.5f);
        var dir = d / length;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // Rounding can push the dot product slightly past 1, where Acos would return NaN.
        float dot = System.Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f);
        // Turns the Y axis onto dir: for a rod along X the axis is -Z and the angle 90 degrees.
        // When dir is parallel to Y the cross product vanishes and can't be normalised, so up
        // takes no turn and down a half turn about X.
        o.transform.localRotation = axis.LengthSquared() < 1e-8f
            ? (dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
        return o;
    }

    /// <summary>Tool colours: bright plastics, steel and rubber.</summary>
    internal static class Paint
    {
        public static readonly Color Steel = new(0.74f, 0.77f, 0.82f);
        public static readonly Color DarkSteel = new(0.36f, 0.39f, 0.44f);
        public static readonly Color Rubber = new(0.13f, 0.13f, 0.15f);
        public static readonly Color Brass = new(0.9f, 0.7f, 0.3f);
        public static readonly Color Wood = new(0.72f, 0.5f, 0.3f);
        public static readonly Color White = new(0.96f, 0.96f, 0.94f);
    }
}
