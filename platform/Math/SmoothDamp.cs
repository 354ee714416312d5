using System.Numerics;

namespace Platform.Math;

/// <summary>
/// Critically damped smoothing towards a moving target, with the velocity carried by the caller between
/// frames. Used wherever an object eases after a finger or a scroll (tools, the carpet roll, galleries).
/// </summary>
public static class SmoothDamp
{
    /// <summary>
    /// One step from <paramref name="current"/> towards <paramref name="target"/> over <paramref name="deltaTime"/>
    /// with the smoothing time <paramref name="smoothTime"/> (at least 0.0001). A finite <paramref name="maxSpeed"/>
    /// limits how far behind the target the step starts from. The step never passes the target: when it would,
    /// it lands on the target and the velocity becomes zero.
    /// </summary>
    public static Vector3 Step(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 change = current - target;
        if (!float.IsPositiveInfinity(maxSpeed))
        {
            float maxChange = maxSpeed * smoothTime;
            float lengthSquared = change.LengthSquared();
            if (lengthSquared > maxChange * maxChange)
                change *= maxChange / MathF.Sqrt(lengthSquared);
        }

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        Vector3 result = target + (change + temp) * k;

        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>The smoothing time of a follow at <paramref name="sensitivity"/>: 1 − 2^(−sensitivity/60) seconds.</summary>
    public static float TimeForSensitivity(float sensitivity) => 1f - MathF.Pow(2f, -sensitivity / 60f);
}
