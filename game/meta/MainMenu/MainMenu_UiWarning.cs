/*
 * Answers RaiseWarn with a scale pulse and a haptic, both of them handlers that Init adds to the
 * Warn event, so a warning before Init does nothing. Init adds them again at each call, so it
 * should run once.
 */
using System.Numerics;
using MiniGameSystem.Managers;
using Platform.Scene;
using Platform.Tweening;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>Tells the player "not yet": a quick scale pulse of an element and a warning haptic.</summary>
public class MainMenu_UiWarning : Behaviour
{
    public event Action? Warn;
    internal bool _withShake = true;
    internal Transform? _shakeContainer;
    internal Ease _shakeEase = Ease.Linear;
    internal float _shakeAmount = 0.1f;
    internal float _shakeDuration = 0.25f;
    internal Vector3 _tempScale = Vector3.One;
    internal bool _withHaptic = true;
    internal HapticTypes _hapticType = HapticTypes.Warning;

    public void Init()
    {
        _tempScale = transform.localScale;
        Warn += WarnWithShake;
        Warn += WarnWithHaptic;
    }

    public void RaiseWarn() => Warn?.Invoke();

    private void WarnWithShake()
    {
        if (!_withShake || _shakeContainer is null) return;
        var container = _shakeContainer;
        float half = _shakeDuration / 2f;
        Tweens.Complete(container);
        // Both targets derive from the stored scale and not from the current one, so repeated
        // warnings do not add up. With the defaults the element grows to 1.1 in 0.125 s and
        // returns to 1 in another 0.125 s.
        container.TweenScale(_tempScale * (1f + _shakeAmount), half).SetEase(_shakeEase)
            .OnComplete(() => container.TweenScale(_tempScale, half).SetEase(_shakeEase));
    }

    private void WarnWithHaptic()
    {
        if (_withHaptic) VibrationManager.Vibrate(_hapticType);
    }
}
