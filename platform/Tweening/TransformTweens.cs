using System.Numerics;
using Platform.Math;
using Platform.Scene;

namespace Platform.Tweening;

/// <summary>Tween shortcuts on transforms. Each targets its transform (for <see cref="Tweens.Kill"/>).</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(TweenMaths.Vector3, t, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(TweenMaths.Vector3, t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, static o => ((Transform)o).position.X, static (o, x) => { var p = ((Transform)o).position; p.X = x; ((Transform)o).position = p; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, static o => ((Transform)o).position.Y, static (o, y) => { var p = ((Transform)o).position; p.Y = y; ((Transform)o).position = p; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, static o => ((Transform)o).position.Z, static (o, z) => { var p = ((Transform)o).position; p.Z = z; ((Transform)o).position = p; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, static o => ((Transform)o).localPosition.X, static (o, x) => { var p = ((Transform)o).localPosition; p.X = x; ((Transform)o).localPosition = p; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, static o => ((Transform)o).localPosition.Y, static (o, y) => { var p = ((Transform)o).localPosition; p.Y = y; ((Transform)o).localPosition = p; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, static o => ((Transform)o).localPosition.Z, static (o, z) => { var p = ((Transform)o).localPosition; p.Z = z; ((Transform)o).localPosition = p; }, end, duration).SetTarget(t);

    /// <summary>Rotates to Euler angles (degrees) in world space.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(TweenMaths.Quaternion, t, static o => ((Transform)o).rotation, static (o, q) => ((Transform)o).rotation = q, EulerMath.FromEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(TweenMaths.Vector3, t, static o => ((Transform)o).eulerAngles, static (o, v) => ((Transform)o).eulerAngles = v, endEuler, duration).SetTarget(t);

    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(TweenMaths.Quaternion, t, static o => ((Transform)o).localRotation, static (o, q) => ((Transform)o).localRotation = q, EulerMath.FromEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(TweenMaths.Vector3, t, static o => ((Transform)o).localEulerAngles, static (o, v) => ((Transform)o).localEulerAngles = v, endEuler, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tweens.To(TweenMaths.Quaternion, t, static o => ((Transform)o).rotation, static (o, q) => ((Transform)o).rotation = q, end, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tweens.To(TweenMaths.Quaternion, t, static o => ((Transform)o).localRotation, static (o, q) => ((Transform)o).localRotation = q, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(TweenMaths.Vector3, t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, static o => ((Transform)o).localScale.X, static (o, x) => { var s = ((Transform)o).localScale; s.X = x; ((Transform)o).localScale = s; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenScaleY(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, static o => ((Transform)o).localScale.Y, static (o, y) => { var s = ((Transform)o).localScale; s.Y = y; ((Transform)o).localScale = s; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenScaleZ(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, static o => ((Transform)o).localScale.Z, static (o, z) => { var s = ((Transform)o).localScale; s.Z = z; ((Transform)o).localScale = s; }, end, duration).SetTarget(t);

    /// <summary>Swings the local position by <paramref name="punch"/> and back, <paramref name="vibrato"/> times.</summary>
    public static OffsetTweener TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tw = Offset(t, LocalPosition, SetLocalPosition, duration);
        tw.SetupPunch(punch, vibrato, elasticity);
        return tw;
    }

    public static OffsetTweener TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tw = Offset(t, LocalScale, SetLocalScale, duration);
        tw.SetupPunch(punch, vibrato, elasticity);
        return tw;
    }

    /// <summary>Swings the local Euler angles (degrees) by <paramref name="punch"/> and back.</summary>
    public static OffsetTweener TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tw = Offset(t, LocalEuler, SetLocalEuler, duration);
        tw.SetupPunch(punch, vibrato, elasticity);
        return tw;
    }

    /// <summary>Moves the local position to random offsets within <paramref name="strength"/>, <paramref name="vibrato"/> times, then back.</summary>
    public static OffsetTweener TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var tw = Offset(t, LocalPosition, SetLocalPosition, duration);
        tw.SetupShake(strength, vibrato, randomness, fadeOut);
        return tw;
    }

    public static OffsetTweener TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static OffsetTweener TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var tw = Offset(t, LocalScale, SetLocalScale, duration);
        tw.SetupShake(strength, vibrato, randomness, fadeOut);
        return tw;
    }

    public static OffsetTweener TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var tw = Offset(t, LocalEuler, SetLocalEuler, duration);
        tw.SetupShake(strength, vibrato, randomness, fadeOut);
        return tw;
    }

    // Punches and shakes read and write their transform through delegates that capture nothing, as the moves do.
    private static readonly Func<object, Vector3> LocalPosition = static o => ((Transform)o).localPosition;
    private static readonly Action<object, Vector3> SetLocalPosition = static (o, v) => ((Transform)o).localPosition = v;
    private static readonly Func<object, Vector3> LocalScale = static o => ((Transform)o).localScale;
    private static readonly Action<object, Vector3> SetLocalScale = static (o, v) => ((Transform)o).localScale = v;
    private static readonly Func<object, Vector3> LocalEuler = static o => ((Transform)o).localEulerAngles;
    private static readonly Action<object, Vector3> SetLocalEuler = static (o, v) => ((Transform)o).localEulerAngles = v;

    private static OffsetTweener Offset(Transform target, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration)
    {
        var tw = Tweens.Engine.Rent<OffsetTweener>();
        tw.Setup(target, getter, setter, Vector3.Zero, duration, TweenMaths.Vector3);
        tw.SetTarget(target);
        return tw;
    }

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
