using Platform.Core;

namespace com.orvane.sdk;

/// <summary>
/// The persistent session number: one more at every app start and after every return from more than 120 s
/// in the background (UTC wall clock), which also restarts the per-run event counter.
/// </summary>
public static class OrvaneSessionTracking
{
    public const int BG_TIME_FOR_A_NEW_SESSION = 120;
    public const string SESSION_COUNT_KEY = "SDK_USER_SESSION_COUNT";
    public const string SESSION_EVENT_COUNT_KEY = "USER_SESSION_EVENT_COUNT";

    private sealed class State
    {
        public DateTime _userLeftAppDT;
    }

    private static State S => EngineLocal<State>.Value;

    private static DateTime _userLeftAppDT { get => S._userLeftAppDT; set => S._userLeftAppDT = value; }

    public static int userSessionNumber
    {
        get => UserData.Load<int>(SESSION_COUNT_KEY, -1);
        private set => UserData.Save(SESSION_COUNT_KEY, value);
    }

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void RegisterSessionHandling()
    {
        userSessionNumber += 1;
        OrvaneSDK.AddListener(OrvaneEvent.BackgroundHandling.APP_WENT_BACKGROUND, (Action)OnWentBG);
        OrvaneSDK.AddListener(OrvaneEvent.BackgroundHandling.APP_CAME_FOREGROUND, (Action)OnCameFG);
    }

    private static void OnWentBG() => _userLeftAppDT = Time.UtcNow;

    private static void OnCameFG()
    {
        if ((Time.UtcNow - _userLeftAppDT).TotalSeconds <= BG_TIME_FOR_A_NEW_SESSION) return;
        userSessionNumber += 1;
        UserSessionData.SetUserSessionValue(SESSION_EVENT_COUNT_KEY, 0);
        OrvaneSDK.SendAnalyticEvent("SDK_NEW_SESSION_AFTER_BG", null, null);
    }
}
