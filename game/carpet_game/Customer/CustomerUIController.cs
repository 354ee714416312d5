/*
 * Drives the room's screen through one customer's visit. Initialize stores the customer's texts
 * and, on its first call, subscribes to the room, the customer manager and the buttons; after that
 * the events do the work. OnNextCustomer greets and reveals the Play button that suits the
 * customer, OnCustomerHeadOfTheLine pops that button up and shows the quest, and ShowGoodByeText
 * plays the farewell. Collapse clears the screen when the room is left or the customer skipped,
 * and the other handlers turn back on what they need.
 */
using Game.Shop;
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Animation;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace General.Customer.Scripts;

/// <summary>The room's screen: day label, speech bubble, Play, VIP play, Skip and the gallery button.</summary>
public sealed class CustomerUIController : Behaviour
{
    public TransitionManager? TransitionManager;
    internal CustomerManager? _customerManager;
    internal SceneObject? _quest;
    public SceneObject? socialButton;
    internal Button? _playButton;
    internal Button? _homeButton;
    internal Button? _playButtonRewarded;
    internal Button? _skipButton;
    internal Text? _bubbleText;
    internal Text? _levelText;
    internal Transform[] _balloons = [];
    internal RectTransform? _questParent;
    internal RectTransform? _questBubble;
    internal Animator? _animator;
    /// <summary>The room's screen as a whole (label, bubble, buttons), hidden while the decoration room is open.</summary>
    internal CanvasGroup? _screenGroup;
    public const string Intro = "Intro", ShowQuest = "ShowQuest", Over = "Over";
    private string tempGoodbyeText = "";
    /// <summary>
    /// Farewell of the customer before the current one; it stays empty until Initialize runs a
    /// second time with a non-empty earlier farewell.
    /// </summary>
    private string lastGoodByeText = "";
    private string welcomeBubbleText = "";
    private bool _isVip;
    private bool forOnce;
    /// <summary>
    /// Pending call that reveals the Skip button; kept so that a new customer or Collapse can
    /// cancel it.
    /// </summary>
    private Sequence? vipDelayID;
    /// <summary>
    /// Endless pulse of whichever play button was animated last. Both buttons share this field, so
    /// killing it also stops a pulse left on the other one.
    /// </summary>
    private Tween? _pulse;

    public string BubbleText => _bubbleText?.text ?? "";

    /// <summary>
    /// Call once per customer, before the events for that customer arrive. The room and the
    /// customer manager must already exist on the first call, because wiring is attempted only
    /// then.
    /// </summary>
    public void Initialize(string welcomeBubble, string goodbyeBubble, bool isVip)
    {
        // Must run before tempGoodbyeText is overwritten. After calls with "Bye A" and then "Bye
        // B", lastGoodByeText is "Bye A" and tempGoodbyeText is "Bye B".
        lastGoodByeText = tempGoodbyeText;
        welcomeBubbleText = welcomeBubble;
        tempGoodbyeText = goodbyeBubble;
        _isVip = isVip;
        _levelText?.sceneObject.SetActive(true);
        SetLevelText();
        if (!GameConfig.UseGallery) socialButton?.SetActive(false);
        // Later calls only refresh texts and flags; subscribing again would run each handler
        // twice, so one skip would advance the day by two.
        if (forOnce) return;
        forOnce = true;
        var room = CustomerRoomManager.Instance;
        if (room is not null)
        {
            room.OnLeaveButtonPressed += () => TransitionManager?.DoTransition();
            room.OnLeaveCustomerRoom += Collapse;
            room.SkipPressed += SkipPressed;
            room.SkipPressed += Collapse;
            room.OnStartMetaOver += ShowGoodByeText;
        }
        if (_customerManager is not null)
        {
            _customerManager.OnNextCustomer += OnNextCustomer;
            // The first customer gets both handlers, in this order: the button is made active
            // first, then animated.
            _customerManager.OnFirstCustomer += OnNextCustomer;
            _customerManager.OnFirstCustomer += OnCustomerHeadOfTheLine;
            _customerManager.OnNewCustomerHeadOfTheLine += OnCustomerHeadOfTheLine;
            _customerManager.OnCustomerSpeechBubbleShown += OnCustomerSpeechBubbleShown;
        }
        _playButton?.onClick.AddListener(() => CustomEventHandler.UIButtonPlay(CarpetCleaningMinigameManager.Instance));
        _playButton?.onClick.AddListener(Vibrate);
        _playButtonRewarded?.onClick.AddListener(() => CustomEventHandler.UIButtonPlay(CarpetCleaningMinigameManager.Instance));
        _playButtonRewarded?.onClick.AddListener(Vibrate);
        socialButton?.GetComponent<Button>()?.onClick.AddListener(() => CustomEventHandler.UIButtonGallery(CarpetCleaningMinigameManager.Instance));
        socialButton?.GetComponent<Button>()?.onClick.AddListener(Vibrate);
        _homeButton?.onClick.AddListener(Vibrate);
    }

    private static void Vibrate() => MiniGameSystem.Managers.VibrationManager.TransientVibration(0.5f, 0.5f);

    public void SetLevelText()
    {
        // The saved day counts from zero, so a saved 0 reads "DAY 1".
        if (_levelText is not null) _levelText.text = "DAY " + (CarpetCleaningMinigameManager.SavedDay + 1);
    }

    public void OnNextCustomer()
    {
        // The intro is triggered only while no earlier farewell is held, as with the first
        // customer.
        if (lastGoodByeText.Length == 0) _animator?.SetTrigger(Intro);
        if (_bubbleText is not null) _bubbleText.text = welcomeBubbleText;
        if (_animator is not null) _animator.enabled = true;
        if (_isVip)
        {
            // Cancels an earlier wait so that only one reveal is pending. Skip appears after 2.5
            // seconds and reaches full size half a second later.
            vipDelayID?.Kill();
            vipDelayID = Tweens.DelayedCall(2.5f, () =>
            {
                if (_skipButton is null) return;
                _skipButton.transform.localScale = Vector3.Zero;
                _skipButton.sceneObject.SetActive(true);
                _skipButton.transform.TweenScale(Vector3.One, 0.5f).SetLink(this);
            }).SetLink(this);
            _playButtonRewarded?.sceneObject.SetActive(true);
        }
        else _playButton?.sceneObject.SetActive(true);
    }

    /// <summary>
    /// Skipping counts as a finished day. Through the room's event Collapse runs right after this
    /// and hides the rest of the screen.
    /// </summary>
    public void SkipPressed()
    {
        _skipButton?.sceneObject.SetActive(false);
        if (_bubbleText is not null) _bubbleText.text = "Good Bye.";
        _playButtonRewarded?.sceneObject.SetActive(false);
        // With a running game the day goes through its Day property; without one the saved day is
        // advanced directly, for example from 4 to 5.
        if (CarpetCleaningMinigameManager.Instance is { } game) game.Day += 1;
        else CarpetCleaningMinigameManager.SetSavedDay(CarpetCleaningMinigameManager.SavedDay + 1);
        ShopSignals.RaiseRequiredLevelReached();
    }

    public void OnCustomerHeadOfTheLine()
    {
        var play = _isVip ? _playButtonRewarded : _playButton;
        if (play is not null)
        {
            var t = play.transform;
            // Stops earlier animation first, so that the pop-up and an old pulse do not both drive
            // the scale.
            Tweens.Kill(t);
            _pulse?.Kill();
            var baseScale = Vector3.One * 0.665f;
            // The pulse starts only on completion, about one second after the call (0.5 delay plus
            // 0.5 growth), and swings between 0.665 and about 0.698.
            t.TweenScale(baseScale, 0.5f).SetEase(Ease.OutBack).SetDelay(0.5f).SetLink(this).OnComplete(() =>
            {
                _pulse = t.TweenScale(baseScale * 1.05f, 0.75f).SetLoops(-1, LoopType.Yoyo).SetLink(this);
            });
        }
        _quest?.SetActive(true);
        _animator?.Play("Quest", 1);
    }

    /// <summary>
    /// Pos is used only when overridePos is true; otherwise each direction has its own fixed
    /// position.
    /// </summary>
    public void OnCustomerSpeechBubbleShown(SpeechBubbleDirection direction, Vector2 Pos, bool overridePos)
    {
        if (_questParent is null) return;
        if (direction == SpeechBubbleDirection.Down)
        {
            _questParent.anchoredPosition = overridePos ? Pos : new Vector2(0f, 700f);
            // The parent's half-turns about Y and Z together equal one about X. The bubble's own
            // half-turn about X cancels it if the bubble sits under the parent, so change both
            // rotations together.
            _questParent.localEulerAngles = new Vector3(0f, -180f, 180f);
            if (_questBubble is not null) _questBubble.localEulerAngles = new Vector3(-180f, 0f, 0f);
        }
        else
        {
            _questParent.anchoredPosition = overridePos ? Pos : new Vector2(0f, 51f);
            _questParent.localEulerAngles = Vector3.Zero;
            if (_questBubble is not null) _questBubble.localEulerAngles = Vector3.Zero;
        }
    }

    public void ShowGoodByeText()
    {
        if (_animator is not null) _animator.enabled = true;
        _quest?.SetActive(true);
        // Collapse leaves the quest at zero scale, so activating it alone would not make it
        // visible.
        if (_quest is not null) _quest.transform.localScale = Vector3.One;
        _animator?.Play("Quest", 1);
        if (GameConfig.UseGallery) socialButton?.SetActive(true);
        // Once the next customer's texts are loaded, the farewell due is the previous one; before
        // that, only tempGoodbyeText holds one. With just "Bye A" loaded, lastGoodByeText is empty
        // and "Bye A" is shown from tempGoodbyeText.
        if (_bubbleText is not null) _bubbleText.text = lastGoodByeText.Length > 0 ? lastGoodByeText : tempGoodbyeText;
        Tweens.DelayedCall(1.8f, () => _animator?.SetTrigger(Over)).SetLink(this);
    }

    /// <summary>Shows or hides the whole room screen without touching its own state, so that it comes back as it was.</summary>
    public void SetScreenShown(bool shown)
    {
        // Works through the group alone, so active flags, texts and running tweens carry on
        // underneath; without a group nothing happens and IsScreenShown stays true.
        if (_screenGroup is null) return;
        _screenGroup.alpha = shown ? 1f : 0f;
        _screenGroup.interactable = shown;
        _screenGroup.blocksRaycasts = shown;
    }

    public bool IsScreenShown => _screenGroup is null || _screenGroup.alpha > 0f;

    public void Collapse()
    {
        foreach (var b in _balloons) b.localScale = Vector3.Zero;
        if (_quest is not null)
        {
            _quest.SetActive(false);
            _quest.transform.localScale = Vector3.Zero;
        }
        if (_playButton is not null)
        {
            Tweens.Kill(_playButton.transform);
            _pulse?.Kill();
            _playButton.transform.localScale = Vector3.Zero;
            _playButton.sceneObject.SetActive(false);
        }
        _playButtonRewarded?.sceneObject.SetActive(false);
        // The animator stays off until OnNextCustomer or ShowGoodByeText enables it again.
        if (_animator is not null) _animator.enabled = false;
        _levelText?.sceneObject.SetActive(false);
        socialButton?.SetActive(false);
        // Without this, a wait still pending would bring the Skip button back after the screen was
        // cleared.
        vipDelayID?.Kill();
        _skipButton?.sceneObject.SetActive(false);
    }
}
