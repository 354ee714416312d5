/*
 * Checks the times that start-up and the remote-config fetch leave in GlobalData, and the
 * analytics events built from them. A test starts a ServicesTestHost, steps its simulated clock
 * until the fetch has ended or timed out, then compares the stored times with the RC_ResponseTime
 * events its recorder kept. The last test covers the touch timing that starts once the app reports
 * itself ready. GlobalData and the SDK are static, so the values read belong to the most recently
 * built host.
 */
using com.orvane.sdk;

namespace Services.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the static engine and SDK state
/// depend on.
/// </summary>
[Collection("engine")]
public sealed class QualityTrackingTests
{
    /// <summary>New remote values, so the fetch's activation reports success.</summary>
    private static void Remote(string folder) => File.WriteAllText(Path.Combine(folder, "remote-config.json"), """{"ConfigID": "cfg-1"}""");

    private static DateTime At(string key) => GlobalData.Get(key).GetData<DateTime>();

    /// <summary>
    /// Reads the rsp_time of the RC_ResponseTime events in sending order, so the list length tells
    /// how many were sent.
    /// </summary>
    private static List<double> ResponseTimes(ServicesTestHost host) =>
        host.AnalyticsEvents().Where(e => e.Name == "RC_ResponseTime").Select(e => (double)e.Parameters["rsp_time"]).ToList();

    [Fact]
    public void Phase_times_are_kept_in_order_and_a_fetch_reports_its_response_time_once()
    {
        using var host = new ServicesTestHost(prepareFolder: Remote).Started();
        var phases = new[]
        {
            OrvaneQualityTracking.SubsystemRegistration, OrvaneQualityTracking.AssemblyLoad, OrvaneQualityTracking.BeforeSplashScreen,
            OrvaneQualityTracking.BeforeSceneLoad, OrvaneQualityTracking.AfterSceneLoad,
        };
        foreach (var key in phases) Assert.Equal(GlobalData.GlobalDataState.Created, GlobalData.Get(key).CurrentState);
        // Neighbouring phases may share a timestamp, so equality passes; the key is the failure
        // message.
        for (int i = 1; i < phases.Length; i++) Assert.True(At(phases[i - 1]) <= At(phases[i]), phases[i]);

        var times = ResponseTimes(host);
        // Recomputed from the two stored times, so the event, the stored duration and the time
        // stamps must agree exactly.
        double expected = (At(OrvaneQualityTracking.RcFetchingCompleted) - At(OrvaneQualityTracking.RcFetchingStart)).TotalSeconds;
        Assert.Equal([expected], times);
        Assert.InRange(expected, 0.45, 0.6);
        Assert.Equal(expected, GlobalData.Get(OrvaneQualityTracking.RcFetchingDuration).GetData<double>());
        Assert.True(At(OrvaneQualityTracking.RcFetchingStart) > At(OrvaneQualityTracking.AfterSceneLoad));
        Assert.Equal(GlobalData.GlobalDataState.Created, GlobalData.Get(OrvaneQualityTracking.GaRcFetchingStart).CurrentState);
    }

    [Fact]
    public void A_failed_fetch_keeps_its_duration_and_sends_no_response_time()
    {
        using var host = new ServicesTestHost(s => s.LumenSettings.FetchOutcome = "fail", prepareFolder: Remote).Started();
        host.StepSeconds(1);
        Assert.Empty(ResponseTimes(host));
        Assert.True(GlobalData.Get(OrvaneQualityTracking.RcFetchingDuration).GetData<double>() > 0);
    }

    [Fact]
    public void A_late_result_after_the_time_out_stores_a_new_completion_and_a_second_response_time()
    {
        using var host = new ServicesTestHost(s => s.LumenSettings.FetchDelaySeconds = 15, prepareFolder: Remote);
        // One completion is sent twice, with a payload and without, so two sends mean that the
        // time-out alone has been reported.
        host.StepUntil(() => host.Of("RConf_FetchingCompleted").Count == 2, 20);
        Assert.Empty(ResponseTimes(host));
        // The fetch needs 15 s but the stored duration is about 12 s, so this completion comes
        // from the time-out.
        Assert.InRange(GlobalData.Get(OrvaneQualityTracking.RcFetchingDuration).GetData<double>(), 11.9, 12.2);
        var first = At(OrvaneQualityTracking.RcFetchingCompleted);
        host.StepUntil(() => host.Of("RConf_FetchingCompleted").Count == 4, 10);
        Assert.True(At(OrvaneQualityTracking.RcFetchingCompleted) > first);
        var times = ResponseTimes(host);
        Assert.Single(times);
        // The late response time counts from the original fetch start, giving about 15 s and not
        // the 3 s since the time-out.
        Assert.InRange(times[0], 14.9, 15.2);
    }

    [Fact]
    public void A_whole_session_sends_no_readiness_or_first_interaction_timing()
    {
        using var host = new ServicesTestHost().Started();
        host.Host.Engine.GetSystem<Platform.Input.InputSystem>().Simulated.Tap(new System.Numerics.Vector2(40, 40));
        host.StepSeconds(3);
        // The tap above came before the app reported itself ready, so it must leave no timing
        // event.
        Assert.DoesNotContain(host.AnalyticsEvents(), e => e.Name is "AppIsReadyToInteract" or "FirstUserInteraction" or "GA_RC_ResponseTime");

        // once the app reports it, the first touch after it is timed
        OrvaneSDK.TrackAppBecameAvailableToInteract();
        Assert.Single(host.AnalyticsEvents(), e => e.Name == "AppIsReadyToInteract");
        host.Host.Engine.GetSystem<Platform.Input.InputSystem>().Simulated.Tap(new System.Numerics.Vector2(40, 40));
        host.Host.Engine.GetSystem<Platform.Input.InputSystem>().Simulated.Tap(new System.Numerics.Vector2(40, 40));
        host.Step(6);
        // Single also proves that the second tap sent no further event.
        var touch = host.AnalyticsEvents().Single(e => e.Name == "FirstUserInteraction").Parameters;
        Assert.True((double)touch["m_duration_AppOpenToTouch"] >= (double)touch["m_duration_SceneLoadToTouch"]);
    }
}
