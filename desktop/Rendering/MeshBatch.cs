using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Small meshes drawn one after another with one program and no texture, sent to the GPU as one draw: a software
/// renderer pays for every draw's setup on the drawing thread, and a room of small furniture is mostly that. Their
/// vertices are copied as they are, in each mesh's own space, one mesh after another, each marked with its row in
/// the program's tables of matrices and colours (see <see cref="LitShader.BatchSize"/>), so that every vertex lands
/// and is lit where and as its mesh's own draw would put and light it.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>The most vertices and triangles one draw takes (indices stay 16-bit).</summary>
    public const int MaxVertices = 16384, MaxTriangles = 24576;

    /// <summary>Meshes larger than this are drawn on their own: their copy would cost more than the draw saved.</summary>
    public const int MaxMeshVertices = 2048;

    private readonly Mesh[] _items = new Mesh[LitShader.BatchSize];
    private readonly Matrix4x4[] _mvps = new Matrix4x4[LitShader.BatchSize];
    private readonly Matrix4x4[] _models = new Matrix4x4[LitShader.BatchSize];
    private readonly Matrix4x4[] _normals = new Matrix4x4[LitShader.BatchSize];
    private readonly Vector4[] _colours = new Vector4[LitShader.BatchSize];
    private readonly Raylib_cs.Color[] _colourBytes = new Raylib_cs.Color[LitShader.BatchSize];
    private int _vertices, _triangles;

    // The batches built lately, each with the meshes it holds: a room's furniture goes into the same batches frame
    // after frame, and one that holds the same meshes as then is drawn again as it is (the tables place them).
    // As many as the decoration room's furniture makes in a frame, with room to spare; each slot is only as large
    // as the largest batch it held.
    private const int Slots = 16;
    private readonly Slot[] _slots = CreateSlots();
    private long _uses;

    private sealed class Slot
    {
        public Mesh mesh;
        public readonly Mesh[] items = new Mesh[LitShader.BatchSize];
        public int count, vertices, triangles, vertexCapacity, triangleCapacity;
        public long changes = -1, used;
    }

    /// <summary>Needs the GL context, as every batch's mesh is made and freed with it.</summary>
    public MeshBatch()
    {
        // A slot that grows frees its mesh while frames are drawn; the library's call for that is bound here,
        // since its first call allocates (the runtime makes its stub), which a frame would count.
        Raylib.UnloadMesh(Create(1, 1));
    }

    public int Count { get; private set; }

    /// <summary>Whether a mesh can go into a batch at all: small, indexed, and without colours of its own.</summary>
    public static bool Takes(in Mesh gpu) =>
        gpu.Indices != null && gpu.Normals != null && gpu.Colors == null && gpu.VertexCount <= MaxMeshVertices && gpu.TriangleCount <= 2 * MaxMeshVertices;

    /// <summary>Whether the mesh still fits into this batch.</summary>
    public bool Fits(in Mesh gpu) =>
        Count < LitShader.BatchSize && _vertices + gpu.VertexCount <= MaxVertices && _triangles + gpu.TriangleCount <= MaxTriangles;

    public void Add(in Mesh gpu, in Matrix4x4 mvp, in Matrix4x4 model, in Matrix4x4 normal, Raylib_cs.Color colour)
    {
        int i = Count++;
        _items[i] = gpu;
        _mvps[i] = mvp;
        _models[i] = model;
        _normals[i] = normal;
        _colourBytes[i] = colour;
        // As the library sends a material's colour to its program.
        _colours[i] = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        _vertices += gpu.VertexCount;
        _triangles += gpu.TriangleCount;
    }

    /// <summary>The one mesh of a batch of one, with what it was added with.</summary>
    public (Mesh gpu, Matrix4x4 mvp, Matrix4x4 model, Matrix4x4 normal, Raylib_cs.Color colour) Only() =>
        (_items[0], _mvps[0], _models[0], _normals[0], _colourBytes[0]);

    public int Triangles => _triangles;

    /// <summary>Sends the tables to the program, which must be the batched variant the meshes were added for.</summary>
    public void SetTables(LitProgram program)
    {
        Rlgl.EnableShader(program.shader.Id);
        fixed (Matrix4x4* m = _mvps) if (program.mvps >= 0) Rlgl.SetUniformMatrices(program.mvps, m, Count);
        fixed (Matrix4x4* m = _models) if (program.models >= 0) Rlgl.SetUniformMatrices(program.models, m, Count);
        fixed (Matrix4x4* m = _normals) if (program.normals >= 0) Rlgl.SetUniformMatrices(program.normals, m, Count);
        fixed (Vector4* c = _colours) if (program.colors >= 0) Rlgl.SetUniform(program.colors, c, (int)ShaderUniformDataType.Vec4, Count);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The meshes' vertices and triangles one after another, sent to the GPU: the mesh to draw. One of the batches
    /// built before with the same meshes is drawn again, while no mesh on the GPU changed since
    /// (<paramref name="changes"/>, <see cref="GpuMeshes.Changes"/>).
    /// </summary>
    public Mesh Build(long changes)
    {
        _uses++;
        Slot? slot = null;
        for (int s = 0; s < Slots; s++)
            if (Holds(_slots[s], changes)) { slot = _slots[s]; break; }
        if (slot is null)
        {
            slot = _slots[0];
            for (int s = 1; s < Slots; s++)
                if (_slots[s].used < slot.used) slot = _slots[s];
            Fill(slot, changes);
        }
        slot.used = _uses;
        var drawn = slot.mesh;
        drawn.VertexCount = slot.vertices;
        drawn.TriangleCount = slot.triangles;
        return drawn;
    }

    private bool Holds(Slot slot, long changes)
    {
        if (slot.changes != changes || slot.count != Count) return false;
        for (int i = 0; i < Count; i++)
        {
            ref readonly var a = ref _items[i];
            ref readonly var b = ref slot.items[i];
            if (a.Vertices != b.Vertices || a.Normals != b.Normals || a.Indices != b.Indices || a.VertexCount != b.VertexCount || a.TriangleCount != b.TriangleCount) return false;
        }
        return true;
    }

    private void Fill(Slot slot, long changes)
    {
        if (slot.mesh.VaoId == 0 || slot.vertexCapacity < _vertices || slot.triangleCapacity < _triangles)
        {
            if (slot.mesh.VaoId != 0) Raylib.UnloadMesh(slot.mesh);
            slot.vertexCapacity = System.Math.Min(MaxVertices, System.Math.Max(256, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)_vertices)));
            slot.triangleCapacity = System.Math.Min(MaxTriangles, System.Math.Max(256, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)_triangles)));
            slot.mesh = Create(slot.vertexCapacity, slot.triangleCapacity);
        }
        var mesh = slot.mesh;
        int v = 0, t = 0;
        for (int i = 0; i < Count; i++)
        {
            var item = _items[i];
            int n = item.VertexCount;
            Buffer.MemoryCopy(item.Vertices, mesh.Vertices + v * 3, (long)n * 3 * sizeof(float), (long)n * 3 * sizeof(float));
            Buffer.MemoryCopy(item.Normals, mesh.Normals + v * 3, (long)n * 3 * sizeof(float), (long)n * 3 * sizeof(float));
            float row = i;
            for (int k = 0; k < n; k++) { mesh.TexCoords2[(v + k) * 2] = row; mesh.TexCoords2[(v + k) * 2 + 1] = 0; }
            int indices = item.TriangleCount * 3;
            for (int k = 0; k < indices; k++) mesh.Indices[t * 3 + k] = (ushort)(item.Indices[k] + v);
            v += n;
            t += item.TriangleCount;
            slot.items[i] = item;
        }
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, v * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, v * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 5, mesh.TexCoords2, v * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, t * 3 * sizeof(ushort), 0);
        for (int i = Count; i < slot.count; i++) slot.items[i] = default;
        slot.count = Count;
        slot.vertices = v;
        slot.triangles = t;
        slot.changes = changes;
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++) _items[i] = default;
        Count = _vertices = _triangles = 0;
    }

    private static Slot[] CreateSlots()
    {
        var slots = new Slot[Slots];
        for (int i = 0; i < Slots; i++) slots[i] = new Slot();
        return slots;
    }

    private static Mesh Create(int vertices, int triangles)
    {
        var mesh = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = triangles,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords2 = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort))),
        };
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var slot in _slots)
        {
            if (slot.mesh.VaoId != 0) Raylib.UnloadMesh(slot.mesh);
            slot.mesh = default;
        }
    }
}
