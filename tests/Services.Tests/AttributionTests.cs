using com.orvane.sdk;
using Platform.Core;
using Platform.Sdks;
using Platform.Sdks.Attribution;

namespace Services.Tests;

[Collection("engine")]
public sealed class AttributionTests
{
    private static readonly string[] Watched =
        [.. ServicesTestHost.DefaultWatched, "OnSDKReady", "InternalAppTracking_AppTrackerInitialized", "Engine_OnStart"];

    /// <summary>
    /// With restartOf the new host continues from the earlier one, so stored consent and ids carry
    /// over; without it the null-conditional call yields null and a new host is built. Both events
    /// are awaited because consent statuses and the device id are read straight afterwards.
    /// </summary>
    private static ServicesTestHost Tracked(Action<SdkStandIns>? setUp = null, ServicesTestHost? restartOf = null)
    {
        var host = restartOf?.Restart(setUp, watch: Watched) ?? new ServicesTestHost(setUp, watch: Watched);
        host.StepUntil(() => OrvaneSDK.IsEventEmitted("InternalAppTracking_AppTrackerInitialized") && OrvaneSDK.IsEventEmitted("OnSDKReady"), 10);
        return host;
    }

    /// <summary>
    /// Lists the consent_status values in the order they were sent. Events are matched by token,
    /// and the length check keeps an empty token from matching events that have an empty token too.
    /// Single throws if a matching event does not carry the key exactly once.
    /// </summary>
    private static List<string?> ConsentStatuses(ServicesTestHost host)
    {
        string token = SDKConfig.GetConfigSafe(SDKConfig.SDKConfigKeys.STR_ATLAS_UCS_ID, "b4nq9w")!;
        return host.Attribution.TrackedEvents.Where(e => e.EventToken == token && token.Length > 0)
            .Select(e => e.CallbackParameters.Single(p => p.Key == "consent_status").Value).ToList();
    }

    [Fact]
    public void The_sdk_starts_after_consent_reports_its_attribution_and_the_ready_gate_opens_once()
    {
        // Starts as true, and the frame as -1, so the checks below fail if the listener never
        // runs.
        bool startedBeforeConsent = true;
        int consentFrame = -1;
        // The listener is added during set-up, before the first step, so it is in place when
        // consent results.
        using var host = new ServicesTestHost(s => OrvaneSDK.AddListener("CONSENT_RESULTED", (Action)(() =>
        {
            consentFrame = Time.frameCount;
            startedBeforeConsent = ((SimulatedAttribution)s.Attribution).Started;
        })), watch: Watched);
        host.Step();
        Assert.False(startedBeforeConsent);
        // Starting in the same frame as consent is allowed; starting in an earlier one is not.
        Assert.True(host.Attribution.StartedAtFrame >= consentFrame && consentFrame >= 0);
        Assert.False(host.Of("CONSENT_RESULTED")[0].HasPayload);

        host.StepUntil(() => OrvaneSDK.IsEventEmitted("OnSDKReady"), 10);
        // Steps on past the first emission, so that a second one would show up in the Single
        // checks.
        host.StepSeconds(2);
        Assert.Single(host.Of("OnSDKReady"));
        Assert.Single(host.Of("InternalAppTracking_AppTrackerInitialized"));
        Assert.Equal("sim-tracker", UserData.Load<string>("TL_Tracker", ""));
        Assert.Equal("Organic", UserData.Load<string>("TL_TrackerName", ""));
        Assert.Equal(host.Attribution.DeviceId, UserData.Load<string>("TL_UID", ""));
        Assert.Matches("^[0-9a-f]{32}$", host.Attribution.DeviceId);
        // Without a campaign in the attribution, this marker text is stored in place of an empty
        // value.
        Assert.Equal("NULL_CAMPAIGN", UserData.Load<string>("TL_Campaign", ""));
        Assert.Equal(0, UserData.Load("TL_CGI", -1));

        var configure = ServicesTestHost.Ops(host.AttributionLog, "Configure").Single();
        Assert.Equal("production", configure.GetProperty("environment").GetString());
        Assert.Equal("Atlas", configure.GetProperty("sceneName").GetString());
        Assert.NotNull(Platform.Scene.World.Current.Find("Atlas"));
        Assert.DoesNotContain(host.AttributionLog.Lines, l => l.Contains("qr4tz8kd2wbh", StringComparison.Ordinal));
        Assert.DoesNotContain(host.StandIns.Logs.SelectMany(l => l.Lines), l => l.Contains(host.Attribution.DeviceId, StringComparison.Ordinal));

        // the device id is kept for the install
        string id = host.Attribution.DeviceId;
        using var again = host.Restart(watch: Watched);
        again.StepUntil(() => OrvaneSDK.IsEventEmitted("InternalAppTracking_AppTrackerInitialized"), 10);
        Assert.Equal(id, again.Attribution.DeviceId);
    }

    [Fact]
    public void An_attribution_that_never_comes_keeps_the_ready_gate_closed()
    {
        using var host = new ServicesTestHost(s => s.AttributionSettings.AttributionNeverComes = true, watch: Watched);
        host.StepSeconds(5);
        // The service did start and mediation came up as well, so the closed gate is due to the
        // missing attribution alone.
        Assert.True(host.Attribution.Started);
        Assert.True(OrvaneSDK.IsEventEmitted("OnMediationSdkInitializedEvent"));
        Assert.Empty(host.Of("InternalAppTracking_AppTrackerInitialized"));
        Assert.Empty(host.Of("OnSDKReady"));
    }

    [Fact]
    public void The_consent_status_reports_the_recorded_consent()
    {
        // first run: recorded false, reported twice in the same start
        var host = Tracked();
        Assert.Equal(["0", "0"], ConsentStatuses(host));
        // The default is the opposite of the expected value, so this passes only if false was
        // really stored.
        Assert.False(UserData.Load(OrvaneAtlas.USER_CONSENT, true));

        // a later run with consent still false: once
        host = Tracked(restartOf: host);
        Assert.Equal(["0"], ConsentStatuses(host));

        // after acceptance: never
        OrvaneNativeConsentPopup.Accept();
        // Consent is accepted before the restart, so the new run reads it as given from its start.
        host = Tracked(restartOf: host);
        Assert.Empty(ConsentStatuses(host));
        host.Dispose();

        // no consent-status token: nothing
        using var silent = Tracked(s => ServicesState.SetConfig(SDKConfig.SDKConfigKeys.STR_ATLAS_UCS_ID, ""));
        // ConsentStatuses searches by token and would find nothing once the token is empty, so
        // this check looks for the parameter key under any token.
        Assert.DoesNotContain(silent.Attribution.TrackedEvents, e => e.CallbackParameters.Any(p => p.Key == "consent_status"));
    }

    [Fact]
    public void Events_carry_revenue_only_with_a_currency_and_a_null_value_fails_only_its_event()
    {
        using var host = Tracked();
        var record = new AppTrackingEvent("aaa111");
        // An empty currency drops the revenue, and below an empty callback id becomes null. The
        // event itself is still sent with its other parameters.
        record.setRevenue(1.5, "");
        record.addPartnerParameter("p", "q");
        record.setCallbackId("");
        OrvaneAtlas.TrackEvent(record, new Dictionary<string, object> { ["k"] = 3 });
        var sent = host.Attribution.TrackedEvents.Last();
        Assert.Equal("aaa111", sent.EventToken);
        Assert.Null(sent.Revenue);
        Assert.Null(sent.CallbackId);
        // Parameter values are sent as text, so the integer 3 arrives as "3".
        Assert.Equal([("k", (string?)"3")], sent.CallbackParameters);
        Assert.Equal([("p", (string?)"q")], sent.PartnerParameters);

        var withCurrency = new AppTrackingEvent("bbb222");
        withCurrency.setRevenue(0.99, "USD");
        withCurrency.setTransactionId("T-1");
        OrvaneAtlas.TrackEvent(withCurrency, null);
        Assert.Equal((0.99, "USD", "T-1"), (host.Attribution.TrackedEvents.Last().Revenue, host.Attribution.TrackedEvents.Last().Currency,
            host.Attribution.TrackedEvents.Last().TransactionId));

        int count = host.Attribution.TrackedEvents.Count;
        // The overload that takes a token catches the failure: nothing is sent and one error is
        // logged. The overload that takes an event record lets the exception reach its caller, as
        // the last check shows.
        OrvaneAtlas.TrackEvent("ccc333", new Dictionary<string, object> { ["a"] = "x", ["b"] = null! });
        Assert.Equal(count, host.Attribution.TrackedEvents.Count);
        Assert.Contains(host.LogsAt(LogLevel.Error), e => e.Message.StartsWith("[OrvaneSDK] -> Exception in OrvaneAtlas.TrackEvent -> ", StringComparison.Ordinal));
        Assert.ThrowsAny<ArgumentException>(() => OrvaneAtlas.TrackEvent(new AppTrackingEvent("ddd444"), new Dictionary<string, object> { ["n"] = null! }));
    }

    [Fact]
    public void A_failed_event_logs_the_masked_device_id_and_sends_the_failure_event()
    {
        using var host = Tracked(s => s.AttributionSettings.FailingEventTokens.Add("fff666"));
        host.Sends.Clear();
        OrvaneAtlas.TrackEvent("fff666", new Dictionary<string, string> { ["a"] = "1" });
        // The failure is reported only on a later step, so nothing may be there yet.
        Assert.DoesNotContain(host.AnalyticsEvents(), e => e.Name == "OrvaneAtlas.OnEventFailure");
        host.Step(2);
        string id = host.Attribution.DeviceId;
        var error = host.LogsAt(LogLevel.Error).Single(e => e.Message.Contains("OnEventFailure", StringComparison.Ordinal)).Message;
        // The error log shows just the last four characters of the device id; an id ending in 9c1f
        // reads "AdID…9c1f". The full id goes only into the fields of the analytics event.
        Assert.StartsWith("[OrvaneSDK] -> [OrvaneAtlas] OnEventFailure: AdID…" + id[^4..] + " ", error);
        Assert.DoesNotContain(id, error);
        var (_, fields) = host.AnalyticsEvents().Single(e => e.Name == "OrvaneAtlas.OnEventFailure");
        Assert.Equal(id, fields["AdID"]);
        Assert.Equal("fff666", fields["EventToken"]);
        foreach (var key in new[] { "Timestamp", "Message", "CallbackId", "TriggerAction" }) Assert.True(fields.ContainsKey(key), key);
        Assert.DoesNotContain(host.StandIns.Logs.SelectMany(l => l.Lines), l => l.Contains(id, StringComparison.Ordinal));
    }

    /// <summary>
    /// The overload decides the source: impression data is reported as beacon_sdk, ad info as
    /// quill_sdk. The quill record carries no revenue and no placement, even though a placement was
    /// set.
    /// </summary>
    [Fact]
    public void Revenue_records_name_their_source()
    {
        using var host = Tracked();
        OrvaneAtlas.TrackRevenue(new OrvaneAdImpressionData { Revenue = 0.01, AdNetwork = "N", AdUnit = "U", Placement = "P" });
        OrvaneAtlas.TrackRevenue(new OrvaneAdInfo { AdNetwork = "N2", AdUnit = "U2", AdPlacement = "P2" });
        // Reads from the end of the list, so records added while the host was starting do not
        // matter.
        var (beacon, quill) = (host.Attribution.TrackedAdRevenues[^2], host.Attribution.TrackedAdRevenues[^1]);
        Assert.Equal(("beacon_sdk", 0.01, "USD", "N", "U", "P"), (beacon.Source, beacon.Revenue, beacon.Currency, beacon.AdRevenueNetwork, beacon.AdRevenueUnit, beacon.AdRevenuePlacement));
        Assert.Equal(("quill_sdk", (double?)null, "N2", "U2", (string?)null), (quill.Source, quill.Revenue, quill.AdRevenueNetwork, quill.AdRevenueUnit, quill.AdRevenuePlacement));
        int? att = null;
        OrvaneAtlas.RequestATT(s => att = s, "Atlas");
        // The answer comes back within the call, with no step between; null would mean the
        // callback never ran.
        Assert.Equal(-1, att);
    }
}

public sealed class AppTrackingEventTests
{
    /// <summary>
    /// Keys and values alternate in one flat list, so a repeated key and a null value both survive,
    /// which a dictionary could not offer for the key. Each list stays null until its first
    /// parameter. Dictionary entries keep their own order: "b" stays ahead of "a".
    /// </summary>
    [Fact]
    public void Parameter_lists_keep_order_and_repeats_and_exist_only_once_used()
    {
        var e = new AppTrackingEvent("tok");
        Assert.Null(e.CallbackList);
        Assert.Null(e.PartnerList);
        e.addCallbackParameter("k", "1");
        e.addCallbackParameter("k", "2");
        e.addCallbackParameter("n", null);
        e.addCallbackParameters(new Dictionary<string, string?> { ["b"] = "x", ["a"] = "y" });
        Assert.Equal(["k", "1", "k", "2", "n", null, "b", "x", "a", "y"], e.CallbackList!);
        Assert.Null(e.PartnerList);
        e.setRevenue(2, "EUR");
        Assert.Equal((2.0, "EUR", "tok"), (e.Revenue!.Value, e.Currency, e.EventToken));
    }
}
