using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// A carpet screen button that waits off screen to the right, slides in when offered and slides out for
/// good after its press. Every press buzzes and, when the configuration says so, asks for an interstitial.
/// </summary>
public class ButtonBase : Behaviour
{
    internal RectTransform? _rectTransform;
    internal Button? _button;

    /// <summary>The hidden position on x: the button's width.</summary>
    internal float _startPoint => _rectTransform?.rect.width ?? 0f;

    protected override void Awake()
    {
        if (_rectTransform is not null)
        {
            var p = _rectTransform.anchoredPosition;
            _rectTransform.anchoredPosition = new(_startPoint, p.Y);
        }
        Subscribe(ShowInterstitial);
        Subscribe(Vibrate);
    }

    public void Subscribe(Action action) => _button?.onClick.AddListener(action);
    public void UnSubscribe(Action action) => _button?.onClick.RemoveListener(action);

    public void ShowInterstitial()
    {
        if (GameConfig.ShowIntButton) OrvaneSDK.ShowInterstitialAd(null);
    }

    private static void Vibrate() => VibrationManager.TransientVibration(0.5f, 0.5f);

    public void Activate()
    {
        Dispose();
        _rectTransform?.TweenAnchorPosX(0f, 0.5f).SetEase(Ease.OutQuint).SetLink(this);
    }

    /// <summary>Slides out on the press after <see cref="Activate"/>.</summary>
    public void Dispose() => Subscribe(Deactivate);

    public void Deactivate()
    {
        if (_button is not null) _button.interactable = false;
        _rectTransform?.TweenAnchorPosX(_startPoint, 0.5f).SetLink(this);
    }

    /// <summary>Raises the click as if pressed.</summary>
    public void Click() => _button?.Click();
}
