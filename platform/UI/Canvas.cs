using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>
/// The root of a UI tree, drawn over the 3D view in screen pixels. Root canvases draw by
/// <see cref="sortingOrder"/> (lower first, ties in enabling order); a canvas nested in another draws
/// as part of it. A canvas in <see cref="RenderMode.ScreenSpaceCamera"/> with a camera is laid out like an
/// overlay but drawn right after that camera's 3D, and only while the camera is enabled and active (it takes
/// pointer events only then too); without a camera it acts as an overlay.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of <see cref="RenderMode.ScreenSpaceCamera"/>.</summary>
    public Component? worldCamera;
    public float planeDistance = 100f;
    public int sortingOrder;
    /// <summary>
    /// False (the default): a root canvas is laid out in <see cref="Rendering.Screen.safeArea"/>, so that no screen
    /// puts a control where a banner is drawn. True for covers of the whole area (a loading screen, a full-screen
    /// transition, the views of the platform's stand-ins themselves).
    /// </summary>
    public bool ignoreSafeArea;

    /// <summary>Canvas units to screen pixels, set from the <see cref="CanvasScaler"/> each update.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>Set on the modal layer's canvases: drawn above all others, the only ones hit while a modal is shown.</summary>
    internal bool isModalLayer;
    internal long enableSeq;

    /// <summary>The camera this canvas is drawn after, or null for an overlay canvas.</summary>
    internal Camera? RenderCamera => renderMode == RenderMode.ScreenSpaceCamera && worldCamera is Camera c && World.IsAlive(c) ? c : null;

    /// <summary>False for a camera canvas whose camera is disabled or inactive.</summary>
    internal bool IsCameraShowing => RenderCamera is not { } c || c.isActiveAndEnabled;

    public RectTransform rectTransform => UiUtil.EnsureRect(this);

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() is { enabled: true }) return false;
            return true;
        }
    }

    protected internal override void Awake() => UiUtil.EnsureRect(this);

    protected internal override void OnEnable()
    {
        enableSeq = UiSystem.Current.NextSeq();
        world.Registry<Canvas>().Add(this);
    }

    protected internal override void OnDisable() => world.Registry<Canvas>().Remove(this);

    /// <summary>Applies scalers and runs layout on every canvas now, instead of at the end of the frame.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Current.UpdateCanvases();
}
