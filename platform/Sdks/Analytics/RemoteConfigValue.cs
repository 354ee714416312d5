using System.Globalization;

namespace Platform.Sdks.Analytics;

/// <summary>
/// One remote-configuration value as the service stores it (text) with its conversions; a value of the
/// wrong form throws <see cref="FormatException"/> or <see cref="OverflowException"/>, as the real service does.
/// </summary>
public sealed class RemoteConfigValue(string stringValue)
{
    public string StringValue { get; } = stringValue;

    public double DoubleValue => double.Parse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture);

    public long LongValue => long.Parse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public bool BooleanValue => StringValue.ToLowerInvariant() switch
    {
        "true" or "1" => true,
        "false" or "0" => false,
        _ => throw new FormatException("The remote value is not a boolean."),
    };
}
