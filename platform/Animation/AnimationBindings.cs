using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace Platform.Animation;

/// <summary>Ready-made binders for clip tracks: transforms, rect transforms, graphics, canvas groups, materials.</summary>
public static class AnimationBindings
{
    public static Func<SceneObject, Action<Vector3>?> LocalPosition => o => v => o.transform.localPosition = v;
    public static Func<SceneObject, Action<Vector3>?> LocalScale => o => v => o.transform.localScale = v;
    public static Func<SceneObject, Action<Vector3>?> LocalEulerAngles => o => v => o.transform.localEulerAngles = v;

    public static Func<SceneObject, Action<Vector2>?> AnchoredPosition =>
        o => o.transform is IRectTweenable r ? v => r.anchoredPosition = v : null;

    public static Func<SceneObject, Action<Vector2>?> SizeDelta =>
        o => o.transform is IRectTweenable r ? v => r.sizeDelta = v : null;

    /// <summary>The colour of the first component that has one (a graphic or sprite renderer).</summary>
    public static Func<SceneObject, Action<Color>?> GraphicColor =>
        o => o.GetComponent<IColorTweenable>() is { } g ? c => g.color = c : null;

    public static Func<SceneObject, Action<float>?> GraphicAlpha =>
        o => o.GetComponent<IColorTweenable>() is { } g ? a => g.color = g.color.WithAlpha(a) : null;

    /// <summary>The alpha of a canvas group (or anything else with its own alpha).</summary>
    public static Func<SceneObject, Action<float>?> GroupAlpha =>
        o => o.GetComponent<IAlphaTweenable>() is { } g ? a => g.alpha = a : null;

    /// <summary>A colour property of the renderer's own material.</summary>
    public static Func<SceneObject, Action<Color>?> MaterialColor(string property = "_Color") =>
        o => o.GetComponent<Renderer>() is { } r ? c => r.material?.SetColor(property, c) : null;
}
