/*
 * Creates a persistent object before the first scene loads; its Start fetches the native class,
 * calls the static create and then start on it, and keeps the class in engine-local state.
 */
using Platform.Core;
using Platform.Scene;
using Platform.Sdks;

namespace com.orvane.anrdetector;

/// <summary>Starts the platform's watchdog for unresponsive-app reports once per run, before the first scene.</summary>
public sealed class ANRDetector : Behaviour
{
    private sealed class State
    {
        public INativeClass? detector;
    }

    private static State S => EngineLocal<State>.Value;

    private static INativeClass? detector { get => S.detector; set => S.detector = value; }

    /// <summary>
    /// Null until Start has run on the object that Init creates.
    /// </summary>
    internal static INativeClass? Detector => detector;

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void Init()
    {
        var o = new SceneObject("ANRDetector");
        World.Current.DontDestroyOnLoad(o);
        o.AddComponent<ANRDetector>();
    }

    protected override void Start()
    {
        detector = NativeClasses.Current.Bridge.GetClass("ANRDetector");
        detector.CallStatic("create");
        detector.CallStatic("start");
        Log.Info("ANRDetector created!");
    }
}
