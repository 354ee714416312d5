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

    public static Presentation Current => Engine.RequireCurrent().GetSystem<Presentation>();
}
