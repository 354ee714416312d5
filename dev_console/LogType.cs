namespace com.Orvane.InGameConsole;

/// <summary>The kinds of captured message; the values index the logs panel's colour table.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
