using Platform.Physics;
using Platform.Scene;

namespace Platform.Particles;

/// <summary>While active, ends every world particle that touches <see cref="zone"/> (the collider on this object by default).</summary>
public sealed class ParticleKillZone : Behaviour
{
    public Collider? zone;

    public Collider? Zone => zone is not null && Component.Alive(zone) ? zone : GetComponent<Collider>();

    protected internal override void OnEnable() => world.Engine.GetSystem<ParticleSimulation>().Add(this);
    protected internal override void OnDisable() => world.Engine.GetSystem<ParticleSimulation>().Remove(this);
}
