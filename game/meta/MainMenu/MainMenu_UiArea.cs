using System.Numerics;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>A counter area of the overlay that slides out to the left edge and pulses on a change.</summary>
public class MainMenu_UiArea : Behaviour
{
    internal bool _isOpen = true;
    internal Transform? _container;
    internal Ease _buttonMoveEase = Ease.InOutBack;
    internal float _buttonMoveDuration = 0.3f;
    internal float _buttonHideAmount = -500f;
    internal RectTransform? _rectTransform;
    internal Vector2 _tempPos;
    internal Vector2 _hidePos;
    private Action? _peakCallback, _atPeak;

    public bool IsOpen => _isOpen;

    public virtual void Init()
    {
        _rectTransform = (RectTransform)transform;
        _tempPos = _rectTransform.anchoredPosition;
        _hidePos = new Vector2(_tempPos.X + _buttonHideAmount, _tempPos.Y);
    }

    public void Show(bool force)
    {
        if (!force && _isOpen) return;
        _isOpen = true;
        Slide(_tempPos);
    }

    public void Hide(bool force)
    {
        if (!force && !_isOpen) return;
        _isOpen = false;
        Slide(_hidePos);
    }

    private void Slide(Vector2 to)
    {
        var rect = _rectTransform ?? (RectTransform)transform;
        Tweens.Complete(rect);
        rect.TweenAnchorPos(to, _buttonMoveDuration).SetEase(_buttonMoveEase);
    }

    /// <summary>Scales the container to 1.1 over 0.1 s, calls <paramref name="callback"/> at the peak, and scales back over 0.1 s.</summary>
    public void ShakeContainer(Action? callback)
    {
        if (_container is null)
        {
            callback?.Invoke();
            return;
        }
        var container = _container;
        // Completing a pulse under way calls its callback first; then this one's is kept for the peak.
        Tweens.Complete(container);
        _peakCallback = callback;
        container.TweenScale(1.1f, 0.1f).OnComplete(_atPeak ??= AtPeak);
    }

    private void AtPeak()
    {
        var callback = _peakCallback;
        _peakCallback = null;
        callback?.Invoke();
        _container?.TweenScale(1f, 0.1f);
    }
}
