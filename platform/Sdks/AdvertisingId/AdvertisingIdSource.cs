namespace Platform.Sdks.AdvertisingId;

/// <summary>Where the device's advertising id comes from.</summary>
public interface IAdvertisingIdSource
{
    /// <summary>Answers once with the id, or "" when the device has none.</summary>
    void Request(Action<string> onId);
}

/// <summary>
/// The desktop has no advertising id: the answer is "" unless the developer-only environment variable
/// <see cref="EnvironmentVariable"/> is set, whose value is answered exactly as set, at once. The id is
/// never logged; "logs/advertising-id.jsonl" only tells whether the answer was empty.
/// </summary>
public sealed class EnvironmentAdvertisingIdSource : IAdvertisingIdSource
{
    public const string EnvironmentVariable = "CARPETSHOP_DEV_AD_ID";

    private readonly JsonLinesLog _log;
    private readonly Func<string?> _read;

    public EnvironmentAdvertisingIdSource(JsonLinesLog log, Func<string?>? read = null)
    {
        _log = log;
        _read = read ?? (() => Environment.GetEnvironmentVariable(EnvironmentVariable));
    }

    public void Request(Action<string> onId)
    {
        _log.Begin("Request").End();
        string id = _read() ?? "";
        _log.Begin("Answered").Bool("empty", id.Length == 0).End();
        onId(id);
    }
}
