using System.Numerics;
using Platform.Rendering;

namespace MiniGameSystem.Utilities;

/// <summary>
/// Screen points onto world planes, along the camera's ray. The forms assume a camera looking down (y plane),
/// towards +Z (z plane) or towards +X (x plane). A ray parallel to the plane has no hit: the ray's origin is returned.
/// </summary>
public static class InputPositionUtil
{
    public static Vector3 ScreenToWorldPosition(Vector3 screenPoint, Camera camera, float targetPositionY)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        Vector3 dir = ray.direction;
        float theta = Angle(dir, new Vector3(dir.X, 0f, dir.Z));
        return Along(ray.origin, dir, (ray.origin.Y - targetPositionY) / MathF.Sin(theta));
    }

    public static Vector3 ScreenToWorldPosition(Vector2 screenPoint, Camera camera, float targetPositionY) =>
        ScreenToWorldPosition(new Vector3(screenPoint, 0f), camera, targetPositionY);

    public static Vector3 ScreenToWorldPositionZ(Vector2 screenPoint, Camera camera, float targetPositionZ)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        Vector3 dir = ray.direction;
        float theta = Angle(dir, new Vector3(dir.X, dir.Y, 0f));
        return Along(ray.origin, dir, (ray.origin.Z - targetPositionZ) / -MathF.Sin(theta));
    }

    public static Vector3 ScreenToWorldPositionX(Vector2 screenPoint, Camera camera, float targetPositionX)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        Vector3 dir = ray.direction;
        float theta = Angle(dir, new Vector3(0f, dir.Y, dir.Z));
        return Along(ray.origin, dir, (ray.origin.X - targetPositionX) / -MathF.Sin(theta));
    }

    /// <summary>Unsigned angle in radians between two vectors; 0 when either is (nearly) zero.</summary>
    private static float Angle(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f));
    }

    private static Vector3 Along(Vector3 origin, Vector3 direction, float distance)
    {
        if (!float.IsFinite(distance)) return origin;
        float length = direction.Length();
        Vector3 unit = length > 1e-5f ? direction / length : Vector3.Zero;
        return origin + unit * distance;
    }
}
