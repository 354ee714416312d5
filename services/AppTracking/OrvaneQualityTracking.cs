/*
 * Each load phase writes the current UTC time to GlobalData under its own key, and the later
 * handlers read these stamps back and report the differences in seconds. The second load hook also
 * subscribes to the events for both configuration fetches and for readiness. A fetch is stamped at
 * its start and closed by Completed, which both kinds share. Readiness sends the start-up
 * intervals and arms a one-shot touch handler, which sends them again measured up to the touch.
 * The figures depend on each start stamp being written before its end is handled.
 */
using com.orvane.sdk.utilities.instanced;
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>
/// Records when each start-up phase begins and how long the remote-configuration fetches take, as global
/// values; once the app reports that it is ready to interact, how long the start took up to then and up to
/// the first touch.
/// </summary>
public static class OrvaneQualityTracking
{
    public const string SubsystemRegistration = "OrvaneQT_SubsystemRegistrationDateTime";
    public const string AssemblyLoad = "OrvaneQT_AssemblyLoadDateTime";
    public const string BeforeSplashScreen = "OrvaneQT_BeforeSplashScreenLoadDateTime";
    public const string BeforeSceneLoad = "OrvaneQT_BeforeSceneLoadDateTime";
    public const string AfterSceneLoad = "OrvaneQT_AfterSceneLoadDateTime";
    public const string RcFetchingStart = "OrvaneQT_RC_FetchingStartDateTime";
    public const string RcFetchingCompleted = "OrvaneQT_RC_FetchingCompletedDateTime";
    /// <summary>
    /// Holds seconds as a double, unlike the start and completion keys, which hold a DateTime.
    /// </summary>
    public const string RcFetchingDuration = "OrvaneQT_RC_FetchingDuration";
    public const string GaRcFetchingStart = "OrvaneQT_GA_RC_FetchingStartDateTime";
    public const string GaRcFetchingCompleted = "OrvaneQT_GA_RC_FetchingCompletedDateTime";
    public const string GaRcFetchingDuration = "OrvaneQT_GA_RC_FetchingDuration";
    public const string UserFirstTouchTime = "OrvaneQT_UserFirstTouchTime";

    /// <summary>
    /// One shared delegate, so the removals below match the earlier subscription.
    /// </summary>
    private static readonly Action<int> _onFirstTouch = OnFirstTouch;

    /// <summary>Only the time: nothing else is ready this early.</summary>
    [StartupHook(LoadPhase.SubsystemRegistration)]
    public static void OnSubSystemRegistration() => Stamp(SubsystemRegistration);

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void OnAfterAssembliesLoaded()
    {
        // Stamped before the subscriptions, so the time they take counts towards the next
        // interval, assembly load to splash.
        Stamp(AssemblyLoad);
        OrvaneSDK.AddListener(OrvaneEvent.ThirdParties.Tally.INITIALIZE_CALLED, (Action)OnGAInitCalled, false, 0);
        // The completion events pass their result as an object, hence Action<object>; Completed
        // checks what it holds.
        OrvaneSDK.AddListener(OrvaneEvent.ThirdParties.Tally.REMOTE_CONFIG_INITIALIZED, (Action<object>)OnGARCInitialized);
        OrvaneSDK.AddListener(OrvaneEvent.RemoteConfig.FETCHING_STARTED, (Action)OnFetchingStarted, false, 0);
        OrvaneSDK.AddListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, (Action<object>)OnFetchingCompleted);
        OrvaneSDK.AddListener(OrvaneEvent.QualityTracking.APP_READY_TO_INTERACT, (Action)OnReadyToInteract, false, 0);
    }

    [StartupHook(LoadPhase.BeforeSplashScreen)]
    public static void OnBeforeSplashScreen() => Stamp(BeforeSplashScreen);

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void OnBeforeSceneLoad() => Stamp(BeforeSceneLoad);

    [StartupHook(LoadPhase.AfterSceneLoad)]
    public static void OnAfterSceneLoad() => Stamp(AfterSceneLoad);

    /// <summary>
    /// This fetch is timed from the moment initialisation is called, so the figure includes the
    /// initialisation itself.
    /// </summary>
    private static void OnGAInitCalled() => Stamp(GaRcFetchingStart);
    private static void OnFetchingStarted() => Stamp(RcFetchingStart);

    private static void OnFetchingCompleted(object successful) =>
        Completed(successful, RcFetchingStart, RcFetchingCompleted, RcFetchingDuration, "RC_ResponseTime");

    private static void OnGARCInitialized(object successful) =>
        Completed(successful, GaRcFetchingStart, GaRcFetchingCompleted, GaRcFetchingDuration, "GA_RC_ResponseTime");

    /// <summary>
    /// The completion time and duration are stored whatever the result, but the analytics event is
    /// sent only on success. Example: a start at 12:00:00 and an end at 12:00:02.5 store 2.5 and,
    /// if successful, send rsp_time 2.5.
    /// </summary>
    private static void Completed(object successful, string startKey, string completedKey, string durationKey, string eventName)
    {
        // Read once, so the stored completion time and the duration agree exactly.
        var now = Time.UtcNow;
        GlobalData.Set(completedKey, now);
        double duration = (now - At(startKey)).TotalSeconds;
        GlobalData.Set(durationKey, duration);
        // Matches only a boxed true; null or a value of another type counts as not successful and
        // does not throw.
        if (successful is true)
            OrvaneSDK.SendAnalyticEvent(eventName, new Dictionary<string, object> { ["rsp_time"] = duration }, null);
    }

    private static void OnReadyToInteract()
    {
        // Removing first keeps a single subscription when readiness is reported twice before a
        // touch; removing an absent handler does nothing.
        TouchTrackingUtility.TouchDownTracked -= _onFirstTouch;
        TouchTrackingUtility.TouchDownTracked += _onFirstTouch;
        var now = Time.UtcNow;
        // The stamps are taken in start-up order, so the first five figures are adjoining
        // intervals that add up to the sixth. With stamps at 0, 1, 1.5, 2 and 4 s and readiness at
        // 7 s they are 1, 0.5, 0.5, 2 and 3, and the total is 7.
        var (r, a, s, b, l) = (At(SubsystemRegistration), At(AssemblyLoad), At(BeforeSplashScreen), At(BeforeSceneLoad), At(AfterSceneLoad));
        OrvaneSDK.SendAnalyticEvent("AppIsReadyToInteract", new Dictionary<string, object>
        {
            ["m_duration_AssemblyLoad"] = (a - r).TotalSeconds,
            ["m_duration_AssemblyToSplash"] = (s - a).TotalSeconds,
            ["m_duration_SplashToSceneLoadStart"] = (b - s).TotalSeconds,
            ["m_duration_FirstSceneLoad"] = (l - b).TotalSeconds,
            ["m_duration_SceneLoadToInteractable"] = (now - l).TotalSeconds,
            ["m_duration_AppOpenToInteractable"] = (now - r).TotalSeconds,
        }, null);
    }

    private static void OnFirstTouch(int touchCount)
    {
        // Unsubscribes at once, so one report of readiness leads to at most one touch event.
        TouchTrackingUtility.TouchDownTracked -= _onFirstTouch;
        var touch = Time.UtcNow;
        GlobalData.Set(UserFirstTouchTime, touch);
        // Read again from GlobalData, as nothing is kept from the readiness event. Only the last
        // two figures depend on the touch: with scene load at 4 s and a touch at 9 s they are 5
        // and 9.
        var (r, a, s, b, l) = (At(SubsystemRegistration), At(AssemblyLoad), At(BeforeSplashScreen), At(BeforeSceneLoad), At(AfterSceneLoad));
        OrvaneSDK.SendAnalyticEvent("FirstUserInteraction", new Dictionary<string, object>
        {
            ["m_duration_AssemblyLoad"] = (a - r).TotalSeconds,
            ["m_duration_AssemblyToSplash"] = (s - a).TotalSeconds,
            ["m_duration_SplashToSceneLoadStart"] = (b - s).TotalSeconds,
            ["m_duration_FirstSceneLoad"] = (l - b).TotalSeconds,
            ["m_duration_SceneLoadToTouch"] = (touch - l).TotalSeconds,
            ["m_duration_AppOpenToTouch"] = (touch - r).TotalSeconds,
        }, null);
    }

    /// <summary>
    /// Replaces an earlier value, so when a fetch starts again its duration counts from the latest
    /// start.
    /// </summary>
    private static void Stamp(string key) => GlobalData.Set(key, Time.UtcNow);

    /// <summary>
    /// A key that has not been set gives the default DateTime, the first day of year 1, instead of
    /// failing.
    /// </summary>
    private static DateTime At(string key)
    {
        var value = GlobalData.Get(key);
        return value.CurrentState is GlobalData.GlobalDataState.Created or GlobalData.GlobalDataState.Updated ? value.GetData<DateTime>() : default;
    }
}
