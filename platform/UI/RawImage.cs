using Platform.Math;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>Any texture (also one a camera renders into) drawn over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    protected internal override void OnPopulate(UiDrawContext ctx)
    {
        var col = DrawColor(ctx);
        if (col.a == 0) return;
        ctx.Quad(rectTransform.rect, uvRect, col, texture);
    }
}
