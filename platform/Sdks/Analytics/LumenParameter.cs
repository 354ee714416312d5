/*
 * Carries one named event value in one of three typed slots; the Of overload chosen by the
 * argument's type sets Type, which tells readers which slot counts.
 */
namespace Platform.Sdks.Analytics;

public enum LumenParameterType { Text, Long, Double }

/// <summary>One typed event parameter of the first analytics service.</summary>
public readonly record struct LumenParameter(string Name, LumenParameterType Type, string Text, long Long, double Double)
{
    /// <summary>
    /// The unused slots hold fillers, so read Type first.
    /// </summary>
    public static LumenParameter Of(string name, string value) => new(name, LumenParameterType.Text, value, 0, 0);
    public static LumenParameter Of(string name, long value) => new(name, LumenParameterType.Long, "", value, 0);
    public static LumenParameter Of(string name, double value) => new(name, LumenParameterType.Double, "", 0, value);
}
