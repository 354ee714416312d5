/*
 * Handles the rate-us card's clicks and its closing. Opening attaches the listeners and then sets
 * _enabled; either button clears _enabled and triggers the close animation. The overlay itself is
 * closed only when the animation detector reports "Finished", through the UIManager above it, and
 * OnBeforeClose then detaches the listeners.
 */
using Game.Framework;
using com.orvane.sdk;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace MiniGameSystem.UI;

/// <summary>The rate-us card with rate and no-thanks buttons. Nothing in this game opens it.</summary>
public class AndroidRateUs : OverlayUI, ISaltScripts
{
    public const string ATTEMPTCOUNTKEY = "__RATEUSANDROIDATTEMPTCOUNT__";
    public const string SHOWCOUNTKEY = "__RATEUSANDROIDSHOWCOUNT__";
    public const string RATEDKEY = "__RATEUSANDROID__";
    public const string FinishedEvent = "Finished";

    internal SceneObject? _mainObject;
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    internal Button? _noThanksButton;
    internal Button? _rateButton;
    internal int _maxShowCount = int.MaxValue;
    /// <summary>
    /// True from opening until the first click; both buttons check it, so only one answer counts
    /// per opening.
    /// </summary>
    private bool _enabled;

    public AndroidRateUs() => _type = OverlayTypes.AndroidRateUsOverlayUI;

    /// <summary>
    /// Both counters live in Preferences and read 0 until first written.
    /// </summary>
    public int showAttempts { get => Preferences.GetInt(ATTEMPTCOUNTKEY, 0); set => Preferences.SetInt(ATTEMPTCOUNTKEY, value); }
    public int showCount { get => Preferences.GetInt(SHOWCOUNTKEY, 0); set => Preferences.SetInt(SHOWCOUNTKEY, value); }

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;
    public void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);
    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);

    protected override void OnInitialize() => Disable();

    protected override void OnBeforeOpen(object? parameters)
    {
        _noThanksButton?.onClick.AddListener(OnNoThanksClicked);
        _rateButton?.onClick.AddListener(OnRateUsClicked);
        // Pairs with the removal in OnBeforeClose; without that, reopening would add a second
        // handler and one event would be handled twice.
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured += OnAnimEventOccured;
    }

    protected override void OnAfterOpen(object? parameters)
    {
        _enabled = true;
        _animator?.SetTrigger("Open");
    }

    protected override void OnBeforeClose()
    {
        _noThanksButton?.onClick.RemoveListener(OnNoThanksClicked);
        _rateButton?.onClick.RemoveListener(OnRateUsClicked);
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured -= OnAnimEventOccured;
    }

    protected override void OnAfterClose() { }

    public void OnRateUsClicked()
    {
        if (!_enabled) return;
        _enabled = false;
        OrvaneSDK.ShowRateUs();
        // Stored right after the rate request, with no result read from it, so 1 means the button
        // was clicked.
        Preferences.SetInt(RATEDKEY, 1);
        _animator?.SetTrigger("Close");
    }

    public void OnNoThanksClicked()
    {
        if (!_enabled) return;
        _enabled = false;
        _animator?.SetTrigger("Close");
    }

    private void OnAnimEventOccured(string eventKey)
    {
        // Other animation events pass through here too and must not close the card.
        if (eventKey != FinishedEvent) return;
        GetComponentInParent<UIManager>(true)?.CloseOverlay(OverlayTypes.AndroidRateUsOverlayUI, null);
    }
}
