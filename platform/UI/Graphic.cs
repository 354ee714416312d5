using System.Numerics;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;

namespace Platform.UI;

/// <summary>Something a canvas draws: a colour, a rectangle, and whether pointer raycasts hit it.</summary>
public abstract class Graphic : Behaviour, IColorTweenable
{
    private Color _color = Color.white;

    public Color color { get => _color; set => _color = value; }

    /// <summary>When false the event system looks through this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>Drawn outside the nearest enclosing mask instead of clipped to it (a veil with a window).</summary>
    public virtual bool DrawsOutsideMask => false;

    /// <summary>Tint multiplied in when drawing (a selectable's colour feedback).</summary>
    public Color canvasTint { get; internal set; } = Color.white;

    public RectTransform rectTransform => UiUtil.EnsureRect(this);
    public Canvas? canvas => GetComponentInParent<Canvas>();

    protected internal override void Awake() => UiUtil.EnsureRect(this);

    /// <summary>The colour to draw with: colour, tint and the groups' alpha.</summary>
    protected Color32 DrawColor(UiDrawContext ctx)
    {
        var c = _color * canvasTint;
        return ctx.Tinted(c);
    }

    /// <summary>Adds this graphic's geometry (local space of its rect transform) to the context.</summary>
    protected internal abstract void OnPopulate(UiDrawContext ctx);

    /// <summary>Whether a screen point inside the rectangle really hits (text and masks may refine it).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    public void SetTintImmediate(Color tint) => canvasTint = tint;
}
