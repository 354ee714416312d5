/*
 * Animates position, rotation and scale of a transform, and builds punches and shakes on the same
 * properties. The plain tweens pass Tweens the transform, a shared getter and setter from the
 * static fields, and the TweenMaths entry for the value's type. Punches and shakes go through
 * Offset, which rents and prepares an OffsetTweener, and then describe their swing on it. Both
 * routes make the transform the tween's target, which is how KillTweens finds them and how the
 * engine can drop tweens whose target has died.
 */
using System.Numerics;
using Platform.Math;
using Platform.Scene;

namespace Platform.Tweening;

/// <summary>Tween shortcuts on transforms. Each targets its transform (for <see cref="Tweens.Kill"/>).</summary>
public static class TransformTweens
{
    // The getters and setters (punches and shakes use them too) capture nothing and are made with the type, so that
    // no tween's first use makes one.
    private static readonly Func<object, Vector3> GetPosition = static o => ((Transform)o).position;
    /// <summary>
    /// The delegates take object and cast, so the target passed beside them must be a Transform;
    /// another type would throw InvalidCastException when the tween runs, not when it is created.
    /// </summary>
    private static readonly Action<object, Vector3> SetPosition = static (o, v) => ((Transform)o).position = v;
    private static readonly Func<object, Vector3> GetLocalPosition = static o => ((Transform)o).localPosition;
    private static readonly Action<object, Vector3> SetLocalPosition = static (o, v) => ((Transform)o).localPosition = v;
    private static readonly Func<object, float> GetPositionX = static o => ((Transform)o).position.X;
    /// <summary>
    /// Reads the current vector, changes one component and writes the vector back. The other two
    /// are as fresh as this write: with the transform at (1, 5, 0), writing X 2 gives (2, 5, 0),
    /// even if Y was 3 when the tween started.
    /// </summary>
    private static readonly Action<object, float> SetPositionX = static (o, x) => { var p = ((Transform)o).position; p.X = x; ((Transform)o).position = p; };
    private static readonly Func<object, float> GetPositionY = static o => ((Transform)o).position.Y;
    private static readonly Action<object, float> SetPositionY = static (o, y) => { var p = ((Transform)o).position; p.Y = y; ((Transform)o).position = p; };
    private static readonly Func<object, float> GetPositionZ = static o => ((Transform)o).position.Z;
    private static readonly Action<object, float> SetPositionZ = static (o, z) => { var p = ((Transform)o).position; p.Z = z; ((Transform)o).position = p; };
    private static readonly Func<object, float> GetLocalPositionX = static o => ((Transform)o).localPosition.X;
    /// <summary>
    /// Same read, change and write as for the world axes, but on localPosition, so the axis is the
    /// parent's X and not the world's.
    /// </summary>
    private static readonly Action<object, float> SetLocalPositionX = static (o, x) => { var p = ((Transform)o).localPosition; p.X = x; ((Transform)o).localPosition = p; };
    private static readonly Func<object, float> GetLocalPositionY = static o => ((Transform)o).localPosition.Y;
    private static readonly Action<object, float> SetLocalPositionY = static (o, y) => { var p = ((Transform)o).localPosition; p.Y = y; ((Transform)o).localPosition = p; };
    private static readonly Func<object, float> GetLocalPositionZ = static o => ((Transform)o).localPosition.Z;
    private static readonly Action<object, float> SetLocalPositionZ = static (o, z) => { var p = ((Transform)o).localPosition; p.Z = z; ((Transform)o).localPosition = p; };
    private static readonly Func<object, Quaternion> GetRotation = static o => ((Transform)o).rotation;
    private static readonly Action<object, Quaternion> SetRotation = static (o, q) => ((Transform)o).rotation = q;
    /// <summary>
    /// Three angles in degrees, blended as plain numbers. Used where the path of the angles matters
    /// and not only the final orientation.
    /// </summary>
    private static readonly Func<object, Vector3> GetEulerAngles = static o => ((Transform)o).eulerAngles;
    private static readonly Action<object, Vector3> SetEulerAngles = static (o, v) => ((Transform)o).eulerAngles = v;
    private static readonly Func<object, Quaternion> GetLocalRotation = static o => ((Transform)o).localRotation;
    private static readonly Action<object, Quaternion> SetLocalRotation = static (o, q) => ((Transform)o).localRotation = q;
    /// <summary>
    /// Serves the Euler branch of TweenLocalRotate as well as the rotation punch and shake, so a
    /// change here reaches all three.
    /// </summary>
    private static readonly Func<object, Vector3> GetLocalEulerAngles = static o => ((Transform)o).localEulerAngles;
    private static readonly Action<object, Vector3> SetLocalEulerAngles = static (o, v) => ((Transform)o).localEulerAngles = v;
    private static readonly Func<object, Vector3> GetLocalScale = static o => ((Transform)o).localScale;
    private static readonly Action<object, Vector3> SetLocalScale = static (o, v) => ((Transform)o).localScale = v;
    private static readonly Func<object, float> GetLocalScaleX = static o => ((Transform)o).localScale.X;
    /// <summary>
    /// Rewrites the whole scale with only X changed, so Y and Z keep what other tweens or code last
    /// gave them.
    /// </summary>
    private static readonly Action<object, float> SetLocalScaleX = static (o, x) => { var s = ((Transform)o).localScale; s.X = x; ((Transform)o).localScale = s; };
    private static readonly Func<object, float> GetLocalScaleY = static o => ((Transform)o).localScale.Y;
    private static readonly Action<object, float> SetLocalScaleY = static (o, y) => { var s = ((Transform)o).localScale; s.Y = y; ((Transform)o).localScale = s; };
    private static readonly Func<object, float> GetLocalScaleZ = static o => ((Transform)o).localScale.Z;
    private static readonly Action<object, float> SetLocalScaleZ = static (o, z) => { var s = ((Transform)o).localScale; s.Z = z; ((Transform)o).localScale = s; };

    /// <summary>
    /// Writes all three components on each render, so an axis tween of the same transform running
    /// alongside is overwritten or overwrites it, depending on which ticks last.
    /// </summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(TweenMaths.Vector3, t, GetPosition, SetPosition, end, duration).SetTarget(t);

    /// <summary>
    /// The end is in the parent's space. Under an unrotated, unscaled parent at X 10, a local end
    /// of X 2 finishes at world X 12, while TweenMove with X 2 finishes at world X 2.
    /// </summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(TweenMaths.Vector3, t, GetLocalPosition, SetLocalPosition, end, duration).SetTarget(t);

    /// <summary>
    /// Touches world X only, so it can overlap with TweenMoveY and TweenMoveZ, each with its own
    /// duration and ease.
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, GetPositionX, SetPositionX, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, GetPositionY, SetPositionY, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, GetPositionZ, SetPositionZ, end, duration).SetTarget(t);

    /// <summary>
    /// Under a rotated parent this moves the transform along the parent's X axis, which may change
    /// several world components at once.
    /// </summary>
    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, GetLocalPositionX, SetLocalPositionX, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, GetLocalPositionY, SetLocalPositionY, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, GetLocalPositionZ, SetLocalPositionZ, end, duration).SetTarget(t);

    /// <summary>Rotates to Euler angles (degrees) in world space.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(TweenMaths.Quaternion, t, GetRotation, SetRotation, EulerMath.FromEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(TweenMaths.Vector3, t, GetEulerAngles, SetEulerAngles, endEuler, duration).SetTarget(t);

    /// <summary>
    /// Returns the base Tween because the branches give different tweener types. Fast blends
    /// quaternions, which hold an orientation and no count of turns: an end of (0, 360, 0) is the
    /// same orientation as (0, 0, 0). Any other mode blends the angles themselves, so Y runs
    /// through the numbers from 0 to 360.
    /// </summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(TweenMaths.Quaternion, t, GetLocalRotation, SetLocalRotation, EulerMath.FromEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(TweenMaths.Vector3, t, GetLocalEulerAngles, SetLocalEulerAngles, endEuler, duration).SetTarget(t);

    /// <summary>
    /// Uses the same delegates and maths as the Fast mode of TweenRotate, but takes the orientation
    /// directly and keeps the typed Tweener for callers that need it.
    /// </summary>
    public static Tweener<Quaternion> TweenRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tweens.To(TweenMaths.Quaternion, t, GetRotation, SetRotation, end, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Tweens.To(TweenMaths.Quaternion, t, GetLocalRotation, SetLocalRotation, end, duration).SetTarget(t);

    /// <summary>
    /// The end is an absolute local scale, not a factor on the present one: from (2, 2, 2), an end
    /// of (3, 3, 3) finishes at 3, not 6.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(TweenMaths.Vector3, t, GetLocalScale, SetLocalScale, end, duration).SetTarget(t);

    /// <summary>
    /// Spreads one number over the three axes, so an uneven scale ends even: (1, 2, 1) with an end
    /// of 2 finishes at (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Leaves Y and Z alone, so squash and stretch can be made from axis tweens with different
    /// ends; TweenScale alongside would overwrite them.
    /// </summary>
    public static Tweener<float> TweenScaleX(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, GetLocalScaleX, SetLocalScaleX, end, duration).SetTarget(t);

    public static Tweener<float> TweenScaleY(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, GetLocalScaleY, SetLocalScaleY, end, duration).SetTarget(t);

    public static Tweener<float> TweenScaleZ(this Transform t, float end, float duration) =>
        Tweens.To(TweenMaths.Float, t, GetLocalScaleZ, SetLocalScaleZ, end, duration).SetTarget(t);

    /// <summary>Swings the local position by <paramref name="punch"/> and back, <paramref name="vibrato"/> times.</summary>
    public static OffsetTweener TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Offset supplies target, delegates and duration; the tweener has no swing until the next
        // call.
        var tw = Offset(t, GetLocalPosition, SetLocalPosition, duration);
        tw.SetupPunch(punch, vibrato, elasticity);
        return tw;
    }

    /// <summary>
    /// The punch is in units of local scale, so on a scale of 1 a punch of 0.2 is a fifth of the
    /// size.
    /// </summary>
    public static OffsetTweener TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tw = Offset(t, GetLocalScale, SetLocalScale, duration);
        tw.SetupPunch(punch, vibrato, elasticity);
        return tw;
    }

    /// <summary>Swings the local Euler angles (degrees) by <paramref name="punch"/> and back.</summary>
    public static OffsetTweener TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Works on Euler angles because Offset takes Vector3 delegates; a quaternion getter would
        // not fit.
        var tw = Offset(t, GetLocalEulerAngles, SetLocalEulerAngles, duration);
        tw.SetupPunch(punch, vibrato, elasticity);
        return tw;
    }

    /// <summary>Moves the local position to random offsets within <paramref name="strength"/>, <paramref name="vibrato"/> times, then back.</summary>
    public static OffsetTweener TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        // Local position keeps the shake relative to the parent, so the parent may move while its
        // child shakes.
        var tw = Offset(t, GetLocalPosition, SetLocalPosition, duration);
        tw.SetupShake(strength, vibrato, randomness, fadeOut);
        return tw;
    }

    /// <summary>
    /// Gives the three axes equal strength, Z included: the default of 1 becomes (1, 1, 1). Pass a
    /// vector with Z 0 to the other overload to keep a shake flat.
    /// </summary>
    public static OffsetTweener TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is given per axis; equal values on the axes do not promise an even scale, so the
    /// shape may distort during the shake.
    /// </summary>
    public static OffsetTweener TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var tw = Offset(t, GetLocalScale, SetLocalScale, duration);
        tw.SetupShake(strength, vibrato, randomness, fadeOut);
        return tw;
    }

    /// <summary>
    /// Strength is in degrees per axis, as the values go to localEulerAngles; (0, 0, 10) limits the
    /// shake to Z.
    /// </summary>
    public static OffsetTweener TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var tw = Offset(t, GetLocalEulerAngles, SetLocalEulerAngles, duration);
        tw.SetupShake(strength, vibrato, randomness, fadeOut);
        return tw;
    }

    /// <summary>
    /// Common first half of punches and shakes. The caller must follow it with SetupPunch or
    /// SetupShake before handing the tweener out, as nothing here says how it moves.
    /// </summary>
    private static OffsetTweener Offset(Transform target, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration)
    {
        // Rent takes a pooled tweener or makes one, resets it to the engine's defaults and adds it
        // to the running list at once. It also stamps the current frame, so the engine's frame
        // callback first ticks it on the next frame.
        var tw = Tweens.Engine.Rent<OffsetTweener>();
        // Has to come after Rent, whose reset puts the duration back to 0. The zero vector carries
        // no movement; punch or strength arrives with the caller's next call.
        tw.Setup(target, getter, setter, Vector3.Zero, duration, TweenMaths.Vector3);
        // Rent clears the target, so it is set afterwards; without it KillTweens would not find
        // punches and shakes.
        tw.SetTarget(target);
        return tw;
    }

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
