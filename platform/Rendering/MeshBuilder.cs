/*
 * Computes vertex, normal, UV and index arrays for basic shapes and passes them to Finish, which
 * wraps them in a Mesh. Plane, quad and box fill their arrays directly, while sphere, cylinder and
 * capsule are turned around the Y axis by a LatheBuilder. There the order of calls matters: rings
 * are added from bottom to top, ConnectRings then joins them by ring number, and Build comes last.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Procedural meshes centred on the origin, with normals and UVs (v = 0 at the bottom). Triangles are
/// clockwise seen from the front, so Cross(b - a, c - a) points out of the surface.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A flat grid in the XZ plane facing +Y, <paramref name="segmentsX"/> by <paramref name="segmentsZ"/> cells.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int segmentsX = 1, int segmentsZ = 1)
    {
        // With zero segments the divisions for u or w below would be 0 / 0 and put NaN into the
        // positions.
        if (segmentsX < 1 || segmentsZ < 1) throw new ArgumentOutOfRangeException(nameof(segmentsX), "A plane needs at least one cell.");
        int cols = segmentsX + 1, rows = segmentsZ + 1;
        var v = new Vector3[cols * rows];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < cols; x++)
            {
                int i = z * cols + x;
                float u = x / (float)segmentsX, w = z / (float)segmentsZ;
                v[i] = new Vector3((u - 0.5f) * width, 0, (w - 0.5f) * depth);
                n[i] = Vector3.UnitY;
                uv[i] = new Vector2(u, w);
            }
        var t = new int[segmentsX * segmentsZ * 6];
        int k = 0;
        for (int z = 0; z < segmentsZ; z++)
            for (int x = 0; x < segmentsX; x++)
            {
                // The corners run round the cell from its low one: along +Z, then +X, then back.
                // With 2 by 1 cells there are 3 columns, so the first cell is 0, 3, 4, 1.
                int a = z * cols + x, b = a + cols, c = b + 1, d = a + 1;
                t[k++] = a; t[k++] = b; t[k++] = c;
                t[k++] = a; t[k++] = c; t[k++] = d;
            }
        return Finish("Plane", v, n, uv, t);
    }

    /// <summary>Same as <see cref="CreatePlane"/>: a subdivided grid, for meshes that deform or paint.</summary>
    public static Mesh CreateGrid(float width, float depth, int segmentsX, int segmentsZ)
    {
        var m = CreatePlane(width, depth, segmentsX, segmentsZ);
        m.name = "Grid";
        return m;
    }

    /// <summary>A quad in the XY plane facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f)
    {
        float hx = width * 0.5f, hy = height * 0.5f;
        Vector3[] v = [new(-hx, -hy, 0), new(-hx, hy, 0), new(hx, hy, 0), new(hx, -hy, 0)];
        Vector3[] n = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        Vector2[] uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        return Finish("Quad", v, n, uv, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A box with flat faces (four vertices per face, so the edges stay sharp).</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(24);
        var n = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var t = new List<int>(36);
        // Each face: its normal and two in-plane axes (right, up) such that Cross(up, right) = normal.
        (Vector3 normal, Vector3 right, Vector3 up)[] faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        ];
        foreach (var (normal, right, up) in faces)
        {
            int start = v.Count;
            // The axes are unit vectors, so the component-wise product with h keeps just the half
            // size along each. For size (2, 4, 6) the first face has c = (0, 0, -3), r = (1, 0,
            // 0), u = (0, 2, 0) and its first corner at (-1, -2, -3).
            Vector3 c = normal * h, r = right * h, u = up * h;
            v.Add(c - r - u); v.Add(c - r + u); v.Add(c + r + u); v.Add(c + r - u);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0));
            t.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return Finish("Box", [.. v], [.. n], [.. uv], [.. t]);
    }

    public static Mesh CreateBox(float size = 1f) => CreateBox(new Vector3(size));

    /// <summary>A UV sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "A sphere needs at least 3 segments and 2 rings.");
        var b = new LatheBuilder(segments);
        for (int r = 0; r <= rings; r++)
        {
            // Equal steps of angle, not of height, space the rings evenly along the surface. With
            // 2 rings phi is 0, PI / 2 and PI, so y goes -1, 0, 1 and ring 0, 1, 0. The pair
            // (ring, y) has length 1 and so doubles as the normal.
            float phi = MathF.PI * r / rings; // 0 at the bottom pole
            float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
            b.AddRing(ring * radius, y * radius, r / (float)rings, ringNormalY: y, ringNormalScale: ring);
        }
        // The loop added rings + 1 rings, so the last has number rings. The pole rings shrink to a
        // point but keep their full set of vertices, each with its own u.
        b.ConnectRings(0, rings);
        return b.Build("Sphere");
    }

    /// <summary>An upright cylinder along Y with capped ends.</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 segments.");
        var b = new LatheBuilder(segments);
        float h = height * 0.5f;
        b.AddRing(radius, -h, 0f, 0f, 1f);
        b.AddRing(radius, h, 1f, 0f, 1f);
        b.ConnectRings(0, 1);
        // The caps bring their own rim vertices with vertical normals, which keeps the edge to the
        // wall sharp. AddCap records no ring start, so ring numbers cover just the wall.
        b.AddCap(radius, -h, up: false);
        b.AddCap(radius, h, up: true);
        return b.Build("Cylinder");
    }

    /// <summary>A capsule along Y: total <paramref name="height"/> including the two hemispheres.</summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        if (segments < 3 || capRings < 1) throw new ArgumentOutOfRangeException(nameof(segments));
        // Distance of each hemisphere's centre from the origin. Height 2 and radius 0.5 give half
        // 0.5 and total 2; a height below twice the radius gives half 0, a sphere taller than the
        // height asked for.
        float half = MathF.Max(0f, height * 0.5f - radius);
        float total = 2 * half + 2 * radius;
        var b = new LatheBuilder(segments);
        int rings = 0;
        for (int r = 0; r <= capRings; r++, rings++)
        {
            float phi = MathF.PI * 0.5f * r / capRings;
            float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
            // The v coordinate follows the height along the whole capsule: with the default sizes
            // the lower equator at py = -0.5 gets v = 0.25 and the upper one 0.75.
            float py = -half + y * radius;
            b.AddRing(ring * radius, py, (py + total * 0.5f) / total, y, ring);
        }
        for (int r = 0; r <= capRings; r++, rings++)
        {
            float phi = MathF.PI * 0.5f + MathF.PI * 0.5f * r / capRings;
            float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
            float py = half + y * radius;
            b.AddRing(ring * radius, py, (py + total * 0.5f) / total, y, ring);
        }
        // Both loops add an equator ring, at -half and at half, and the strip joining those two is
        // the straight wall. With capRings = 8 there are 18 rings, so the last is number 17.
        b.ConnectRings(0, rings - 1);
        return b.Build("Capsule");
    }

    private static Mesh Finish(string name, Vector3[] v, Vector3[] n, Vector2[] uv, int[] t)
    {
        // The mesh keeps these very arrays rather than copies, so a caller must not go on using
        // them.
        var m = new Mesh { name = name, vertices = v, normals = n, uv = uv, triangles = t };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Rings of vertices around the Y axis (one duplicated seam vertex per ring for the UVs).</summary>
    private sealed class LatheBuilder(int segments)
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();
        /// <summary>
        /// Index in _v of each ring's first vertex, in the order the rings were added.
        /// </summary>
        private readonly List<int> _ringStarts = new();

        public void AddRing(float radius, float y, float v, float ringNormalY, float ringNormalScale)
        {
            _ringStarts.Add(_v.Count);
            // The loop includes s = segments: that vertex lies on the first one but has u = 1
            // instead of 0. Without it, the last strip of 24 would run from u = 23/24 back to 0
            // and squeeze the whole texture in reverse.
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                float cx = MathF.Cos(a), cz = MathF.Sin(a);
                _v.Add(new Vector3(cx * radius, y, cz * radius));
                var normal = new Vector3(cx * ringNormalScale, ringNormalY, cz * ringNormalScale);
                _n.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
                _uv.Add(new Vector2(s / (float)segments, v));
            }
        }

        /// <summary>Joins each ring to the next one, from <paramref name="first"/> to <paramref name="last"/>.</summary>
        public void ConnectRings(int first, int last)
        {
            for (int r = first; r < last; r++)
            {
                int lo = _ringStarts[r], hi = _ringStarts[r + 1];
                for (int s = 0; s < segments; s++)
                {
                    // The ring at hi must lie above the one at lo, or the triangles would face
                    // inwards. The index s + 1 needs no wrap to 0, since it ends on the seam
                    // vertex.
                    int a = lo + s, b = hi + s, c = hi + s + 1, d = lo + s + 1;
                    _t.Add(a); _t.Add(b); _t.Add(c);
                    _t.Add(a); _t.Add(c); _t.Add(d);
                }
            }
        }

        public void AddCap(float radius, float y, bool up)
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = _v.Count;
            _v.Add(new Vector3(0, y, 0)); _n.Add(normal); _uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                float cx = MathF.Cos(a), cz = MathF.Sin(a);
                _v.Add(new Vector3(cx * radius, y, cz * radius)); _n.Add(normal);
                _uv.Add(new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                // Angles turn from +X towards +Z, so centre, b, a faces +Y and the swapped order
                // faces -Y.
                int a = centre + 1 + s, b = a + 1;
                if (up) { _t.Add(centre); _t.Add(b); _t.Add(a); }
                else { _t.Add(centre); _t.Add(a); _t.Add(b); }
            }
        }

        public Mesh Build(string name) => Finish(name, [.. _v], [.. _n], [.. _uv], [.. _t]);
    }
}
