using Platform.Core;
using Platform.Input;
using Platform.Scene;

namespace com.orvane.sdk.utilities.instanced;

/// <summary>
/// Turns the start and the end of the newest touch (the highest index) into two class-wide events with the
/// current touch count, the ending touch included. Cancelled touches are not ends. Each subscriber is
/// called on its own guard, so one that throws does not silence the others.
/// </summary>
public sealed class TouchTrackingUtility : Behaviour
{
    public const string ObjectName = "~TouchTrackingInstance";

    private sealed class State
    {
        public Action<int>? TouchDownTracked;
        public Action<int>? TouchUpTracked;
    }

    private static State S => EngineLocal<State>.Value;

    public static event Action<int>? TouchDownTracked { add => S.TouchDownTracked += value; remove => S.TouchDownTracked -= value; }
    public static event Action<int>? TouchUpTracked { add => S.TouchUpTracked += value; remove => S.TouchUpTracked -= value; }

    [StartupHook(LoadPhase.AfterSceneLoad)]
    public static void Initialize()
    {
        var host = new SceneObject(ObjectName);
        host.AddComponent<TouchTrackingUtility>();
        World.Current.DontDestroyOnLoad(host);
    }

    protected override void Update()
    {
        int count = Input.touchCount;
        if (count > 0 && Input.GetTouch(count - 1).phase == TouchPhase.Began) Raise(S.TouchDownTracked, count, "TouchDownTracked");
        count = Input.touchCount;
        if (count > 0 && Input.GetTouch(count - 1).phase == TouchPhase.Ended) Raise(S.TouchUpTracked, count, "TouchUpTracked");
    }

    private static void Raise(Action<int>? handlers, int count, string what)
    {
        if (handlers is null) return;
        if (handlers.HasSingleTarget)
        {
            Guard(handlers, count, what);
            return;
        }
        foreach (var d in Delegate.EnumerateInvocationList(handlers)) Guard(d, count, what);
    }

    private static void Guard(Action<int> handler, int count, string what)
    {
        try { handler(count); }
        catch (Exception e) { Log.Exception(e, what + " subscriber"); }
    }
}
