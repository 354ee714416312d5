namespace Platform.Core;

/// <summary>
/// Raises a static event so that each subscriber runs under its own guard: a throw is logged and the
/// next subscriber still runs. The subscribers are those present when the raise began, in subscription order.
/// </summary>
public static class EventGuard
{
    public static void Raise(Action? handlers, string name)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, name + " subscriber " + Describe(d)); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, string name)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Log.Exception(e, name + " subscriber " + Describe(d)); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2, string name)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)d)(arg1, arg2); }
            catch (Exception e) { Log.Exception(e, name + " subscriber " + Describe(d)); }
        }
    }

    private static string Describe(Delegate d) => (d.Method.DeclaringType?.Name ?? "?") + "." + d.Method.Name;
}
