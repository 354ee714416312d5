using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Deformers;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Painting;

/// <summary>
/// Makes the mesh of its object paintable. The <see cref="PaintableTextureLayer"/> components on the same
/// object are its layers (all of one size), composited on the CPU in component order, each "over" the ones
/// before, into <see cref="Albedo"/>, which becomes the main texture of the renderer's first material.
/// Painting works on the rest pose of the mesh (a <see cref="Deformable"/> never moves the paint).
/// </summary>
public sealed class PaintableObject : Behaviour
{
    /// <summary>The colour property of the carpet sheen on the first material.</summary>
    public const string RefractionColorProperty = "_RefractionColor";

    [NonCloned] private PaintableTextureLayer[] _layers = [];
    [NonCloned] private SurfaceMap? _map;
    [NonCloned] private Mesh? _mapMesh;
    [NonCloned] private int _mapMeshVersion;
    [NonCloned] private Texture? _albedo;
    [NonCloned] private Color32[][] _targetPixels = [];
    [NonCloned] private Color32[][] _targetOriginals = [];
    [NonCloned] private Color32[][] _layerPixels = [];

    /// <summary>The layers found on the object, in composite order.</summary>
    public IReadOnlyList<PaintableTextureLayer> Layers { get { EnsureReady(); return _layers; } }

    /// <summary>The composited image the renderer shows.</summary>
    public Texture Albedo { get { EnsureReady(); return _albedo!; } }

    public SurfaceMap Map { get { EnsureReady(); return _map!; } }

    /// <summary>The renderer's materials, this object's own copies (the first carries the albedo and the sheen colour).</summary>
    public Material[] Materials => GetComponent<Renderer>()?.sharedMaterials ?? [];

    public int Width => Map.Width;
    public int Height => Map.Height;

    protected internal override void Awake() => EnsureReady();

    protected internal override void OnEnable() => world.Engine.GetSystem<PaintingSystem>().Add(this);
    protected internal override void OnDisable() => world.Engine.GetSystem<PaintingSystem>().Remove(this);

    /// <summary>The mesh in its rest pose: the deformable's original when there is one.</summary>
    public Mesh? RestMesh => GetComponent<Deformable>()?.RestMesh ?? GetComponent<MeshFilter>()?.sharedMesh;

    /// <summary>Finds the layers again (after adding or removing layer components).</summary>
    public void RefreshLayers()
    {
        _layers = GetComponents<PaintableTextureLayer>();
        foreach (var l in _layers) l.EnsureCreated();
        EnsureReady();
    }

    private void EnsureReady()
    {
        if (_layers.Length == 0) _layers = GetComponents<PaintableTextureLayer>();
        if (_layers.Length == 0) throw new InvalidOperationException($"Paintable object '{sceneObject.name}' has no paint layers.");
        int w = _layers[0].Width, h = _layers[0].Height;
        foreach (var l in _layers)
            if (l.Width != w || l.Height != h)
                throw new InvalidOperationException($"Paint layers of '{sceneObject.name}' differ in size ({l.Width}x{l.Height} and {w}x{h}).");
        var mesh = RestMesh ?? throw new InvalidOperationException($"Paintable object '{sceneObject.name}' has no mesh.");
        if (_map is null || _map.Width != w || _map.Height != h || !ReferenceEquals(mesh, _mapMesh) || mesh.Version != _mapMeshVersion)
        {
            _map = new SurfaceMap(mesh, w, h);
            // The tools' rays meet this mesh from their first stroke on: its tree is made with the map, not then.
            TriangleTree.Prepare(mesh);
            _mapMesh = mesh;
            _mapMeshVersion = mesh.Version;
            foreach (var l in _layers) l.MarkPainted(new RectInt(0, 0, w, h));
        }
        if (_albedo is null || _albedo.Width != w || _albedo.Height != h)
        {
            _albedo = new Texture(w, h) { name = sceneObject.name + " albedo" };
            foreach (var l in _layers) l.MarkPainted(new RectInt(0, 0, w, h));
            var renderer = GetComponent<Renderer>();
            if (renderer is not null)
            {
                // always this object's own copies: a copy of a live object would otherwise share the original's materials
                var shared = renderer.sharedMaterials;
                var mats = new Material[System.Math.Max(1, shared.Length)];
                for (int i = 0; i < mats.Length; i++) mats[i] = i < shared.Length ? new Material(shared[i]) : new Material();
                renderer.sharedMaterials = mats;
                mats[0].mainTexture = _albedo;
                if (!mats[0].HasProperty(RefractionColorProperty)) mats[0].SetColor(RefractionColorProperty, new Color(1, 1, 1, 0));
            }
        }
    }

    /// <summary>The nearest hit of a world ray on the rest-pose mesh within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out PaintHit hit)
    {
        hit = default;
        var mesh = RestMesh;
        if (mesh is null) return false;
        var toLocal = transform.worldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var b = mesh.bounds;
        if (b.extents != Vector3.Zero)
        {
            // the box test runs along the unit direction, so its distance is compared in those units
            var padded = new Bounds(b.center, b.size + new Vector3(2e-4f));
            if (!padded.IntersectRay(new Ray(o, d), out float enter) || enter > maxDistance * d.Length()) return false;
        }
        var v = mesh.vertices;
        var tris = mesh.triangles;
        if (!TriangleTree.Raycast(mesh, o, d, maxDistance, out int bestTri, out float best, out float bu, out float bv)) return false;
        var uv = mesh.uv;
        int a0 = tris[bestTri], a1 = tris[bestTri + 1], a2 = tris[bestTri + 2];
        var localPoint = o + d * best;
        var n = Vector3.Cross(v[a1] - v[a0], v[a2] - v[a0]);
        hit = new PaintHit
        {
            Paintable = this,
            Point = ray.GetPoint(best),
            LocalPoint = localPoint,
            Normal = Vector3.Normalize(Vector3.TransformNormal(n, transform.localToWorldMatrix)),
            Distance = best,
            TextureCoord = uv.Length > a2 ? uv[a0] * (1 - bu - bv) + uv[a1] * bu + uv[a2] * bv : Vector2.Zero,
        };
        return true;
    }

    /// <summary>World length to local length (the mean of the object's scale).</summary>
    public float ToLocalLength(float worldLength)
    {
        var s = transform.lossyScale;
        float mean = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        return mean > 0 ? worldLength / mean : worldLength;
    }

    /// <summary>Paints the capsule from <paramref name="worldFrom"/> to <paramref name="worldTo"/> (a sphere when they are equal).</summary>
    public void PaintCapsule(Vector3 worldFrom, Vector3 worldTo, float worldRadius, in PaintBrush brush)
    {
        var toLocal = transform.worldToLocalMatrix;
        PaintCapsuleLocal(Vector3.Transform(worldFrom, toLocal), Vector3.Transform(worldTo, toLocal), ToLocalLength(worldRadius), brush);
    }

    public void PaintCapsuleLocal(Vector3 a, Vector3 b, float radius, in PaintBrush brush)
    {
        if (radius <= 0f || brush.Opacity <= 0f) return;
        var min = Vector3.Min(a, b) - new Vector3(radius);
        var max = Vector3.Max(a, b) + new Vector3(radius);
        PaintTiles(min, max, new CapsuleStroke(a, b, radius), brush);
    }

    /// <summary>
    /// Paints through an oriented box: <paramref name="localToBox"/> maps this object's local space into a
    /// unit box (-0.5..0.5 on each axis); the shape's alpha at the box's x, y weights the stroke.
    /// </summary>
    public void PaintBoxLocal(in Matrix4x4 localToBox, Vector3 localMin, Vector3 localMax, Texture? shape, in PaintBrush brush)
    {
        if (brush.Opacity <= 0f) return;
        PaintTiles(localMin, localMax, new BoxStroke(localToBox, shape), brush);
    }

    /// <summary>The weight of a stroke at a surface point in local space (0 or less: untouched).</summary>
    private interface IStroke
    {
        float Weight(Vector3 point, in PaintBrush brush);
    }

    private readonly struct CapsuleStroke(Vector3 a, Vector3 b, float radius) : IStroke
    {
        private readonly Vector3 _a = a, _ab = b - a;
        private readonly float _abLen2 = (b - a).LengthSquared(), _r2 = radius * radius, _invR = 1f / radius;

        public float Weight(Vector3 point, in PaintBrush brush)
        {
            var ap = point - _a;
            float d2;
            if (_abLen2 > 0f)
            {
                float s = System.Math.Clamp(Vector3.Dot(ap, _ab) / _abLen2, 0f, 1f);
                d2 = (ap - _ab * s).LengthSquared();
            }
            else d2 = ap.LengthSquared();
            if (d2 >= _r2) return 0f;
            return brush.Hardness >= 1f ? brush.Opacity : brush.Opacity * brush.Falloff(MathF.Sqrt(d2) * _invR);
        }
    }

    private readonly struct BoxStroke(Matrix4x4 localToBox, Texture? shape) : IStroke
    {
        private readonly Matrix4x4 _localToBox = localToBox;

        public float Weight(Vector3 point, in PaintBrush brush)
        {
            var q = Vector3.Transform(point, _localToBox);
            if (MathF.Abs(q.X) > 0.5f || MathF.Abs(q.Y) > 0.5f || MathF.Abs(q.Z) > 0.5f) return 0f;
            float alpha = shape is null ? 1f : PaintableTextureLayer.Sample(shape, q.X + 0.5f, q.Y + 0.5f).a;
            return brush.Opacity * alpha;
        }
    }

    /// <summary>
    /// Applies the stroke to the covered texels of the tiles that meet the local box, and marks each
    /// tile's changed area on the brush's layers. Generic over the stroke so each shape gets its own loop.
    /// </summary>
    private void PaintTiles<TStroke>(Vector3 min, Vector3 max, in TStroke stroke, in PaintBrush brush) where TStroke : struct, IStroke
    {
        var map = Map;
        int targets = GatherTargets(brush.Group);
        if (targets == 0) return;
        var layers = _layers;
        var positions = map.Positions;
        var coverage = map.Coverage;
        int w = map.Width;
        for (int t = 0; t < map.TileMin.Length; t++)
        {
            if (!map.TileIntersects(t, min, max)) continue;
            int tx = t % map.TilesX, ty = t / map.TilesX;
            int x0 = tx * SurfaceMap.TileSize, y0 = ty * SurfaceMap.TileSize;
            int x1 = System.Math.Min(w, x0 + SurfaceMap.TileSize), y1 = System.Math.Min(map.Height, y0 + SurfaceMap.TileSize);
            int rx0 = int.MaxValue, ry0 = int.MaxValue, rx1 = -1, ry1 = -1;
            for (int y = y0; y < y1; y++)
            {
                int row = y * w;
                for (int x = x0; x < x1; x++)
                {
                    int i = row + x;
                    if (coverage[i] == 0) continue;
                    float weight = stroke.Weight(positions[i], brush);
                    if (weight <= 0f) continue;
                    if (ApplyToTargets(targets, i, weight, brush))
                    {
                        if (x < rx0) rx0 = x;
                        if (x > rx1) rx1 = x;
                        if (y < ry0) ry0 = y;
                        if (y > ry1) ry1 = y;
                    }
                }
            }
            if (rx1 >= 0) MarkLayers(layers, brush.Group, new RectInt(rx0, ry0, rx1 - rx0 + 1, ry1 - ry0 + 1));
        }
    }

    /// <summary>Collects the pixel buffers of the layers that <paramref name="group"/> reaches.</summary>
    private int GatherTargets(int group)
    {
        var layers = _layers;
        if (_targetPixels.Length < layers.Length)
        {
            _targetPixels = new Color32[layers.Length][];
            _targetOriginals = new Color32[layers.Length][];
        }
        int n = 0;
        for (int l = 0; l < layers.Length; l++)
        {
            if (layers[l].Group != group) continue;
            _targetPixels[n] = layers[l].PixelArray;
            _targetOriginals[n] = layers[l].OriginalArray;
            n++;
        }
        return n;
    }

    private bool ApplyToTargets(int targets, int i, float weight, in PaintBrush brush)
    {
        bool any = false;
        for (int l = 0; l < targets; l++)
        {
            var px = _targetPixels[l];
            var before = px[i];
            var o = _targetOriginals[l][i];
            var result = brush.Apply(new Vector4(before.r, before.g, before.b, before.a), new Vector4(o.r, o.g, o.b, o.a), weight);
            result = Vector4.Clamp(result + new Vector4(0.5f), Vector4.Zero, new Vector4(255f));
            byte a = (byte)result.W;
            var after = new Color32(System.Math.Min((byte)result.X, a), System.Math.Min((byte)result.Y, a), System.Math.Min((byte)result.Z, a), a);
            if (after == before) continue;
            px[i] = after;
            any = true;
        }
        return any;
    }

    private static void MarkLayers(PaintableTextureLayer[] layers, int group, RectInt area)
    {
        for (int l = 0; l < layers.Length; l++)
            if (layers[l].Group == group) layers[l].MarkPainted(area);
    }

    /// <summary>Composites the changed area of the layers into <see cref="Albedo"/> and marks it for upload.</summary>
    public void Composite()
    {
        EnsureReady();
        var layers = _layers;
        var rect = default(RectInt);
        for (int l = 0; l < layers.Length; l++) rect = rect.Union(layers[l].DirtyRect);
        rect = rect.ClampTo(_albedo!.Width, _albedo.Height);
        if (rect.IsEmpty) return;
        if (_layerPixels.Length != layers.Length) _layerPixels = new Color32[layers.Length][];
        for (int l = 0; l < layers.Length; l++) _layerPixels[l] = layers[l].PixelArray;
        var dst = MemoryMarshal.Cast<Color32, uint>(_albedo.Pixels);
        int w = _albedo.Width;
        for (int y = rect.y; y < rect.yMax; y++)
        {
            int start = y * w + rect.x;
            CompositeRow(_layerPixels, start, dst.Slice(start, rect.width));
        }
        for (int l = 0; l < layers.Length; l++) layers[l].ClearDirty();
        _albedo.MarkDirty(rect);
    }

    /// <summary>
    /// Each texel of <paramref name="row"/> (from <paramref name="start"/> in the layers) goes through all the layers
    /// in registers and is written once; a vector of texels at a time where the hardware has vectors.
    /// </summary>
    private static void CompositeRow(Color32[][] layers, int start, Span<uint> row)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= row.Length - Vector<uint>.Count; i += Vector<uint>.Count)
            {
                var texels = Vector<uint>.Zero;
                // every layer is the albedo's size, so the whole vector from start + i lies in its array
                foreach (var layer in layers) texels = Over(Vector.LoadUnsafe(ref Unsafe.As<Color32, uint>(ref layer[start + i])), texels);
                Unpremultiply(texels).CopyTo(row[i..]);
            }
        }
        for (; i < row.Length; i++)
        {
            uint texel = 0;
            foreach (var layer in layers) texel = Over(Unsafe.As<Color32, uint>(ref layer[start + i]), texel);
            row[i] = Unpremultiply(texel);
        }
    }

    /// <summary>Premultiplied "over": src + dst x (1 - src alpha), two channels at a time in 16-bit lanes.</summary>
    private static uint Over(uint s, uint d)
    {
        uint sa = s >> 24;
        if (sa == 0) return d;
        if (sa == 255) return s;
        uint inv = 255 - sa;
        uint rb = (d & 0x00FF00FFu) * inv + 0x00800080u;
        rb = ((rb + ((rb >> 8) & 0x00FF00FFu)) >> 8) & 0x00FF00FFu;
        uint ga = ((d >> 8) & 0x00FF00FFu) * inv + 0x00800080u;
        ga = (ga + ((ga >> 8) & 0x00FF00FFu)) & 0xFF00FF00u;
        return s + (rb | ga);
    }

    /// <summary>
    /// <see cref="Over(uint, uint)"/> on each lane. Its sum gives src itself at src alpha 255; at alpha 0 it
    /// would add src's colour, so those lanes keep dst.
    /// </summary>
    private static Vector<uint> Over(Vector<uint> s, Vector<uint> d)
    {
        var sa = s >> 24;
        var clear = Vector.Equals(sa, Vector<uint>.Zero);
        if (clear == Vector<uint>.AllBitsSet) return d;
        if (sa == new Vector<uint>(255)) return s; // what the sum gives, sooner
        var lowBytes = new Vector<uint>(0x00FF00FFu);
        var half = new Vector<uint>(0x00800080u);
        var inv = new Vector<uint>(255) - sa;
        var rb = (d & lowBytes) * inv + half;
        rb = ((rb + ((rb >> 8) & lowBytes)) >> 8) & lowBytes;
        var ga = ((d >> 8) & lowBytes) * inv + half;
        ga = (ga + ((ga >> 8) & lowBytes)) & ~lowBytes;
        return Vector.ConditionalSelect(clear, d, s + (rb | ga));
    }

    /// <summary>The albedo holds straight colour; opaque and clear texels need no change.</summary>
    private static uint Unpremultiply(uint p)
    {
        uint a = p >> 24;
        if (a == 255 || a == 0) return p;
        uint r = System.Math.Min(255u, ((p & 0xFF) * 255 + a / 2) / a);
        uint g = System.Math.Min(255u, (((p >> 8) & 0xFF) * 255 + a / 2) / a);
        uint b = System.Math.Min(255u, (((p >> 16) & 0xFF) * 255 + a / 2) / a);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    /// <summary><see cref="Unpremultiply(uint)"/> on each lane.</summary>
    private static Vector<uint> Unpremultiply(Vector<uint> p)
    {
        var a = p >> 24;
        var keep = Vector.Equals(a, Vector<uint>.Zero) | Vector.Equals(a, new Vector<uint>(255));
        if (keep == Vector<uint>.AllBitsSet) return p;
        var lowByte = new Vector<uint>(0xFFu);
        var af = Vector.ConvertToSingle(Vector.AsVectorInt32(a));
        var halfA = a >> 1;
        var r = Divide(p & lowByte, halfA, af);
        var g = Divide((p >> 8) & lowByte, halfA, af);
        var b = Divide((p >> 16) & lowByte, halfA, af);
        return Vector.ConditionalSelect(keep, p, r | (g << 8) | (b << 16) | (a << 24));
    }

    /// <summary>
    /// min(255, (c x 255 + a / 2) / a) in integers, through a float division: the dividend is below 2^24, where a
    /// quotient that is not whole lies further than half an ulp from the next whole number, so truncating it is exact.
    /// </summary>
    private static Vector<uint> Divide(Vector<uint> c, Vector<uint> halfA, Vector<float> a)
    {
        var n = Vector.ConvertToSingle(Vector.AsVectorInt32(c * 255 + halfA));
        return Vector.Min(Vector.AsVectorUInt32(Vector.ConvertToInt32(n / a)), new Vector<uint>(255));
    }
}
