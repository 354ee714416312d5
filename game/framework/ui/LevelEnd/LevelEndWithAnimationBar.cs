using System.Globalization;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGameSystem.UI.Popups;

/// <summary>
/// One attribute bar of the training day: "Level n" on the left, "n/next ten" on the right and the percentage
/// on the fill. A fill past 100 runs to 100, relabels with the next level and a "ScaleUp" pulse, then runs on
/// from 0 to the rest. All in unscaled time, with a light vibration on every step.
/// </summary>
public sealed class LevelEndWithAnimationBar : Behaviour
{
    internal Text? _leftText, _rightText, _percentText;
    internal Image? _image;
    private Animator? _animator;
    private TweenWrapper? _fillTween;
    private float _fromPercentage, _toPercentage;
    private int _fromLevel, _toLevel;
    private bool _goOver, _changeText;
    private float _hardTweenTime, _tweenTime;

    public event Action? FillCompleted;

    public void Initialize(int level, float percentage)
    {
        _animator = GetComponent<Animator>();
        _fromPercentage = percentage;
        if (_image is not null) _image.fillAmount = percentage / 100f;
        _fromLevel = _toLevel = level;
        Label(level);
        if (_percentText is not null) _percentText.text = percentage.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void Label(int level)
    {
        string n = level.ToString(CultureInfo.InvariantCulture);
        if (_leftText is not null) _leftText.text = "Level " + n;
        if (_rightText is not null) _rightText.text = n + "/" + (level / 10 * 10 + 10).ToString(CultureInfo.InvariantCulture);
    }

    public void StartFill(float gain)
    {
        float total = _fromPercentage + gain;
        _toPercentage = total;
        _goOver = total > 100f;
        if (total >= 100f)
        {
            _changeText = true;
            _toLevel += 1;
        }
        _hardTweenTime = _tweenTime = _goOver ? 0.5f : 1f;
        _fillTween?.Cancel(false);
        float firstTarget = _goOver ? 100f : total;
        _fillTween = Fill(_fromPercentage, firstTarget, OnFirstFillCompleted);
    }

    private void OnFirstFillCompleted()
    {
        if (_changeText)
        {
            Label(_toLevel);
            VibrationManager.Vibrate(HapticTypes.Success);
            _animator?.SetTrigger("ScaleUp");
        }
        if (!_goOver)
        {
            FillCompleted?.Invoke();
            return;
        }
        _fillTween = Fill(0f, _toPercentage % 100f, () => FillCompleted?.Invoke());
    }

    private TweenWrapper Fill(float from, float to, Action onComplete) =>
        Tweens.Virtual(from, to, _tweenTime, OnFillUpdate)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .OnComplete(onComplete)
            .GetWrapped(sceneObject);

    private void OnFillUpdate(float value)
    {
        if (_percentText is not null) _percentText.text = ((int)value).ToString(CultureInfo.InvariantCulture) + "%";
        if (_image is not null) _image.fillAmount = value / 100f;
        VibrationManager.Vibrate();
    }

    /// <summary>Runs the rest of the fill ten times faster.</summary>
    public void StopFill()
    {
        _tweenTime = _hardTweenTime / 10f;
        _fillTween?.SetTimer(_tweenTime);
    }
}
