using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    /// <summary>The sign bits of a vector whose every lane is set.</summary>
    private const uint AllLanes = (1u << 8) - 1;

    private interface IStroke
    {
        /// <summary>A quick test that is true only where <see cref="Weight"/> is 0 or less.</summary>
        bool Misses(Vector3 point);

        float Weight(Vector3 point, in PaintBrush brush);

        /// <summary>Whether <see cref="Weights"/> gives the weights of a vector of points.</summary>
        static abstract bool HasWeights { get; }

        /// <summary>True on the lanes where <see cref="Misses(Vector3)"/> would be.</summary>
        Vector256<float> Misses(Vector256<float> x, Vector256<float> y, Vector256<float> z);

        /// <summary><see cref="Weight"/> on each lane, to the bit.</summary>
        Vector256<float> Weights(Vector256<float> x, Vector256<float> y, Vector256<float> z, in PaintBrush brush);
    }

    private readonly struct CapsuleStroke : IStroke
    {
        private readonly Vector3 _a, _ab;
        private readonly float _abLen2, _r2, _invR;
        // the capsule's box, widened by far more than the rounding of the distance so that no texel it leaves out would weigh
        private readonly Vector3 _min, _max;

        public CapsuleStroke(Vector3 a, Vector3 b, float radius)
        {
            _a = a;
            _ab = b - a;
            _abLen2 = (b - a).LengthSquared();
            _r2 = radius * radius;
            _invR = 1f / radius;
            float scale = MathF.Max(MaxAbs(a), MaxAbs(b)) + radius;
            var reach = new Vector3(radius + radius * (1f / 64f) + scale * (1f / 65536f));
            _min = Vector3.Min(a, b) - reach;
            _max = Vector3.Max(a, b) + reach;
        }

        private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

        public bool Misses(Vector3 point) =>
            point.X < _min.X || point.X > _max.X || point.Y < _min.Y || point.Y > _max.Y || point.Z < _min.Z || point.Z > _max.Z;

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

        public static bool HasWeights => true;

        public Vector256<float> Misses(Vector256<float> x, Vector256<float> y, Vector256<float> z) =>
            Vector256.LessThan(x, Vector256.Create(_min.X)) | Vector256.GreaterThan(x, Vector256.Create(_max.X))
            | Vector256.LessThan(y, Vector256.Create(_min.Y)) | Vector256.GreaterThan(y, Vector256.Create(_max.Y))
            | Vector256.LessThan(z, Vector256.Create(_min.Z)) | Vector256.GreaterThan(z, Vector256.Create(_max.Z));

        // The same operations in the same order as Weight: Vector3.Dot and LengthSquared sum (x + y) + z, there is no
        // fused multiply-add, and the clamp and the falloff's branches become selects.
        public Vector256<float> Weights(Vector256<float> x, Vector256<float> y, Vector256<float> z, in PaintBrush brush)
        {
            var zero = Vector256<float>.Zero;
            var one = Vector256<float>.One;
            var apx = x - Vector256.Create(_a.X);
            var apy = y - Vector256.Create(_a.Y);
            var apz = z - Vector256.Create(_a.Z);
            Vector256<float> d2;
            if (_abLen2 > 0f)
            {
                var abx = Vector256.Create(_ab.X);
                var aby = Vector256.Create(_ab.Y);
                var abz = Vector256.Create(_ab.Z);
                var s = (apx * abx + apy * aby + apz * abz) / Vector256.Create(_abLen2);
                s = Vector256.ConditionalSelect(Vector256.LessThan(s, zero), zero, s);
                s = Vector256.ConditionalSelect(Vector256.GreaterThan(s, one), one, s);
                var ex = apx - abx * s;
                var ey = apy - aby * s;
                var ez = apz - abz * s;
                d2 = ex * ex + ey * ey + ez * ez;
            }
            else d2 = apx * apx + apy * apy + apz * apz;
            var inside = ~Vector256.GreaterThanOrEqual(d2, Vector256.Create(_r2));
            var opacity = Vector256.Create(brush.Opacity);
            if (brush.Hardness >= 1f) return opacity & inside;
            var t = Vector256.Sqrt(d2) * Vector256.Create(_invR);
            var falloff = (one - t) / Vector256.Create(1f - brush.Hardness);
            falloff = Vector256.ConditionalSelect(Vector256.LessThanOrEqual(t, Vector256.Create(brush.Hardness)), one, falloff);
            falloff = Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(t, one), zero, falloff);
            return opacity * falloff & inside;
        }
    }

    /// <summary>
    /// The weights the painting loops give a capsule at the points (weighed a vector at a time where the hardware
    /// has vectors, the rest one by one), with 0 where a quick test passes them over; for tests of the lanes.
    /// </summary>
    internal static void CapsuleWeights(Vector3 a, Vector3 b, float radius, in PaintBrush brush, float[] x, float[] y, float[] z, Span<float> weights)
    {
        var stroke = new CapsuleStroke(a, b, radius);
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; i <= x.Length - Vector256<float>.Count; i += Vector256<float>.Count)
            {
                var px = Vector256.LoadUnsafe(ref x[i]);
                var py = Vector256.LoadUnsafe(ref y[i]);
                var pz = Vector256.LoadUnsafe(ref z[i]);
                var lanes = stroke.Misses(px, py, pz).ExtractMostSignificantBits() == AllLanes ? Vector256<float>.Zero : stroke.Weights(px, py, pz, brush);
                lanes.CopyTo(weights[i..]);
            }
        }
        for (; i < x.Length; i++)
        {
            var point = new Vector3(x[i], y[i], z[i]);
            weights[i] = stroke.Misses(point) ? 0f : stroke.Weight(point, brush);
        }
    }

    private readonly struct BoxStroke(Matrix4x4 localToBox, Texture? shape) : IStroke
    {
        private readonly Matrix4x4 _localToBox = localToBox;

        // the caller's box need not hold the stroke: only the tiles are tested against it
        public bool Misses(Vector3 point) => false;

        public static bool HasWeights => false;
        public Vector256<float> Misses(Vector256<float> x, Vector256<float> y, Vector256<float> z) => Vector256<float>.Zero;
        public Vector256<float> Weights(Vector256<float> x, Vector256<float> y, Vector256<float> z, in PaintBrush brush) => throw new NotSupportedException();

        public float Weight(Vector3 point, in PaintBrush brush)
        {
            var q = Vector3.Transform(point, _localToBox);
            if (MathF.Abs(q.X) > 0.5f || MathF.Abs(q.Y) > 0.5f || MathF.Abs(q.Z) > 0.5f) return 0f;
            float alpha = shape is null ? 1f : PaintableTextureLayer.Sample(shape, q.X + 0.5f, q.Y + 0.5f).a;
            return brush.Opacity * alpha;
        }
    }

    /// <summary>What a brush's kind does to one premultiplied texel (0..255 channels) at a weight.</summary>
    private interface ITexelBlend
    {
        /// <summary>A texel of four zero bytes stays so at any weight (it can be passed over before its weight is known).</summary>
        static abstract bool KeepsClear { get; }

        static abstract bool ReadsOriginal { get; }

        Vector4 Apply(Vector4 p, Vector4 original, float w);
    }

    private readonly struct AlphaBlendTexel(Vector4 cp, float alpha) : ITexelBlend
    {
        public static bool KeepsClear => false;
        public static bool ReadsOriginal => false;
        public Vector4 Apply(Vector4 p, Vector4 original, float w) => PaintBrush.AlphaBlend(p, cp, alpha, w);
    }

    private readonly struct ReplaceTexel(Vector4 cp) : ITexelBlend
    {
        public static bool KeepsClear => false;
        public static bool ReadsOriginal => false;
        public Vector4 Apply(Vector4 p, Vector4 original, float w) => PaintBrush.Replace(p, cp, w);
    }

    private readonly struct ReplaceOriginalTexel : ITexelBlend
    {
        public static bool KeepsClear => false;
        public static bool ReadsOriginal => true;
        public Vector4 Apply(Vector4 p, Vector4 original, float w) => PaintBrush.Replace(p, original, w);
    }

    private readonly struct SubtractTexel(float alpha) : ITexelBlend
    {
        public static bool KeepsClear => true;
        public static bool ReadsOriginal => false;
        public Vector4 Apply(Vector4 p, Vector4 original, float w) => PaintBrush.Subtract(p, alpha, w);
    }

    private readonly struct AdditiveTexel(Vector4 cp) : ITexelBlend
    {
        public static bool KeepsClear => false;
        public static bool ReadsOriginal => false;
        public Vector4 Apply(Vector4 p, Vector4 original, float w) => PaintBrush.Additive(p, cp, w);
    }

    private readonly struct MultiplyTexel(Vector4 c) : ITexelBlend
    {
        public static bool KeepsClear => false;
        public static bool ReadsOriginal => false;
        public Vector4 Apply(Vector4 p, Vector4 original, float w) => PaintBrush.Multiply(p, c, w);
    }

    /// <summary>Any other kind, through the brush itself.</summary>
    private readonly struct BrushTexel(PaintBrush brush) : ITexelBlend
    {
        public static bool KeepsClear => false;
        public static bool ReadsOriginal => true;
        public Vector4 Apply(Vector4 p, Vector4 original, float w) => brush.Apply(p, original, w);
    }

    /// <summary>
    /// Applies the stroke to the covered texels of the tiles that meet the local box, and marks each
    /// tile's changed area on the brush's layers. Generic over the stroke and the blend so each pair gets its own loop.
    /// </summary>
    private void PaintTiles<TStroke>(Vector3 min, Vector3 max, in TStroke stroke, in PaintBrush brush) where TStroke : struct, IStroke
    {
        var cp = brush.PremultipliedColor;
        var c = brush.ColorVector;
        switch (brush.Kind)
        {
            case PaintBlendKind.AlphaBlend: PaintTiles(min, max, stroke, new AlphaBlendTexel(cp, c.W), brush); break;
            case PaintBlendKind.Replace: PaintTiles(min, max, stroke, new ReplaceTexel(cp), brush); break;
            case PaintBlendKind.ReplaceOriginal: PaintTiles(min, max, stroke, new ReplaceOriginalTexel(), brush); break;
            case PaintBlendKind.Subtract: PaintTiles(min, max, stroke, new SubtractTexel(c.W), brush); break;
            case PaintBlendKind.Additive: PaintTiles(min, max, stroke, new AdditiveTexel(cp), brush); break;
            case PaintBlendKind.Multiply: PaintTiles(min, max, stroke, new MultiplyTexel(c), brush); break;
            default: PaintTiles(min, max, stroke, new BrushTexel(brush), brush); break;
        }
    }

    private void PaintTiles<TStroke, TBlend>(Vector3 min, Vector3 max, in TStroke stroke, in TBlend blend, in PaintBrush brush)
        where TStroke : struct, IStroke where TBlend : struct, ITexelBlend
    {
        var map = Map;
        int targets = GatherTargets(brush.Group);
        if (targets == 0) return;
        var layers = _layers;
        var positions = map.Positions;
        var coverage = map.Coverage;
        var pixels = _targetPixels;
        var originals = _targetOriginals;
        var xs = map.PositionX;
        var ys = map.PositionY;
        var zs = map.PositionZ;
        bool vectors = TStroke.HasWeights && Vector256.IsHardwareAccelerated;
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
                int x = x0;
                if (vectors)
                {
                    for (; x <= x1 - Vector256<float>.Count; x += Vector256<float>.Count)
                    {
                        int start = row + x;
                        var px = Vector256.LoadUnsafe(ref xs[start]);
                        var py = Vector256.LoadUnsafe(ref ys[start]);
                        var pz = Vector256.LoadUnsafe(ref zs[start]);
                        if (stroke.Misses(px, py, pz).ExtractMostSignificantBits() == AllLanes) continue;
                        var weights = stroke.Weights(px, py, pz, brush);
                        uint lanes = Vector256.GreaterThan(weights, Vector256<float>.Zero).ExtractMostSignificantBits();
                        while (lanes != 0)
                        {
                            int k = BitOperations.TrailingZeroCount(lanes);
                            lanes &= lanes - 1;
                            int i = start + k;
                            if (coverage[i] == 0) continue;
                            if (TBlend.KeepsClear && AllClear(pixels, targets, i)) continue;
                            if (ApplyToTargets(pixels, originals, targets, i, weights.GetElement(k), blend))
                            {
                                if (x + k < rx0) rx0 = x + k;
                                if (x + k > rx1) rx1 = x + k;
                                if (y < ry0) ry0 = y;
                                if (y > ry1) ry1 = y;
                            }
                        }
                    }
                }
                for (; x < x1; x++)
                {
                    int i = row + x;
                    if (coverage[i] == 0) continue;
                    var point = positions[i];
                    if (stroke.Misses(point)) continue;
                    if (TBlend.KeepsClear && AllClear(pixels, targets, i)) continue;
                    float weight = stroke.Weight(point, brush);
                    if (weight <= 0f) continue;
                    if (ApplyToTargets(pixels, originals, targets, i, weight, blend))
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

    private static bool AllClear(Color32[][] pixels, int targets, int i)
    {
        for (int l = 0; l < targets; l++)
            if (Unsafe.As<Color32, uint>(ref pixels[l][i]) != 0) return false;
        return true;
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

    private static bool ApplyToTargets<TBlend>(Color32[][] pixels, Color32[][] originals, int targets, int i, float weight, in TBlend blend)
        where TBlend : struct, ITexelBlend
    {
        bool any = false;
        for (int l = 0; l < targets; l++)
        {
            ref uint texel = ref Unsafe.As<Color32, uint>(ref pixels[l][i]);
            uint before = texel;
            var original = TBlend.ReadsOriginal ? ToVector(Unsafe.As<Color32, uint>(ref originals[l][i])) : default;
            uint after = ToTexel(blend.Apply(ToVector(before), original, weight));
            if (after == before) continue;
            texel = after;
            any = true;
        }
        return any;
    }

    /// <summary>The texel's bytes r, g, b, a as floats.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 ToVector(uint texel)
    {
        var bytes = Vector128.CreateScalarUnsafe(texel).AsByte();
        var ints = Vector128.WidenLower(Vector128.WidenLower(bytes));
        return Vector128.ConvertToSingle(ints.AsInt32()).AsVector4();
    }

    /// <summary>A blended texel to bytes: rounded, clamped to 0..255, its colour no more than its alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint ToTexel(Vector4 result)
    {
        result = Vector4.Clamp(result + new Vector4(0.5f), Vector4.Zero, new Vector4(255f));
        var ints = Vector128.ConvertToInt32(result.AsVector128()).AsUInt32();
        var shorts = Vector128.Narrow(ints, ints);
        var bytes = Vector128.Narrow(shorts, shorts);
        var alpha = Vector128.Shuffle(bytes, Vector128.Create((byte)3));
        return Vector128.Min(bytes, alpha).AsUInt32().ToScalar();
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
