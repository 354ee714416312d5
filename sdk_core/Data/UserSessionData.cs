namespace com.orvane.sdk;

/// <summary>Values of the current run by key; never saved.</summary>
public static class UserSessionData
{
    private static Dictionary<string, object?> _userSessionDataDictionary = new(StringComparer.Ordinal);

    public static object? GetUserSessionValue(string key, object? defaultValue) =>
        _userSessionDataDictionary.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetUserSessionValue(string key, object? value) => _userSessionDataDictionary[key] = value;

    internal static void ResetForTests() => _userSessionDataDictionary = new Dictionary<string, object?>(StringComparer.Ordinal);
}
