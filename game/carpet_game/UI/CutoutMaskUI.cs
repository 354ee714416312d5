using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// An image drawn only where its mask is not: a veil with a clear window. It sits under a
/// <see cref="Mask"/> and draws its own rectangle minus the mask's.
/// </summary>
public sealed class CutoutMaskUI : Graphic
{
    public const string StencilCompProperty = "_StencilComp";
    /// <summary>Stencil test "not equal".</summary>
    public const int NotEqual = 6;

    public Texture? texture;
    public Material? material;

    public override bool DrawsOutsideMask => true;

    /// <summary>A new copy of the rendering material that draws outside the mask.</summary>
    public Material materialForRendering
    {
        get
        {
            var m = material is null ? new Material("UI") : new Material(material);
            m.SetFloat(StencilCompProperty, NotEqual);
            return m;
        }
    }

    protected override void OnPopulate(UiDrawContext ctx)
    {
        var col = DrawColor(ctx);
        if (col.a == 0) return;
        var own = rectTransform.rect;
        var mask = GetComponentInParent<Mask>();
        if (mask is null || mask.transform is not RectTransform maskRect)
        {
            ctx.Quad(own, new Rect(0, 0, 1, 1), col, texture);
            return;
        }
        // The mask's rectangle in this image's local space.
        var a = rectTransform.InverseTransformPoint(maskRect.TransformPoint(new(maskRect.rect.xMin, maskRect.rect.yMin, 0)));
        var b = rectTransform.InverseTransformPoint(maskRect.TransformPoint(new(maskRect.rect.xMax, maskRect.rect.yMax, 0)));
        float x0 = System.Math.Clamp(System.Math.Min(a.X, b.X), own.xMin, own.xMax), x1 = System.Math.Clamp(System.Math.Max(a.X, b.X), own.xMin, own.xMax);
        float y0 = System.Math.Clamp(System.Math.Min(a.Y, b.Y), own.yMin, own.yMax), y1 = System.Math.Clamp(System.Math.Max(a.Y, b.Y), own.yMin, own.yMax);
        Part(ctx, own, Rect.MinMaxRect(own.xMin, y1, own.xMax, own.yMax), col);
        Part(ctx, own, Rect.MinMaxRect(own.xMin, own.yMin, own.xMax, y0), col);
        Part(ctx, own, Rect.MinMaxRect(own.xMin, y0, x0, y1), col);
        Part(ctx, own, Rect.MinMaxRect(x1, y0, own.xMax, y1), col);
    }

    private void Part(UiDrawContext ctx, Rect own, Rect part, Color32 col)
    {
        if (part.width <= 0 || part.height <= 0) return;
        var uv = Rect.MinMaxRect((part.xMin - own.xMin) / own.width, (part.yMin - own.yMin) / own.height,
            (part.xMax - own.xMin) / own.width, (part.yMax - own.yMin) / own.height);
        ctx.Quad(part, uv, col, texture);
    }
}
