using Platform.Core;

namespace Platform.Particles;

/// <summary>Simulates the enabled particle systems first in <see cref="FrameStage.Simulation"/>, with the active force fields and kill zones.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    public const int StageOrder = 0;

    // Room for a screen's effects, so that one enabled at a stage change (a new tool's) grows no list.
    private readonly SnapshotList<ParticleSystem> _systems = new(64);
    private readonly SnapshotList<ParticleForceField> _fields = new(8);
    private readonly SnapshotList<ParticleKillZone> _killZones = new(8);

    /// <summary>The enabled particle systems, for the renderer.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems.Items;
    public IReadOnlyList<ParticleForceField> ForceFields => _fields.Items;
    public IReadOnlyList<ParticleKillZone> KillZones => _killZones.Items;

    protected internal override void Install() => Engine.AddStageCallback(FrameStage.Simulation, StageOrder, Tick);

    internal void Add(ParticleSystem s) => _systems.Add(s);
    internal void Remove(ParticleSystem s) => _systems.Remove(s);
    internal void Add(ParticleForceField f) => _fields.Add(f);
    internal void Remove(ParticleForceField f) => _fields.Remove(f);
    internal void Add(ParticleKillZone k) => _killZones.Add(k);
    internal void Remove(ParticleKillZone k) => _killZones.Remove(k);

    private void Tick()
    {
        foreach (var s in _systems.Take())
        {
            try { s.Simulate(s.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime); }
            catch (Exception e) { Log.Exception(e, $"particle system '{s.sceneObject.name}'"); }
        }
        _systems.Release();
    }
}
