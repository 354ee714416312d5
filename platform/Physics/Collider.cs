using Platform.Math;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>A shape that rays and overlaps can hit. Enabled colliders are listed in the world's registry.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>World-space bounds of the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The nearest hit of a world-space ray within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    protected internal override void OnEnable() => world.Registry<Collider>().Add(this);
    protected internal override void OnDisable() => world.Registry<Collider>().Remove(this);
}
