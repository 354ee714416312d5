using System.Numerics;
using MiniGameSystem.Managers;
using Platform.Scene;
using Platform.Tweening;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>Tells the player "not yet": a quick scale pulse of an element and a warning haptic.</summary>
public class MainMenu_UiWarning : Behaviour
{
    public event Action? Warn;
    public bool _withShake = true;
    public Transform? _shakeContainer;
    public Ease _shakeEase = Ease.Linear;
    public float _shakeAmount = 0.1f;
    public float _shakeDuration = 0.25f;
    public Vector3 _tempScale = Vector3.One;
    public bool _withHaptic = true;
    public HapticTypes _hapticType = HapticTypes.Warning;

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
        container.TweenScale(_tempScale * (1f + _shakeAmount), half).SetEase(_shakeEase)
            .OnComplete(() => container.TweenScale(_tempScale, half).SetEase(_shakeEase));
    }

    private void WarnWithHaptic()
    {
        if (_withHaptic) VibrationManager.Vibrate(_hapticType);
    }
}
