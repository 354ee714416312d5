using System.Numerics;

namespace Platform.Painting;

/// <summary>A component that paints where a trigger tells it to (a hit of the tool, a particle hit).</summary>
public interface IPainter
{
    /// <summary>
    /// Paints <paramref name="target"/> along the world segment from <paramref name="from"/> to
    /// <paramref name="to"/> (equal for a single hit); <paramref name="normal"/> is the surface normal at <paramref name="to"/>.
    /// </summary>
    void Paint(PaintableObject target, Vector3 from, Vector3 to, Vector3 normal);
}
