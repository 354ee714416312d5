using Platform.Core;
using Platform.Scene;

namespace Platform.Rendering;

/// <summary>
/// A behaviour that adds its own 2D drawing to the frame's draw list every frame while it is enabled,
/// after the UI has built its part of the list and before the host draws it.
/// </summary>
public abstract class DrawListOverlay : Behaviour
{
    /// <summary>Between the UI pass (negative orders) and the host's drawing.</summary>
    public const int StageOrder = 500;

    [NonCloned] private IDisposable? _registration;

    protected abstract void Draw(DrawList2D list);

    protected internal override void OnEnable()
    {
        _registration ??= world.Engine.AddStageCallback(FrameStage.Render, StageOrder, DrawNow);
    }

    protected internal override void OnDisable()
    {
        _registration?.Dispose();
        _registration = null;
    }

    // The engine's stage runner logs a throw and goes on with the frame.
    private void DrawNow() => Draw(Presentation.Current.DrawList);
}
