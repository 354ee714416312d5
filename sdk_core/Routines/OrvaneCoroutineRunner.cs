/*
 * Creates the SDK's routine host before the first scene loads and publishes it through the
 * function binder. Init builds the runner, whose constructor makes the persistent object and binds
 * the query; Init then stores the runner and announces it. Every start or stop request ends at the
 * one behaviour held by the runner. The stored reference is kept per engine through EngineLocal,
 * not in a plain static field.
 */
using System.Collections;
using com.orvane.sdk.utilities;
using Platform.Core;
using Platform.Scene;

namespace com.orvane.sdk;

/// <summary>The SDK's one routine host, on the persistent object "OrvaneCoroutineRunner".</summary>
public sealed class OrvaneCoroutineRunner : ICoroutineRunner
{
    public const string ObjectName = "OrvaneCoroutineRunner";

    private sealed class State
    {
        public ICoroutineRunner? RunnerInterfaceInstance;
    }

    private static ICoroutineRunner? _runnerInterfaceInstance
    {
        get => EngineLocal<State>.Value.RunnerInterfaceInstance;
        set => EngineLocal<State>.Value.RunnerInterfaceInstance = value;
    }
    private readonly OrvaneCoroutineRunnerBehaviour _runnerInstance;

    /// <summary>An empty component whose only role is to host routines.</summary>
    public sealed class OrvaneCoroutineRunnerBehaviour : Behaviour;

    private OrvaneCoroutineRunner()
    {
        var host = new SceneObject(ObjectName);
        _runnerInstance = host.AddComponent<OrvaneCoroutineRunnerBehaviour>();
        World.Current.DontDestroyOnLoad(host);
        // Binds a function that reads the stored reference when called, because Init assigns it
        // only after this constructor returns; a query made before then gets null.
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Coroutines.GET_COROUTINE_RUNNER, (Func<object?>)GetRunnerInstance);
    }

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void Init()
    {
        _runnerInterfaceInstance = new OrvaneCoroutineRunner();
        // Sent after the assignment, so a listener that queries the runner at once receives it.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Engine.CoroutineRunner.ON_COROUTINE_RUNNER_READY);
    }

    private static object? GetRunnerInstance() => _runnerInterfaceInstance;

    public Routine? DoAfterSecondsRealtime(float time, Action? onComplete) => CoroutineUtilities.DoAfterSecondsRealtime(_runnerInstance, time, onComplete);
    public Routine? DoAfterSeconds(float time, Action? onComplete) => CoroutineUtilities.DoAfterSeconds(_runnerInstance, time, onComplete);
    public Routine? DoAfterCondition(Func<bool> condition, Action? onComplete) => CoroutineUtilities.DoAfterCondition(_runnerInstance, condition, onComplete);
    public Routine? StartCoroutine(IEnumerator enumerator) => _runnerInstance.StartRoutine(enumerator);
    public void StopCoroutine(Routine? handle) => _runnerInstance.StopRoutine(handle);
}
