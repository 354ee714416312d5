using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Math;
using Raylib_cs;
using PMesh = Platform.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// GPU copies of the platform's meshes, remade or refreshed when a mesh's version changes (a dense sheet lying flat
/// drawn as the rectangle it covers, see <see cref="FlatOutline"/>). Meshes of more
/// than 65,535 vertices are sent without an index buffer (Raylib indices are 16-bit).
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private sealed class Entry
    {
        public Mesh mesh;
        public int version;
        public int[]? triangles;
        public int vertexCount;
        public bool colors;
        public bool indexed;
        public bool flat;
        // A dense sheet lying flat is drawn as the rectangle it covers (see FlatOutline).
        public Mesh outline;
        public bool outlined;
        // The rectangle the sheet was last found lying flat in, and whether it is drawn in parts round a bend
        // (see SheetParts): the index buffer then holds the tiles' triangles and those round the bend, with
        // the grid's corners in the spare vertices after the mesh's own.
        public FlatOutline? sheet;
        public int spare;
        public bool parted;
        public int partTriangles;
        // Where the parts' drawing may differ from that of the parts before, in the mesh's space: the triangles
        // round the bend and the box they replace tiles in.
        public Platform.Math.Bounds partsBounds;
        public WeakReference<PMesh> owner = null!;
    }

    private readonly ConditionalWeakTable<PMesh, Entry> _meshes = new();
    private readonly SheetParts _parts = new();
    private const int SpareVertices = SheetParts.Corners;
    private readonly List<Entry> _entries = new();
    private int _sweep;

    /// <summary>
    /// Brings the mesh's GPU copy up to date and tells whether it is drawn as a sheet: the rectangle it lies flat
    /// in, whether it is drawn in parts round a bend (see <see cref="SheetParts"/>) and then the box in the mesh's
    /// space of where its parts' drawing may differ from the parts drawn for another bend of the same sheet, and
    /// whether it is flat (see <see cref="TryGet(PMesh, out Mesh, out bool)"/>). False for other meshes.
    /// </summary>
    public bool TryGetSheet(PMesh mesh, out FlatOutline sheet, out bool parted, out Platform.Math.Bounds local, out bool flat)
    {
        sheet = default;
        local = default;
        parted = false;
        var e = Current(mesh);
        flat = e?.flat ?? false;
        if (e?.sheet is not { } s) return false;
        if (e.outlined)
        {
            sheet = s;
            return true;
        }
        if (!e.parted) return false;
        sheet = s;
        parted = true;
        local = e.partsBounds;
        return true;
    }

    /// <summary>The uploaded mesh, or false when the mesh has nothing to draw.</summary>
    public bool TryGet(PMesh mesh, out Mesh gpu) => TryGet(mesh, out gpu, out _);

    /// <summary>Counts the uploads, refreshes and unloads: while it stays, every mesh on the GPU holds what it held.</summary>
    public long Changes { get; private set; }

    /// <summary>
    /// The uploaded mesh and whether it is flat: every triangle has one normal at its three corners, so that
    /// light from a direction is the same over the whole triangle.
    /// </summary>
    public bool TryGet(PMesh mesh, out Mesh gpu, out bool flat)
    {
        gpu = default;
        flat = false;
        var e = Current(mesh);
        if (e is null) return false;
        gpu = e.outlined ? e.outline : e.mesh;
        if (e.parted && !e.outlined) gpu.TriangleCount = e.partTriangles;
        flat = e.flat;
        return true;
    }

    /// <summary>The mesh's entry with its GPU copy brought up to date, or null when the mesh has nothing to draw.</summary>
    private Entry? Current(PMesh mesh)
    {
        if (mesh.vertexCount == 0 || mesh.triangles.Length < 3) return null;
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new Entry { owner = new WeakReference<PMesh>(mesh) };
            _meshes.Add(mesh, e);
            _entries.Add(e);
        }
        if (e.mesh.VaoId == 0 || e.version != mesh.Version)
        {
            Changes++;
            bool sameShape = e.mesh.VaoId != 0 && e.indexed && ReferenceEquals(e.triangles, mesh.triangles)
                && e.vertexCount == mesh.vertexCount && e.colors == (mesh.colors32.Length == mesh.vertexCount);
            if (sameShape) Refresh(e, mesh);
            else Upload(e, mesh);
            e.version = mesh.Version;
            e.flat = IsFlat(mesh);
            e.outlined = FlatOutline.TryFind(mesh, out var outline);
            if (e.outlined)
            {
                SetOutline(e, outline);
                if (e.spare > 0)
                {
                    e.sheet = outline;
                    // Room for every vertex and triangle once, when the sheet is found, not while frames draw its bends.
                    _parts.Prepare(mesh.vertexCount, mesh.triangles.Length / 3);
                }
            }
            if (!e.outlined && e.sheet is { } sheet && _parts.TryFind(mesh, sheet, out var box)) SetParts(e, mesh, sheet, box);
            else if (e.parted) Unpart(e, mesh);
        }
        return e;
    }

    private static void Upload(Entry e, PMesh mesh)
    {
        if (e.mesh.VaoId != 0) Raylib.UnloadMesh(e.mesh);
        int n = mesh.vertexCount;
        var tris = mesh.triangles;
        bool indexed = n <= ushort.MaxValue;
        bool colors = mesh.colors32.Length == n;
        // A dense sheet gets room for the strips it is drawn with when a deformer bends it in one place.
        int spare = indexed && tris.Length / 3 >= FlatOutline.MinTriangles && n + SpareVertices <= ushort.MaxValue ? SpareVertices : 0;
        int count = indexed ? n + spare : tris.Length - tris.Length % 3;
        var m = new Mesh
        {
            VertexCount = count,
            TriangleCount = (indexed ? tris.Length : count) / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
        };
        if (colors) m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length - tris.Length % 3 + (spare > 0 ? SheetParts.MaxTiles * 6 : 0)) * sizeof(ushort));
            for (int i = 0; i < m.TriangleCount * 3; i++) m.Indices[i] = (ushort)tris[i];
        }
        Fill(ref m, mesh, indexed ? null : tris, count - spare);
        Raylib.UploadMesh(ref m, false);
        e.mesh = m;
        e.triangles = tris;
        e.vertexCount = n;
        e.colors = colors;
        e.indexed = indexed;
        e.spare = spare;
        e.sheet = null;
        e.parted = false;
    }

    /// <summary>
    /// Writes the grid's corners into the spare vertices, and the tiles' triangles and those round the bend into
    /// the index buffer (they wind as the sheet's own).
    /// </summary>
    private void SetParts(Entry e, PMesh mesh, in FlatOutline sheet, System.Numerics.Vector4 box)
    {
        var m = e.mesh;
        int n = mesh.vertexCount;
        var normal = sheet.Normal;
        for (int j = 0; j <= SheetParts.Grid; j++)
            for (int i = 0; i <= SheetParts.Grid; i++)
            {
                var (p, t) = sheet.At(SheetParts.Line(i), SheetParts.Line(j));
                int v = n + SheetParts.Corner(i, j);
                m.Vertices[v * 3] = p.X; m.Vertices[v * 3 + 1] = p.Y; m.Vertices[v * 3 + 2] = p.Z;
                m.Normals[v * 3] = normal.X; m.Normals[v * 3 + 1] = normal.Y; m.Normals[v * 3 + 2] = normal.Z;
                m.TexCoords[v * 2] = t.X; m.TexCoords[v * 2 + 1] = t.Y;
                if (m.Colors != null && sheet.Colour is { } col) { m.Colors[v * 4] = col.r; m.Colors[v * 4 + 1] = col.g; m.Colors[v * 4 + 2] = col.b; m.Colors[v * 4 + 3] = col.a; }
            }
        Span<int> tiles = stackalloc int[SheetParts.MaxTiles];
        int count = SheetParts.Tiles(box, tiles);
        int at = 0;
        for (int k = 0; k < count; k++)
        {
            int i = tiles[k] % SheetParts.Grid, j = tiles[k] / SheetParts.Grid;
            // The corners (s0, t0), (s1, t0), (s1, t1), (s0, t1), as the rectangle's own.
            int c0 = n + SheetParts.Corner(i, j), c1 = n + SheetParts.Corner(i + 1, j), c2 = n + SheetParts.Corner(i + 1, j + 1), c3 = n + SheetParts.Corner(i, j + 1);
            m.Indices[at++] = (ushort)c0; m.Indices[at++] = (ushort)c1; m.Indices[at++] = (ushort)c2;
            m.Indices[at++] = (ushort)c0; m.Indices[at++] = (ushort)c2; m.Indices[at++] = (ushort)c3;
        }
        var tris = mesh.triangles;
        var positions = mesh.vertices;
        var (low, _) = sheet.At(box.X, box.Y);
        var (high, _) = sheet.At(box.Z, box.W);
        var min = System.Numerics.Vector3.Min(low, high);
        var max = System.Numerics.Vector3.Max(low, high);
        foreach (int t in _parts.Selected)
        {
            for (int c = 0; c < 3; c++)
            {
                int v = tris[t + c];
                m.Indices[at++] = (ushort)v;
                min = System.Numerics.Vector3.Min(min, positions[v]);
                max = System.Numerics.Vector3.Max(max, positions[v]);
            }
        }
        e.partsBounds = default;
        e.partsBounds.SetMinMax(min, max);
        int corners = SheetParts.Corners;
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices + n * 3, corners * 3 * sizeof(float), n * 3 * sizeof(float));
        Raylib.UpdateMeshBuffer(m, 1, m.TexCoords + n * 2, corners * 2 * sizeof(float), n * 2 * sizeof(float));
        Raylib.UpdateMeshBuffer(m, 2, m.Normals + n * 3, corners * 3 * sizeof(float), n * 3 * sizeof(float));
        if (e.colors) Raylib.UpdateMeshBuffer(m, 3, m.Colors + n * 4, corners * 4, n * 4);
        Raylib.UpdateMeshBuffer(m, 6, m.Indices, at * sizeof(ushort), 0);
        e.parted = true;
        e.partTriangles = at / 3;
    }

    /// <summary>Puts the mesh's own triangles back into the index buffer.</summary>
    private static void Unpart(Entry e, PMesh mesh)
    {
        var m = e.mesh;
        var tris = mesh.triangles;
        for (int i = 0; i < m.TriangleCount * 3; i++) m.Indices[i] = (ushort)tris[i];
        Raylib.UpdateMeshBuffer(m, 6, m.Indices, m.TriangleCount * 3 * sizeof(ushort), 0);
        e.parted = false;
    }

    /// <summary>Uploads the rectangle's two triangles, or refreshes them when the rectangle was uploaded before with the same attributes.</summary>
    private static void SetOutline(Entry e, in FlatOutline outline)
    {
        bool colours = outline.Colour is not null;
        if (e.outline.VaoId != 0 && (e.outline.Colors != null) != colours)
        {
            Raylib.UnloadMesh(e.outline);
            e.outline = default;
        }
        bool fresh = e.outline.VaoId == 0;
        if (fresh)
        {
            e.outline = new Mesh
            {
                VertexCount = 4,
                TriangleCount = 2,
                Vertices = (float*)Raylib.MemAlloc(4 * 3 * sizeof(float)),
                TexCoords = (float*)Raylib.MemAlloc(4 * 2 * sizeof(float)),
                Normals = (float*)Raylib.MemAlloc(4 * 3 * sizeof(float)),
                Indices = (ushort*)Raylib.MemAlloc(6 * sizeof(ushort)),
            };
            if (colours) e.outline.Colors = (byte*)Raylib.MemAlloc(4 * 4);
            ReadOnlySpan<ushort> corners = [0, 1, 2, 0, 2, 3];
            for (int i = 0; i < 6; i++) e.outline.Indices[i] = corners[i];
        }
        var m = e.outline;
        var normal = outline.Normal;
        for (int k = 0; k < 4; k++)
        {
            var p = outline.Corner(k);
            var t = outline.Uv(k);
            m.Vertices[k * 3] = p.X; m.Vertices[k * 3 + 1] = p.Y; m.Vertices[k * 3 + 2] = p.Z;
            m.Normals[k * 3] = normal.X; m.Normals[k * 3 + 1] = normal.Y; m.Normals[k * 3 + 2] = normal.Z;
            m.TexCoords[k * 2] = t.X; m.TexCoords[k * 2 + 1] = t.Y;
            if (outline.Colour is { } c) { m.Colors[k * 4] = c.r; m.Colors[k * 4 + 1] = c.g; m.Colors[k * 4 + 2] = c.b; m.Colors[k * 4 + 3] = c.a; }
        }
        if (fresh)
        {
            Raylib.UploadMesh(ref m, false);
            e.outline = m;
            return;
        }
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, 4 * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, 4 * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, 4 * 3 * sizeof(float), 0);
        if (colours) Raylib.UpdateMeshBuffer(m, 3, m.Colors, 4 * 4, 0);
    }

    private static void Refresh(Entry e, PMesh mesh)
    {
        var m = e.mesh;
        int n = m.VertexCount - e.spare;
        Fill(ref m, mesh, null, n);
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, n * 3 * sizeof(float), 0);
        if (e.colors) Raylib.UpdateMeshBuffer(m, 3, m.Colors, n * 4, 0);
    }

    /// <summary>Copies the data of <paramref name="count"/> vertices; with <paramref name="expand"/> one vertex per triangle corner.</summary>
    private static void Fill(ref Mesh m, PMesh mesh, int[]? expand, int count)
    {
        var v = mesh.vertices;
        var nrm = mesh.normals;
        var uv = mesh.uv;
        var col = mesh.colors32;
        bool hasNormals = nrm.Length == v.Length, hasUv = uv.Length == v.Length;
        for (int i = 0; i < count; i++)
        {
            int s = expand is null ? i : expand[i];
            var p = v[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var nn = hasNormals ? nrm[s] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var t = hasUv ? uv[s] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            if (m.Colors != null)
            {
                Color32 c = col[s];
                m.Colors[i * 4] = c.r; m.Colors[i * 4 + 1] = c.g; m.Colors[i * 4 + 2] = c.b; m.Colors[i * 4 + 3] = c.a;
            }
        }
    }

    private static bool IsFlat(PMesh mesh)
    {
        var normals = mesh.normals;
        if (normals.Length != mesh.vertexCount) return true; // drawn with one normal, straight up
        var tris = mesh.triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = normals[tris[t]];
            if (!Same(a, normals[tris[t + 1]]) || !Same(a, normals[tris[t + 2]])) return false;
        }
        return true;
    }

    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Y - b.Y) + MathF.Abs(a.Z - b.Z) < 1e-4f;

    /// <summary>Frees, a few a frame, the GPU copies of meshes that the game dropped.</summary>
    public void Collect()
    {
        for (int n = 0; n < 8 && _entries.Count > 0; n++)
        {
            _sweep = (_sweep + 1) % _entries.Count;
            var e = _entries[_sweep];
            if (e.owner.TryGetTarget(out _)) continue;
            Changes++;
            if (e.mesh.VaoId != 0) Raylib.UnloadMesh(e.mesh);
            if (e.outline.VaoId != 0) Raylib.UnloadMesh(e.outline);
            _entries[_sweep] = _entries[^1];
            _entries.RemoveAt(_entries.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            if (e.mesh.VaoId != 0) Raylib.UnloadMesh(e.mesh);
            if (e.outline.VaoId != 0) Raylib.UnloadMesh(e.outline);
        }
        _entries.Clear();
        _meshes.Clear();
    }
}
