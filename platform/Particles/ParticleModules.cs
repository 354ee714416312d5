using Platform.Physics;
using Platform.Scene;

namespace Platform.Particles;

/// <summary>Where new particles start and which way they go, in the system's local space.</summary>
public sealed class ParticleShape : ICloneableState
{
    public bool enabled = true;
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    /// <summary>Cone base, sphere and circle radius; half the length of an edge.</summary>
    public float radius = 1f;
    /// <summary>Cone opening half-angle in degrees.</summary>
    public float angle = 25f;
    public System.Numerics.Vector3 boxSize = System.Numerics.Vector3.One;

    public object CloneState(Func<object?, object?> remap) => MemberwiseClone();
}

public sealed class ParticleEmission : ICloneableState
{
    public bool enabled = true;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    private ParticleBurst[] _bursts = [];

    public int burstCount => _bursts.Length;
    public ParticleBurst GetBurst(int index) => _bursts[index];

    /// <summary>Replaces the bursts (at run time too).</summary>
    public void SetBursts(params ParticleBurst[] bursts) => _bursts = (ParticleBurst[])bursts.Clone();

    public object CloneState(Func<object?, object?> remap)
    {
        var copy = (ParticleEmission)MemberwiseClone();
        copy._bursts = (ParticleBurst[])_bursts.Clone();
        return copy;
    }
}

public sealed class ParticleColorOverLifetime : ICloneableState
{
    public bool enabled;
    public ParticleGradient gradient = new(Platform.Math.Color.white, Platform.Math.Color.white);
    public object CloneState(Func<object?, object?> remap) => MemberwiseClone();
}

public sealed class ParticleSizeOverLifetime : ICloneableState
{
    public bool enabled;
    public ParticleCurve curve = new(1f, 1f);
    public object CloneState(Func<object?, object?> remap) => MemberwiseClone();
}

/// <summary>
/// Collisions of particles (as points moving along their step) with planes (through a transform's
/// position, facing its up axis; hit from the front) and with enabled, non-trigger colliders.
/// </summary>
public sealed class ParticleCollision : ICloneableState
{
    public bool enabled;
    public ParticleCollisionMode mode = ParticleCollisionMode.Bounce;
    /// <summary>Fraction of the speed lost at a bounce (0..1).</summary>
    public float dampen;
    /// <summary>Factor on the velocity along the normal at a bounce.</summary>
    public float bounce = 1f;
    public bool collideWithColliders = true;
    public int collidesWith = LayerMask.AllLayers;
    public List<Transform> planes = new();

    public object CloneState(Func<object?, object?> remap)
    {
        var copy = (ParticleCollision)MemberwiseClone();
        copy.planes = new List<Transform>(planes.Count);
        foreach (var p in planes) copy.planes.Add((Transform)(remap(p) ?? p));
        return copy;
    }
}

/// <summary>How much force fields move this system's particles.</summary>
public sealed class ParticleExternalForces : ICloneableState
{
    public bool enabled = true;
    public float multiplier = 1f;
    public object CloneState(Func<object?, object?> remap) => MemberwiseClone();
}
