/*
 * Keeps a list of child tweens and callbacks sorted by start time and plays it by moving a time
 * cursor over it. The building methods check that editing is allowed, adopt the child, place it
 * and recalculate the total duration. At run time Render turns eased progress into a timeline
 * position, and Seek drives the children touched by the move and fires the callbacks it crosses,
 * forwards or backwards. Children are positioned only through DriveChild, which takes off their
 * delay and starts them when first reached. Killing the sequence kills its children.
 */
using Platform.Core;

namespace Platform.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. <see cref="Append"/> places at the current end,
/// <see cref="Join"/> at the start of the last appended or joined item, <see cref="Insert"/> at a given
/// time. Build it before it first runs. Nested tweens start (read their start values) when the timeline
/// reaches them; later items on the same property win.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public Tween? tween;
        public Action? callback;
        public double start;
        public double span;
    }

    /// <summary>
    /// Sorted by start, with ties in the order added; the early break in Seek relies on this.
    /// </summary>
    private readonly List<Item> _items = new();
    private double _lastAppendStart;
    private double _timeline;
    /// <summary>
    /// True until the first Seek after a reset or rewind, so that a callback exactly at the
    /// starting position can still fire.
    /// </summary>
    private bool _fresh = true;

    public override bool IsSequence => true;

    public Sequence Append(Tween tween) => Add(duration, tween, true);

    public Sequence Join(Tween tween) => Add(_lastAppendStart, tween, true);

    public Sequence Insert(float atSeconds, Tween tween) => Add(System.Math.Max(0, atSeconds), tween, false);

    public Sequence Prepend(Tween tween)
    {
        if (!CanEdit() || !Adopt(tween)) return this;
        double span = SpanOf(tween);
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.start += span;
            // Item is a struct, so the changed copy must be stored back.
            _items[i] = it;
        }
        // A Join that follows now runs alongside the prepended tween.
        _lastAppendStart = 0;
        _items.Insert(0, new Item { tween = tween, start = 0, span = span });
        Recalculate();
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit()) return this;
        // An interval is no item, only added duration. After a 1 s tween and a 0.5 s interval,
        // Join places at 1 and Append at 1.5.
        _lastAppendStart = duration;
        duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (!CanEdit()) return this;
        ArgumentNullException.ThrowIfNull(callback);
        // The append point stays as it was, so a Join after a callback still lines up with the
        // last tween. A callback beyond the end lengthens the sequence.
        AddSorted(new Item { callback = callback, start = System.Math.Max(0, atSeconds) });
        Recalculate();
        return this;
    }

    private Sequence Add(double at, Tween tween, bool setsAppendPoint)
    {
        if (!CanEdit() || !Adopt(tween)) return this;
        if (setsAppendPoint) _lastAppendStart = at;
        AddSorted(new Item { tween = tween, start = at, span = SpanOf(tween) });
        Recalculate();
        return this;
    }

    private bool CanEdit()
    {
        if (!active) { Log.Warning("Cannot add to a killed sequence."); return false; }
        if (started) { Log.Warning("Cannot add to a sequence that has already started."); return false; }
        return true;
    }

    private bool Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this) || !tween.active || tween.parent is not null || tween.started)
        {
            Log.Warning($"{tween} cannot be added to a sequence: it is killed, already nested or already running.");
            return false;
        }
        if (tween.Passes < 0)
        {
            Log.Warning("A tween with infinite loops inside a sequence runs one loop.");
            tween.loops = 1;
        }
        tween.parent = this;
        tween.playing = true;
        // The child must outlast its own end, since a later loop or a backward seek drives it
        // again.
        tween.autoKill = false;
        tween.engine?.MarkDirty();
        return true;
    }

    private static double SpanOf(Tween t)
    {
        int passes = t.Passes;
        // A delay of 0.5 and three passes of 1 s give 3.5. A negative (infinite) count is taken as
        // one to keep the span finite.
        return t.delay + (double)t.duration * (passes < 0 ? 1 : passes);
    }

    private void AddSorted(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].start > item.start) i--;
        _items.Insert(i, item);
    }

    /// <summary>Refreshes the spans after a nested tween's duration changed.</summary>
    internal void Recalculate()
    {
        // Starting from the present duration keeps trailing intervals, and means the sequence
        // never shrinks here. Start times stay put, so a child that grew may overlap later ones.
        double end = duration;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.tween is not null) it.span = SpanOf(it.tween);
            _items[i] = it;
            end = System.Math.Max(end, it.start + it.span);
        }
        duration = (float)end;
        parent?.Recalculate();
    }

    internal override void ResetValues()
    {
        _items.Clear();
        _lastAppendStart = 0;
        _timeline = 0;
        _fresh = true;
        ease = Ease.Linear;
    }

    internal override void Capture()
    {
        // Speed-based children are captured before the timeline runs, so that the recalculation
        // sees their durations; the others wait until they are reached.
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].tween is { speedBased: true } t) { t.Capture(); }
        Recalculate();
    }

    internal override void Render(int pass, double local, bool entering)
    {
        // A yoyo pass travels back over the same timeline, so only the other loop types rewind.
        if (entering && loopType != LoopType.Yoyo && pass > 0) Rewind();
        float eased = EasedProgress(pass, local);
        Seek(eased * (double)duration, callbacks: true);
    }

    internal override void Rewind()
    {
        // The seek comes first because it still needs the children's old positions, and it clears
        // _fresh, which is therefore set again last.
        Seek(0, callbacks: false);
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].tween is { } t) { t.completed = false; t.position = 0; t.delayElapsed = 0; }
        _fresh = true;
    }

    private void Seek(double to, bool callbacks)
    {
        double from = _timeline;
        _timeline = to;
        bool fresh = _fresh;
        _fresh = false;
        if (to >= from)
        {
            // A callback may kill the sequence, so active is tested before every item.
            for (int i = 0; i < _items.Count && active; i++)
            {
                var it = _items[i];
                if (it.start > to) break;
                if (it.tween is { } t)
                {
                    // Skips only children that ended before the move began. One jumped over whole
                    // is still driven, so it reaches its end: a child at 1..2 gets local time 2 on
                    // a seek from 0.5 to 3.
                    if (it.start + it.span < from) continue;
                    DriveChild(t, to - it.start);
                }
                else if (callbacks && (it.start > from || (fresh && it.start == from)))
                {
                    Invoke(it.callback, "sequence callback");
                }
            }
        }
        else
        {
            // Reverse order undoes later items first, so the earliest one on a shared property has
            // the last word.
            for (int i = _items.Count - 1; i >= 0 && active; i--)
            {
                var it = _items[i];
                if (it.start > from) continue;
                if (it.tween is { } t)
                {
                    if (it.start + it.span < to) continue;
                    DriveChild(t, to - it.start);
                }
                else if (callbacks && it.start >= to && it.start < from)
                {
                    Invoke(it.callback, "sequence callback");
                }
            }
        }
    }

    private static void DriveChild(Tween child, double local)
    {
        if (!child.active) return;
        double pos = local - child.delay;
        if (pos < 0)
        {
            // Before its delay is over, an unstarted child is left alone so that it does not read
            // its start values too soon; a started one returns to position 0.
            if (!child.started) return;
            pos = 0;
        }
        child.delayElapsed = child.delay;
        child.EnsureStarted();
        // Compared before GotoPosition moves the child; a child taken backwards must be able to
        // complete again.
        if (pos < child.position) child.completed = false;
        child.GotoPosition(pos);
    }

    internal override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].tween is not { } t) continue;
            // Detached first, so the child no longer points to this sequence while it is being
            // killed.
            t.parent = null;
            t.KillNow();
        }
    }
}
