using System.Numerics;
using Platform.Scene;

namespace Platform.Deformers;

/// <summary>
/// Rolls a flat mesh (lying in its local x-z plane, top towards +y) up around an axis parallel to local x.
/// Vertices with local z up to <see cref="Edge"/> stay flat; the rest winds up into a roll standing on the
/// surface at the edge (axis at y = <see cref="Radius"/>, z = Edge), top side inwards. With
/// <see cref="Thickness"/> above 0 each turn is that much smaller, a spiral; with 0 every turn lies on the
/// same circle. While <see cref="UpdateBend"/> is set the edge follows <see cref="MovingPoint"/>'s local z.
/// </summary>
public sealed class BendDeformer : Deformer
{
    public Transform? MovingPoint;
    public bool UpdateBend = true;
    /// <summary>Local z where the flat part ends and the roll begins.</summary>
    public float Edge;
    public float Radius = 0.1f;
    /// <summary>How much the radius shrinks per turn (local units).</summary>
    public float Thickness;

    public override void Deform(Deformable target, Span<Vector3> vertices, ReadOnlySpan<Vector3> rest)
    {
        if (UpdateBend && MovingPoint is not null && Component.Alive(MovingPoint))
            Edge = target.transform.InverseTransformPoint(MovingPoint.position).Z;
        float r0 = MathF.Max(Radius, 1e-5f);
        float k = MathF.Max(0f, Thickness) / (2f * MathF.PI);
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            float s = v.Z - Edge;
            if (s <= 0f) continue;
            float theta, r;
            if (k <= 0f) { theta = s / r0; r = r0; }
            else
            {
                float disc = r0 * r0 - 2f * k * s;
                theta = disc > 0f ? (r0 - MathF.Sqrt(disc)) / k : r0 / k;
                r = MathF.Max(0f, r0 - k * theta);
            }
            float re = MathF.Max(0f, r - v.Y);
            vertices[i] = new Vector3(v.X, r0 - re * MathF.Cos(theta), Edge + re * MathF.Sin(theta));
        }
    }
}
