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

    private readonly List<PaintableObject> _paintables = new();
    private readonly List<HitNearby> _triggers = new();
    private readonly List<GradualFade> _fades = new();
    private readonly List<ChangeCounter> _counters = new();
    private HitNearby[] _triggerSnapshot = [];
    private GradualFade[] _fadeSnapshot = [];
    private PaintableObject[] _paintableSnapshot = [];
    private ChangeCounter[] _counterSnapshot = [];

    public static PaintingSystem Current => Engine.RequireCurrent().GetSystem<PaintingSystem>();

    public IReadOnlyList<PaintableObject> Paintables => _paintables;
    public IReadOnlyList<ChangeCounter> Counters => _counters;

    protected internal override void Install() => Engine.AddStageCallback(FrameStage.Simulation, StageOrder, Tick);

    internal void Add(PaintableObject p) { if (!_paintables.Contains(p)) _paintables.Add(p); }
    internal void Remove(PaintableObject p) => _paintables.Remove(p);
    internal void Add(HitNearby t) { if (!_triggers.Contains(t)) _triggers.Add(t); }
    internal void Remove(HitNearby t) => _triggers.Remove(t);
    internal void Add(GradualFade f) { if (!_fades.Contains(f)) _fades.Add(f); }
    internal void Remove(GradualFade f) => _fades.Remove(f);
    internal void Add(ChangeCounter c) { if (!_counters.Contains(c)) _counters.Add(c); }
    internal void Remove(ChangeCounter c) => _counters.Remove(c);

    /// <summary>One painting step; the engine calls it every frame.</summary>
    public void Tick()
    {
        float dt = Time.deltaTime;
        int n = Snapshot(_triggers, ref _triggerSnapshot);
        for (int i = 0; i < n; i++)
        {
            try { _triggerSnapshot[i].Tick(this, dt); }
            catch (Exception e) { Log.Exception(e, "hit-nearby painting"); }
        }
        n = Snapshot(_fades, ref _fadeSnapshot);
        for (int i = 0; i < n; i++) _fadeSnapshot[i].Tick(dt);
        n = Snapshot(_paintables, ref _paintableSnapshot);
        for (int i = 0; i < n; i++)
        {
            try { _paintableSnapshot[i].Composite(); }
            catch (Exception e) { Log.Exception(e, "paint compositing"); }
        }
        double now = Time.unscaledTimeAsDouble;
        n = Snapshot(_counters, ref _counterSnapshot);
        for (int i = 0; i < n; i++)
        {
            var c = _counterSnapshot[i];
            if (!c.IsRegistered || now < c.NextRecount) continue;
            c.NextRecount = now + RecountInterval;
            try { c.Recount(); }
            catch (Exception e) { Log.Exception(e, "change counter recount"); }
        }
        Array.Clear(_triggerSnapshot);
        Array.Clear(_fadeSnapshot);
        Array.Clear(_paintableSnapshot);
        Array.Clear(_counterSnapshot);
    }

    private static int Snapshot<T>(List<T> source, ref T[] buffer)
    {
        if (buffer.Length < source.Count) buffer = new T[System.Math.Max(source.Count, buffer.Length * 2)];
        source.CopyTo(buffer);
        return source.Count;
    }
}
