/*
 * Keeps values in an in-memory dictionary reached through EngineLocal, with ordinal,
 * case-sensitive keys; setting a key again replaces its value.
 */
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>Values of the current run by key; never saved.</summary>
public static class UserSessionData
{
    private sealed class State
    {
        public readonly Dictionary<string, object?> Values = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, object?> _userSessionDataDictionary => EngineLocal<State>.Value.Values;

    /// <summary>
    /// The default covers only a missing key; a key stored with null returns null.
    /// </summary>
    public static object? GetUserSessionValue(string key, object? defaultValue) =>
        _userSessionDataDictionary.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetUserSessionValue(string key, object? value) => _userSessionDataDictionary[key] = value;
}
