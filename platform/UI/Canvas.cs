using Platform.Scene;

namespace Platform.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>
/// The root of a UI tree, drawn over the 3D view in screen pixels. Root canvases draw by
/// <see cref="sortingOrder"/> (lower first, ties in enabling order); a canvas nested in another draws
/// as part of it. The camera mode is laid out and drawn like the overlay mode.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of <see cref="RenderMode.ScreenSpaceCamera"/>; kept for whoever renders the camera.</summary>
    public Component? worldCamera;
    public float planeDistance = 100f;
    public int sortingOrder;

    /// <summary>Canvas units to screen pixels, set from the <see cref="CanvasScaler"/> each update.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>Set on the modal layer's canvases: drawn above all others, the only ones hit while a modal is shown.</summary>
    internal bool isModalLayer;
    internal long enableSeq;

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
