using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The energy left for this job: a filled bar with an icon riding its level.</summary>
public sealed class GreenEnergyBar : Behaviour
{
    internal CanvasGroup? _canvasGroup;
    internal Image? _icon;
    internal Image? _fillBar;
    internal float _iconPositionY;
    internal float _iconPositionFinishOffset = 1f;
    internal float _energy = 1f;
    internal float _consumePower = 0.25f;

    public void Activate() => _canvasGroup?.TweenFade(1f, 0.5f).SetDelay(1f).SetLink(this);

    /// <param name="ratio">The green energy consumed so far.</param>
    public void Progress(float ratio)
    {
        _energy = 1f - _consumePower * ratio;
        Apply();
    }

    /// <summary>Shows the current <see cref="_energy"/> on the bar and the icon.</summary>
    public void Apply()
    {
        if (_fillBar is null) return;
        _fillBar.fillAmount = _energy;
        if (_icon is null) return;
        var rt = _icon.rectTransform;
        var p = rt.anchoredPosition;
        rt.anchoredPosition = new(p.X, _energy * _iconPositionFinishOffset * _fillBar.rectTransform.rect.height + _iconPositionY);
    }
}
