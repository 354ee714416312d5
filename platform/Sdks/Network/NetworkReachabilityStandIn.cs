using System.Globalization;
using System.Text.Json;
using Platform.Core;

namespace Platform.Sdks.Network;

/// <summary>
/// Stands in for the operating system's network reachability. It never probes the real network: the
/// desktop reports the local-area network unless <c>settings.json</c> in the data folder says
/// <c>"network": {"reachable": false}</c>; tests set <see cref="Reported"/> directly. Every change of the
/// reported state appends one line to <c>logs/network.jsonl</c> in the data folder.
/// </summary>
public sealed class NetworkReachabilityStandIn : EngineSystem
{
    public const string SettingsFileName = "settings.json";
    public const string LogName = "network";

    private NetworkReachability _reported = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static NetworkReachabilityStandIn Current => Engine.RequireCurrent().GetSystem<NetworkReachabilityStandIn>();

    /// <summary>The state the device reports now.</summary>
    public NetworkReachability Reported
    {
        get => _reported;
        set
        {
            if (_reported == value) return;
            _reported = value;
            AppendLog(value);
        }
    }

    protected internal override void Install()
    {
        var folder = Engine.App.persistentDataPath;
        if (string.IsNullOrEmpty(folder)) return;
        if (ReadReachableSetting(Path.Combine(folder, SettingsFileName)) is false) Reported = NetworkReachability.NotReachable;
    }

    /// <summary>The "network"/"reachable" switch of the settings file; null when the file or the switch is absent or unreadable.</summary>
    internal static bool? ReadReachableSetting(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("network", out var section)) return null;
            if (section.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{SettingsFileName}: \"network\" should be an object; the network stays reachable.");
                return null;
            }
            bool? result = null;
            foreach (var p in section.EnumerateObject())
            {
                if (p.Name != "reachable") { Log.Warning($"{SettingsFileName}: unknown key \"network.{p.Name}\" ignored."); continue; }
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) result = p.Value.GetBoolean();
                else Log.Warning($"{SettingsFileName}: \"network.reachable\" should be true or false; the network stays reachable.");
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{SettingsFileName} could not be read ({e.Message}); built-in settings in use.");
            return null;
        }
    }

    private void AppendLog(NetworkReachability state)
    {
        var folder = Engine.App.persistentDataPath;
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            var logs = Path.Combine(folder, "logs");
            Directory.CreateDirectory(logs);
            var time = Time.UtcNow.ToString("o", CultureInfo.InvariantCulture);
            File.AppendAllText(Path.Combine(logs, LogName + ".jsonl"),
                $"{{\"time\":\"{time}\",\"op\":\"reachability\",\"state\":\"{state}\"}}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"logs/{LogName}.jsonl could not be written: {e.Message}");
        }
    }
}
