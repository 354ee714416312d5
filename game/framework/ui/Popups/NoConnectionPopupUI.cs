using System.Numerics;
using com.orvane.sdk;
using Platform.Scene;
using Platform.Tweening;
using Predefineds;

namespace MiniGameSystem.UI.Popups;

/// <summary>
/// Shown while the device has no internet when a level loads; opened and closed directly by the connection checker.
/// It keeps one state: a close during the opening scale cancels it and scales down from where it is (and an open
/// during the closing scale likewise), and the close event goes out only for an appearance whose open event did.
/// </summary>
public class NoConnectionPopupUI : PopupUI
{
    public const string OpenEvent = "NoConnectionPopUp_Open";
    public const string CloseEvent = "NoConnectionPopUp_Close";
    public const float ScaleDuration = 0.2f;

    internal Transform? _popupParent;
    private bool _isOpen;
    private Vector3 _initScale = Vector3.One;
    private bool _openEventSent;
    private Tween? _scaleTween;

    public NoConnectionPopupUI() => _type = PopupTypes.NoConnectionPopup;

    /// <summary>True once the opening scale has ended, until a close starts.</summary>
    public bool IsFullyOpen => _isOpen;

    protected override void OnInitialize()
    {
        if (_popupParent is null) return;
        _popupParent.sceneObject.SetActive(true);
        _initScale = _popupParent.localScale;
        _popupParent.localScale = Vector3.Zero;
        _isOpen = false;
    }

    protected override void OnBeforeOpen(object? parameters)
    {
        if (_isOpen) return;
        KillScaleTween();
        if (!_openEventSent)
        {
            _openEventSent = true;
            OrvaneSDK.SendAnalyticEvent(OpenEvent, null, PredefinedEventOptions.WithGameProgressOption);
        }
        if (_popupParent is null) return;
        _scaleTween = _popupParent.TweenScale(_initScale, ScaleDuration).SetEase(Ease.OutBack).OnComplete(() => _isOpen = true);
    }

    protected override void OnBeforeClose()
    {
        if (!_isOpen && !_openEventSent) return;
        KillScaleTween();
        _isOpen = false;
        if (_openEventSent)
        {
            _openEventSent = false;
            OrvaneSDK.SendAnalyticEvent(CloseEvent, null, PredefinedEventOptions.WithGameProgressOption);
        }
        if (_popupParent is null) return;
        _scaleTween = _popupParent.TweenScale(Vector3.Zero, ScaleDuration).SetEase(Ease.InBack).OnComplete(() => _isOpen = false);
    }

    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnAfterClose() { }

    private void KillScaleTween()
    {
        if (_scaleTween is not null && _scaleTween.IsActive()) _scaleTween.Kill();
        _scaleTween = null;
    }
}
