/*
 * Animates colours, alphas, fills, texts, rects and material properties, so that callers need not
 * write getters and setters themselves. A method hands Tweens the access to one property with an
 * end and a duration, then makes the written object the tween's target. The engine compares that
 * target by reference when tweens are killed, paused or completed by object. Only the count is
 * given its start; the others read it from the object when the tween first runs, after any delay.
 */
using System.Globalization;
using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Platform.Tweening;

/// <summary>Tween shortcuts on colours, alphas, fills, texts, rect transforms and materials.</summary>
public static class TargetTweens
{
    /// <summary>
    /// Writes the whole colour, alpha included, so it competes with a fade on the same object: of
    /// two top-level tweens, the one created later ticks last in the frame and its alpha stays.
    /// </summary>
    public static Tweener<Color> TweenColor(this IColorTweenable g, Color end, float duration) =>
        Tweens.To(() => g.color, c => g.color = c, end, duration).SetTarget(g);

    /// <summary>Tweens the alpha of the colour only.</summary>
    public static Tweener<float> TweenFade(this IColorTweenable g, float endAlpha, float duration) =>
        Tweens.To(() => g.color.a, a => g.color = g.color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    // Through delegates that capture nothing, as the transform tweens: a group's fade makes no closure.
    public static Tweener<float> TweenFade(this IAlphaTweenable g, float endAlpha, float duration) =>
        Tweens.To(g, static o => ((IAlphaTweenable)o).alpha, static (o, a) => ((IAlphaTweenable)o).alpha = a, endAlpha, duration).SetTarget(g);

    public static Tweener<float> TweenFill(this IFillTweenable image, float endFill, float duration) =>
        Tweens.To(() => image.fillAmount, f => image.fillAmount = f, endFill, duration).SetTarget(image);

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, writing each new number with <paramref name="format"/> (default: the number).</summary>
    public static Tweener<int> TweenCount(this ITextTweenable label, int from, int to, float duration, Func<int, string>? format = null)
    {
        // Last number written, held by this tween's closure. int.MinValue lets the first value
        // through, unless that value is int.MinValue itself.
        int shown = int.MinValue;
        return Tweens.FromTo(v =>
        {
            // Setter values 0, 0, 1, 1 write the text twice, at the first 0 and the first 1. Text
            // put there by other code stays until the number changes.
            if (v == shown) return;
            shown = v;
            label.text = format is null ? v.ToString(CultureInfo.InvariantCulture) : format(v);
        }, from, to, duration).SetTarget(label);
    }

    public static Tweener<Vector2> TweenAnchorPos(this IRectTweenable rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, end, duration).SetTarget(rect);

    /// <summary>
    /// Y is read again at each write, not kept from the start, so an X and a Y tween can run
    /// together.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this IRectTweenable rect, float end, float duration) =>
        Tweens.To(() => rect.anchoredPosition.X, x => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y), end, duration).SetTarget(rect);

    public static Tweener<float> TweenAnchorPosY(this IRectTweenable rect, float end, float duration) =>
        Tweens.To(() => rect.anchoredPosition.Y, y => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y), end, duration).SetTarget(rect);

    public static Tweener<Vector2> TweenSize(this IRectTweenable rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.sizeDelta, v => rect.sizeDelta = v, end, duration).SetTarget(rect);

    public static Tweener<Color> TweenColor(this Material m, Color end, float duration, string property = "_Color") =>
        Tweens.To(() => m.GetColor(property), c => m.SetColor(property, c), end, duration).SetTarget(m);

    /// <summary>
    /// Reads the colour back before each write, so changes made meanwhile to red, green and blue
    /// survive the fade.
    /// </summary>
    public static Tweener<float> TweenFade(this Material m, float endAlpha, float duration, string property = "_Color") =>
        Tweens.To(() => m.GetColor(property).a, a => m.SetColor(property, m.GetColor(property).WithAlpha(a)), endAlpha, duration).SetTarget(m);

    public static Tweener<float> TweenFloat(this Material m, string property, float end, float duration) =>
        Tweens.To(() => m.GetFloat(property), f => m.SetFloat(property, f), end, duration).SetTarget(m);
}
