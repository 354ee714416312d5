using System.Numerics;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>A round button of the overlay that slides in from and out to the right edge.</summary>
public class MainMenu_Button : Behaviour
{
    public Button Button = null!;
    internal Ease _buttonMoveEase = Ease.InOutBack;
    internal float _buttonMoveDuration = 0.3f;
    internal float _buttonHideAmount = 500f;
    internal bool _isOpen;
    internal Vector2 _tempPos;

    private RectTransform Rect => (RectTransform)transform;

    public Vector2 HiddenPosition => _tempPos + new Vector2(_buttonHideAmount, 0f);
    public bool IsOpen => _isOpen;

    /// <summary>Records the shown place, then jumps (forced) to the state <see cref="_isOpen"/> says.</summary>
    public void Init()
    {
        _tempPos = Rect.anchoredPosition;
        if (_isOpen) Show(true);
        else Hide(true);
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
        Slide(HiddenPosition);
    }

    private void Slide(Vector2 to)
    {
        Tweens.Complete(Rect);
        Rect.TweenAnchorPos(to, _buttonMoveDuration).SetEase(_buttonMoveEase);
    }
}
