using Platform.Animation;
using Platform.Scene;

namespace Platform.Tweening;

/// <summary>Fluent settings of a tween. Set them before it starts running (values that matter at start).</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.easeCurve = null;
        return t;
    }

    /// <param name="overshootOrAmplitude">Overshoot of Back eases, amplitude of Elastic ones.</param>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude, float period = 0f) where T : Tween
    {
        t.SetEase(ease);
        t.overshoot = overshootOrAmplitude;
        t.period = period;
        return t;
    }

    /// <summary>Eases by a curve evaluated on 0..1.</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween
    {
        t.easeCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        return t;
    }

    /// <summary><paramref name="loops"/> -1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.started) return t;
        t.loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.loopType = loopType;
        t.parent?.Recalculate();
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.started) return t;
        t.delay = MathF.Max(0f, seconds);
        t.parent?.Recalculate();
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.id = id;
        return t;
    }

    /// <summary>The object this tween animates, for killing or completing every tween of it at once.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.target = target;
        return t;
    }

    /// <summary>Kills the tween (without completing it) when <paramref name="sceneObject"/> is destroyed.</summary>
    public static T SetLink<T>(this T t, SceneObject sceneObject) where T : Tween
    {
        t.link = sceneObject;
        return t;
    }

    public static T SetLink<T>(this T t, Component component) where T : Tween => t.SetLink(component.sceneObject);

    /// <summary>Runs on unscaled time (ignoring <c>Time.timeScale</c>) when <paramref name="unscaled"/>.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween
    {
        t.unscaled = unscaled;
        return t;
    }

    /// <summary>Whether the tween is killed when it completes (default true). Keep it alive to restart it later.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        if (t.parent is null) t.autoKill = autoKill;
        return t;
    }

    public static T SetRecyclable<T>(this T t, bool recyclable) where T : Tween
    {
        t.recyclable = recyclable;
        return t;
    }

    /// <summary>The duration given is a speed (units, or degrees, per second); the duration follows from the distance.</summary>
    public static T SetSpeedBased<T>(this T t, bool speedBased = true) where T : Tween
    {
        if (!t.started && !t.IsSequence) t.speedBased = speedBased;
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> t, bool relative = true)
    {
        if (!t.valuesCaptured) t.relative = relative;
        return t;
    }

    /// <summary>Runs from the end value to the current value instead; the value jumps to the end value now.</summary>
    public static Tweener<TValue> From<TValue>(this Tweener<TValue> t, bool relative = false)
    {
        if (!t.started) t.SetFrom(t.endInput, relative);
        return t;
    }

    /// <summary>Runs from <paramref name="fromValue"/> to the tween's end value; the value jumps there now.</summary>
    public static Tweener<TValue> From<TValue>(this Tweener<TValue> t, TValue fromValue)
    {
        if (t.started) return t;
        t.SetFromTo(fromValue, t.relative && t.HasGetter ? t.math.Offset(t.Read(), t.endInput, 1) : t.endInput);
        t.ApplyNow(fromValue);
        return t;
    }

    public static T OnStart<T>(this T t, Action? callback) where T : Tween { t.onStart = callback; return t; }
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween { t.onUpdate = callback; return t; }
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween { t.onStepComplete = callback; return t; }
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween { t.onComplete = callback; return t; }
    /// <summary>Adds <paramref name="callback"/> after the completion callbacks already set (none changes nothing).</summary>
    public static T AppendOnComplete<T>(this T t, Action? callback) where T : Tween { if (callback is not null) t.onComplete += callback; return t; }
    public static T OnKill<T>(this T t, Action? callback) where T : Tween { t.onKill = callback; return t; }
}
