/*
 * Start-up subscribes one handler to each engine pause event. The handlers share one remembered
 * flag, which they change before sending the SDK event and then the analytic event.
 * OrvaneSessionTracking listens to those SDK events to time the stay in the background.
 */
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>Turns the engine's pause notifications into "BGHANDLE_OnBackground" and "BGHANDLE_OnForeground", each only on a change.</summary>
public static class OrvaneBackgroundTracking
{
    private sealed class State
    {
        public bool _paused;
    }

    private static State S => EngineLocal<State>.Value;

    private static bool _paused { get => S._paused; set => S._paused = value; }

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void Initialize()
    {
        OrvaneSDK.AddListener(OrvaneEvent.Engine.ON_APPLICATION_PAUSE_TRUE, (Action)OnPauseTrue);
        OrvaneSDK.AddListener(OrvaneEvent.Engine.ON_APPLICATION_PAUSE_FALSE, (Action)OnPauseFalse);
    }

    private static void OnPauseTrue()
    {
        if (_paused) return;
        _paused = true;
        OrvaneSDK.SendSDKEvent(OrvaneEvent.BackgroundHandling.APP_WENT_BACKGROUND);
        OrvaneSDK.SendAnalyticEvent("SDK_APP_WENT_BG", null, null);
    }

    private static void OnPauseFalse()
    {
        // The flag starts false, so a resume with no pause before it is dropped and session
        // tracking is not asked to measure from an unset leave time.
        if (!_paused) return;
        _paused = false;
        OrvaneSDK.SendSDKEvent(OrvaneEvent.BackgroundHandling.APP_CAME_FOREGROUND);
        OrvaneSDK.SendAnalyticEvent("SDK_APP_CAME_FG", null, null);
    }
}
