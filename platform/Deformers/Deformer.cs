using System.Numerics;
using Platform.Scene;

namespace Platform.Deformers;

/// <summary>Moves the vertices of a <see cref="Deformable"/>; deformers apply in list order while enabled.</summary>
public abstract class Deformer : Behaviour
{
    /// <summary>
    /// Changes <paramref name="vertices"/> (the deformable's local space, already deformed by the deformers
    /// before this one); <paramref name="rest"/> holds the rest pose.
    /// </summary>
    public abstract void Deform(Deformable target, Span<Vector3> vertices, ReadOnlySpan<Vector3> rest);
}
