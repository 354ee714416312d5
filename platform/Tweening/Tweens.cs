using System.Numerics;
using Platform.Math;

namespace Platform.Tweening;

/// <summary>Creating and controlling the tweens of the current engine.</summary>
public static class Tweens
{
    /// <summary>Ease of new tweeners (sequences start linear).</summary>
    public static Ease defaultEase { get => Engine.DefaultEase; set => Engine.DefaultEase = value; }
    public static bool defaultAutoKill { get => Engine.DefaultAutoKill; set => Engine.DefaultAutoKill = value; }
    public static bool defaultUnscaled { get => Engine.DefaultUnscaled; set => Engine.DefaultUnscaled = value; }
    /// <inheritdoc cref="TweenEngine.DefaultRecyclable"/>
    public static bool defaultRecyclable { get => Engine.DefaultRecyclable; set => Engine.DefaultRecyclable = value; }

    public static TweenEngine Engine => Core.Engine.RequireCurrent().GetSystem<TweenEngine>();

    /// <summary>Reserves pools for this many tweeners and sequences (no hard limit).</summary>
    public static void SetCapacity(int tweeners, int sequences) => Engine.SetCapacity(tweeners, sequences);

    public static Tweener<T> To<T>(TweenMath<T> math, Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Engine.Rent<Tweener<T>>();
        t.Setup(getter, setter, endValue, duration, math);
        return t;
    }

    /// <summary>
    /// Tweens a value of <paramref name="target"/> through delegates that capture nothing (static lambdas taking the
    /// target), so that starting the tween makes no closure.
    /// </summary>
    public static Tweener<T> To<T>(TweenMath<T> math, object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Engine.Rent<Tweener<T>>();
        t.Setup(target, getter, setter, endValue, duration, math);
        return t;
    }

    public static Tweener<float> To(object target, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) =>
        To(TweenMaths.Float, target, getter, setter, endValue, duration);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => To(TweenMaths.Float, getter, setter, endValue, duration);
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) => To(TweenMaths.Int, getter, setter, endValue, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => To(TweenMaths.Vector2, getter, setter, endValue, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => To(TweenMaths.Vector3, getter, setter, endValue, duration);
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => To(TweenMaths.Vector4, getter, setter, endValue, duration);
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => To(TweenMaths.Quaternion, getter, setter, endValue, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => To(TweenMaths.Color, getter, setter, endValue, duration);

    /// <summary>A rotation tween through Euler angles in degrees (may turn beyond 360).</summary>
    public static Tweener<Vector3> ToEuler(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEulerDegrees, float duration) =>
        To(TweenMaths.Vector3, () => EulerMath.ToEuler(getter()), v => setter(EulerMath.FromEuler(v)), endEulerDegrees, duration);

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> whatever the getter says; the getter is not read.</summary>
    public static Tweener<T> FromTo<T>(TweenMath<T> math, Action<T> setter, T from, T to, float duration)
    {
        var t = To(math, () => from, setter, to, duration);
        t.SetFromTo(from, to);
        return t;
    }

    public static Tweener<float> FromTo(Action<float> setter, float from, float to, float duration) => FromTo(TweenMaths.Float, setter, from, to, duration);
    public static Tweener<int> FromTo(Action<int> setter, int from, int to, float duration) => FromTo(TweenMaths.Int, setter, from, to, duration);
    public static Tweener<Vector2> FromTo(Action<Vector2> setter, Vector2 from, Vector2 to, float duration) => FromTo(TweenMaths.Vector2, setter, from, to, duration);
    public static Tweener<Vector3> FromTo(Action<Vector3> setter, Vector3 from, Vector3 to, float duration) => FromTo(TweenMaths.Vector3, setter, from, to, duration);
    public static Tweener<Color> FromTo(Action<Color> setter, Color from, Color to, float duration) => FromTo(TweenMaths.Color, setter, from, to, duration);

    /// <summary>A value that exists only in the tween; <paramref name="onVirtualUpdate"/> receives it every frame.</summary>
    public static Tweener<float> Virtual(float from, float to, float duration, Action<float> onVirtualUpdate)
    {
        ArgumentNullException.ThrowIfNull(onVirtualUpdate);
        return FromTo(TweenMaths.Float, onVirtualUpdate, from, to, duration);
    }

    public static Sequence Sequence() => Engine.Rent<Sequence>();

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (scaled unless <paramref name="ignoreTimeScale"/>).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Sequence();
        s.AppendInterval(delay);
        s.onComplete = callback;
        s.unscaled = ignoreTimeScale;
        return s;
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>, completing them first when asked.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Engine.Kill(targetOrId, complete);
    public static int Complete(object targetOrId) => Engine.Complete(targetOrId);
    public static int Pause(object targetOrId) => Engine.Pause(targetOrId);
    public static int Play(object targetOrId) => Engine.Play(targetOrId);
    public static int Restart(object targetOrId) => Engine.Restart(targetOrId);
    public static bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false) => Engine.IsTweening(targetOrId, alsoCheckIfPlaying);
    public static int KillAll(bool complete = false) => Engine.KillAll(complete);
}
