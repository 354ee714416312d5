namespace Platform.Core;

/// <summary>Runs engine-called code so that a throw is logged at error level and the frame goes on.</summary>
public static class Guard
{
    public static void Run(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, what); }
    }

    public static void Run<T>(Action<T> action, T arg, string what)
    {
        try { action(arg); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
