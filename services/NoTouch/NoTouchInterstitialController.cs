/*
 * Runs a cycle of idle wait, countdown and ad as routines, with _coroutine holding the current one
 * so that StopFlow can cancel it. Update turns a press into StopFlow and a release into StartFlow.
 * IdleWait hands over to Countdown when an ad is ready; otherwise it sets _waitingForAd and leaves
 * it to PlayAd to start the countdown once an ad loads. OnIntDisplayed reports the ad and begins
 * the next cycle. StartFlow starts nothing unless _canShow is set.
 */
using System.Collections;
using Platform.Animation;
using Platform.Scene;
using Platform.Input;
using Input = Platform.Input.Input;

namespace com.orvane.sdk;

/// <summary>
/// Fills a long pause with an interstitial: once the finger has been lifted and the screen left untouched
/// for <see cref="_animationStartTime"/> seconds of game time (the countdown included), a countdown plays
/// and a gapless interstitial is shown under the placement "NoTouch". Any touch cancels; the next release
/// starts over. It starts switched off, and nothing in the game switches it on.
/// </summary>
public class NoTouchInterstitialController : Behaviour
{
    public const string AD_INT_SHOWN = "AD_INT_SHOWN_NT";
    public const string ANIMATION_PLAY_STR = "CountDownParent_Enter";
    public const string ANIMATION_TOUCH_EXIT_STR = "CountDownParent_TouchExit";
    public const float ANIMATION_DURATION = 3.35f;
    public const string Placement = "NoTouch";

    /// <summary>
    /// Includes the countdown: 8.35 − 3.35 leaves 5 seconds of idle wait before the animation
    /// starts. Values should stay above ANIMATION_DURATION, or no idle wait remains.
    /// </summary>
    public float _animationStartTime = 8.35f;
    public LegacyAnimation? _animation;

    private bool _canShow;
    private bool _interacting;
    private bool _waitingForAd;
    private bool _listeningForLoad;
    private bool _listeningForDisplay;
    private Routine? _coroutine;
    /// <summary>
    /// Kept in a field so that AddListener and RemoveListener are given the same delegate.
    /// </summary>
    private readonly Action<object> _playAd;
    private readonly Action<object> _onIntDisplayed;

    public NoTouchInterstitialController()
    {
        _playAd = PlayAd;
        _onIntDisplayed = OnIntDisplayed;
    }

    internal bool IsOn => _canShow;
    internal bool IsRunning => _coroutine is not null;
    internal bool IsWaitingForAd => _waitingForAd;

    public void Enable()
    {
        _canShow = true;
        StartFlow();
    }

    public void Disable()
    {
        StopFlow();
        _canShow = false;
    }

    /// <summary>
    /// Also switches the flow on. The restart is needed because a running IdleWait has already
    /// worked out its delay from the old time; a new time of 10 gives 6.65 seconds of idle wait.
    /// </summary>
    public void NewAnimWaitTime(float newAnimWaitTime)
    {
        StopFlow();
        _animationStartTime = newAnimWaitTime;
        _canShow = true;
        StartFlow();
    }

    /// <summary>
    /// _interacting makes a press and a release act once each, on the frame where the state
    /// changes, instead of restarting the flow on every frame.
    /// </summary>
    protected override void Update()
    {
        if (IsPrimaryPointerHeld())
        {
            if (_interacting) return;
            StopFlow();
            _interacting = true;
        }
        else if (_interacting)
        {
            StartFlow();
            _interacting = false;
        }
    }

    /// <summary>The left mouse button or the first touch is down (a touch that ended this frame is not).</summary>
    private static bool IsPrimaryPointerHeld()
    {
        if (Input.GetMouseButton(0)) return true;
        var touches = Input.touches;
        return touches.Length > 0 && touches[0].phase is not (TouchPhase.Ended or TouchPhase.Canceled);
    }

    public void StartFlow()
    {
        StopFlow();
        // While an ad is awaited no new idle wait starts, since PlayAd will start the countdown
        // itself; two routines would otherwise run with _coroutine remembering only one.
        if (_canShow && !_waitingForAd) _coroutine = StartRoutine(IdleWait());
    }

    public void StopFlow()
    {
        if (_coroutine is not null)
        {
            StopRoutine(_coroutine);
            _coroutine = null;
        }
        // The exit animation plays only over a visible countdown, so StopFlow can be called at any
        // stage of the cycle.
        if (_animation is not null && _animation.IsPlaying(ANIMATION_PLAY_STR)) _animation.Play(ANIMATION_TOUCH_EXIT_STR);
    }

    private IEnumerator IdleWait()
    {
        if (!_canShow)
        {
            StopFlow();
            yield break;
        }
        yield return new WaitForSeconds(_animationStartTime - ANIMATION_DURATION);
        if (OrvaneSDK.IsInterstitialAdReady())
        {
            // Replaces the idle routine in _coroutine, so a touch during the countdown stops the
            // countdown.
            _coroutine = StartRoutine(Countdown());
            yield break;
        }
        // This routine is about to end, so IsRunning must turn false while the ad is awaited.
        _coroutine = null;
        if (!_listeningForLoad)
        {
            _listeningForLoad = true;
            OrvaneSDK.AddListener(OrvaneEvent.Advertisement.Interstitial.ON_AD_LOADED_EVENT, _playAd);
        }
        _waitingForAd = true;
    }

    public void PlayAd(object data)
    {
        // Cleared even when the flow is off, or StartFlow would stay blocked after the next
        // Enable.
        _waitingForAd = false;
        if (!_canShow)
        {
            StopListeningForLoad();
            StopFlow();
            return;
        }
        _coroutine = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        // One load event serves one wait; a listener left in place would start a second countdown
        // at the next load.
        StopListeningForLoad();
        if (_interacting) yield return null;
        if (!_canShow)
        {
            StopFlow();
            yield break;
        }
        _animation?.Play(ANIMATION_PLAY_STR);
        yield return new WaitForSeconds(ANIMATION_DURATION);
        // Added before the ad is shown so that its display event is not missed. The flag prevents
        // a second listener if an earlier show never reported a display.
        if (!_listeningForDisplay)
        {
            _listeningForDisplay = true;
            OrvaneSDK.AddListener(OrvaneEvent.Advertisement.Interstitial.ON_AD_DISPLAYED_EVENT, _onIntDisplayed);
        }
        _coroutine = null;
        OrvaneSDK.ShowInterstitialAdGapless(Placement);
    }

    public void OnIntDisplayed(object data)
    {
        if (_listeningForDisplay)
        {
            _listeningForDisplay = false;
            OrvaneSDK.RemoveListener(OrvaneEvent.Advertisement.Interstitial.ON_AD_DISPLAYED_EVENT, _onIntDisplayed);
        }
        OrvaneSDK.SendAnalyticEvent(AD_INT_SHOWN, null, null);
        // Begins the next cycle without waiting for a touch, so a screen left alone can get
        // another countdown.
        StartFlow();
    }

    private void StopListeningForLoad()
    {
        if (!_listeningForLoad) return;
        _listeningForLoad = false;
        OrvaneSDK.RemoveListener(OrvaneEvent.Advertisement.Interstitial.ON_AD_LOADED_EVENT, _playAd);
    }

    /// <summary>
    /// The SDK's listener lists would otherwise keep calling into this destroyed controller.
    /// </summary>
    protected override void OnDestroy()
    {
        StopListeningForLoad();
        if (_listeningForDisplay) OrvaneSDK.RemoveListener(OrvaneEvent.Advertisement.Interstitial.ON_AD_DISPLAYED_EVENT, _onIntDisplayed);
    }
}
