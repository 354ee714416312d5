using Platform.Scene;

namespace Platform.Particles;

public enum ParticleForceMode { Pull, Push }

/// <summary>
/// While active, accelerates the particles within <see cref="radius"/> of it (world units) towards it
/// (<see cref="ParticleForceMode.Pull"/>) or away from it by <see cref="strength"/> units/s², and slows
/// them by <see cref="drag"/> per second.
/// </summary>
public sealed class ParticleForceField : Behaviour
{
    public ParticleForceMode mode = ParticleForceMode.Pull;
    public float strength = 10f;
    public float radius = 1f;
    public float drag;

    protected internal override void OnEnable() => world.Engine.GetSystem<ParticleSimulation>().Add(this);
    protected internal override void OnDisable() => world.Engine.GetSystem<ParticleSimulation>().Remove(this);
}
