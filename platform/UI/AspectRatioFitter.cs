/*
 * Sizes its own rectangle from the aspect ratio in two layout steps. The horizontal step handles
 * width from height and both parent modes, while the vertical step handles only height from width.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Keeps its rectangle at <see cref="aspectRatio"/> (width / height) in one of several ways.</summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfController
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    public AspectMode aspectMode = AspectMode.None;
    /// <summary>
    /// Zero or less turns the fitter off, which also keeps the divisions below valid.
    /// </summary>
    public float aspectRatio = 1f;

    public void SetLayoutHorizontal()
    {
        var rt = UiUtil.EnsureRect(this);
        if (aspectRatio <= 0) return;
        switch (aspectMode)
        {
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.rect.height * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rt.parentRect is not { } p) return;
                var ps = p.rect.size;
                Vector2 size = new(ps.X, ps.X / aspectRatio);
                bool fit = aspectMode == AspectMode.FitInParent;
                // Starts from full parent width and switches to full height if that breaks the
                // mode. In a 200 x 100 parent at ratio 1, 200 x 200 becomes 100 x 100 to fit, but
                // stays to envelop.
                if (fit ? size.Y > ps.Y : size.Y < ps.Y) size = new(ps.Y * aspectRatio, ps.Y);
                // With anchors stretched over the parent, size is given relative to it: 100 x 100
                // becomes (-100, 0).
                rt.Set(Vector2.Zero, Vector2.One, rt.pivot, Vector2.Zero, size - ps);
                break;
        }
    }

    public void SetLayoutVertical()
    {
        var rt = UiUtil.EnsureRect(this);
        if (aspectRatio <= 0 || aspectMode != AspectMode.WidthControlsHeight) return;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.rect.width / aspectRatio);
    }
}
