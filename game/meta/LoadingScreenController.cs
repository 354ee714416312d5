/*
 * Keeps the loading screen up until start-up has finished, then fills the bar and removes the
 * screen. Awake subscribes to the SDK events and starts the creeping fill, which is only cosmetic.
 * The event callbacks just set flags; Update reads them each frame and calls MainSceneLoaded once.
 * The normal path needs the tracking result and then the fetch end, while the fallback needs the
 * wait to be over and the fetch end. Both therefore depend on the fetch having ended.
 */
using System.Collections;
using System.Globalization;
using com.orvane.sdk;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Zar.Tamblo.Systems;

/// <summary>
/// The screen that covers the game from its first frame: a bar that creeps forward on its own while the game
/// waits for the tracking result and then for the end of the remote-configuration fetch; then it fills the bar
/// and destroys itself. When no tracking result comes within the wait, the fetch end alone releases it.
/// </summary>
public class LoadingScreenController : Behaviour
{
    public const string AttResultedEvent = "AppTracking_ATTResulted";
    public const string FetchCompletedEvent = "RConf_FetchingCompleted";
    public const string NoTrackingWarning = "no tracking result after 12 s; the loading screen closes without it";

    internal Image? _fillingBar;
    internal float _fetchWaitDuration = 12f;

    /// <summary>
    /// Set when the final fill is scheduled; it also ends the creeping loop, so the two do not both
    /// move the bar.
    /// </summary>
    private bool _gameLoaded;
    /// <summary>
    /// Null while waiting, false once the wait has run out, true when the screen is released. False
    /// can still become true later.
    /// </summary>
    private bool? _fetchComplete;
    private bool _mainSceneLoaded;
    private bool runOnce = true;
    private float _startTime;

    private float _createdAt;
    private bool _attResulted;
    /// <summary>
    /// Noted even without a tracking result, because _onRcFetchingComplete is only registered after
    /// that result.
    /// </summary>
    private bool _fetchEndSeen;
    private Action? _onAttResulted;
    private Action? _onRcFetchingComplete;
    private Action? _onAnyFetchEnd;
    /// <summary>
    /// Each is true while its listener is registered, which lets Unregister be called repeatedly
    /// without harm.
    /// </summary>
    private bool _attSubscribed, _fetchSubscribed, _anyFetchSubscribed;

    /// <summary>Runs inside each step of the creeping fill (tests make it throw).</summary>
    internal Action? FillStepHookForTests;

    public bool? FetchComplete => _fetchComplete;
    public bool GameLoaded => _gameLoaded;

    protected override void Awake()
    {
        _createdAt = Time.unscaledTime;
        // The callbacks must be assigned before Register, which may run them at once when the
        // event has already been sent.
        _onAttResulted = OnATTResulted;
        _onRcFetchingComplete = OnRCFetchingComplete;
        _onAnyFetchEnd = () =>
        {
            _fetchEndSeen = true;
            Unregister(FetchCompletedEvent, _onAnyFetchEnd, ref _anyFetchSubscribed);
        };
        _anyFetchSubscribed = Register(FetchCompletedEvent, _onAnyFetchEnd);
        _attSubscribed = Register(AttResultedEvent, _onAttResulted);
        StartFillingSequence();
    }

    /// <summary>Runs the callback at once when the event was already sent, else subscribes it; answers whether it subscribed.</summary>
    private static bool Register(string eventName, Action callback)
    {
        // Read before the call below, so the answer tells whether the callback ran at once or is
        // now waiting.
        bool subscribes = !OrvaneSDK.IsEventEmitted(eventName);
        OrvaneSDK.DoIfOrWhenOccured(eventName, callback);
        return subscribes;
    }

    private static void Unregister(string eventName, Action? callback, ref bool subscribed)
    {
        if (!subscribed || callback is null) return;
        subscribed = false;
        OrvaneSDK.RemoveListener(eventName, callback);
    }

    public void StartFillingSequence()
    {
        _startTime = Time.unscaledTime;
        _ = CreepingFill();
    }

    private async Task CreepingFill()
    {
        try
        {
            await MainThread.Delay(3000);
            // Checked again after each delay, since the screen may be gone by then. From an empty
            // bar, 14 steps of 0.064 give 0.896, still under 0.9, so a 15th step takes it to 0.96,
            // where the loop stops.
            while (World.IsAlive(this) && _fillingBar is not null && _fillingBar.fillAmount < 0.9f && !_gameLoaded)
            {
                FillStepHookForTests?.Invoke();
                _fillingBar.fillAmount += 0.064f;
                LayoutRebuilder.ForceRebuildLayoutImmediate(_fillingBar.rectTransform);
                Canvas.ForceUpdateCanvases();
                await MainThread.Delay(1);
            }
        }
        catch (Exception e)
        {
            // The task is discarded by its caller, so an exception not caught here would go
            // unnoticed.
            Log.Exception(e, "loading screen fill");
        }
    }

    private void OnATTResulted()
    {
        _attResulted = true;
        Unregister(AttResultedEvent, _onAttResulted, ref _attSubscribed);
        // If the fetch has already ended, this runs OnRCFetchingComplete at once, so the order in
        // which the two events arrive does not matter.
        _fetchSubscribed = Register(FetchCompletedEvent, _onRcFetchingComplete!);
    }

    private void OnRCFetchingComplete()
    {
        Unregister(FetchCompletedEvent, _onRcFetchingComplete, ref _fetchSubscribed);
        _mainSceneLoaded = true;
        _fetchComplete = true;
    }

    protected override void Update()
    {
        bool waitOver = Time.unscaledTime - _startTime > _fetchWaitDuration;
        // Does not close the screen by itself, because _mainSceneLoaded is still false.
        if (waitOver && !_fetchComplete.HasValue) _fetchComplete = false;
        if (waitOver && !_attResulted && _fetchEndSeen && !_mainSceneLoaded)
        {
            Log.Warning(NoTrackingWarning);
            _mainSceneLoaded = true;
            _fetchComplete = true;
        }
        if (_fetchComplete.HasValue && _mainSceneLoaded && runOnce)
        {
            // The condition stays true until the screen is destroyed; without this flag, each
            // frame would start another final fill.
            runOnce = false;
            MainSceneLoaded();
        }
    }

    public void MainSceneLoaded()
    {
        _gameLoaded = true;
        var bar = _fillingBar;
        float from = bar?.fillAmount ?? 0f;
        // Starts from wherever the creeping fill stopped. The 1 s delay and 0.75 s fill put the
        // end about 1.75 s after release.
        Tweens.Virtual(from, 1f, 0.75f, v => { if (bar is not null) bar.fillAmount = v; })
            .SetDelay(1f).SetUpdate(true).SetTarget(sceneObject).SetLink(this)
            .OnComplete(() => StartRoutine(DestroyScreen()));
    }

    public IEnumerator DestroyScreen()
    {
        yield return new WaitForEndOfFrame();
        Log.Info("Loading screen closed after " + (Time.unscaledTime - _createdAt).ToString("0.00", CultureInfo.InvariantCulture) + " s");
        world.Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        // The SDK would otherwise keep calling into a destroyed screen if it goes away before the
        // events arrive.
        Unregister(AttResultedEvent, _onAttResulted, ref _attSubscribed);
        Unregister(FetchCompletedEvent, _onRcFetchingComplete, ref _fetchSubscribed);
        Unregister(FetchCompletedEvent, _onAnyFetchEnd, ref _anyFetchSubscribed);
    }
}
