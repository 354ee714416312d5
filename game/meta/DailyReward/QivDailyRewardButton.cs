/*
 * Drives the daily-reward button from two event sources. Init subscribes it to the timer's
 * remaining-time text and to the shared shine event, and DeInit must get the same timer to undo
 * that. The controller raises the shine event through RaiseShineActivityChanged and sets the dot
 * directly with UpdateIndicator.
 */
using System.Numerics;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>The main menu's daily-reward button: the countdown under it, a rotating shine and an attention dot.</summary>
public class QivDailyRewardButton : MainMenu_Button
{
    private sealed class State
    {
        public Action<bool>? OnShineActivityChanged;
    }

    private static State S => EngineLocal<State>.Value;

    public static event Action<bool>? OnShineActivityChanged { add => S.OnShineActivityChanged += value; remove => S.OnShineActivityChanged -= value; }

    internal RectTransform? _shine;
    internal float _shineRotateSpeed = 45f;
    internal Text? _timeTmp;
    internal SceneObject? _indicator;

    private Action<string>? _updateTime;
    private Action<bool>? _activateShine;

    public static void RaiseShineActivityChanged(bool active) => S.OnShineActivityChanged?.Invoke(active);

    public void Init(QivDailyRewardTimer timer)
    {
        Init();
        if (_timeTmp is not null) _timeTmp.text = "";
        // The delegates are created once and kept, so DeInit can remove exactly what was added
        // here.
        _updateTime ??= UpdateTimeTmp;
        _activateShine ??= ActivateShine;
        timer.OnLeftTimeChanged += _updateTime;
        OnShineActivityChanged += _activateShine;
    }

    public void DeInit(QivDailyRewardTimer timer)
    {
        if (_timeTmp is not null) _timeTmp.text = "";
        if (_updateTime is not null) timer.OnLeftTimeChanged -= _updateTime;
        if (_activateShine is not null) OnShineActivityChanged -= _activateShine;
    }

    public void UpdateTimeTmp(string text)
    {
        // An empty text from the timer means no time is left, so the label invites a claim
        // instead.
        if (_timeTmp is not null) _timeTmp.text = text.Length == 0 ? "Claim!" : text;
    }

    public void ActivateShine(bool isActive)
    {
        if (_shine is null) return;
        // Ends the earlier rotation first, so repeated activations do not stack endless tweens on
        // the same transform.
        Tweens.Kill(_shine, complete: true);
        if (isActive && _shineRotateSpeed > 0f)
        {
            var start = _shine.localEulerAngles;
            // One full turn takes 360 / speed seconds, so the default 45 gives 8 seconds; the
            // speed check above keeps zero out of this division.
            _shine.TweenRotate(start + new Vector3(0f, 0f, -360f), 360f / _shineRotateSpeed, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        _shine.sceneObject.SetActive(isActive);
    }

    public void UpdateIndicator(bool isActive) => _indicator?.SetActive(isActive);
}
