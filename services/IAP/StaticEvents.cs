using Platform.Core;

namespace com.orvane.sdk;

/// <summary>
/// Raises a class-wide event one subscriber at a time, in subscription order, each guarded: a throwing
/// subscriber is logged and the next one still runs. Nothing happens without subscribers.
/// </summary>
internal static class StaticEvents
{
    public static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList()) Guard.Run((Action)d, what);
    }

    public static void Raise<T>(Action<T>? handlers, T arg, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList()) Guard.Run((Action<T>)d, arg, what);
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            var h = (Action<T1, T2>)d;
            Guard.Run(() => h(a, b), what);
        }
    }
}
