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

    public static event Action<int>? TouchDownTracked;
    public static event Action<int>? TouchUpTracked;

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
        if (count > 0 && Input.GetTouch(count - 1).phase == TouchPhase.Began) Raise(TouchDownTracked, count, "TouchDownTracked");
        count = Input.touchCount;
        if (count > 0 && Input.GetTouch(count - 1).phase == TouchPhase.Ended) Raise(TouchUpTracked, count, "TouchUpTracked");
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

    internal static void ResetForTests()
    {
        TouchDownTracked = null;
        TouchUpTracked = null;
    }
}
