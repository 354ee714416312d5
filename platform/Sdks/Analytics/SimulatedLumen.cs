/*
 * Plays an analytics and remote-configuration service locally: calls are written as JSON lines,
 * and asynchronous answers are delivered through a shared scheduler. Configuration moves in two
 * stages. Fetch reads the remote file into a pending set, and Activate compares that set with the
 * active one, swaps it in if it differs and saves it. A fetch alone therefore leaves AllValues as
 * it was. The active set is loaded from its saved file on first need, either when an activation
 * runs or when AllValues is read.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Core;
using Platform.Storage;

namespace Platform.Sdks.Analytics;

/// <summary>
/// The first analytics service's stand-in. Events, user properties, the collection switch and the
/// dependency check go to "logs/analytics-lumen.jsonl"; fetches and activations to "logs/remote-config.jsonl".
/// The fetched values are "remote-config.json" of the data folder (one object: strings as they are, numbers
/// and booleans as their JSON text); the active values persist in "remote-config-active.json".
/// </summary>
public sealed class SimulatedLumen : ILumen
{
    public const string RemoteConfigFile = "remote-config.json";
    public const string ActiveConfigFile = "remote-config-active.json";

    private readonly LumenSettings _settings;
    private readonly JsonLinesLog _analyticsLog;
    private readonly JsonLinesLog _configLog;
    private readonly StandInScheduler _scheduler;
    private readonly string? _dataFolder;
    /// <summary>
    /// The set waiting for activation. Null means nothing waits, while an empty dictionary is a
    /// successful fetch without values, and activating it empties the active set.
    /// </summary>
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, RemoteConfigValue> _active = new(StringComparer.Ordinal);
    private bool _activeLoaded;

    public SimulatedLumen(LumenSettings settings, JsonLinesLog analyticsLog, JsonLinesLog configLog, StandInScheduler scheduler, string? dataFolder)
    {
        _settings = settings;
        _analyticsLog = analyticsLog;
        _configLog = configLog;
        _scheduler = scheduler;
        _dataFolder = dataFolder;
    }

    public LumenSettings Settings => _settings;
    public bool AnalyticsStarted { get; private set; }
    /// <summary>
    /// Holds the last switch setting for readers; LogEvent writes its line whatever the value is.
    /// </summary>
    public bool CollectionEnabled { get; private set; } = true;
    public Dictionary<string, string?> UserProperties { get; } = new(StringComparer.Ordinal);
    public LumenLogLevel LogLevel { get; private set; } = LumenLogLevel.Info;

    public void SetLogLevel(LumenLogLevel level)
    {
        LogLevel = level;
        _analyticsLog.Begin("SetLogLevel").Str("level", level.ToString()).End();
    }

    /// <summary>The service's own warnings reach the game's log only at a level of Warning or below.</summary>
    private void Warn(string message)
    {
        if (LogLevel <= LumenLogLevel.Warning) Log.Warning(message);
    }

    public string AdPersonalizationSignalsProperty => "allow_personalized_ads";
    public string ParameterAdPlatform => "ad_platform";
    public string ParameterAdSource => "ad_source";
    public string ParameterAdUnitName => "ad_unit_name";
    public string ParameterAdFormat => "ad_format";
    public string ParameterValue => "value";
    public string ParameterCurrency => "currency";

    public void CheckAndFixDependencies(Action<string> continuation)
    {
        _analyticsLog.Begin("CheckDependencies").End();
        // The status is read from the settings when the delayed action runs, so a change made
        // during the delay still counts.
        _scheduler.Schedule(_settings.DependencyDelaySeconds, () =>
        {
            _analyticsLog.Begin("DependencyStatus").Str("status", _settings.DependencyStatus).End();
            continuation(_settings.DependencyStatus);
        });
    }

    public void StartAnalytics()
    {
        AnalyticsStarted = true;
        _analyticsLog.Begin("StartAnalytics").End();
    }

    public void LogEvent(string name, IReadOnlyList<LumenParameter> parameters)
    {
        _analyticsLog.Begin("LogEvent").Str("name", name).Field("params", parameters, WriteParameters).End();
    }

    /// <summary>
    /// Writes the parameters as an array of objects rather than as one object, which keeps their
    /// order and lets a repeated name appear twice. The list arrives as an argument, so this one
    /// delegate serves all calls without capturing anything.
    /// </summary>
    private static readonly Action<Utf8JsonWriter, IReadOnlyList<LumenParameter>> WriteParameters = static (w, parameters) =>
    {
        w.WriteStartArray();
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            w.WriteStartObject();
            w.WriteString("k", p.Name);
            switch (p.Type)
            {
                case LumenParameterType.Long: w.WriteString("type", "long"); w.WriteNumber("v", p.Long); break;
                case LumenParameterType.Double:
                    w.WriteString("type", "double");
                    // JSON has no NaN or infinity and WriteNumber throws on them, so such a value
                    // is written as text: NaN becomes "NaN" while "type" still says double.
                    if (double.IsFinite(p.Double)) w.WriteNumber("v", p.Double);
                    else w.WriteString("v", p.Double.ToString(CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString("type", "text"); w.WriteString("v", p.Text); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    };

    public void SetUserProperty(string name, string? value)
    {
        // The last value wins; null is stored under the name and does not remove the entry.
        UserProperties[name] = value;
        _analyticsLog.Begin("SetUserProperty").Str("name", name).Str("value", value).End();
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        _analyticsLog.Begin("SetAnalyticsCollectionEnabled").Bool("enabled", enabled).End();
    }

    public void Fetch(TimeSpan cacheExpiration, Action<LumenTaskResult> continuation)
    {
        _configLog.Begin("Fetch").Num("cacheExpirationSeconds", cacheExpiration.TotalSeconds).End();
        _scheduler.Schedule(_settings.FetchDelaySeconds, () =>
        {
            // Two things must hold for success: the configured outcome is "ok" and the file could
            // be read. With any other outcome the file is not touched.
            bool ok = _settings.FetchOutcome == "ok";
            Dictionary<string, string>? values = null;
            if (ok)
            {
                values = ReadRemoteFile();
                ok = values is not null;
            }
            // A failed fetch leaves an earlier pending set in place, so that one can still be
            // activated.
            if (ok) _fetched = values;
            _configLog.Begin("FetchCompleted").Bool("succeeded", ok).Num("values", (long)(values?.Count ?? 0)).End();
            continuation(new LumenTaskResult(!ok, ok, ok ? null : "The fetch failed."));
        });
    }

    public void Activate(Action<LumenTaskResult> continuation)
    {
        _configLog.Begin("Activate").End();
        _scheduler.Schedule(0, () =>
        {
            // Loading must come before the comparison. Otherwise fetched values equal to the saved
            // ones would count as a change after a restart, and a later first load would overwrite
            // the newly activated set.
            EnsureActiveLoaded();
            // A simulated fault returns before the pending set is touched, so a later activation
            // can still apply it.
            if (_settings.ActivationOutcome == "fault")
            {
                _configLog.Begin("ActivateCompleted").Bool("faulted", true).End();
                continuation(new LumenTaskResult(true, false, "The activation faulted."));
                return;
            }
            bool changed = false;
            if (_fetched is { } fetched)
            {
                // With "a"="1" active, fetching "a"="1" again gives false and nothing is saved;
                // "a"="2", an added key or a missing key gives true.
                changed = !SameAs(fetched, _active);
                if (changed)
                {
                    // A new dictionary replaces the old one instead of changing it, so a caller
                    // still holding an earlier AllValues result keeps a stable set.
                    _active = fetched.ToDictionary(p => p.Key, p => new RemoteConfigValue(p.Value), StringComparer.Ordinal);
                    SaveActive(fetched);
                }
                // The pending set is used up even when it changed nothing; a second activation
                // without a new fetch reports no change.
                _fetched = null;
            }
            _configLog.Begin("ActivateCompleted").Bool("faulted", false).Bool("changed", changed).Num("active", (long)_active.Count).End();
            continuation(new LumenTaskResult(false, changed));
        });
    }

    public IReadOnlyDictionary<string, RemoteConfigValue> AllValues
    {
        get
        {
            EnsureActiveLoaded();
            return _active;
        }
    }

    public void GetDocument(string[] path, Action<Dictionary<string, object>> callback, bool forceServer) =>
        _configLog.Begin("GetDocument").End();

    /// <summary>
    /// With equal counts and unique keys, finding each fetched pair in the active set proves both
    /// are equal, so no reverse check is needed. Values compare as text: "1" and "1.0" differ.
    /// </summary>
    private static bool SameAs(Dictionary<string, string> fetched, Dictionary<string, RemoteConfigValue> active) =>
        fetched.Count == active.Count && fetched.All(p => active.TryGetValue(p.Key, out var v) && v.StringValue == p.Value);

    /// <summary>The values of "remote-config.json"; an empty set when absent; null (with one warning) when damaged.</summary>
    private Dictionary<string, string>? ReadRemoteFile()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // No data folder is treated like an absent file: the fetch succeeds with zero values.
        if (_dataFolder is null) return values;
        string path = Path.Combine(_dataFolder, RemoteConfigFile);
        // File.Exists is false for a folder, so without this check a folder of that name would
        // pass for an absent file and the fetch would succeed with no values.
        if (Directory.Exists(path))
        {
            Warn($"Remote configuration stand-in: '{RemoteConfigFile}' is a folder, not a file; the fetch fails.");
            return null;
        }
        if (!File.Exists(path)) return values;
        try
        {
            if (ReadAtMost(path, MaxRemoteFileBytes) is not { } bytes)
            {
                Warn($"Remote configuration stand-in: '{RemoteConfigFile}' is larger than {MaxRemoteFileBytes >> 20} MB; it is not read and the fetch fails.");
                return null;
            }
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Warn($"Remote configuration stand-in: '{RemoteConfigFile}' is not a JSON object; the fetch fails.");
                return null;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // Raw text keeps a number as written, so 1.50 stays "1.50", and true becomes
                // "true". Null, arrays and objects give null here and are skipped one by one
                // without failing the fetch.
                string? value = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => member.Value.GetRawText(),
                    _ => null,
                };
                if (value is null)
                    Warn($"Remote configuration stand-in: the value of '{Shown(member.Name)}' in '{RemoteConfigFile}' is not a text, number or boolean; skipped.");
                else if (IsTooLong(member.Name, value, RemoteConfigFile)) { }
                else values[member.Name] = value;
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // InvalidOperationException is among the caught types because GetString throws it for
            // text that cannot be decoded, such as a lone surrogate escape. The message names only
            // the exception type.
            Warn($"Remote configuration stand-in: '{RemoteConfigFile}' cannot be read ({e.GetType().Name}); the fetch fails.");
            return null;
        }
    }

    /// <summary>The largest "remote-config.json" read: a larger one is refused whole, as a damaged one is.</summary>
    public const long MaxRemoteFileBytes = 1L << 20;

    /// <summary>
    /// The longest remote value (and key) taken: a value goes into user properties and the analytics lines of
    /// every event, so a longer one is skipped.
    /// </summary>
    public const int MaxValueLength = 4096;

    private bool IsTooLong(string key, string value, string file)
    {
        // Both limits are inclusive: 4096 characters pass and 4097 do not. The warning reports the
        // longer of the two lengths, which may be the key's.
        if (key.Length <= MaxValueLength && value.Length <= MaxValueLength) return false;
        Warn($"Remote configuration stand-in: the value of '{Shown(key)}' in '{file}' is longer than {MaxValueLength} characters ({System.Math.Max(key.Length, value.Length)}); skipped.");
        return true;
    }

    /// <summary>
    /// Keeps an overlong key from flooding the warning: a 100-character key shows as its first 64
    /// characters and three dots.
    /// </summary>
    private static string Shown(string key) => key.Length <= 64 ? key : key[..64] + "...";

    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/> (at most the limit plus one byte is read).</summary>
    private static byte[]? ReadAtMost(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // A quick refusal by the reported length, before the buffer is allocated. The check after
        // the loop is still needed for a stream that cannot seek or a file that grows while being
        // read.
        if (stream.CanSeek && stream.Length > limit) return null;
        // The extra byte tells "exactly at the limit" from "over it": for 1048576 the buffer has
        // 1048577 bytes, and filling the last one means the file is too large.
        var buffer = new byte[limit + 1];
        int filled = 0, read;
        while (filled < buffer.Length && (read = stream.Read(buffer, filled, buffer.Length - filled)) > 0) filled += read;
        if (filled > limit) return null;
        // The mark must go because JsonDocument.Parse rejects it in raw bytes. A file of 10 bytes
        // that starts with it yields bytes 3 to 9.
        int start = filled >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0; // a byte-order mark
        return buffer[start..filled];
    }

    private void EnsureActiveLoaded()
    {
        if (_activeLoaded) return;
        // Set before reading, so there is one attempt per instance; without usable stored values
        // the active set stays empty and the file is not read again.
        _activeLoaded = true;
        if (_dataFolder is null) return;
        var stored = SafeFile.ReadValidated(Path.Combine(_dataFolder, ActiveConfigFile),
            bytes => JsonSerializer.Deserialize<Dictionary<string, string>>(Encoding.UTF8.GetString(bytes)), "Remote configuration stand-in");
        if (stored is not null)
            _active = stored.Where(p => p.Value is null || !IsTooLong(p.Key, p.Value, ActiveConfigFile))
                .ToDictionary(p => p.Key, p => new RemoteConfigValue(p.Value), StringComparer.Ordinal);
    }

    private void SaveActive(Dictionary<string, string> values)
    {
        // Without a data folder the active values live only in memory. A failed write is likewise
        // only warned about, and the activation still completes with the new set in use.
        if (_dataFolder is null) return;
        try { SafeFile.WriteAllText(Path.Combine(_dataFolder, ActiveConfigFile), JsonSerializer.Serialize(values)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Remote configuration stand-in: the active values cannot be kept ({e.GetType().Name}).");
        }
    }
}
