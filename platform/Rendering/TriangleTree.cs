using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>
/// Rays against a mesh's triangles, both faces. A mesh that keeps its shape gets a tree of boxes over its
/// triangles, so that a ray tests only those whose boxes it passes through; one whose shape changes between
/// raycasts, or a small one, is tested triangle by triangle. Either way the hit is the one a test of every
/// triangle in order gives: the nearest, and of equally near ones the last. Triangles with a corner past the
/// vertices are left out. Allocates nothing once a mesh's tree is built.
/// </summary>
public sealed class TriangleTree
{
    // Below this many triangles the test of each is as quick as a walk through boxes.
    private const int SmallMesh = 64;
    private const int LeafSize = 8;
    // A mesh gets its tree once this many raycasts in a row found it unchanged: building one costs about as
    // much as testing every triangle a few hundred times, so a mesh reshaped every frame never gets one.
    private const int SteadyRaycasts = 4;

    private static readonly ConditionalWeakTable<Mesh, TriangleTree> Trees = new();

    private int _version = -1;
    private int _steady;
    // Set whole once made (the tree is read without a lock): null until the mesh has kept its shape long enough.
    private Nodes? _built;

    private sealed class Nodes
    {
        public Vector3[] Min = [], Max = [];
        // For a leaf, the first of its triangles in Order and their count; for an inner node, -1 and its second
        // child (the first follows it).
        public int[] First = [], Count = [];
        public int[] Order = [];
        public int Made;
        // The split axis's coordinate of each triangle's centre, in Order's order while a node is split.
        public float[] Keys = [];
    }

    /// <summary>
    /// The nearest triangle the ray from <paramref name="origin"/> along <paramref name="direction"/> (of any
    /// length: distances are in its units) meets within <paramref name="maxDistance"/>, as the index of its
    /// first corner in the triangle list, with the distance and the barycentric weights of its second and
    /// third corners.
    /// </summary>
    public static bool Raycast(Mesh mesh, Vector3 origin, Vector3 direction, float maxDistance, out int triangle, out float distance, out float u, out float v)
    {
        var tris = mesh.triangles;
        if (tris.Length / 3 < SmallMesh) return TestAll(mesh, origin, direction, maxDistance, out triangle, out distance, out u, out v);
        var tree = Trees.GetValue(mesh, static _ => new TriangleTree());
        if (mesh.Version != tree._version)
        {
            tree._version = mesh.Version;
            tree._steady = 0;
            Volatile.Write(ref tree._built, null);
        }
        var nodes = Volatile.Read(ref tree._built);
        if (nodes is null && ++tree._steady >= SteadyRaycasts)
        {
            nodes = Build(mesh);
            Volatile.Write(ref tree._built, nodes);
        }
        return nodes is not null
            ? Walk(nodes, mesh, origin, direction, maxDistance, out triangle, out distance, out u, out v)
            : TestAll(mesh, origin, direction, maxDistance, out triangle, out distance, out u, out v);
    }

    /// <summary>
    /// Makes the mesh's tree now, for the shape it has, instead of on the raycasts that find it unchanged: for
    /// a mesh known to keep its shape, whose first rays come in the middle of play.
    /// </summary>
    public static void Prepare(Mesh mesh)
    {
        if (mesh.triangles.Length / 3 < SmallMesh) return;
        var tree = Trees.GetValue(mesh, static _ => new TriangleTree());
        if (tree._version == mesh.Version && Volatile.Read(ref tree._built) is not null) return;
        tree._version = mesh.Version;
        tree._steady = SteadyRaycasts;
        Volatile.Write(ref tree._built, Build(mesh));
    }

    private static bool TestAll(Mesh mesh, Vector3 origin, Vector3 direction, float maxDistance, out int triangle, out float distance, out float u, out float v)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        var hit = new Hit(maxDistance);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int i0 = tris[i], i1 = tris[i + 1], i2 = tris[i + 2];
            if ((uint)i0 >= (uint)verts.Length || (uint)i1 >= (uint)verts.Length || (uint)i2 >= (uint)verts.Length) continue;
            hit.Try(verts, tris, i, origin, direction);
        }
        return hit.Found(out triangle, out distance, out u, out v);
    }

    private static bool Walk(Nodes n, Mesh mesh, Vector3 origin, Vector3 direction, float maxDistance, out int triangle, out float distance, out float u, out float v)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        var hit = new Hit(maxDistance);
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int node = stack[--top];
            if (!Intersections.RayBox(origin, direction, n.Min[node], n.Max[node], out float enter) || enter > hit.Distance) continue;
            if (n.First[node] < 0)
            {
                stack[top++] = node + 1;
                stack[top++] = n.Count[node];
                continue;
            }
            for (int k = n.First[node], end = k + n.Count[node]; k < end; k++) hit.Try(verts, tris, n.Order[k], origin, direction);
        }
        return hit.Found(out triangle, out distance, out u, out v);
    }

    /// <summary>The best hit so far: the nearest, and of equally near ones the last in the list, as testing them in order finds, in whatever order they are tried.</summary>
    private struct Hit(float maxDistance)
    {
        public float Distance = maxDistance;
        private int _triangle = -1;
        private float _u, _v;

        public void Try(Vector3[] verts, int[] tris, int i, Vector3 origin, Vector3 direction)
        {
            if (!Intersections.RayTriangle(origin, direction, verts[tris[i]], verts[tris[i + 1]], verts[tris[i + 2]], out float t, out float u, out float v)) return;
            if (!(t < Distance || (t == Distance && i > _triangle))) return;
            Distance = t;
            _triangle = i;
            _u = u;
            _v = v;
        }

        public readonly bool Found(out int triangle, out float distance, out float u, out float v)
        {
            triangle = _triangle;
            distance = _triangle >= 0 ? Distance : 0;
            u = _u;
            v = _v;
            return _triangle >= 0;
        }
    }

    private static Nodes Build(Mesh mesh)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        var n = new Nodes { Order = new int[tris.Length / 3], Keys = new float[tris.Length / 3] };
        int count = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int i0 = tris[i], i1 = tris[i + 1], i2 = tris[i + 2];
            if ((uint)i0 < (uint)verts.Length && (uint)i1 < (uint)verts.Length && (uint)i2 < (uint)verts.Length) n.Order[count++] = i;
        }
        var centres = new Vector3[tris.Length / 3];
        for (int k = 0; k < count; k++)
        {
            int i = n.Order[k];
            centres[i / 3] = (verts[tris[i]] + verts[tris[i + 1]] + verts[tris[i + 2]]) / 3f;
        }
        int capacity = System.Math.Max(1, 2 * (count / LeafSize + 1));
        n.Min = new Vector3[capacity];
        n.Max = new Vector3[capacity];
        n.First = new int[capacity];
        n.Count = new int[capacity];
        Split(n, verts, tris, centres, 0, count);
        n.Keys = [];
        return n;
    }

    /// <summary>Makes the node of the triangles Order[from..from+count) and returns its index.</summary>
    private static int Split(Nodes n, Vector3[] verts, int[] tris, Vector3[] centres, int from, int count)
    {
        int node = n.Made++;
        if (node == n.Min.Length)
        {
            Array.Resize(ref n.Min, node * 2);
            Array.Resize(ref n.Max, node * 2);
            Array.Resize(ref n.First, node * 2);
            Array.Resize(ref n.Count, node * 2);
        }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (int k = from; k < from + count; k++)
        {
            int i = n.Order[k];
            for (int c = 0; c < 3; c++)
            {
                min = Vector3.Min(min, verts[tris[i + c]]);
                max = Vector3.Max(max, verts[tris[i + c]]);
            }
            cmin = Vector3.Min(cmin, centres[i / 3]);
            cmax = Vector3.Max(cmax, centres[i / 3]);
        }
        if (count == 0) min = max = Vector3.Zero;
        // A ray that meets a triangle meets its box; the margin keeps rounding at the box's faces (a flat mesh's
        // box has no thickness) from turning it away.
        float reach = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(min.Y)), MathF.Max(MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.X)), MathF.Max(MathF.Abs(max.Y), MathF.Abs(max.Z))));
        var pad = new Vector3(1e-4f + 1e-5f * reach);
        n.Min[node] = min - pad;
        n.Max[node] = max + pad;
        var spread = cmax - cmin;
        if (count <= LeafSize || MathF.Max(spread.X, MathF.Max(spread.Y, spread.Z)) <= 0f)
        {
            n.First[node] = from;
            n.Count[node] = count;
            return node;
        }
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (int k = from; k < from + count; k++) n.Keys[k] = Axis(centres[n.Order[k] / 3], axis);
        Array.Sort(n.Keys, n.Order, from, count);
        int half = count / 2;
        n.First[node] = -1;
        Split(n, verts, tris, centres, from, half);
        // Made first: the split may grow the arrays, and the element is to be set in the grown one.
        int second = Split(n, verts, tris, centres, from + half, count - half);
        n.Count[node] = second;
        return node;
    }

    private static float Axis(Vector3 p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
}
