using Platform.Core;

namespace Platform.Deformers;

/// <summary>Refreshes the enabled deformables in <see cref="FrameStage.Simulation"/>, after particles and before painting.</summary>
public sealed class DeformerSystem : EngineSystem
{
    public const int StageOrder = 50;
    private readonly List<Deformable> _deformables = new();
    private Deformable[] _snapshot = [];

    protected internal override void Install() => Engine.AddStageCallback(FrameStage.Simulation, StageOrder, Tick);

    internal void Add(Deformable d) { if (!_deformables.Contains(d)) _deformables.Add(d); }
    internal void Remove(Deformable d) => _deformables.Remove(d);

    private void Tick()
    {
        if (_snapshot.Length < _deformables.Count) _snapshot = new Deformable[_deformables.Count * 2];
        int n = _deformables.Count;
        _deformables.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            try { _snapshot[i].Refresh(); }
            catch (Exception e) { Log.Exception(e, "mesh deforming"); }
        }
        Array.Clear(_snapshot);
    }
}
