/*
 * Simulates an attribution SDK on the local machine, recording calls as JSON lines and keeping
 * tracked items in lists. Start fixes the moment from which GetAttribution has an answer, and
 * callers poll that method against the engine's unscaled clock. The device id is loaded or created
 * on first use and shared by the attribution and the failure reports. Failure and advertising-id
 * callbacks go through the scheduler instead of running inside the call. Configure has to come
 * before a failure is delivered, because it supplies the failure callback.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Platform.Core;
using Platform.Scene;
using Platform.Sdks.AdvertisingId;
using Platform.Storage;

namespace Platform.Sdks.Attribution;

/// <summary>The attribution SDK's component on its persistent scene object.</summary>
public sealed class AttributionComponent : Behaviour;

/// <summary>
/// The attribution SDK's stand-in. The attribution ("sim-tracker", "Organic", the device id, no campaign)
/// is known <see cref="AttributionSettings.AttributionDelaySeconds"/> after <see cref="Start"/>; the device
/// id is 32 random hex characters made once and kept in "attribution-sim.json" in the data folder. Tracked
/// events succeed silently or, for the tokens tests choose, fail through the failure callback on a later
/// frame. Every call goes to "logs/attribution.jsonl" without the app token; the device id is masked there.
/// </summary>
public sealed class SimulatedAttribution : IAttribution
{
    public const string StateFile = "attribution-sim.json";
    public const string TrackerToken = "sim-tracker";
    public const string TrackerName = "Organic";

    private readonly AttributionSettings _settings;
    private readonly JsonLinesLog _log;
    private readonly StandInScheduler _scheduler;
    private readonly IAdvertisingIdSource _advertisingId;
    private readonly LogRedaction _redaction;
    private readonly string? _dataFolder;
    private Action<AttributionEventFailure>? _onEventFailure;
    private string? _deviceId;
    /// <summary>
    /// Infinity until Start sets a real time, so no clock value can reach it.
    /// </summary>
    private double _attributionAt = double.PositiveInfinity;

    public SimulatedAttribution(AttributionSettings settings, JsonLinesLog log, StandInScheduler scheduler,
        IAdvertisingIdSource advertisingId, LogRedaction redaction, string? dataFolder)
    {
        _settings = settings;
        _log = log;
        _scheduler = scheduler;
        _advertisingId = advertisingId;
        _redaction = redaction;
        _dataFolder = dataFolder;
    }

    public AttributionSettings Settings => _settings;
    public bool Configured { get; private set; }
    public bool Started { get; private set; }
    /// <summary>The frame of <see cref="Start"/>, or -1.</summary>
    public int StartedAtFrame { get; private set; } = -1;
    public List<AttributionEvent> TrackedEvents { get; } = new();
    public List<AttributionAdRevenue> TrackedAdRevenues { get; } = new();

    /// <summary>The device id of this install, made on first use.</summary>
    public string DeviceId => _deviceId ??= LoadOrCreateDeviceId();

    public void Configure(string appToken, string environment, Action<AttributionData> onAttributionChanged,
        Action<AttributionEventFailure> onEventFailure, string logLevel, string sceneName)
    {
        Configured = true;
        _onEventFailure = onEventFailure;
        // The token itself stays out of the line; only whether it was non-empty is recorded.
        _log.Begin("Configure").Str("environment", environment).Str("logLevel", logLevel).Str("sceneName", sceneName)
            .Bool("appTokenSet", !string.IsNullOrEmpty(appToken)).End();
    }

    public void AttachTo(SceneObject host)
    {
        host.AddComponent<AttributionComponent>();
        _log.Begin("AttachComponent").Str("object", host.name).End();
    }

    public void Start()
    {
        Started = true;
        StartedAtFrame = Engine.RequireCurrent().TimeState.frameCount;
        // Reading the property has a purpose: it loads or creates the id now, which also registers
        // it for redaction before any later line can contain it.
        _ = DeviceId;
        // Unscaled time keeps the delay running when game time is paused or slowed. Calling Start
        // again moves the moment further out, and GetAttribution returns null until then.
        _attributionAt = Engine.RequireCurrent().TimeState.unscaledTimeAsDouble + _settings.AttributionDelaySeconds;
        _log.Begin("Start").End();
    }

    public AttributionData? GetAttribution()
    {
        if (!Started || _settings.AttributionNeverComes) return null;
        // The tiny tolerance absorbs rounding in the sum: started at 10.0 with a delay of 0.5, the
        // answer is there at 10.5 even if the clock reads a hair less.
        if (Engine.RequireCurrent().TimeState.unscaledTimeAsDouble + 1e-9 < _attributionAt) return null;
        return new AttributionData(TrackerToken, TrackerName, DeviceId, null);
    }

    public void TrackEvent(AttributionEvent e)
    {
        // The list keeps the caller's own object, so later changes to the event show here but not
        // in the line already written.
        TrackedEvents.Add(e);
        var line = _log.Begin("TrackEvent").Str("token", e.EventToken);
        // Currency is written only along with a revenue; a revenue of 0 still counts as set.
        if (e.Revenue is { } revenue) line.Num("revenue", revenue).Str("currency", e.Currency);
        line.Field("callback", w => WritePairs(w, e.CallbackParameters))
            .Field("partner", w => WritePairs(w, e.PartnerParameters));
        if (e.TransactionId is not null) line.Str("transactionId", e.TransactionId);
        if (e.CallbackId is not null) line.Str("callbackId", e.CallbackId);
        line.End();

        // Success produces no callback, so the method ends here for tokens not in the failing set.
        if (!_settings.FailingEventTokens.Contains(e.EventToken)) return;
        // Built now rather than in the scheduled action, so the timestamp and ids are those of the
        // moment of tracking.
        var failure = new AttributionEventFailure(DeviceId,
            Time.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            "Event failed (simulated)", e.CallbackId, e.EventToken);
        _scheduler.Schedule(0, () =>
        {
            _log.Begin("EventFailure").Str("token", failure.EventToken).Str("adid", failure.Adid).Str("message", failure.Message).End();
            // The callback is looked up at delivery, so the one from the latest Configure gets it;
            // without one, the failure is only logged.
            _onEventFailure?.Invoke(failure);
        });
    }

    public void TrackAdRevenue(AttributionAdRevenue r)
    {
        TrackedAdRevenues.Add(r);
        var line = _log.Begin("TrackAdRevenue").Str("source", r.Source);
        if (r.Revenue is { } revenue) line.Num("revenue", revenue).Str("currency", r.Currency);
        line.Str("network", r.AdRevenueNetwork).Str("unit", r.AdRevenueUnit).Str("placement", r.AdRevenuePlacement).End();
    }

    public void GetAdvertisingId(Action<string> onId)
    {
        _log.Begin("GetAdvertisingId").End();
        // The answer is scheduled once more after the source delivers it, so onId does not run
        // inside this call even if the source answers at once.
        _advertisingId.Request(id => _scheduler.Schedule(0, () => onId(id)));
    }

    /// <summary>
    /// Writes each pair as a two-element array, such as [["k","v"],["n",null]], which preserves
    /// order and repeated keys where a JSON object would not.
    /// </summary>
    private static void WritePairs(Utf8JsonWriter w, IReadOnlyList<(string Key, string? Value)> pairs)
    {
        w.WriteStartArray();
        foreach (var (key, value) in pairs)
        {
            w.WriteStartArray();
            w.WriteStringValue(key);
            if (value is null) w.WriteNullValue();
            else w.WriteStringValue(value);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    private string LoadOrCreateDeviceId()
    {
        string? id = null;
        // A null path means there is no data folder; the id is then new for each instance and is
        // not stored.
        string? path = _dataFolder is null ? null : Path.Combine(_dataFolder, StateFile);
        if (path is not null)
        {
            var stored = SafeFile.ReadValidated(path, bytes =>
            {
                try
                {
                    var state = JsonSerializer.Deserialize<Dictionary<string, string>>(Encoding.UTF8.GetString(bytes));
                    // A missing or malformed id counts as no stored id, just like broken JSON, so
                    // a new one is made below.
                    return state is not null && state.TryGetValue("deviceId", out var v) && IsDeviceId(v) ? v : null;
                }
                catch (JsonException) { return null; }
            }, "Attribution stand-in");
            id = stored;
        }
        if (id is null)
        {
            // 16 random bytes give 32 lowercase hex characters, the length IsDeviceId demands when
            // the id is read back.
            id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            if (path is not null)
                try { SafeFile.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string> { ["deviceId"] = id })); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The id stays valid for this run, but the next run will not find it in the
                    // file.
                    Log.Warning($"Attribution stand-in: the device id cannot be kept ({e.GetType().Name}).");
                }
        }
        // Reached for loaded and new ids alike, before the id is handed to any caller, so log
        // redaction knows it from its first use.
        _redaction.RegisterUserId(id);
        return id;
    }

    /// <summary>
    /// Uppercase hex digits are accepted too, although new ids are written in lowercase.
    /// </summary>
    private static bool IsDeviceId(string v) => v.Length == 32 && v.All(Uri.IsHexDigit);
}
