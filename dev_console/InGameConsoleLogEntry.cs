namespace com.Orvane.InGameConsole;

/// <summary>One captured message; shared by reference between the buffer, the rows and the detail view.</summary>
public sealed class InGameConsoleLogEntry(LogType type, string condition, string stacktrace)
{
    public LogType Type { get; } = type;
    public string Condition { get; } = condition;
    public string Stacktrace { get; } = stacktrace;
}
