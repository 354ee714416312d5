using System.Numerics;

namespace Platform.Deformers;

/// <summary>
/// Pulls vertices within <see cref="Radius"/> (world units) of this object towards it, or pushes them
/// away with a negative <see cref="Factor"/>: each moves by (magnet − vertex) x factor x (1 − d/radius)^falloff.
/// A pull never carries a vertex past the magnet.
/// </summary>
public sealed class MagnetDeformer : Deformer
{
    public float Factor;
    public float Radius = 0.5f;
    public float Falloff = 2f;

    public override void Deform(Deformable target, Span<Vector3> vertices, ReadOnlySpan<Vector3> rest)
    {
        if (Factor == 0f || Radius <= 0f) return;
        var t = target.transform;
        var magnet = t.InverseTransformPoint(transform.position);
        var s = t.lossyScale;
        float scale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        float radius = scale > 0f ? Radius / scale : Radius;
        float r2 = radius * radius;
        for (int i = 0; i < vertices.Length; i++)
        {
            var toMagnet = magnet - vertices[i];
            float d2 = toMagnet.LengthSquared();
            if (d2 >= r2) continue;
            float w = MathF.Pow(1f - MathF.Sqrt(d2) / radius, Falloff) * Factor;
            if (w > 1f) w = 1f;
            vertices[i] += toMagnet * w;
        }
    }
}
