/*
 * Runs one second-chance offer from its entry animation to the player's choice. Initialize
 * attaches the listeners and starts the entry with the buttons locked; animation events then
 * unlock them, time out the offer or end the exit. The rewarded choice is reported at once,
 * whereas a decline is reported only when the exit animation has finished.
 */
using MiniGameSystem.GameData;
using com.orvane.sdk;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.UI.Popups;

/// <summary>
/// The content of a second-chance popup: a rewarded-option button and a decline button, usable once the
/// entry has ended; the decline (by tap or by the countdown) plays the exit and reports after it.
/// </summary>
public class RewardedOptionPopupVariantUI : Behaviour
{
    internal Animator? _animator;
    internal Button? _retryButton;
    internal Button? _noThanksButton;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    /// <summary>
    /// 0 while nothing is chosen, 1 after a decline; the rewarded path leaves it at 0 because it
    /// stops listening before any exit event could check it.
    /// </summary>
    private int _selectedOption;

    public event Action? RetryButtonClicked;
    public event Action? NoThanksButtonClicked;

    public virtual void Initialize()
    {
        _retryButton?.onClick.AddListener(OnRetryButtonClicked);
        _noThanksButton?.onClick.AddListener(OnNoThanksClicked);
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured += OnAnimEventOccured;
        SetButtons(false);
        _selectedOption = 0;
        _animator?.SetTrigger(GameConfig.UseDelayForFail ? "WithDelay" : "WithoutDelay");
    }

    public virtual void SendRewButtonEvent() => Send("UI_Button_SecondChance");

    public virtual void SendNoThanksButtonEvent() => Send("UI_Button_SecondC_NoThanks");

    protected static void Send(string eventName)
    {
        // The duration falls back to 0 when there is no mini-game system manager.
        float duration = GameManager.MiniGameSystemManager?.GetGameplayTime(true, false) ?? 0f;
        OrvaneSDK.SendAnalyticEvent(eventName, new Dictionary<string, object> { ["m_LevelDuration"] = duration }, null);
    }

    private void SetButtons(bool on)
    {
        if (_retryButton is not null) _retryButton.interactable = on;
        if (_noThanksButton is not null) _noThanksButton.interactable = on;
    }

    private void OnAnimEventOccured(string name)
    {
        if (name == "OnEnableFinished") SetButtons(true);
        // A countdown that runs out takes the same path as a tap on decline, including its
        // analytics event.
        if (name == "CountdownEnded") OnNoThanksClicked();
        if (name == "OnDisableFinished")
        {
            // Detaching before reporting means a handler that closes the popup finds no listeners
            // left on the buttons or the detector.
            StopListening();
            if (_selectedOption == 1) NoThanksButtonClicked?.Invoke();
            else Log.Error("The rewarded option screen ended without a choice.");
        }
    }

    private void StopListening()
    {
        _retryButton?.onClick.RemoveListener(OnRetryButtonClicked);
        _noThanksButton?.onClick.RemoveListener(OnNoThanksClicked);
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured -= OnAnimEventOccured;
    }

    public void OnRetryButtonClicked()
    {
        // The method is public, so the lock is checked here as well as by the button.
        if (_retryButton is null || !_retryButton.interactable) return;
        if (!OrvaneSDK.IsRewardedAdReady())
        {
            // Returning before the buttons are locked leaves the offer open: the player can tap
            // again later or decline.
            GameManager.UIManager?.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)?.ShowFeedBackText("No video available!");
            return;
        }
        SetButtons(false);
        SendRewButtonEvent();
        StopListening();
        RetryButtonClicked?.Invoke();
    }

    public void OnNoThanksClicked()
    {
        SetButtons(false);
        SendNoThanksButtonEvent();
        _selectedOption = 1;
        // Only starts the exit; NoThanksButtonClicked follows when the animation sends
        // "OnDisableFinished".
        _animator?.SetTrigger("Close");
    }
}
