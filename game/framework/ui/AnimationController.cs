using Platform.Core;
using Platform.Scene;

namespace MiniGameSystem.UI;

/// <summary>
/// The shared controller that plays named animations for other code. Start-up constructs it once; it hosts its
/// routines on a persistent object of its own so they can run across the whole run.
/// </summary>
public sealed partial class AnimationController
{
    private sealed class State
    {
        public AnimationController? Instance;
    }

    private static State S => EngineLocal<State>.Value;

    public static AnimationController? Instance => S.Instance;

    public readonly WaitForEndOfFrame EndOfFrame;
    internal readonly Host RoutineHost;

    public AnimationController()
    {
        EndOfFrame = new WaitForEndOfFrame();
        var hostObject = new SceneObject(World.Current, "AnimationController");
        World.Current.DontDestroyOnLoad(hostObject);
        RoutineHost = hostObject.AddComponent<Host>();
        S.Instance = this;
    }

    /// <summary>The behaviour the controller's routines run on.</summary>
    internal sealed class Host : Behaviour { }
}
