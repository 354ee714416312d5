using Platform.Animation;
using Platform.Core;
using Platform.Scene;

namespace Platform.Tweening;

/// <summary>
/// Something that changes over time: a <see cref="Tweener{T}"/> or a <see cref="Sequence"/>. Created through
/// <see cref="Tweens"/> or the shortcut extensions, configured with the Set*/On* extensions, ticked by
/// <see cref="TweenEngine"/> once per frame. Positions run from 0 to <see cref="Duration"/>; a killed
/// tween never runs again. Tweens inside a sequence are driven by it and are not controlled on their own.
/// </summary>
public abstract class Tween
{
    internal TweenEngine? engine;
    internal Sequence? parent;

    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease;
    internal float overshoot = float.NaN;
    internal float period;
    internal AnimationCurve? easeCurve;
    internal bool unscaled;
    internal bool speedBased;
    internal bool autoKill = true;
    internal bool recyclable;
    internal SceneObject? link;

    internal bool active;
    internal bool playing;
    internal bool started;
    internal bool completed;
    internal double delayElapsed;
    internal double position;
    internal int createdFrame;

    public object? id;
    public object? target;

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    /// <summary>Whether this is a sequence.</summary>
    public abstract bool IsSequence { get; }

    // ---- state ----

    /// <summary>False once killed (by <see cref="Kill"/>, completion with auto-kill, its link or its target dying).</summary>
    public bool IsActive() => active;

    /// <summary>Active, not paused and not yet complete.</summary>
    public bool IsPlaying() => active && playing && !completed;

    public bool IsComplete() => completed;

    /// <summary>Seconds run so far, without the delay; within the current loop when <paramref name="includeLoops"/> is false.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops || duration <= 0) return (float)position;
        double pass = LoopPassLength;
        double inLoop = position - System.Math.Floor(position / pass) * pass;
        if (completed && inLoop == 0 && position > 0) inLoop = pass;
        return (float)inLoop;
    }

    /// <summary>Length of one loop, or of all loops (infinity when they are infinite).</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return (float)LoopPassLength;
        int passes = Passes;
        return passes < 0 ? float.PositiveInfinity : duration * passes;
    }

    public float Delay() => delay;
    public int Loops() => loops;

    /// <summary>0..1 of the whole tween.</summary>
    public float ElapsedPercentage()
    {
        float d = Duration();
        return float.IsInfinity(d) ? 0f : d <= 0 ? (completed ? 1f : 0f) : (float)(position / d);
    }

    private double LoopPassLength => loopType == LoopType.Yoyo ? duration * 2.0 : duration;

    /// <summary>One-way passes: a yoyo loop is two passes; -1 for infinite.</summary>
    internal int Passes => loops < 0 ? -1 : loopType == LoopType.Yoyo ? loops * 2 : loops;

    // ---- control ----

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to its end and calls complete.</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (parent is not null) { Log.Warning("A tween inside a sequence cannot be killed on its own; kill the sequence."); return; }
        if (complete && !completed) CompleteNow();
        KillNow();
    }

    /// <summary>Jumps to the end (of the current loop when loops are infinite) and calls complete.</summary>
    public void Complete()
    {
        if (!active || completed || parent is not null) return;
        CompleteNow();
        if (autoKill) KillNow();
    }

    public void Pause()
    {
        if (active && parent is null) playing = false;
    }

    public void Play()
    {
        if (active && parent is null) playing = true;
    }

    public void TogglePause()
    {
        if (playing) Pause(); else Play();
    }

    /// <summary>Back to the start and playing; the delay runs again unless <paramref name="includeDelay"/> is false.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active || parent is not null) return;
        if (includeDelay) delayElapsed = 0;
        completed = false;
        playing = true;
        if (started) Rewind();
        position = 0;
        if (started) Render(0, 0, true);
    }

    /// <summary>Jumps to <paramref name="to"/> seconds (without the delay); the tween keeps playing or paused as it was.</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (!active || parent is not null) return;
        delayElapsed = delay;
        EnsureStarted();
        if (to < position) { completed = false; if (IsSequence) Rewind(); }
        GotoPosition(to);
        if (andPlay) playing = true;
        if (completed && autoKill) KillNow();
    }

    /// <summary>A new loop length; the time already run stays the same.</summary>
    public void ChangeDuration(float newDuration)
    {
        duration = MathF.Max(0f, newDuration);
        parent?.Recalculate();
    }

    // ---- engine side ----

    internal void ResetForUse()
    {
        parent = null;
        duration = 0; delay = 0; loops = 1; loopType = LoopType.Restart;
        var e = engine;
        ease = e?.DefaultEase ?? Ease.OutQuad; overshoot = float.NaN; period = 0; easeCurve = null;
        unscaled = e?.DefaultUnscaled ?? false; speedBased = false; autoKill = e?.DefaultAutoKill ?? true; recyclable = e?.DefaultRecyclable ?? false;
        link = null; id = null; target = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        active = true; playing = true; started = false; completed = false;
        delayElapsed = 0; position = 0;
        ResetValues();
    }

    internal virtual void ResetValues() { }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Tick(double dt)
    {
        if (!playing || completed) return;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - 1e-7) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        EnsureStarted();
        if (!active) return;
        GotoPosition(position + dt);
        if (completed && autoKill) KillNow();
    }

    internal void EnsureStarted()
    {
        if (started) return;
        started = true;
        Capture();
        Invoke(onStart, "tween start callback");
    }

    /// <summary>Reads start values (and computes speed-based durations) when the tween first runs.</summary>
    internal virtual void Capture() { }

    /// <summary>Moves to an absolute position, rendering, calling update, step-complete and complete.</summary>
    internal void GotoPosition(double to)
    {
        int passes = Passes;
        if (duration <= 0 && passes < 0) passes = 1;
        double full = passes < 0 ? double.PositiveInfinity : (double)duration * passes;
        if (to < 0) to = 0;
        // Frame deltas accumulate float error: treat a hair short of the end as the end.
        if (to >= full - 1e-5) to = full;
        double from = position;
        position = to;

        if (duration <= 0)
        {
            Render(System.Math.Max(0, passes - 1), 0, false);
            Invoke(onUpdate, "tween update callback");
            if (!completed) { for (int i = 0; i < loops; i++) Invoke(onStepComplete, "tween step callback"); Finish(); }
            return;
        }

        int last = passes < 0 ? int.MaxValue : passes - 1;
        int pFrom = PassAt(from, last), pTo = PassAt(to, last);
        if (pTo == pFrom)
        {
            Render(pTo, to - (double)pTo * duration, false);
        }
        else if (pTo > pFrom)
        {
            Render(pFrom, duration, false);
            for (int p = pFrom; p < pTo; p++)
            {
                if (p - pFrom < 4 || p == pTo - 1)
                {
                    if (p > pFrom) Render(p, duration, true);
                    if (IsLoopEnd(p)) Invoke(onStepComplete, "tween step callback");
                }
                if (!active) return;
            }
            Render(pTo, to - (double)pTo * duration, true);
        }
        else
        {
            Render(pTo, to - (double)pTo * duration, true);
        }
        Invoke(onUpdate, "tween update callback");
        if (!active) return;
        if (to >= full && from < full)
        {
            if (IsLoopEnd(last)) Invoke(onStepComplete, "tween step callback");
            Finish();
        }
    }

    private bool IsLoopEnd(int pass) => loopType != LoopType.Yoyo || (pass & 1) == 1;

    private int PassAt(double pos, int last)
    {
        double p = System.Math.Floor(pos / duration);
        return p >= last ? last : (int)p;
    }

    private void Finish()
    {
        completed = true;
        Invoke(onComplete, "tween complete callback");
    }

    internal void CompleteNow()
    {
        delayElapsed = delay;
        EnsureStarted();
        if (!active) return;
        if (Passes < 0)
        {
            // Infinite loops: land on the end of the current loop.
            Render(loopType == LoopType.Yoyo ? 1 : 0, loopType == LoopType.Yoyo ? duration : duration, false);
            Invoke(onUpdate, "tween update callback");
            Finish();
            return;
        }
        GotoPosition(double.PositiveInfinity);
    }

    internal void KillNow()
    {
        if (!active) return;
        active = false;
        playing = false;
        OnKilled();
        Invoke(onKill, "tween kill callback");
        engine?.MarkDirty();
    }

    internal virtual void OnKilled() { }

    /// <summary>
    /// Shows pass <paramref name="pass"/> at <paramref name="local"/> seconds (0..duration) of that pass;
    /// <paramref name="entering"/> is true when the pass has just begun.
    /// </summary>
    internal abstract void Render(int pass, double local, bool entering);

    /// <summary>Puts nested state back to the start without callbacks (sequences).</summary>
    internal virtual void Rewind() { }

    /// <summary>Eased 0..1 progress of a pass, reversed on the backward passes of a yoyo.</summary>
    internal float EasedProgress(int pass, double local)
    {
        float t = duration > 0 ? (float)(local / duration) : 1f;
        if (t > 1f) t = 1f;
        if (loopType == LoopType.Yoyo && (pass & 1) == 1) t = 1f - t;
        return easeCurve is not null ? easeCurve.Evaluate(t) : EaseFunctions.Evaluate(ease, t, overshoot, period);
    }

    internal static void Invoke(Action? callback, string what)
    {
        if (callback is not null) Guard.Run(callback, what);
    }

    public override string ToString() => $"{GetType().Name}(id {id ?? "-"}, {position:0.###}/{Duration():0.###} s{(active ? "" : ", killed")})";
}
