using Platform.Core;
using Platform.UI;

namespace MiniGameSystem.UI;

/// <summary>A panel screen, filed by its kind.</summary>
public abstract class PanelUI : BaseUI
{
    internal PanelTypes _type;
    public PanelTypes PanelType => _type;
}

/// <summary>A popup screen, filed by its kind.</summary>
public abstract class PopupUI : BaseUI
{
    internal PopupTypes _type;
    /// <summary>The image that blocks input behind the popup; set on the scene object.</summary>
    internal Image? _backGroundInputBlocker;
    public PopupTypes PopupType => _type;
}

/// <summary>An overlay screen, filed by its kind. <see cref="Updated"/> tells floating overlays to recompute after a resolution change.</summary>
public abstract class OverlayUI : BaseUI
{
    internal OverlayTypes _type;
    public OverlayTypes OverlayType => _type;

    private sealed class State
    {
        public Action? Updated;
    }

    private static State S => EngineLocal<State>.Value;

    public static event Action? Updated { add => S.Updated += value; remove => S.Updated -= value; }

    public static void UpdateOverlays() => S.Updated?.Invoke();
}

/// <summary>A transition screen, filed by its kind; it closes itself when its effect has run. Each transition supplies all four hooks.</summary>
public abstract class TransitionUI : BaseUI
{
    internal TransitionParticleTypes _type;
    public TransitionParticleTypes TransitionType => _type;

    protected override void OnBeforeOpen(object? parameters) => throw new NotImplementedException("not implemented");
    protected override void OnAfterOpen(object? parameters) => throw new NotImplementedException("not implemented");
    protected override void OnBeforeClose() => throw new NotImplementedException("not implemented");
    protected override void OnAfterClose() => throw new NotImplementedException("not implemented");
}
