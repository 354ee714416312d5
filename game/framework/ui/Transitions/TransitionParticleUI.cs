using MiniGameSystem.Utilities;
using Platform.Tweening;

namespace MiniGameSystem.UI;

/// <summary>
/// A transition that shows a particle effect and closes itself once the longest particle has died: a 0 to 1
/// timer in unscaled time as long as <see cref="MaxParticleLifeTime"/>.
/// </summary>
public abstract class TransitionParticleUI : TransitionUI
{
    protected TweenWrapper? _tweenWrapper;

    /// <summary>Seconds from opening until the last particle is gone.</summary>
    public abstract float MaxParticleLifeTime { get; }

    protected override void OnBeforeOpen(object? parameters)
    {
        // A timer left from an earlier opening: its completion closes the screen, which lets it open again.
        _tweenWrapper?.Cancel(true);
        _tweenWrapper = null;
    }

    protected override void OnAfterOpen(object? parameters)
    {
        var timer = Tweens.Virtual(0f, 1f, MaxParticleLifeTime, _ => { })
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .OnComplete(() => Close(null));
        _tweenWrapper = timer.GetWrapped(sceneObject);
    }

    protected override void OnBeforeClose() { }

    protected override void OnAfterClose() { }
}
