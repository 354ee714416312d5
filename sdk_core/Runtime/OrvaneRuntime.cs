/*
 * Feeds engine callbacks into the SDK event bus and decides when the SDK counts as ready.
 * Initialize binds the invokers, sends the awake event and only then creates the persistent
 * component, whose callbacks use those invokers. Start sends the start event and sets up the ready
 * gate, which is evaluated on engine updates until it succeeds. The component also hosts GET
 * requests as routines that own and release their request.
 */
using System.Collections;
using Platform.Core;
using Platform.Scene;

namespace com.orvane.sdk;

/// <summary>
/// Relays the engine's lifecycle callbacks to the "Engine_" bus events from one persistent object, and
/// runs the ready gate that sends "OnSDKReady" once the four services have reported ready.
/// </summary>
public sealed class OrvaneRuntime : Behaviour
{
    public const string ObjectName = "OrvaneRuntime";

    /// <summary>
    /// Invokers filled by Initialize and held per engine. Each stays null until bound, and the
    /// callbacks then skip it without an error.
    /// </summary>
    private sealed class State
    {
        public Action? OnUpdate;
        public Action? OnLateUpdate;
        public Action? OnApplicationResume;
        public Action? OnApplicationFocusTrue;
        public Action? OnApplicationFocusFalse;
        public Action? OnApplicationPauseTrue;
        public Action? OnApplicationPauseFalse;
    }

    private static State S => EngineLocal<State>.Value;

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void Initialize()
    {
        var s = S;
        // Each call hands back a delegate for one event, so a frequent callback such as Update
        // invokes a stored delegate instead of sending the event by its name.
        OrvaneSDK.BindSDKEventInvoker(OrvaneEvent.Engine.ON_UPDATE, out s.OnUpdate);
        OrvaneSDK.BindSDKEventInvoker(OrvaneEvent.Engine.ON_LATE_UPDATE, out s.OnLateUpdate);
        OrvaneSDK.BindSDKEventInvoker(OrvaneEvent.Engine.ON_APPLICATION_RESUME, out s.OnApplicationResume);
        OrvaneSDK.BindSDKEventInvoker(OrvaneEvent.Engine.ON_APPLICATION_FOCUS_TRUE, out s.OnApplicationFocusTrue);
        OrvaneSDK.BindSDKEventInvoker(OrvaneEvent.Engine.ON_APPLICATION_FOCUS_FALSE, out s.OnApplicationFocusFalse);
        OrvaneSDK.BindSDKEventInvoker(OrvaneEvent.Engine.ON_APPLICATION_PAUSE_TRUE, out s.OnApplicationPauseTrue);
        OrvaneSDK.BindSDKEventInvoker(OrvaneEvent.Engine.ON_APPLICATION_PAUSE_FALSE, out s.OnApplicationPauseFalse);

        OrvaneSDK.SendSDKEvent(OrvaneEvent.Engine.ON_AWAKE);

        // The component comes last: a callback that arrived before the binding above would find
        // null invokers and its event would be lost.
        var host = new SceneObject(ObjectName);
        host.AddComponent<OrvaneRuntime>();
        World.Current.DontDestroyOnLoad(host);
    }

    /// <summary>Does nothing: nothing is posted from this build.</summary>
    public static void SendPostRequest(string url) { }

    private static void InitOnSDKReadEvent()
    {
        // The conditions ask the bus whether each event has been emitted, so the four services may
        // report in any order. One that never reports holds the ready event back, as there is no
        // timeout here.
        var gate = OrvaneSDK.Pipeline.Create()
            .AddSuccessCondition(() => OrvaneSDK.IsEventEmitted(OrvaneEvent.Advertisement.ON_SDK_INITIALIZED_EVENT))
            .AddSuccessCondition(() => OrvaneSDK.IsEventEmitted(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED))
            .AddSuccessCondition(() => OrvaneSDK.IsEventEmitted(OrvaneEvent.InternalAppTracking.APP_TRACKER_INITIALIZED))
            .AddSuccessCondition(() => OrvaneSDK.IsEventEmitted(OrvaneEvent.Analytics.ANALYTICS_INITIALIZED));
        // Added in a separate statement because the lambda uses gate, which cannot be referred to
        // inside its own initializer.
        gate.AddSuccessCallback(() =>
        {
            OrvaneSDK.SendSDKEvent(OrvaneEvent.ON_SDK_READY);
            // The gate is set to run repeatedly, so it must be unbound on success; otherwise later
            // updates would evaluate it again and resend the ready event.
            gate.UnbindEvaluationFromEngineUpdate();
        });
        gate.SetRunRepeatedly().BindEvaluationToEngineUpdate();
    }

    protected override void Start()
    {
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Engine.ON_START);
        // Follows the start event, so listeners see ON_START before the gate can send
        // ON_SDK_READY.
        InitOnSDKReadEvent();
    }

    protected override void Update()
    {
        S.OnUpdate?.Invoke();
    }

    protected override void LateUpdate() => S.OnLateUpdate?.Invoke();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) S.OnApplicationFocusTrue?.Invoke();
        else S.OnApplicationFocusFalse?.Invoke();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) S.OnApplicationPauseTrue?.Invoke();
        else S.OnApplicationPauseFalse?.Invoke();
    }

    protected override void OnApplicationQuit() => OrvaneSDK.SendSDKEvent(OrvaneEvent.Engine.ON_APPLICATION_QUIT);

    /// <summary>The engine has no resume notification; nothing calls this.</summary>
    private void OnApplicationResume() => S.OnApplicationResume?.Invoke();

    /// <summary>Starts a GET of <paramref name="url"/>; <paramref name="onComplete"/> gets the finished request.</summary>
    internal Routine? StartGetRequest(string url, Action<IWebGetRequest>? onComplete)
    {
        var request = WebRequests.CreateGet(url);
        // The iterator's body does not run until it is first advanced, and disposing an iterator
        // that was never advanced skips its finally block. A null handle therefore needs the
        // explicit release below.
        var routine = StartRoutine(GetRequest(request, onComplete));
        // A stopped routine disposes its iterator, whose finally block releases the request.
        if (routine is null) request.Dispose();
        return routine;
    }

    private static IEnumerator GetRequest(IWebGetRequest request, Action<IWebGetRequest>? onComplete)
    {
        try
        {
            // A request may finish inside Send, as the built-in offline one does; the loop then
            // yields no frame and the callback runs in the same step.
            request.Send();
            while (!request.IsDone) yield return null;
            // Failed requests arrive here too, so the callback should check Error. It must take
            // what it needs from the request before returning, because the finally block then
            // disposes it.
            onComplete?.Invoke(request);
        }
        finally
        {
            request.Dispose();
        }
    }
}
