namespace Platform.Core;

/// <summary>
/// Where an engine system runs inside one frame. The behaviours' own callbacks run between these:
/// FixedUpdate inside <see cref="FixedStep"/>, Start and Update after <see cref="MainThreadWork"/>,
/// routines before <see cref="AfterUpdate"/>, LateUpdate before <see cref="Simulation"/>.
/// </summary>
public enum FrameStage
{
    /// <summary>Poll the window and input, build the input snapshot, route pointer events.</summary>
    Input,
    /// <summary>After posted main-thread work: delivery of SDK stand-in callbacks.</summary>
    MainThreadWork,
    /// <summary>Once per fixed step, after the behaviours' FixedUpdate: physics.</summary>
    FixedStep,
    /// <summary>After Update and routines: tweens and delayed calls.</summary>
    AfterUpdate,
    /// <summary>After LateUpdate: animators, particles, deformers, painting, layout.</summary>
    Simulation,
    /// <summary>Audio mixing.</summary>
    Audio,
    /// <summary>Drawing (desktop only).</summary>
    Render,
    /// <summary>After end-of-frame routines: captures.</summary>
    EndOfFrame,
}
