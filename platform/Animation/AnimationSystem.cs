using Platform.Core;

namespace Platform.Animation;

/// <summary>Ticks the enabled animators and legacy animations once per frame after LateUpdate.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<LegacyAnimation> _legacy = new();

    protected internal override void Install()
    {
        Engine.AddStageCallback(FrameStage.Simulation, 0, Tick);
    }

    private void Tick()
    {
        var world = Engine.World;
        // Snapshots: events may enable, disable or destroy animators while they run.
        _animators.Clear();
        _animators.AddRange(world.Registry<Animator>().Items);
        foreach (var a in _animators)
        {
            if (!a.isActiveAndEnabled) continue;
            try { a.Tick(); }
            catch (Exception e) { Log.Exception(e, $"animator {a}"); }
        }
        _animators.Clear();

        _legacy.Clear();
        _legacy.AddRange(world.Registry<LegacyAnimation>().Items);
        foreach (var l in _legacy)
        {
            if (!l.isActiveAndEnabled) continue;
            try { l.Tick(); }
            catch (Exception e) { Log.Exception(e, $"animation {l}"); }
        }
        _legacy.Clear();
    }
}
