using Platform.Core;

namespace Platform.Particles;

/// <summary>Simulates the enabled particle systems first in <see cref="FrameStage.Simulation"/>, with the active force fields and kill zones.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    public const int StageOrder = 0;

    private readonly List<ParticleSystem> _systems = new();
    private readonly List<ParticleForceField> _fields = new();
    private readonly List<ParticleKillZone> _killZones = new();
    private ParticleSystem[] _snapshot = [];

    /// <summary>The enabled particle systems, for the renderer.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;
    public IReadOnlyList<ParticleForceField> ForceFields => _fields;
    public IReadOnlyList<ParticleKillZone> KillZones => _killZones;

    protected internal override void Install() => Engine.AddStageCallback(FrameStage.Simulation, StageOrder, Tick);

    internal void Add(ParticleSystem s) { if (!_systems.Contains(s)) _systems.Add(s); }
    internal void Remove(ParticleSystem s) => _systems.Remove(s);
    internal void Add(ParticleForceField f) { if (!_fields.Contains(f)) _fields.Add(f); }
    internal void Remove(ParticleForceField f) => _fields.Remove(f);
    internal void Add(ParticleKillZone k) { if (!_killZones.Contains(k)) _killZones.Add(k); }
    internal void Remove(ParticleKillZone k) => _killZones.Remove(k);

    private void Tick()
    {
        int n = _systems.Count;
        if (_snapshot.Length < n) _snapshot = new ParticleSystem[n * 2];
        _systems.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var s = _snapshot[i];
            try { s.Simulate(s.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime); }
            catch (Exception e) { Log.Exception(e, $"particle system '{s.sceneObject.name}'"); }
        }
        Array.Clear(_snapshot);
    }
}
