/*
 * Supplies the arithmetic that lets one generic Tweener<T> animate different value types. A
 * tweener holds one of these objects: Lerp gives the value for each rendered frame, Offset turns a
 * relative end into an absolute one, Difference and Offset together shift the range for
 * incremental loops, and Distance turns a speed into a duration. The implementations hold no
 * state, so tweens of the same type share an instance, which the typed overloads in Tweens pick.
 */
using System.Numerics;
using Platform.Math;

namespace Platform.Tweening;

/// <summary>The arithmetic a tween needs for one value type. One shared instance per type.</summary>
public abstract class TweenMath<T>
{
    /// <summary>The value at <paramref name="t"/> between a and b; t may leave 0..1 for overshooting eases.</summary>
    public abstract T Lerp(T a, T b, float t);
    /// <summary>What must be added to <paramref name="from"/> to reach <paramref name="to"/>.</summary>
    public abstract T Difference(T to, T from);
    /// <summary><paramref name="value"/> moved by <paramref name="difference"/>, <paramref name="times"/> times.</summary>
    public abstract T Offset(T value, T difference, int times);
    /// <summary>How far apart two values are, for speed-based tweens.</summary>
    public abstract float Distance(T a, T b);
}

internal static class TweenMaths
{
    /// <summary>
    /// These fields carry the names of value types, so inside the nested classes an expression such
    /// as Vector2.Distance would bind to the field; static calls there spell out the namespace.
    /// </summary>
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<int> Int = new IntMath();
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly TweenMath<Vector4> Vector4 = new Vector4Math();
    public static readonly TweenMath<Quaternion> Quaternion = new QuaternionMath();
    public static readonly TweenMath<Color> Color = new ColorMath();

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Difference(float to, float from) => to - from;
        /// <summary>
        /// An incremental loop from 2 to 5 has difference 3, so pass 2 shifts both ends by 6 and
        /// runs from 8 to 11.
        /// </summary>
        public override float Offset(float value, float difference, int times) => value + difference * times;
        public override float Distance(float a, float b) => MathF.Abs(b - a);
    }

    private sealed class IntMath : TweenMath<int>
    {
        /// <summary>
        /// Rounds rather than truncates, so 0 to 10 shows 10 already at t = 0.95 or above; exact
        /// halves go to the even number, so 2.5 gives 2.
        /// </summary>
        public override int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t);
        public override int Difference(int to, int from) => to - from;
        public override int Offset(int value, int difference, int times) => value + difference * times;
        /// <summary>
        /// Plain Math would mean the Platform.Math namespace here, hence System.Math.
        /// </summary>
        public override float Distance(int a, int b) => System.Math.Abs(b - a);
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Difference(Vector2 to, Vector2 from) => to - from;
        public override Vector2 Offset(Vector2 value, Vector2 difference, int times) => value + difference * times;
        public override float Distance(Vector2 a, Vector2 b) => System.Numerics.Vector2.Distance(a, b);
    }

    private sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Difference(Vector3 to, Vector3 from) => to - from;
        public override Vector3 Offset(Vector3 value, Vector3 difference, int times) => value + difference * times;
        public override float Distance(Vector3 a, Vector3 b) => System.Numerics.Vector3.Distance(a, b);
    }

    private sealed class Vector4Math : TweenMath<Vector4>
    {
        public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
        public override Vector4 Difference(Vector4 to, Vector4 from) => to - from;
        public override Vector4 Offset(Vector4 value, Vector4 difference, int times) => value + difference * times;
        public override float Distance(Vector4 a, Vector4 b) => System.Numerics.Vector4.Distance(a, b);
    }

    private sealed class QuaternionMath : TweenMath<Quaternion>
    {
        /// <summary>
        /// Slerp takes the shorter arc, so one tween cannot turn more than 180 degrees this way;
        /// Tweens.ToEuler interpolates angles instead.
        /// </summary>
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => System.Numerics.Quaternion.Slerp(a, b, t);
        // Rotations compose as (difference * from) = to.
        public override Quaternion Difference(Quaternion to, Quaternion from) => to * System.Numerics.Quaternion.Inverse(from);
        public override Quaternion Offset(Quaternion value, Quaternion difference, int times)
        {
            // The difference must stay on the left to match Difference, as quaternion products
            // depend on order. With times 0 the value is only normalized.
            for (int i = 0; i < times; i++) value = difference * value;
            return System.Numerics.Quaternion.Normalize(value);
        }
        public override float Distance(Quaternion a, Quaternion b)
        {
            // q and -q are the same rotation, so the sign of the dot product is dropped. The cap
            // at 1 keeps rounding from pushing Acos outside its domain, which would give NaN.
            float dot = MathF.Min(1f, MathF.Abs(System.Numerics.Quaternion.Dot(System.Numerics.Quaternion.Normalize(a), System.Numerics.Quaternion.Normalize(b))));
            // The dot product is the cosine of half the angle: a quarter turn gives about 0.707,
            // so 2 * 45 = 90. Results span 0 to 180, making speed-based rotations run in degrees
            // per second.
            return 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        }
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        /// <summary>
        /// Unclamped, so overshooting eases can pass the end colour.
        /// </summary>
        public override Color Lerp(Color a, Color b, float t) => Math.Color.LerpUnclamped(a, b, t);
        public override Color Difference(Color to, Color from) => to - from;
        public override Color Offset(Color value, Color difference, int times) => value + difference * times;
        public override float Distance(Color a, Color b) => System.Numerics.Vector4.Distance(a, b);
    }
}
