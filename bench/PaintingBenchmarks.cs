using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Math;
using Platform.Deformers;
using Platform.Painting;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;

namespace Benchmarks;

/// <summary>Painting costs: a full recount, a stroke of 60 sphere stamps with its composite, the carpet job's strokes, composites alone, and a whole headless cleaning frame.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PaintingBenchmarks
{
    private HeadlessHost _host = null!;
    private ChangeCounter _counter512 = null!, _counter1024 = null!;
    private PaintableObject _carpet = null!, _layered1024 = null!, _job = null!;
    private SceneObject _tool = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _counter512 = CounterOver(Carpet(512, 2, "c512"));
        _counter1024 = CounterOver(Carpet(1024, 2, "c1024"));
        // these two are measured by calling Recount directly, not by the frame
        _counter512.Unregister();
        _counter1024.Unregister();
        _layered1024 = Layered(1024, 6);
        _job = JobCarpet();
        foreach (var p in _host.Engine.GetSystem<PaintingSystem>().Paintables.ToArray()) p.enabled = false;

        // the cleaning scene: base, dirt, spot and empty layers, one counter on the dirt, a tool with a sphere painter
        _carpet = Carpet(512, 4, "carpet");
        CounterOver(_carpet);
        _tool = new SceneObject("tool");
        var painter = _tool.AddComponent<SpherePainter>();
        painter.Radius = 0.03f;
        painter.Group = 1;
        painter.BlendMode = PaintBlendMode.Subtract;
        _tool.AddComponent<HitNearby>();
        // foam from the tool falling on the carpet plane, pulled by a field: particles take part in the frame too
        var foam = _tool.AddComponent<ParticleSystem>();
        foam.simulationSpace = ParticleSimulationSpace.World;
        foam.startLifetime = 1f;
        foam.startSpeed = 1f;
        foam.gravityModifier = 1f;
        foam.emission.rateOverTime = 200f;
        foam.shape.shapeType = ParticleShapeType.Sphere;
        foam.shape.radius = 0.05f;
        foam.collision.enabled = true;
        foam.collision.planes.Add(_carpet.transform);
        foam.collision.dampen = 0.5f;
        // the tool presses the carpet down through a magnet deformer
        var deformable = _carpet.sceneObject.AddComponent<Deformable>();
        var magnet = _tool.AddComponent<MagnetDeformer>();
        magnet.Factor = -4.45f;
        magnet.Radius = 0.2f;
        deformable.AddDeformer(magnet);
        var field = new SceneObject("field").AddComponent<ParticleForceField>();
        field.radius = 0.5f;
        field.strength = 2f;
        for (int i = 0; i < 120; i++) CleaningFrame(); // warm up the stroke and the first recounts
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static PaintableObject Carpet(int size, int layers, string name)
    {
        var go = new SceneObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateGrid(1f, 1f, 32, 32);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        for (int i = 0; i < layers; i++)
        {
            var layer = go.AddComponent<PaintableTextureLayer>();
            layer.Group = i;
            layer.Width = layer.Height = size;
            layer.Color = i switch { 0 => Color.white, 1 => new Color(0.4f, 0.3f, 0.2f, 1f), 2 => new Color(0.2f, 0.2f, 0.1f, 0.5f), _ => new Color(1, 1, 1, 0) };
            layer.Replace();
        }
        return go.AddComponent<PaintableObject>();
    }

    /// <summary>
    /// A carpet whose layers hold what cleaning leaves: an opaque base, dirt cleaned away in places, stains
    /// half see-through, foam fading at its edges, and empty layers (some of their clear texels with colour left).
    /// </summary>
    private static PaintableObject Layered(int size, int layers)
    {
        var carpet = Carpet(size, layers, "layered");
        var rng = new Random(7);
        for (int l = 1; l < layers; l++)
        {
            var px = carpet.Layers[l].Pixels;
            for (int i = 0; i < px.Length; i++)
            {
                int x = i % size, y = i / size;
                byte a = l switch
                {
                    1 => (x / 24 + y / 24) % 3 == 0 ? (byte)0 : (byte)255,
                    2 => (x / 40 + y / 16) % 4 == 0 ? (byte)128 : (byte)0,
                    3 => (x / 8 + y / 8) % 5 == 0 ? (byte)rng.Next(1, 255) : (byte)0,
                    _ => 0,
                };
                byte c = (byte)rng.Next(0, a + 1);
                px[i] = a == 0 && rng.Next(8) == 0 ? new Color32(c, 40, 20, 0) : new Color32(c, (byte)(c / 2), (byte)(c / 3), a);
            }
            carpet.Layers[l].MarkPainted(new RectInt(0, 0, size, size));
        }
        carpet.Composite();
        carpet.Albedo.ClearDirty();
        return carpet;
    }

    /// <summary>
    /// The carpet job's carpet: a 2 x 3 grid of 40 x 90 cells with five 512² layers (base, dirt, spots, foam,
    /// wet trail); the dirt opaque, the spots and the foam half there in patches, the trail clear.
    /// </summary>
    private static PaintableObject JobCarpet()
    {
        var go = new SceneObject("job");
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateGrid(2f, 3f, 40, 90);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        for (int g = 0; g < 5; g++)
        {
            var layer = go.AddComponent<PaintableTextureLayer>();
            layer.Group = g;
            layer.Color = g switch { 0 => Color.white, 1 => new Color(0.4f, 0.3f, 0.2f, 1f), _ => new Color(1, 1, 1, 0) };
            layer.Replace();
        }
        var carpet = go.AddComponent<PaintableObject>();
        for (int l = 2; l < 4; l++)
        {
            var px = carpet.Layers[l].Pixels;
            for (int i = 0; i < px.Length; i++)
                if ((i % 512 / 32 + i / 512 / 32) % 2 == 0) px[i] = new Color32(60, 50, 40, 128);
            carpet.Layers[l].MarkPainted(new RectInt(0, 0, 512, 512));
        }
        return carpet;
    }

    private static readonly PaintBrush HoseClean = PaintBrush.From(PaintBlendMode.Subtract, Color.white, 0.6f, 0.5f, 1);
    private static readonly PaintBrush HoseWet = PaintBrush.From(PaintBlendMode.Replace, new Color(0.1f, 0.12f, 0.2f, 0.35f), 0.5f, 0.4f, 4);
    private static readonly PaintBrush DirtBack = PaintBrush.From(PaintBlendMode.AlphaBlend, new Color(0.4f, 0.3f, 0.2f, 1f), 0.6f, 0.5f, 1);
    private static readonly PaintBrush SqueegeeWipe = PaintBrush.From(PaintBlendMode.Subtract, Color.white, 0.9f, 0.8f, 3);
    private static readonly PaintBrush FoamBack = PaintBrush.From(PaintBlendMode.Replace, new Color(1f, 1f, 1f, 0.55f), 0.8f, 1f, 3);
    private static readonly PaintBrush BrushScrub = PaintBrush.From(PaintBlendMode.Subtract, Color.white, 0.5f, 0.6f, 2);

    /// <summary>
    /// The strokes of 10 frames of the carpet job, without the composite: the hose's clean (radius 0.22) and
    /// wet trail (0.24) capsules, the squeegee's (0.22) and the brush's (0.18), each 0.04 along a lane of the
    /// 2 x 3 carpet. Each frame lays back what it took (dirt, foam), so every run finds paint to clean.
    /// </summary>
    [Benchmark]
    public int CarpetJobStrokes10Frames()
    {
        int changed = 0;
        for (int f = 0; f < 10; f++)
        {
            int step = _frame++ % 140;
            float x = -0.8f + 0.4f * (step / 70 % 5), z0 = -1.4f + 0.04f * (step % 70);
            var a = new Vector3(x, 0, z0);
            var b = new Vector3(x + 0.01f, 0, z0 + 0.04f);
            _job.PaintCapsuleLocal(a, b, 0.22f, HoseClean);
            _job.PaintCapsuleLocal(a, b, 0.24f, HoseWet);
            _job.PaintCapsuleLocal(a, b, 0.22f, SqueegeeWipe);
            _job.PaintCapsuleLocal(-a, -b, 0.18f, BrushScrub);
            _job.PaintCapsuleLocal(a, b, 0.22f, DirtBack);
            _job.PaintCapsuleLocal(a, b, 0.22f, FoamBack);
            changed += _job.Layers[1].Version;
            for (int l = 0; l < 5; l++) _job.Layers[l].ClearDirty();
        }
        return changed;
    }

    private static ChangeCounter CounterOver(PaintableObject carpet)
    {
        var counter = carpet.sceneObject.AddComponent<ChangeCounter>();
        counter.PaintableTexture = carpet.Layers[1];
        counter.Color = Color.clear;
        counter.Register();
        counter.Recount();
        return counter;
    }

    [Benchmark]
    public int Recount512() { _counter512.Recount(); return _counter512.Count; }

    [Benchmark]
    public int Recount1024() { _counter1024.Recount(); return _counter1024.Count; }

    /// <summary>60 sphere stamps (radius 15 texels on 512²) along a 0.3-unit path, then the composite of the dirty area.</summary>
    [Benchmark]
    public RectInt StrokeOf60StampsAndComposite()
    {
        float y0 = ((_frame++ % 20) - 10) * 0.04f;
        var brush = new PaintBrush(PaintBlendKind.AlphaBlend, new Color(0.4f, 0.3f, 0.2f, 1f), 0.5f, 0.5f, 1);
        var dirty = default(RectInt);
        for (int i = 0; i < 60; i++)
        {
            var c = new Vector3(-0.15f + 0.3f * i / 59f, 0, y0);
            _carpet.PaintCapsuleLocal(c, c, 0.03f, brush);
        }
        foreach (var l in _carpet.Layers) dirty = dirty.Union(l.DirtyRect);
        _carpet.Composite();
        _carpet.Albedo.ClearDirty();
        return dirty;
    }

    /// <summary>The worst case of a frame: every texel of the 4-layer 512² carpet changed (after a Replace, or a fade over the whole carpet).</summary>
    [Benchmark]
    public void FullComposite512()
    {
        _carpet.Layers[3].MarkPainted(new RectInt(0, 0, 512, 512));
        _carpet.Composite();
        _carpet.Albedo.ClearDirty();
    }

    /// <summary>What a tool at work changes in a frame: 160 x 160 texels of a 6-layer 1024² carpet.</summary>
    [Benchmark]
    public void Composite160Of1024()
    {
        _layered1024.Layers[1].MarkPainted(new RectInt(437, 301, 160, 160));
        _layered1024.Composite();
        _layered1024.Albedo.ClearDirty();
    }

    /// <summary>One headless frame of cleaning: the tool moves, its foam particles fall and bounce, its magnet presses the carpet, the trigger paints, the carpet composites, the counter recounts on its pace.</summary>
    [Benchmark]
    public int CleaningFrame()
    {
        float t = _frame++ * 0.02f;
        _tool.transform.position = new Vector3(0.4f * MathF.Sin(t), 0.1f, 0.4f * MathF.Sin(t * 0.37f));
        _host.Step();
        _carpet.Albedo.ClearDirty();
        return _frame;
    }
}
