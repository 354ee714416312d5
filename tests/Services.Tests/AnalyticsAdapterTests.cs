/*
 * Tests how analytics events, user properties and remote config pass through OrvaneSDK to two
 * services, whose records are read from TallyLog and LumenLog. Events for all platforms are
 * completed with context fields, while events limited to LUMEN through SelectedPlatforms go out as
 * given. Before the Lumen service has started, its events and properties wait in a queue; the
 * start then sends them and fetches the remote config, with a time-out. Delays and failures are
 * set in LumenSettings before the host is built, and simulated time is stepped past them.
 */
using System.Text.Json;
using com.orvane.sdk;
using Platform.Core;

namespace Services.Tests;

[Collection("engine")]
public sealed class AnalyticsAdapterTests
{
    /// <summary>
    /// Picks the newest record with this id; Last throws when there is none, so an event that was
    /// not recorded fails the test here.
    /// </summary>
    private static JsonElement LastDesignEvent(ServicesTestHost host, string id) =>
        ServicesTestHost.Ops(host.TallyLog, "DesignEvent").Last(r => r.GetProperty("eventId").GetString() == id).GetProperty("fields");

    private static List<JsonElement> LumenEvents(ServicesTestHost host, string name) =>
        ServicesTestHost.Ops(host.LumenLog, "LogEvent").Where(r => r.GetProperty("name").GetString() == name).ToList();

    /// <summary>
    /// Single also fails when a key is sent twice, so each lookup checks that the parameter is
    /// unique.
    /// </summary>
    private static JsonElement Param(JsonElement lumenEvent, string key) =>
        lumenEvent.GetProperty("params").EnumerateArray().Single(p => p.GetProperty("k").GetString() == key);

    [Fact]
    public void The_second_service_records_every_event_with_its_context()
    {
        using var host = new ServicesTestHost();
        // At 0.1 s the start is not finished, which is why the event below still carries the
        // placeholder config and test group.
        host.StepSeconds(0.1);
        // One entry for each rule: a key that clashes with a context field, a null and a boolean.
        // The caller's "Mine" wins over the context's country, the null is kept but logged as an
        // error, and the boolean becomes text.
        OrvaneSDK.SendAnalyticEvent("Early", new Dictionary<string, object> { ["Country"] = "Mine", ["Missing"] = null!, ["Flag"] = true }, null);
        var early = LastDesignEvent(host, "Early");
        Assert.Equal("Early", early.GetProperty("event_name").GetString());
        Assert.Equal("NOT-SET-YET", early.GetProperty("AppliedConfig").GetString());
        Assert.Equal("NOT_AVAILABLE_IN_LUMEN", early.GetProperty("TestGroupId").GetString());
        Assert.Equal("Mine", early.GetProperty("Country").GetString());
        Assert.Equal(JsonValueKind.Null, early.GetProperty("Missing").ValueKind);
        Assert.Equal("True", early.GetProperty("Flag").GetString());
        Assert.True(early.TryGetProperty("TriggerAction", out _));
        Assert.True(early.TryGetProperty("PrevOppLevelIndex", out _));
        Assert.Contains(host.LogsAt(LogLevel.Error), e => e.Message == "[OrvaneGAnalytics] Value for parameter \"Missing\"is NULL!");

        host.Started();
        OrvaneSDK.SendAnalyticEvent("Late", null, null);
        var late = LastDesignEvent(host, "Late");
        // Once the config has arrived the placeholder gives way to the real test group, which is
        // empty here.
        Assert.Equal("", late.GetProperty("TestGroupId").GetString());
        // the country comes from the country lookup (off by default), not from the ad SDK
        Assert.Equal("NOT-SET", late.GetProperty("Country").GetString());

        // all-platform events reach the first service completed, booleans as text; LUMEN-only ones are not enriched
        var sent = LumenEvents(host, "Early").Single();
        Assert.Equal("True", Param(sent, "Flag").GetProperty("v").GetString());
        Assert.Equal("text", Param(sent, "event_name").GetProperty("type").GetString());
        // Limiting the event to LUMEN skips the completion step, so event_name must be absent.
        OrvaneSDK.SendAnalyticEvent("OnlyLumen", null, new Dictionary<string, object> { ["SelectedPlatforms"] = new[] { "LUMEN" } });
        Assert.DoesNotContain(LumenEvents(host, "OnlyLumen").Single().GetProperty("params").EnumerateArray(), p => p.GetProperty("k").GetString() == "event_name");
    }

    [Fact]
    public void The_first_service_types_its_parameters()
    {
        using var host = new ServicesTestHost().Started();
        // The double and the long stay numbers, while the int under LevelIndex is sent as the text
        // "5". A boolean becomes text even under an m_ key, so the prefix alone does not make a
        // parameter numeric.
        OrvaneSDK.SendAnalyticEvent("Typed", new Dictionary<string, object> { ["m_LevelDuration"] = 12.5, ["LevelIndex"] = 5, ["m_Count"] = true, ["m_Coins"] = 40L },
            new Dictionary<string, object> { ["SelectedPlatforms"] = new[] { "LUMEN" } });
        var e = LumenEvents(host, "Typed").Single();
        Assert.Equal(("double", 12.5), (Param(e, "m_LevelDuration").GetProperty("type").GetString(), Param(e, "m_LevelDuration").GetProperty("v").GetDouble()));
        Assert.Equal(("text", "5"), (Param(e, "LevelIndex").GetProperty("type").GetString(), Param(e, "LevelIndex").GetProperty("v").GetString()));
        Assert.Equal(("text", "True"), (Param(e, "m_Count").GetProperty("type").GetString(), Param(e, "m_Count").GetProperty("v").GetString()));
        Assert.Equal("long", Param(e, "m_Coins").GetProperty("type").GetString());
    }

    [Fact]
    public void What_arrives_before_the_start_is_sent_at_start_properties_first()
    {
        // the ad SDK reports its consent at 0.5 s, before the analytics service starts at 1 s
        using var host = new ServicesTestHost(s => { s.LumenSettings.DependencyDelaySeconds = 1; s.AdsSettings.HasUserConsent = false; });
        // One frame only, so the properties and events below are all handed over well before the
        // service starts at 1 s.
        host.Step();
        OrvaneSDK.UpdateUserProperty("P1", "a");
        OrvaneSDK.UpdateUserProperty("P2", 2);
        OrvaneSDK.SendAnalyticEvent("Queued1", null, null);
        OrvaneSDK.SendAnalyticEvent("Queued2", null, new Dictionary<string, object> { ["SelectedPlatforms"] = new[] { "LUMEN" } });
        Assert.Empty(ServicesTestHost.Ops(host.LumenLog, "LogEvent"));
        host.Started();

        // Turns each record into "operation:name", or "operation:enabled" for the consent switch,
        // so that the order can be compared by position in one list.
        var ops = host.LumenLog.Records().Select(r => r.GetProperty("op").GetString() + ":" +
            (r.TryGetProperty("name", out var n) ? n.GetString() : r.TryGetProperty("enabled", out var en) ? en.GetBoolean().ToString() : "")).ToList();
        int p1 = ops.IndexOf("SetUserProperty:P1"), p2 = ops.IndexOf("SetUserProperty:P2");
        int consent = ops.IndexOf("SetAnalyticsCollectionEnabled:False");
        int q1 = ops.IndexOf("LogEvent:Queued1"), q2 = ops.IndexOf("LogEvent:Queued2");
        // User properties must go first, then consent, then the events, so that each event is
        // logged under the right properties and collection setting. IndexOf gives -1 for a missing
        // entry, and the chain of comparisons starting at p1 >= 0 rejects that too.
        Assert.True(p1 >= 0 && p1 < p2 && p2 < consent && consent < q1 && q1 < q2, string.Join(", ", ops));
        Assert.False(host.Lumen.CollectionEnabled);
        Assert.Equal("False", host.Lumen.UserProperties["allow_personalized_ads"]);
        var queued1 = LumenEvents(host, "Queued1").Single();
        Assert.Contains(queued1.GetProperty("params").EnumerateArray(), p => p.GetProperty("k").GetString() == "event_name");
        // Waiting in the queue does not change the content: the event for all platforms is still
        // completed and the LUMEN-only one is still bare.
        Assert.DoesNotContain(LumenEvents(host, "Queued2").Single().GetProperty("params").EnumerateArray(), p => p.GetProperty("k").GetString() == "event_name");
    }

    [Fact]
    public void Unavailable_dependencies_end_the_start_with_defaults_and_no_events()
    {
        using var host = new ServicesTestHost(s => s.LumenSettings.DependencyStatus = "UnavailableOther").Started();
        var names = host.Names();
        Assert.True(names.IndexOf("Lumen_InitializationError") < names.IndexOf("Lumen_RemoteConfigInitialized"));
        // The false payload tells listeners that remote config ended without fetched values, so
        // those waiting for it can go on with defaults.
        Assert.Equal(false, host.Of("Lumen_RemoteConfigInitialized").Single().Payload);
        Assert.Contains(host.LogsAt(LogLevel.Error), e => e.Message.Contains("Could not resolve all Lumen dependencies: UnavailableOther", StringComparison.Ordinal));
        OrvaneSDK.SendAnalyticEvent("Never", null, null);
        // Leaves time for a late start or a delayed queue to show itself before the log is checked
        // for being empty.
        host.StepSeconds(5);
        Assert.Empty(ServicesTestHost.Ops(host.LumenLog, "LogEvent"));
        Assert.False(OrvaneSDK.IsEventEmitted("Analytics_ANALYTICS_INITIALIZED"));
        // Each end of the remote config start is followed by two of these sends, so one end gives
        // 2 and the slow fetch in the next test, which ends twice, gives 4.
        Assert.Equal(2, host.Of("RConf_FetchingCompleted").Count);
    }

    [Fact]
    public void A_slow_fetch_times_out_after_twelve_seconds_and_reports_again_when_it_ends()
    {
        // A fetch of 15 s outlasts the 12 s limit, so the time-out and the real end can be seen
        // separately.
        using var host = new ServicesTestHost(s => s.LumenSettings.FetchDelaySeconds = 15);
        host.StepUntil(() => OrvaneSDK.IsEventEmitted("Lumen_RemoteConfigInitializationStarted"), 2);
        // The limit runs from the start of the remote config step and not from the host's start,
        // so the time is taken here.
        double started = host.Now;
        host.StepUntil(() => host.Of("Lumen_RemoteConfigInitialized").Count == 1, 20);
        Assert.InRange(host.Now - started, 12, 12.1);
        Assert.Equal(false, host.Of("Lumen_RemoteConfigInitialized")[0].Payload);
        Assert.Equal("", OrvaneSDK.RC_GetTestGroup());
        host.StepUntil(() => host.Of("Lumen_RemoteConfigInitialized").Count == 2, 10);
        Assert.InRange(host.Now - started, 15, 15.1);
        Assert.Equal(4, host.Of("RConf_FetchingCompleted").Count);
    }

    [Fact]
    public void Time_in_the_background_does_not_count_towards_the_time_out()
    {
        // The fetch takes 30 s so that it cannot end before the time-out, even with the pause
        // added.
        using var host = new ServicesTestHost(s => s.LumenSettings.FetchDelaySeconds = 30);
        host.StepUntil(() => OrvaneSDK.IsEventEmitted("Lumen_RemoteConfigInitializationStarted"), 2);
        double started = host.Now;
        host.StepSeconds(5);
        // a minimised app runs no frames: the clock moves on while it is away
        host.Host.Pause(true);
        // Moves the clock without running a frame, as in a minimised app.
        host.Host.Clock.Advance(10);
        host.Host.Pause(false);
        host.StepUntil(() => host.Of("Lumen_RemoteConfigInitialized").Count == 1, 30);
        // The 12 s limit plus the 10 s away gives 22 s. If the pause counted, the time-out would
        // already come at the first frame after the return, about 15 s in.
        Assert.InRange(host.Now - started, 22, 22.1);
    }

    [Fact]
    public void Getters_answer_defaults_before_the_fetch_and_never_throw_after_it()
    {
        // The file is written before the host starts, so the fetch finds it. "Big" is above the
        // int limit of 2,147,483,647 but fits a long, and "Word" is no number at all.
        using var host = new ServicesTestHost(prepareFolder: f => File.WriteAllText(Path.Combine(f, "remote-config.json"),
            """{"Big": "99999999999", "Word": "abc", "Gap": 45, "On": true, "Ratio": 0.25}"""));
        Assert.Equal("NOT_AVAILABLE_IN_LUMEN", OrvaneSDK.RC_GetTestGroup());
        // Before the fetch ends a getter returns the caller's default, 7 rather than the stored
        // 45, and logs an error naming the key.
        Assert.Equal(7, OrvaneSDK.RC_GetInt("Gap", 7));
        Assert.Contains(host.LogsAt(LogLevel.Error), e => e.Message.EndsWith("Called Before RC Callback : RC_GetInt:Gap", StringComparison.Ordinal));
        host.Started();
        Assert.Equal("", OrvaneSDK.RC_GetTestGroup());
        Assert.Equal(45, OrvaneSDK.RC_GetInt("Gap", 7));
        Assert.Equal(3, OrvaneSDK.RC_GetInt("Absent", 3));
        Assert.True(OrvaneSDK.RC_GetBool("On", false));
        Assert.Equal(0.25f, OrvaneSDK.RC_GetFloat("Ratio", 1f));
        Assert.Equal(99999999999L, OrvaneSDK.RC_GetLong("Big", 0L));
        // Counted here so that only the warnings of the next three calls are looked at.
        int warnings = host.LogsAt(LogLevel.Warning).Count;
        Assert.Equal(3, OrvaneSDK.RC_GetInt("Big", 3));
        Assert.Equal(4, OrvaneSDK.RC_GetInt("Word", 4));
        Assert.Equal(1.5, OrvaneSDK.RC_GetDouble("Word", 1.5));
        var added = host.LogsAt(LogLevel.Warning).Skip(warnings).Select(w => w.Message).ToList();
        Assert.Equal(3, added.Count);
        // A failed conversion is reported with the getter and the key, but the configured value
        // must stay out of the log.
        Assert.Contains(added, w => w.Contains("RC_GetInt", StringComparison.Ordinal) && w.Contains("\"Big\"", StringComparison.Ordinal) && !w.Contains("99999999999", StringComparison.Ordinal));
    }

    [Fact]
    public void An_impression_record_gives_two_impression_events_with_the_same_parameters()
    {
        using var host = new ServicesTestHost().Started();
        OrvaneSDK.SendSDKEvent("InternalAnalytic_OnROASUpdateEvent", new OrvaneAdInfo { AdType = OrvaneAdType.INTERSTITIAL, AdNetwork = "SimNetwork", Revenue = 0.02 });
        var first = LumenEvents(host, "ad_impression").Single();
        var second = LumenEvents(host, "custom_ad_impression").Single();
        // Comparing the raw JSON covers the names, types, values and order of the parameters at
        // once.
        Assert.Equal(first.GetProperty("params").GetRawText(), second.GetProperty("params").GetRawText());
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"],
            first.GetProperty("params").EnumerateArray().Select(p => p.GetProperty("k").GetString()));
        Assert.Equal("INTERSTITIAL", Param(first, "ad_format").GetProperty("v").GetString());

        int errors = host.LogsAt(LogLevel.Error).Count;
        // A fresh record has no revenue, so no impression may be sent and exactly one error is
        // logged. The single ad_impression counted below is the one from the first send.
        OrvaneSDK.SendSDKEvent("InternalAnalytic_OnROASUpdateEvent", new OrvaneAdInfo());
        Assert.Single(LumenEvents(host, "ad_impression"));
        Assert.Equal(errors + 1, host.LogsAt(LogLevel.Error).Count);
    }

    [Fact]
    public void A_full_queue_keeps_the_newest_events_and_reports_the_count()
    {
        using var host = new ServicesTestHost(s =>
        {
            // Holds the service back for 5 s, long enough for the queue to overflow before it is
            // sent.
            s.LumenSettings.DependencyDelaySeconds = 5;
            PurchasesTestHost.StoreNeverStarts(s);
        });
        host.Step();
        // Sends ten more than fit, so Q0 to Q9 are pushed out and the queue stays at its limit.
        for (int i = 0; i < OrvaneLumen.MaxQueueLength + 10; i++)
            OrvaneSDK.SendAnalyticEvent("Q" + i, null, new Dictionary<string, object> { ["SelectedPlatforms"] = new[] { "LUMEN" } });
        Assert.Equal(OrvaneLumen.MaxQueueLength, OrvaneLumen.QueuedEvents);
        // Ten events were dropped but only one warning is logged, so a long wait does not flood
        // the log.
        Assert.Single(host.LogsAt(LogLevel.Warning), w => w.Message.Contains("event queue is full", StringComparison.Ordinal));
        host.Started();
        // the ad wrapper's two start-up events arrived later and pushed out two more of the oldest
        var sent = ServicesTestHost.Ops(host.LumenLog, "LogEvent").Select(r => r.GetProperty("name").GetString()).ToList();
        // AD_REW_LOADED was the last event to enter the queue, so its position plus one is the
        // number of events sent from it; later records were sent directly.
        int drained = sent.IndexOf("AD_REW_LOADED") + 1;
        Assert.Equal(OrvaneLumen.MaxQueueLength, drained);
        // Ten dropped by the loop and two by the start-up events make 12, so Q0 to Q11 are gone
        // and Q12 is the oldest left. The warning below has to report the same total.
        Assert.Equal(["Q12", "Q13"], sent.Take(2));
        Assert.Contains(host.LogsAt(LogLevel.Warning), w => w.Message.Contains("12 events", StringComparison.Ordinal));
    }
}
