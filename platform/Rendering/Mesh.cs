using System.Numerics;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>Triangle mesh data. Renderers re-upload when <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private int[] _triangles = [];

    public string name = "";
    public int Version { get; private set; } = 1;
    public Bounds bounds { get; set; }

    // Assigning the vertices recalculates the bounds (what draws, culls and picks by them expects); a mesh whose
    // vertices are changed in place recalculates them itself.
    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? []; RecalculateBounds(); Changed(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? []; Changed(); } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? []; Changed(); } }
    public Color32[] colors32 { get => _colors; set { _colors = value ?? []; Changed(); } }

    /// <summary>Indices, three per triangle, clockwise seen from the front.</summary>
    public int[] triangles { get => _triangles; set { _triangles = value ?? []; Changed(); } }

    public int vertexCount => _vertices.Length;

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    private void Changed() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    /// <summary>
    /// Smooth normals from the triangles (front faces are clockwise in a left-handed frame). The normals
    /// array is reused when it already has one entry per vertex, so a mesh deformed every frame allocates nothing.
    /// </summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    public Mesh Copy()
    {
        return new Mesh
        {
            name = name,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color32[])_colors.Clone(),
            _triangles = (int[])_triangles.Clone(),
            bounds = bounds,
        };
    }

    public override string ToString() => $"Mesh '{name}' ({_vertices.Length} vertices, {_triangles.Length / 3} triangles)";
}
