using Platform.Core;

namespace Platform.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/> between a getter and a setter.</summary>
public class Tweener<T> : Tween
{
    internal Func<T>? getter;
    internal Action<T>? setter;
    // Or the value of an object read and written by delegates that capture nothing (static lambdas), so that
    // starting the tween makes no closure.
    internal object? bound;
    internal Func<object, T>? boundGetter;
    internal Action<object, T>? boundSetter;
    internal TweenMath<T> math = null!;
    internal T startValue = default!;
    internal T endValue = default!;
    internal T endInput = default!;
    internal bool relative;
    internal bool valuesCaptured;
    internal bool fromMode;

    public override bool IsSequence => false;

    /// <summary>The value at the start (read from the getter when the tween first runs).</summary>
    public T StartValue => startValue;
    public T EndValue => endValue;

    internal void Setup(object target, Func<object, T> get, Action<object, T> set, T end, float seconds, TweenMath<T> m)
    {
        bound = target;
        boundGetter = get;
        boundSetter = set;
        math = m;
        endInput = end;
        duration = MathF.Max(0f, seconds);
    }

    internal bool HasGetter => getter is not null || boundGetter is not null;

    internal T Read() => boundGetter is not null ? boundGetter(bound!) : getter is not null ? getter() : default!;

    internal void Setup(Func<T> get, Action<T> set, T end, float seconds, TweenMath<T> m)
    {
        getter = get;
        setter = set;
        math = m;
        endInput = end;
        duration = MathF.Max(0f, seconds);
    }

    internal override void ResetValues()
    {
        getter = null;
        setter = null;
        bound = null;
        boundGetter = null;
        boundSetter = null;
        startValue = default!;
        endValue = default!;
        endInput = default!;
        relative = false;
        valuesCaptured = false;
        fromMode = false;
    }

    internal override void Capture()
    {
        if (!valuesCaptured)
        {
            if (!TryGet(out startValue)) return;
            endValue = relative ? math.Offset(startValue, endInput, 1) : endInput;
            valuesCaptured = true;
            OnValuesCaptured();
        }
        if (speedBased)
        {
            // The duration given was a speed in units per second.
            float speed = duration;
            float distance = math.Distance(startValue, endValue);
            duration = speed > 0 ? distance / speed : 0f;
            speedBased = false;
            parent?.Recalculate();
        }
    }

    internal virtual void OnValuesCaptured() { }

    /// <summary>Makes the tween run from <paramref name="from"/> to the current value; the value jumps there now.</summary>
    internal void SetFrom(T from, bool isRelative)
    {
        if (!TryGet(out var current)) return;
        endValue = current;
        startValue = isRelative ? math.Offset(current, from, 1) : from;
        valuesCaptured = true;
        fromMode = true;
        relative = false;
        OnValuesCaptured();
        TrySet(startValue);
    }

    internal void SetFromTo(T from, T to)
    {
        startValue = from;
        endValue = to;
        endInput = to;
        valuesCaptured = true;
        relative = false;
        OnValuesCaptured();
    }

    /// <summary>A new end value while running; with <paramref name="snapStartValue"/> it restarts from the current value.</summary>
    public Tweener<T> ChangeEndValue(T newEnd, bool snapStartValue = false)
    {
        if (!active) return this;
        endInput = newEnd;
        if (!valuesCaptured) return this;
        if (snapStartValue && TryGet(out var now)) startValue = now;
        endValue = relative ? math.Offset(startValue, newEnd, 1) : newEnd;
        OnValuesCaptured();
        return this;
    }

    /// <summary>A new end value and loop length while running.</summary>
    public Tweener<T> ChangeEndValue(T newEnd, float newDuration, bool snapStartValue = false)
    {
        ChangeDuration(newDuration);
        return ChangeEndValue(newEnd, snapStartValue);
    }

    public Tweener<T> ChangeStartValue(T newStart)
    {
        if (!active) return this;
        if (!valuesCaptured)
        {
            endValue = endInput;
            valuesCaptured = true;
        }
        startValue = newStart;
        OnValuesCaptured();
        return this;
    }

    public Tweener<T> ChangeValues(T newStart, T newEnd)
    {
        if (!active) return this;
        SetFromTo(newStart, newEnd);
        return this;
    }

    internal override void Render(int pass, double local, bool entering)
    {
        if (!valuesCaptured) { Capture(); if (!valuesCaptured) return; }
        float eased = EasedProgress(pass, local);
        int increments = loopType == LoopType.Incremental ? pass : 0;
        TrySet(Evaluate(eased, increments));
    }

    /// <summary>The value at eased progress <paramref name="eased"/> of loop <paramref name="increments"/> (incremental loops).</summary>
    internal virtual T Evaluate(float eased, int increments)
    {
        if (increments == 0) return math.Lerp(startValue, endValue, eased);
        var diff = math.Difference(endValue, startValue);
        return math.Lerp(math.Offset(startValue, diff, increments), math.Offset(endValue, diff, increments), eased);
    }

    private bool TryGet(out T value)
    {
        try
        {
            value = Read();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "tween getter");
            value = default!;
            KillAfterFault();
            return false;
        }
    }

    internal void ApplyNow(T value) => TrySet(value);

    private void TrySet(T value)
    {
        if (setter is null && boundSetter is null) return;
        try
        {
            if (boundSetter is not null) boundSetter(bound!, value);
            else setter!(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, "tween setter");
            KillAfterFault();
        }
    }

    // A failing getter or setter would fail every frame: stop the tween (its sequence goes on without it).
    private void KillAfterFault()
    {
        if (parent is null) KillNow();
        else { getter = null; setter = null; boundGetter = null; boundSetter = null; bound = null; }
    }
}
