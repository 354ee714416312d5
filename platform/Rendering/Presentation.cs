using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// The seams between the platform and the host that draws: the text measurer and the frame's 2D
/// draw list. Headless it keeps the fixed measurer and nobody draws the list.
/// </summary>
public sealed class Presentation : EngineSystem
{
    public ITextMeasurer TextMeasurer { get; set; } = new FixedTextMeasurer();

    /// <summary>Rebuilt every frame by the UI in <see cref="FrameStage.Render"/> (order below 0) before the host draws it.</summary>
    public DrawList2D DrawList { get; } = new();

    /// <summary>True when a window draws the frames.</summary>
    public bool HasWindow { get; set; }

    /// <summary>
    /// The list is emptied at the start of each frame, so that whatever is added during a frame (Update,
    /// LateUpdate or the UI pass) is drawn, and stays readable after the frame has run.
    /// </summary>
    protected internal override void Install() => Engine.AddStageCallback(FrameStage.Input, int.MinValue, DrawList.Clear);

    public static Presentation Current => Engine.RequireCurrent().GetSystem<Presentation>();
}
