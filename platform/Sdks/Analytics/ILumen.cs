namespace Platform.Sdks.Analytics;

/// <summary>
/// The first analytics service with its remote configuration, as the SDK adapter uses it. Asynchronous
/// calls continue on the main thread on a later frame.
/// </summary>
public interface ILumen
{
    /// <summary>Checks the service's dependencies; the continuation gets a status name ("Available" means usable).</summary>
    void CheckAndFixDependencies(Action<string> continuation);

    void StartAnalytics();
    void LogEvent(string name, IReadOnlyList<LumenParameter> parameters);
    void SetUserProperty(string name, string? value);
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>The service writes to the game's log only its own lines at or above this level (default Info).</summary>
    LumenLogLevel LogLevel { get; }
    void SetLogLevel(LumenLogLevel level);

    /// <summary>The user property that allows ad-personalisation signals.</summary>
    string AdPersonalizationSignalsProperty { get; }

    string ParameterAdPlatform { get; }
    string ParameterAdSource { get; }
    string ParameterAdUnitName { get; }
    string ParameterAdFormat { get; }
    string ParameterValue { get; }
    string ParameterCurrency { get; }

    /// <summary>Fetches the remote values; the continuation tells whether the fetch failed.</summary>
    void Fetch(TimeSpan cacheExpiration, Action<LumenTaskResult> continuation);

    /// <summary>Activates the fetched values; the result is true when the active set changed.</summary>
    void Activate(Action<LumenTaskResult> continuation);

    /// <summary>The active values.</summary>
    IReadOnlyDictionary<string, RemoteConfigValue> AllValues { get; }

    /// <summary>A document fetch; does nothing in this build.</summary>
    void GetDocument(string[] path, Action<Dictionary<string, object>> callback, bool forceServer);
}
