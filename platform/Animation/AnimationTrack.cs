using Platform.Scene;
using Platform.Tweening;

namespace Platform.Animation;

/// <summary>A key of a value track: from this key to the next the value moves with <see cref="ease"/>.</summary>
public readonly record struct TrackKey<T>(float time, T value, Ease ease = Ease.Linear);

/// <summary>
/// Drives one property of the object at <see cref="path"/> (child names separated by '/', empty for the
/// animated object itself) from keys. Tracks are shared data; <see cref="Bind"/> makes the per-object setter.
/// </summary>
public abstract class AnimationTrack
{
    public string path = "";

    /// <summary>The last key time.</summary>
    public abstract float length { get; }

    /// <summary>The sampler for this track on <paramref name="root"/>, or null when its target is missing.</summary>
    internal IBoundTrack? Bind(SceneObject root)
    {
        var target = path.Length == 0 ? root.transform : root.transform.Find(path);
        return target is null ? null : BindTo(target.sceneObject);
    }

    internal abstract IBoundTrack? BindTo(SceneObject target);
}

internal interface IBoundTrack
{
    void Sample(float time);
}

/// <summary>Keys of any value type interpolated with their eases; the binder finds the setter on the target object.</summary>
public sealed class ValueTrack<T> : AnimationTrack
{
    private readonly TrackKey<T>[] _keys;
    private readonly TweenMath<T> _math;
    private readonly Func<SceneObject, Action<T>?> _binder;

    public ValueTrack(string path, TweenMath<T> math, Func<SceneObject, Action<T>?> binder, params TrackKey<T>[] keys)
    {
        this.path = path ?? "";
        _math = math;
        _binder = binder;
        _keys = keys.OrderBy(k => k.time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
    }

    public override float length => _keys[^1].time;

    public T Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[^1].time) return keys[^1].value;
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.time - a.time;
        float t = span > 0 ? (time - a.time) / span : 1f;
        return _math.Lerp(a.value, b.value, EaseFunctions.Evaluate(a.ease, t));
    }

    internal override IBoundTrack? BindTo(SceneObject target)
    {
        var setter = _binder(target);
        return setter is null ? null : new Bound(this, setter);
    }

    private sealed class Bound(ValueTrack<T> track, Action<T> setter) : IBoundTrack
    {
        public void Sample(float time) => setter(track.Evaluate(time));
    }
}

/// <summary>A float property following an <see cref="AnimationCurve"/>.</summary>
public sealed class CurveTrack : AnimationTrack
{
    private readonly Func<SceneObject, Action<float>?> _binder;

    public CurveTrack(string path, AnimationCurve curve, Func<SceneObject, Action<float>?> binder)
    {
        this.path = path ?? "";
        this.curve = curve;
        _binder = binder;
    }

    public AnimationCurve curve { get; }

    public override float length => curve.length == 0 ? 0f : curve[curve.length - 1].time;

    internal override IBoundTrack? BindTo(SceneObject target)
    {
        var setter = _binder(target);
        return setter is null ? null : new Bound(curve, setter);
    }

    private sealed class Bound(AnimationCurve curve, Action<float> setter) : IBoundTrack
    {
        public void Sample(float time) => setter(curve.Evaluate(time));
    }
}

/// <summary>Switches the target object on and off: each key holds until the next.</summary>
public sealed class ActiveTrack : AnimationTrack
{
    private readonly (float time, bool active)[] _keys;

    public ActiveTrack(string path, params (float time, bool active)[] keys)
    {
        this.path = path ?? "";
        _keys = keys.OrderBy(k => k.time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
    }

    public override float length => _keys[^1].time;

    public bool Evaluate(float time)
    {
        bool value = _keys[0].active;
        foreach (var k in _keys)
        {
            if (k.time > time) break;
            value = k.active;
        }
        return value;
    }

    internal override IBoundTrack? BindTo(SceneObject target) => new Bound(this, target);

    private sealed class Bound(ActiveTrack track, SceneObject target) : IBoundTrack
    {
        public void Sample(float time)
        {
            if (target.IsAlive) target.SetActive(track.Evaluate(time));
        }
    }
}
