/*
 * Refreshes registered deformables once per tick from a snapshot list, logging what a refresh
 * throws so that one broken mesh does not stop the others.
 */
using Platform.Core;

namespace Platform.Deformers;

/// <summary>Refreshes the enabled deformables in <see cref="FrameStage.Simulation"/>, after particles and before painting.</summary>
public sealed class DeformerSystem : EngineSystem
{
    public const int StageOrder = 50;
    private readonly SnapshotList<Deformable> _deformables = new();

    protected internal override void Install() => Engine.AddStageCallback(FrameStage.Simulation, StageOrder, Tick);

    internal void Add(Deformable d) => _deformables.Add(d);
    internal void Remove(Deformable d) => _deformables.Remove(d);

    private void Tick()
    {
        // Release must follow Take, and it is reached even when a refresh throws because the catch
        // sits inside the loop.
        foreach (var deformable in _deformables.Take())
        {
            try { deformable.Refresh(); }
            catch (Exception e) { Log.Exception(e, "mesh deforming"); }
        }
        _deformables.Release();
    }
}
