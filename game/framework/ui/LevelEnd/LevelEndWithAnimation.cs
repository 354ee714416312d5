/*
 * Runs the training-day level end as a chain in which each step starts the next through an event.
 * Initialize shows the player's attributes and past days, the end of the entry animation starts
 * the bars, the last bar opens today's sign, and the finished sign brings up the continue button.
 * A tap or the button's countdown then triggers the exit animation, whose end closes the popup. A
 * failed level skips the bars, and a tap before the button is open only hurries the sequence.
 */
using Predefineds;
using System.Globalization;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.UI;
using Platform.UI.Events;

namespace MiniGameSystem.UI.Popups;

/// <summary>
/// The training-day level end: three attribute bars fill with the level's gains, the day's sign of the
/// 30-day cycle ticks or crosses, then a continue button comes up that goes on by tap or by its countdown.
/// </summary>
public sealed class LevelEndWithAnimation : LevelEndPopupVariantUI
{
    public const int DaysInCycle = 30;

    internal Text? _levelText;
    internal LevelEndWithAnimationBar? _brain, _muscle, _charisma;
    internal EasyInputManager? _easyInputManager;
    internal Animator? _buttonAnimator;
    internal AnimEventTriggerDetector? _buttonAnimatorEvent;
    private PassSign[] _days = [];
    private AttributeLevels? _newLevels;
    /// <summary>
    /// Counts finished bars; today's sign opens once it reaches 3.
    /// </summary>
    private int _filledBarCount;
    /// <summary>
    /// _speedUp remembers an early tap for the sign's opening; _buttonOpened decides whether a tap
    /// means hurry or continue.
    /// </summary>
    private bool _speedUp, _buttonOpened;
    /// <summary>
    /// The level result: element 0 is the success flag and element 2, when present, holds the
    /// attribute gains.
    /// </summary>
    private object?[] _parameters = [];

    /// <summary>
    /// A missing element or one that is not a true boolean counts as a failed level.
    /// </summary>
    private bool Success => _parameters.Length > 0 && _parameters[0] is true;
    private static int LevelIndex => LevelManager.Session?.CurrentLevelIndex ?? 0;

    /// <summary>
    /// Replaces the base version without calling it, so the base's delay triggers are not set here.
    /// The parameters must be an object array.
    /// </summary>
    public override void Initialize(object? parameters)
    {
        _parameters = (object?[])parameters!;
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured += OnAnimEventOccured;
        if (_levelText is not null) _levelText.text = string.Format(CultureInfo.InvariantCulture, "Training Day {0}", LevelIndex + 1);

        foreach (var bar in Bars()) if (bar is not null) bar.FillCompleted += OnBarFillCompleted;
        if (_easyInputManager is not null) _easyInputManager.Selected += OnTapped;

        _newLevels = _parameters.Length > 2 && _parameters[2] is AttributeLevels gains
            ? gains
            : new AttributeLevels(0, 0, 0, 10, 10, 10);

        // The bars take the player's values before the gains are added at the end of this method,
        // so they start from the old state and then fill by the gain.
        var player = GameDataManager.GameData.AttributeLevels;
        _brain?.Initialize(player.BrainLevel, player.BrainPercentage);
        _muscle?.Initialize(player.MuscleLevel, player.MusclePercentage);
        _charisma?.Initialize(player.CharismaLevel, player.CharismaPercentage);

        _days = GetComponentsInChildren<PassSign>(true);
        // Days wrap after 30 levels: level index 31 is labelled "Training Day 32" and gives today
        // = 1, so only sign 0 is shown already opened and sign 1 waits for the bars.
        int today = LevelIndex % DaysInCycle;
        for (int i = 0; i < today && i < _days.Length; i++)
            _days[i].StartOpened(GameDataManager.GameData.GetDay(i));

        if (Success) player.AddAttributesLevel(_newLevels);
    }

    private LevelEndWithAnimationBar?[] Bars() => [_brain, _muscle, _charisma];

    /// <summary>
    /// Unlike the base, the end of the entry does not trigger the exit; that waits for the continue
    /// button.
    /// </summary>
    public override void OnAnimEventOccured(string name)
    {
        if (name == "OnEnableFinished")
        {
            if (_newLevels is null) return;
            if (!Success)
            {
                // No bar runs on a failed level, so the count is preset to 3; the direct call
                // raises it to 4, passes the check and opens the sign.
                _filledBarCount = 3;
                OnBarFillCompleted();
                return;
            }
            _brain?.StartFill(_newLevels.BrainPercentage);
            _muscle?.StartFill(_newLevels.MusclePercentage);
            _charisma?.StartFill(_newLevels.CharismaPercentage);
        }
        else if (name == "OnDisableFinished")
        {
            StopListening();
            GameManager.UIManager?.CloseCurrentPopup(null);
        }
    }

    private void OnBarFillCompleted()
    {
        _filledBarCount += 1;
        if (_filledBarCount < 3) return;
        // Stops listening before the sign opens, so a further bar report cannot open it again.
        foreach (var bar in Bars()) if (bar is not null) bar.FillCompleted -= OnBarFillCompleted;
        int today = LevelIndex % DaysInCycle;
        if (today >= _days.Length) return;
        var sign = _days[today];
        sign.CrossFinished += LevelEndWithAnimation_CrossFinished;
        sign.Open(Success, _speedUp);
    }

    /// <summary>
    /// Listens to the button before triggering it, so that its "OpenAnimFinished" event is not
    /// missed.
    /// </summary>
    private void LevelEndWithAnimation_CrossFinished(PassSign sign)
    {
        sign.CrossFinished -= LevelEndWithAnimation_CrossFinished;
        if (_buttonAnimatorEvent is not null) _buttonAnimatorEvent.AnimEventOccured += OnButtonEvent;
        _buttonAnimator?.SetTrigger("Open");
    }

    /// <summary>
    /// The countdown continues as a tap with no pointer, which keeps it from also being reported as
    /// a press of the next button.
    /// </summary>
    private void OnButtonEvent(string name)
    {
        if (name == "OpenAnimFinished") _buttonOpened = true;
        else if (name == "ButtonCountdownFinished")
        {
            OrvaneSDK.SendAnalyticEvent("UI_Button_WoNext", null, PredefinedEventOptions.WithGameProgressOption);
            OnTapped(null);
        }
    }

    /// <summary>
    /// Before the button has opened, a tap stops the bars' fill and makes the sign open in its
    /// speed-up mode. Afterwards it detaches from further taps and starts both exit animations; the
    /// popup itself closes later, on "OnDisableFinished". The particle transition is shown only for
    /// a won level.
    /// </summary>
    private void OnTapped(PointerEventData? pointer)
    {
        if (!_buttonOpened)
        {
            _speedUp = true;
            foreach (var bar in Bars()) bar?.StopFill();
            return;
        }
        if (pointer is not null)
            OrvaneSDK.SendAnalyticEvent("UI_Button_Next", null, PredefinedEventOptions.WithGameProgressOption);
        if (_easyInputManager is not null) _easyInputManager.Selected -= OnTapped;
        _animator?.SetTrigger("Close");
        _buttonAnimator?.SetTrigger("Close");
        if (_buttonAnimatorEvent is not null) _buttonAnimatorEvent.AnimEventOccured -= OnButtonEvent;
        if (Success) GameManager.UIManager?.ShowTransition(TransitionParticleTypes.PrimarySetParticles);
    }
}
