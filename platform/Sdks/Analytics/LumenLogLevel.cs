namespace Platform.Sdks.Analytics;

/// <summary>How much the first analytics service writes to the game's log (its own lines at or above the level).</summary>
public enum LumenLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Assert = 5,
}
