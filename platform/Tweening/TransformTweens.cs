using System.Numerics;
using Platform.Math;
using Platform.Scene;

namespace Platform.Tweening;

/// <summary>Tween shortcuts on transforms. Each targets its transform (for <see cref="Tweens.Kill"/>).</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.position, v => t.position = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.position.X, x => { var p = t.position; p.X = x; t.position = p; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.position.Y, y => { var p = t.position; p.Y = y; t.position = p; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.position.Z, z => { var p = t.position; p.Z = z; t.position = p; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.localPosition.X, x => { var p = t.localPosition; p.X = x; t.localPosition = p; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.localPosition.Y, y => { var p = t.localPosition; p.Y = y; t.localPosition = p; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.localPosition.Z, z => { var p = t.localPosition; p.Z = z; t.localPosition = p; }, end, duration).SetTarget(t);

    /// <summary>Rotates to Euler angles (degrees) in world space.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(() => t.rotation, q => t.rotation = q, EulerMath.FromEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(() => t.eulerAngles, v => t.eulerAngles = v, endEuler, duration).SetTarget(t);

    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(() => t.localRotation, q => t.localRotation = q, EulerMath.FromEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(() => t.localEulerAngles, v => t.localEulerAngles = v, endEuler, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tweens.To(() => t.rotation, q => t.rotation = q, end, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tweens.To(() => t.localRotation, q => t.localRotation = q, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.localScale.X, x => { var s = t.localScale; s.X = x; t.localScale = s; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenScaleY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.localScale.Y, y => { var s = t.localScale; s.Y = y; t.localScale = s; }, end, duration).SetTarget(t);

    public static Tweener<float> TweenScaleZ(this Transform t, float end, float duration) =>
        Tweens.To(() => t.localScale.Z, z => { var s = t.localScale; s.Z = z; t.localScale = s; }, end, duration).SetTarget(t);

    /// <summary>Swings the local position by <paramref name="punch"/> and back, <paramref name="vibrato"/> times.</summary>
    public static OffsetTweener TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tw = Offset(() => t.localPosition, v => t.localPosition = v, duration, t);
        tw.SetupPunch(punch, vibrato, elasticity);
        return tw;
    }

    public static OffsetTweener TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tw = Offset(() => t.localScale, v => t.localScale = v, duration, t);
        tw.SetupPunch(punch, vibrato, elasticity);
        return tw;
    }

    /// <summary>Swings the local Euler angles (degrees) by <paramref name="punch"/> and back.</summary>
    public static OffsetTweener TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tw = Offset(() => t.localEulerAngles, v => t.localEulerAngles = v, duration, t);
        tw.SetupPunch(punch, vibrato, elasticity);
        return tw;
    }

    /// <summary>Moves the local position to random offsets within <paramref name="strength"/>, <paramref name="vibrato"/> times, then back.</summary>
    public static OffsetTweener TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var tw = Offset(() => t.localPosition, v => t.localPosition = v, duration, t);
        tw.SetupShake(strength, vibrato, randomness, fadeOut);
        return tw;
    }

    public static OffsetTweener TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static OffsetTweener TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var tw = Offset(() => t.localScale, v => t.localScale = v, duration, t);
        tw.SetupShake(strength, vibrato, randomness, fadeOut);
        return tw;
    }

    public static OffsetTweener TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var tw = Offset(() => t.localEulerAngles, v => t.localEulerAngles = v, duration, t);
        tw.SetupShake(strength, vibrato, randomness, fadeOut);
        return tw;
    }

    private static OffsetTweener Offset(Func<Vector3> getter, Action<Vector3> setter, float duration, Transform target)
    {
        var tw = Tweens.Engine.Rent<OffsetTweener>();
        tw.Setup(getter, setter, Vector3.Zero, duration, TweenMaths.Vector3);
        tw.SetTarget(target);
        return tw;
    }

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
