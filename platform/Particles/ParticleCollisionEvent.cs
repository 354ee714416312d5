using System.Numerics;
using Platform.Physics;

namespace Platform.Particles;

/// <summary>One particle hitting a collider (or a collision plane, then <see cref="collider"/> is null).</summary>
public struct ParticleCollisionEvent
{
    public ParticleSystem system;
    public Collider? collider;
    public Scene.Transform? plane;
    public Vector3 intersection;
    public Vector3 normal;
    public Vector3 velocity;
}

/// <summary>On behaviours of a hit collider's object: told once for each particle that hits it.</summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(in ParticleCollisionEvent collision);
}

/// <summary>On behaviours of the emitting system's object: told once for each of its particles that hits something.</summary>
public interface IParticleEmitterCollisionHandler
{
    void OnParticleCollision(in ParticleCollisionEvent collision);
}
