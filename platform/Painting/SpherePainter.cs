using System.Numerics;
using Platform.Math;
using Platform.Scene;

namespace Platform.Painting;

/// <summary>Paints a sphere (world radius) at the hits its triggers report; consecutive hits join into a capsule.</summary>
public sealed class SpherePainter : Behaviour, IPainter
{
    public float Radius = 0.1f;
    /// <summary>0 fades linearly from the centre, 1 is a hard edge.</summary>
    public float Hardness = 1f;
    public float Opacity = 1f;
    public Color Color = Color.white;
    public PaintBlendMode BlendMode = PaintBlendMode.AlphaBlend;
    public int Group;

    public PaintBrush Brush => PaintBrush.From(BlendMode, Color, Opacity, Hardness, Group);

    public void Paint(PaintableObject target, Vector3 from, Vector3 to, Vector3 normal)
    {
        if (!isActiveAndEnabled) return;
        target.PaintCapsule(from, to, Radius, Brush);
    }

    /// <summary>Paints at this painter's own position on every active paintable object.</summary>
    public void PaintHere() => PaintAt(transform.position);

    public void PaintAt(Vector3 worldCentre)
    {
        var brush = Brush;
        var paintables = world.Engine.GetSystem<PaintingSystem>().Paintables;
        for (int i = 0; i < paintables.Count; i++) paintables[i].PaintCapsule(worldCentre, worldCentre, Radius, brush);
    }
}
