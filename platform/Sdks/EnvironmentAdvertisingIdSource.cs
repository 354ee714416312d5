using Platform.Core;

namespace Platform.Sdks;

/// <summary>
/// The desktop and headless advertising id: the value of <see cref="VariableName"/> exactly as set, or ""
/// when it is unset or empty. A developer's knob only: there is no default, and the id is never logged
/// (its record in "logs/advertising-id.jsonl" says only whether it was empty).
/// </summary>
public sealed class EnvironmentAdvertisingIdSource : IAdvertisingIdSource
{
    public const string VariableName = "CARPETSHOP_DEV_AD_ID";
    public const string LogName = "advertising-id";

    public void Request(Action<string> onId)
    {
        ArgumentNullException.ThrowIfNull(onId);
        var log = Engine.Current is null ? null : SdkStandIns.Current.GetLog(LogName);
        log?.Begin("Request").End();
        string id = Environment.GetEnvironmentVariable(VariableName) ?? "";
        log?.Begin("Answered").Bool("empty", id.Length == 0).End();
        onId(id);
    }
}
