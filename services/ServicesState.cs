namespace com.orvane.sdk;

/// <summary>Access for tests to the run-time configuration of the services.</summary>
internal static class ServicesState
{
    /// <summary>Sets a run-time configuration value, as the remote apply does.</summary>
    internal static void SetConfig(SDKConfig.SDKConfigKeys key, object? value) => SDKConfig.SetConfig(key, value);
}
