/*
 * Pairs an origin with a direction that the constructor and the setter both normalise, so
 * GetPoint's distance is measured in coordinate units.
 */
using System.Numerics;

namespace Platform.Math;

public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // A zero vector would normalise to NaN, so +Z stands in for it.
        _direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    /// <summary>Always of unit length.</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = value.LengthSquared() > 0 ? Vector3.Normalize(value) : Vector3.UnitZ;
    }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
