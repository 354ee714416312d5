/*
 * Measures real time from a start moment and runs its callbacks on the first engine update at or
 * after the set duration. Elapsed time is not summed per frame: it is Now minus _startTime minus
 * _totalStopDuration, so pausing, resuming, restarting and retrying work by rewriting those
 * fields. Update and the two background handlers are registered only while _listening is true;
 * completion and pausing unregister them, and a retry registers them again.
 */
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>
/// A real-time timer driven by "Engine_OnUpdate" that leaves out the time the app spends in the background
/// (between "BGHANDLE_OnBackground" and "BGHANDLE_OnForeground"). Fluent set-up; optional retries.
/// </summary>
public sealed class Timer
{
    private sealed class State
    {
        public readonly List<Timer> TimerCache = new();
    }

    private static List<Timer> timerCache => EngineLocal<State>.Value.TimerCache;

    private float _duration;
    /// <summary>
    /// Meaningful only while _isPaused is true; ResumeTimer turns it back into a start time.
    /// </summary>
    private float _pausedElapsed;
    private float _stopTimestamp;
    private float _totalStopDuration;
    private float _startTime;
    private int[]? _retryIntervals;
    private int _retryCount;
    private bool _isDone;
    private bool _retryOnFail;
    private bool _isPaused;
    private Action? _onComplete;
    private Func<bool>? _onCompleteBool;

    private bool _listening;
    /// <summary>
    /// Each handler's delegate is made once, so removal passes the same object that was added and
    /// restarts allocate nothing new.
    /// </summary>
    private readonly Action _update;
    private readonly Action _onStop;
    private readonly Action _onResume;

    public Timer()
    {
        _update = Update;
        _onStop = OnStop;
        _onResume = OnResume;
    }

    /// <summary>Unscaled real seconds of the engine's clock; it keeps counting in the background.</summary>
    private static float Now => (float)Platform.Core.Engine.RequireCurrent().Clock.Seconds;

    public static Timer Create()
    {
        var timer = new Timer();
        timerCache.Add(timer);
        // Starts before the caller has set a duration. Completion is checked only in Update, so
        // set-up chained straight onto Create takes effect first; a duration left at 0 completes
        // on the first update.
        timer.Start();
        return timer;
    }

    public bool IsDone => _isDone;
    public float ElapsedTime => Elapsed();
    public float Duration => _duration;

    public Timer SetDuration(float duration) { _duration = duration; return this; }
    public Timer SetOnComplete(Action? callback) { _onComplete = callback; return this; }
    public Timer SetOnComplete(Func<bool>? check) { _onCompleteBool = check; return this; }
    public Timer RetryOnFail() { _retryOnFail = true; return this; }

    /// <summary>
    /// Also turns retries on. The array is kept by reference; with a null or empty one, retries
    /// reuse the current duration.
    /// </summary>
    public Timer SetRetryDurationsOnFail(int[] timeIntervals)
    {
        _retryOnFail = true;
        _retryIntervals = timeIntervals;
        return this;
    }

    /// <summary>
    /// Starts an idle timer; on a running one only resets the start time. A completed timer starts afresh
    /// as with <see cref="Restart"/>; a paused one is left paused (with a warning).
    /// </summary>
    public Timer Start()
    {
        if (_isPaused)
        {
            Log.Warning("Timer.Start on a paused timer does nothing; use ResumeTimer or Restart.");
            return this;
        }
        if (_isDone && !_listening) return Restart();
        _startTime = Now;
        Listen();
        return this;
    }

    public Timer PauseTimer()
    {
        if (_isPaused) return this;
        // Must come before _isPaused is set, because Elapsed then returns this field. The value
        // already excludes background time, so the total can be cleared.
        _pausedElapsed = Elapsed();
        _totalStopDuration = 0;
        _isPaused = true;
        StopListening();
        return this;
    }

    public Timer ResumeTimer()
    {
        if (!_isPaused) return this;
        // Moves the start back by the time already counted: 4 seconds elapsed, resumed at 100,
        // gives a start of 96.
        _startTime = Now - _pausedElapsed;
        _isPaused = false;
        Listen();
        return this;
    }

    /// <summary>Starts afresh from zero; on a paused timer also clears the pause.</summary>
    public Timer Restart()
    {
        _isPaused = false;
        Reset();
        _startTime = Now;
        Listen();
        return this;
    }

    public Timer AlterDuration(float newDuration)
    {
        _duration = newDuration;
        // A running timer that is already past the new duration completes on its next update. A
        // longer duration revives a completed one: done at 10, altered to 15 when 12 have elapsed,
        // it completes again 3 seconds later.
        if (newDuration <= Elapsed()) return this;
        _isDone = false;
        if (!_isPaused && !_listening) Listen();
        return this;
    }

    private void Update()
    {
        if (_isDone) return;
        if (Elapsed() < _duration) return;
        // Unregistered and marked done before the callbacks, so that a callback calling Start or
        // Restart gets a fresh run.
        StopListening();
        _isDone = true;
        _onComplete?.Invoke();
        if (!_retryOnFail) return;
        // The check is consulted only with retries on; true or no check leaves the timer done,
        // false starts another attempt, after which _onComplete runs again.
        if (_onCompleteBool is null || _onCompleteBool()) return;
        if (_retryIntervals is { Length: > 0 })
        {
            // Advances before reading: with intervals 5, 10, 20 the retries last 10, 20, 5, then
            // 10 again.
            _retryCount = (_retryCount + 1) % _retryIntervals.Length;
            _duration = _retryIntervals[_retryCount];
        }
        _stopTimestamp = 0;
        _totalStopDuration = 0;
        _isDone = false;
        _startTime = Now;
        Listen();
    }

    private void OnStop() => _stopTimestamp = Now;

    /// <summary>
    /// Several background trips add up: away from 100 to 130 adds 30, which Elapsed subtracts.
    /// </summary>
    private void OnResume() => _totalStopDuration += Now - _stopTimestamp;

    private void Reset()
    {
        _stopTimestamp = 0;
        _totalStopDuration = 0;
        _isDone = false;
    }

    /// <summary>The elapsed foreground time; while paused, the frozen value.</summary>
    private float Elapsed() => _isPaused ? _pausedElapsed : Now - _startTime - _totalStopDuration;

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        OrvaneSDK.AddListener(OrvaneEvent.Engine.ON_UPDATE, _update);
        OrvaneSDK.AddListener(OrvaneEvent.BackgroundHandling.APP_WENT_BACKGROUND, _onStop);
        OrvaneSDK.AddListener(OrvaneEvent.BackgroundHandling.APP_CAME_FOREGROUND, _onResume);
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        OrvaneSDK.RemoveListener(OrvaneEvent.Engine.ON_UPDATE, _update);
        OrvaneSDK.RemoveListener(OrvaneEvent.BackgroundHandling.APP_WENT_BACKGROUND, _onStop);
        OrvaneSDK.RemoveListener(OrvaneEvent.BackgroundHandling.APP_CAME_FOREGROUND, _onResume);
    }

    internal static int CachedCount => timerCache.Count;
}
