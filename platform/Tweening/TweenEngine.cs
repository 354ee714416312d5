using Platform.Core;
using Platform.Scene;

namespace Platform.Tweening;

/// <summary>
/// Runs every tween of one engine: ticked once per frame after Update and routines
/// (<see cref="FrameStage.AfterUpdate"/>), or by hand with <see cref="Update(float, float)"/> in tests. A tween created
/// during a frame gets its first tick on the next frame, so a 1 s tween ends on the first frame at or
/// after 1 s. Ticking allocates nothing.
/// </summary>
public sealed class TweenEngine : EngineSystem
{
    private readonly List<Tween> _active = new(64);
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();
    private int _tweenerCapacity = 200;
    private int _sequenceCapacity = 50;
    private bool _dirty;

    /// <summary>Ease of new tweeners (sequences start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;
    public bool DefaultAutoKill { get; set; } = true;
    public bool DefaultUnscaled { get; set; }
    /// <summary>
    /// Whether killed tweens go back to a pool for reuse. Off by default: with reuse on, a reference kept
    /// to a killed tween may later point at an unrelated tween.
    /// </summary>
    public bool DefaultRecyclable { get; set; }

    /// <summary>The random source of shakes; seed it for repeatable runs.</summary>
    public Random Random { get; set; } = new(12345);

    /// <summary>Running (not yet killed) top-level tweens.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (_active[i].active && _active[i].parent is null) n++;
            return n;
        }
    }

    public int TweenerCapacity => _tweenerCapacity;
    public int SequenceCapacity => _sequenceCapacity;

    protected internal override void Install()
    {
        Engine.AddStageCallback(FrameStage.AfterUpdate, 0, OnFrame);
    }

    protected internal override void Shutdown()
    {
        _active.Clear();
        _pools.Clear();
    }

    /// <summary>Reserves room for this many tweeners and sequences; more still work, there is no hard limit.</summary>
    public void SetCapacity(int tweeners, int sequences)
    {
        _tweenerCapacity = System.Math.Max(0, tweeners);
        _sequenceCapacity = System.Math.Max(0, sequences);
        if (_active.Capacity < _tweenerCapacity + _sequenceCapacity) _active.Capacity = _tweenerCapacity + _sequenceCapacity;
        var seqPool = PoolOf(typeof(Sequence));
        seqPool.EnsureCapacity(_sequenceCapacity);
    }

    private void OnFrame()
    {
        var time = Engine.TimeState;
        Update(time.deltaTime, time.unscaledDeltaTime, time.frameCount);
    }

    /// <summary>Ticks every tween by hand (tests): scaled tweens by <paramref name="scaledDelta"/>, unscaled ones by <paramref name="unscaledDelta"/>.</summary>
    public void Update(float scaledDelta, float unscaledDelta) => Update(scaledDelta, unscaledDelta, -1);

    private void Update(float scaledDelta, float unscaledDelta, int skipFrame)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.active || t.parent is not null) { _dirty = true; continue; }
            if (t.createdFrame == skipFrame) continue;
            if (t.link is not null && !t.link.IsAlive) { t.KillNow(); continue; }
            if (t.target is Component or SceneObject && !Component.Alive(t.target)) { t.KillNow(); continue; }
            try { t.Tick(t.unscaled ? unscaledDelta : scaledDelta); }
            catch (Exception e)
            {
                // Callbacks are guarded on their own; this is a fault in the tween itself: drop it, keep the rest.
                Log.Exception(e, $"tween {t}");
                t.KillNow();
            }
        }
        if (_dirty) Compact();
    }

    internal void MarkDirty() => _dirty = true;

    private void Compact()
    {
        _dirty = false;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.active && t.parent is null) { _active[w++] = t; continue; }
            if (!t.active && t.recyclable && t.parent is null) Recycle(t);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private void Recycle(Tween t)
    {
        // Drop references so a pooled tween keeps nothing alive.
        t.ResetValues();
        t.onStart = t.onUpdate = t.onStepComplete = t.onComplete = t.onKill = null;
        t.id = t.target = null;
        t.link = null;
        var pool = PoolOf(t.GetType());
        if (pool.Count < (t.IsSequence ? _sequenceCapacity : _tweenerCapacity)) pool.Push(t);
    }

    /// <summary>
    /// Puts tweens of type <typeparamref name="T"/> into its pool until it holds <paramref name="count"/> (at most the
    /// capacity of its kind), so that renting them later (on a screen's first use of a tool, say) makes none. Pooled
    /// tweens serve every rent; only recyclable ones come back.
    /// </summary>
    public void Reserve<T>(int count) where T : Tween, new()
    {
        var pool = PoolOf(typeof(T));
        int limit = System.Math.Min(count, typeof(Sequence).IsAssignableFrom(typeof(T)) ? _sequenceCapacity : _tweenerCapacity);
        while (pool.Count < limit) pool.Push(new T());
    }

    private Stack<Tween> PoolOf(Type type)
    {
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<Tween>();
        return pool;
    }

    internal T Rent<T>() where T : Tween, new()
    {
        var pool = PoolOf(typeof(T));
        var t = pool.Count > 0 ? (T)pool.Pop() : new T();
        t.engine = this;
        t.ResetForUse();
        t.createdFrame = Engine.TimeState.frameCount;
        _active.Add(t);
        return t;
    }

    // ---- queries over the running tweens ----

    private static bool Matches(Tween t, object key) =>
        ReferenceEquals(t.target, key) || (t.id is not null && t.id.Equals(key));

    /// <summary>Kills every top-level tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.active || t.parent is not null || !Matches(t, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int Complete(object targetOrId)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.active || t.parent is not null || t.completed || !Matches(t, targetOrId)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    public int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());
    public int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());
    public int Restart(object targetOrId) => ForEach(targetOrId, static t => t.Restart());

    private int ForEach(object key, Action<Tween> action)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.active || t.parent is not null || !Matches(t, key)) continue;
            action(t);
            n++;
        }
        return n;
    }

    /// <summary>Whether a top-level tween of this target or id is alive (playing when <paramref name="alsoCheckIfPlaying"/>).</summary>
    public bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.active || t.parent is not null || !Matches(t, targetOrId)) continue;
            if (!alsoCheckIfPlaying || t.IsPlaying()) return true;
        }
        return false;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.active || t.parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
