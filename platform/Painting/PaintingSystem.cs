using Platform.Core;

namespace Platform.Painting;

/// <summary>
/// Runs the painting of one engine in <see cref="FrameStage.Simulation"/> (after particles and deformers):
/// hit-nearby triggers paint, fades step, each paintable object composites its changed area into its
/// albedo, then due change counters recount.
/// </summary>
public sealed class PaintingSystem : EngineSystem
{
    public const int StageOrder = 100;

    /// <summary>Seconds (unscaled) between two recounts of a counter.</summary>
    public float RecountInterval = 0.1f;

    // Room for a screen's painting, so that a tool enabled at a stage change grows no list.
    private readonly SnapshotList<PaintableObject> _paintables = new(8);
    private readonly SnapshotList<HitNearby> _triggers = new(16);
    private readonly SnapshotList<GradualFade> _fades = new(8);
    private readonly SnapshotList<ChangeCounter> _counters = new(8);
    // Counter buffers given back by destroyed counters, by layer size (texels).
    private readonly Dictionary<int, Stack<CounterBuffers>> _spareBuffers = new();

    public static PaintingSystem Current => Engine.RequireCurrent().GetSystem<PaintingSystem>();

    public IReadOnlyList<PaintableObject> Paintables => _paintables.Items;
    public IReadOnlyList<ChangeCounter> Counters => _counters.Items;

    protected internal override void Install() => Engine.AddStageCallback(FrameStage.Simulation, StageOrder, Tick);

    internal void Add(PaintableObject p) => _paintables.Add(p);
    internal void Remove(PaintableObject p) => _paintables.Remove(p);
    internal void Add(HitNearby t) => _triggers.Add(t);
    internal void Remove(HitNearby t) => _triggers.Remove(t);
    internal void Add(GradualFade f) => _fades.Add(f);
    internal void Remove(GradualFade f) => _fades.Remove(f);
    internal void Add(ChangeCounter c) => _counters.Add(c);
    internal void Remove(ChangeCounter c) => _counters.Remove(c);

    /// <summary>A counter's buffers for a layer of <paramref name="size"/> texels: given back ones when there are, else new.</summary>
    internal CounterBuffers TakeBuffers(int size) =>
        _spareBuffers.TryGetValue(size, out var spare) && spare.Count > 0 ? spare.Pop() : new CounterBuffers(size);

    internal void GiveBack(CounterBuffers buffers)
    {
        if (!_spareBuffers.TryGetValue(buffers.Size, out var spare)) _spareBuffers[buffers.Size] = spare = new Stack<CounterBuffers>();
        // A few per size: a screen holds one job at a time, the room may hold a couple.
        if (spare.Count < 4) spare.Push(buffers);
    }

    /// <summary>One painting step; the engine calls it every frame.</summary>
    public void Tick()
    {
        float dt = Time.deltaTime;
        foreach (var trigger in _triggers.Take())
        {
            try { trigger.Tick(this, dt); }
            catch (Exception e) { Log.Exception(e, "hit-nearby painting"); }
        }
        _triggers.Release();
        foreach (var fade in _fades.Take()) fade.Tick(dt);
        _fades.Release();
        foreach (var paintable in _paintables.Take())
        {
            try { paintable.Composite(); }
            catch (Exception e) { Log.Exception(e, "paint compositing"); }
        }
        _paintables.Release();
        double now = Time.unscaledTimeAsDouble;
        foreach (var c in _counters.Take())
        {
            if (!c.IsRegistered || now < c.NextRecount) continue;
            c.NextRecount = now + RecountInterval;
            try { c.Recount(); }
            catch (Exception e) { Log.Exception(e, "change counter recount"); }
        }
        _counters.Release();
    }
}
