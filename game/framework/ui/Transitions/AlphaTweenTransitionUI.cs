using MiniGameSystem.Utilities;
using Platform.Tweening;
using Platform.UI;

namespace MiniGameSystem.UI;

/// <summary>
/// Fades a full-screen image in to 230/255 and keeps it there until <see cref="CloseYourself"/> fades it out
/// again and closes the screen. Both fades take 0.3 s of unscaled time.
/// </summary>
public sealed class AlphaTweenTransitionUI : TweenTrasitionUI
{
    public const float ShownAlpha = 230f / 255f;
    public const float FadeSeconds = 0.3f;

    internal Image? _image;
    private TweenWrapper? _alphaTween;

    /// <summary>The image has faded in.</summary>
    public event Action? ImageShown;

    protected override void OnAfterOpen(object? parameters)
    {
        _alphaTween?.Cancel(false);
        _alphaTween = Fade(0f, ShownAlpha, () => ImageShown?.Invoke());
    }

    /// <summary>Fades the image out and closes the transition at the end.</summary>
    public void CloseYourself()
    {
        _alphaTween?.Cancel(false);
        _alphaTween = Fade(ShownAlpha, 0f, () => Close(null));
    }

    private TweenWrapper Fade(float from, float to, Action onComplete)
    {
        var image = _image!;
        return Tweens.Virtual(from, to, FadeSeconds, a => image.color = image.color.WithAlpha(a))
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .OnComplete(onComplete)
            .GetWrapped(sceneObject);
    }
}
