namespace Platform.Sdks;

/// <summary>
/// The desktop and headless advertising id: the value of <see cref="VariableName"/> exactly as set, or ""
/// when it is unset or empty. A developer's knob only: there is no default, and the id is never logged.
/// </summary>
public sealed class EnvironmentAdvertisingIdSource : IAdvertisingIdSource
{
    public const string VariableName = "CARPETSHOP_DEV_AD_ID";

    public void Request(Action<string> onId)
    {
        ArgumentNullException.ThrowIfNull(onId);
        onId(Environment.GetEnvironmentVariable(VariableName) ?? "");
    }
}
