using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Painting;

/// <summary>
/// Paints through an oriented box centred on the hit: its depth runs into the surface (against the hit
/// normal), its width and height follow this object's right and up axes, and <see cref="Shape"/>'s alpha
/// (absent: a full rectangle) weights the stroke.
/// </summary>
public sealed class DecalPainter : Behaviour, IPainter
{
    /// <summary>Width, height and depth of the box in world units.</summary>
    public Vector3 Size = new(0.2f, 0.2f, 0.2f);
    public Texture? Shape;
    public float Opacity = 1f;
    public Color Color = Color.white;
    public PaintBlendMode BlendMode = PaintBlendMode.AlphaBlend;
    public int Group;

    /// <summary>At most this many stamps join two hits.</summary>
    public int MaxStampsPerSegment = 32;

    public PaintBrush Brush => PaintBrush.From(BlendMode, Color, Opacity, 1f, Group);

    public void Paint(PaintableObject target, Vector3 from, Vector3 to, Vector3 normal)
    {
        if (!isActiveAndEnabled) return;
        var brush = Brush;
        float spacing = MathF.Max(1e-4f, MathF.Min(Size.X, Size.Y) * 0.25f);
        float length = Vector3.Distance(from, to);
        int stamps = System.Math.Clamp((int)MathF.Ceiling(length / spacing), 0, MaxStampsPerSegment);
        for (int i = 1; i <= stamps; i++) Stamp(target, Vector3.Lerp(from, to, i / (float)stamps), normal, brush);
        if (stamps == 0) Stamp(target, to, normal, brush);
    }

    private void Stamp(PaintableObject target, Vector3 centre, Vector3 normal, in PaintBrush brush)
    {
        Vector3 z = normal.LengthSquared() > 1e-8f ? -Vector3.Normalize(normal) : transform.forward;
        Vector3 up = transform.up;
        Vector3 x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-8f) x = Vector3.Cross(transform.forward, z);
        if (x.LengthSquared() < 1e-8f) x = Vector3.UnitX;
        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        var size = Vector3.Max(Size, new Vector3(1e-5f));
        var worldToBox = new Matrix4x4(
            x.X / size.X, y.X / size.Y, z.X / size.Z, 0,
            x.Y / size.X, y.Y / size.Y, z.Y / size.Z, 0,
            x.Z / size.X, y.Z / size.Y, z.Z / size.Z, 0,
            -Vector3.Dot(centre, x) / size.X, -Vector3.Dot(centre, y) / size.Y, -Vector3.Dot(centre, z) / size.Z, 1);
        var localToWorld = target.transform.localToWorldMatrix;
        var worldToLocal = target.transform.worldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + x * (((i & 1) == 0 ? -0.5f : 0.5f) * size.X) + y * (((i & 2) == 0 ? -0.5f : 0.5f) * size.Y) + z * (((i & 4) == 0 ? -0.5f : 0.5f) * size.Z);
            var local = Vector3.Transform(corner, worldToLocal);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        target.PaintBoxLocal(localToWorld * worldToBox, min, max, Shape, brush);
    }
}
