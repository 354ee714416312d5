/*
 * Stands in for an analytics service by turning its calls into JSON lines and remembering a few
 * switches for readers. Design events pass their field map to WriteFields, which hands each pair
 * to WriteValue to pick a JSON form by runtime type. The switches are only recorded: events are
 * written whether or not Initialize or SetEnabledEventSubmission was called.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Scene;

namespace Platform.Sdks.Analytics;

/// <summary>The component of the second analytics service on its scene object.</summary>
public sealed class TallyComponent : Behaviour;

/// <summary>
/// The second analytics service's stand-in: records its calls and every design event with its fields in
/// "logs/analytics-tally.jsonl". The game and secret keys are not read.
/// </summary>
public sealed class SimulatedTally : ITally
{
    private readonly JsonLinesLog _log;
    private bool _impressionsSubscribed;

    public SimulatedTally(JsonLinesLog log) => _log = log;

    public bool Initialized { get; private set; }
    public bool SubmissionEnabled { get; private set; }

    public void AttachTo(SceneObject host)
    {
        host.AddComponent<TallyComponent>();
        _log.Begin("AttachComponent").Str("object", host.name).End();
    }

    public void Initialize()
    {
        Initialized = true;
        _log.Begin("Initialize").End();
    }

    public void SetEnabledEventSubmission(bool enabled)
    {
        SubmissionEnabled = enabled;
        _log.Begin("SetEnabledEventSubmission").Bool("enabled", enabled).End();
    }

    public void SubscribeAdImpressions()
    {
        // Repeated calls do nothing, so the log holds at most one subscription line per instance.
        if (_impressionsSubscribed) return;
        _impressionsSubscribed = true;
        _log.Begin("SubscribeAdImpressions").End();
    }

    public void NewDesignEvent(string eventId, IReadOnlyDictionary<string, object?> customFields)
    {
        _log.Begin("DesignEvent").Str("eventId", eventId).Field("fields", customFields, WriteFields).End();
    }

    private static readonly Action<Utf8JsonWriter, IReadOnlyDictionary<string, object?>> WriteFields = static (w, fields) =>
    {
        w.WriteStartObject();
        if (fields is Dictionary<string, object?> map)
            foreach (var (key, value) in map) WriteValue(w, key, value); // the map's own enumerator allocates nothing
        else
            foreach (var (key, value) in fields) WriteValue(w, key, value);
        w.WriteEndObject();
    };

    public void RecordAdEvent(TallyAdAction action, TallyAdType adType, string? network, string? placement, TallyAdError? errorKind = null)
    {
        var line = _log.Begin("AdEvent").Str("action", action.ToString()).Str("adType", adType.ToString())
            .Str("network", network).Str("placement", placement);
        // The error field is left out when no kind is given, while a null network or placement is
        // still passed on to the line.
        if (errorKind is { } kind) line.Str("error", kind.ToString());
        line.End();
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case string s: w.WriteString(key, s); break;
            case bool b: w.WriteBoolean(key, b); break;
            // This case and the next must precede the general float and double case, because
            // WriteNumber throws on NaN and infinities; they are written as text instead.
            case double d when !double.IsFinite(d): w.WriteString(key, d.ToString(CultureInfo.InvariantCulture)); break;
            case float f when !float.IsFinite(f): w.WriteString(key, f.ToString(CultureInfo.InvariantCulture)); break;
            // Kept apart from the integers below: a ulong above long.MaxValue would overflow in
            // Convert.ToInt64.
            case ulong ul: w.WriteNumber(key, ul); break;
            case decimal m: w.WriteNumber(key, m); break;
            case byte or sbyte or short or ushort or int or uint or long: w.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            // A float is widened to double, so 0.1f is written as 0.10000000149011612.
            case float or double: w.WriteNumber(key, Convert.ToDouble(value, CultureInfo.InvariantCulture)); break;
            // Other types become invariant text, independent of the machine's culture. An enum
            // lands here too and is written by its name, since a boxed enum does not match the
            // integer types above.
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
