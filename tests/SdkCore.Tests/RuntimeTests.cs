/*
 * Tests the relay that turns engine activity into SDK events, together with what is built on those
 * events: the ready gate, background tracking and web requests. The constructor starts the SDK by
 * hand in a fixed order, and most tests then add listeners, drive the host through frames, focus,
 * pause or close, and compare what was recorded. Scripted services stand in for the real ones, so
 * a test decides in which frame each of them reports. Note that the shared event list already
 * holds one entry when a test begins.
 */
using com.orvane.sdk;
using Platform.Core;
using Platform.Scene;
using static com.orvane.sdk.OrvaneSDK;

namespace SdkCore.Tests;

[Collection("engine")]
public sealed class RuntimeTests : IDisposable
{
    private readonly SdkTestHost _sdk;
    private readonly List<string> _events = new();

    public RuntimeTests()
    {
        _sdk = new SdkTestHost(startRuntime: false);
        // This has to be registered before the relay is initialised, because the awake event is
        // sent during that call. That is why the host is created without starting the runtime.
        AddListener(OrvaneEvent.Engine.ON_AWAKE, () => _events.Add("awake"));
        UserData.Init();
        OrvaneRuntime.Initialize();
    }

    public void Dispose() => _sdk.Dispose();

    private void Record(string name) => AddListener(name, () => _events.Add(name));

    [Fact]
    public void Right_after_initialising_the_per_frame_names_count_as_emitted_and_the_relay_object_survives_scene_loads()
    {
        Assert.Equal(["awake"], _events);
        string[] names =
        [
            OrvaneEvent.Engine.ON_UPDATE, OrvaneEvent.Engine.ON_LATE_UPDATE, OrvaneEvent.Engine.ON_APPLICATION_RESUME,
            OrvaneEvent.Engine.ON_APPLICATION_FOCUS_TRUE, OrvaneEvent.Engine.ON_APPLICATION_FOCUS_FALSE,
            OrvaneEvent.Engine.ON_APPLICATION_PAUSE_TRUE, OrvaneEvent.Engine.ON_APPLICATION_PAUSE_FALSE,
        ];
        // No frame has run yet, but these names already count as emitted.
        Assert.All(names, n => Assert.True(IsEventEmitted(n), n));

        int once = 0;
        // The action runs a single time for a name that counts as emitted; the three updates that
        // follow must not repeat it.
        DoIfOrWhenOccured(OrvaneEvent.Engine.ON_UPDATE, () => once++);
        _sdk.Step(3);
        Assert.Equal(1, once);

        _sdk.Host.World.LoadScene(() => new SceneObject("Level"));
        Assert.NotNull(_sdk.Host.World.Find(OrvaneRuntime.ObjectName));
    }

    [Fact]
    public void Frames_relay_start_once_then_update_and_late_update_every_frame()
    {
        Record(OrvaneEvent.Engine.ON_START);
        Record(OrvaneEvent.Engine.ON_UPDATE);
        Record(OrvaneEvent.Engine.ON_LATE_UPDATE);
        _sdk.Step(10);

        Assert.Equal(1, _events.Count(e => e == OrvaneEvent.Engine.ON_START));
        Assert.Equal(10, _events.Count(e => e == OrvaneEvent.Engine.ON_UPDATE));
        Assert.Equal(10, _events.Count(e => e == OrvaneEvent.Engine.ON_LATE_UPDATE));
        // Skip(1) drops the awake entry left by the constructor, so the next three entries are
        // those of the first frame.
        Assert.Equal([OrvaneEvent.Engine.ON_START, OrvaneEvent.Engine.ON_UPDATE, OrvaneEvent.Engine.ON_LATE_UPDATE], _events.Skip(1).Take(3));
    }

    [Fact]
    public void Focus_pause_and_close_are_relayed_and_resume_never_runs()
    {
        foreach (var n in new[] { OrvaneEvent.Engine.ON_APPLICATION_FOCUS_FALSE, OrvaneEvent.Engine.ON_APPLICATION_FOCUS_TRUE,
                     OrvaneEvent.Engine.ON_APPLICATION_PAUSE_TRUE, OrvaneEvent.Engine.ON_APPLICATION_PAUSE_FALSE,
                     OrvaneEvent.Engine.ON_APPLICATION_QUIT, OrvaneEvent.Engine.ON_APPLICATION_RESUME })
            Record(n);
        _sdk.Step();
        // Removes the awake entry, so that the whole list can be compared below.
        _events.Clear();

        _sdk.Host.Focus(false);
        _sdk.Host.Focus(true);
        _sdk.Host.Pause(true);
        _sdk.Host.Pause(false);
        _sdk.Step();
        _sdk.Host.Close();

        // Closing sends focus lost and pause before quit, which is why those two names appear
        // twice. The resume event is recorded as well, and its absence here shows that it was not
        // sent.
        Assert.Equal(
        [
            OrvaneEvent.Engine.ON_APPLICATION_FOCUS_FALSE, OrvaneEvent.Engine.ON_APPLICATION_FOCUS_TRUE,
            OrvaneEvent.Engine.ON_APPLICATION_PAUSE_TRUE, OrvaneEvent.Engine.ON_APPLICATION_PAUSE_FALSE,
            OrvaneEvent.Engine.ON_APPLICATION_FOCUS_FALSE, OrvaneEvent.Engine.ON_APPLICATION_PAUSE_TRUE,
            OrvaneEvent.Engine.ON_APPLICATION_QUIT,
        ], _events);
    }

    [Fact]
    public void A_throwing_frame_listener_is_logged_and_the_whole_chain_runs_again_next_frame()
    {
        int before = 0, after = 0;
        bool thrown = false;
        AddListener(OrvaneEvent.Engine.ON_UPDATE, () => before++);
        AddListener(OrvaneEvent.Engine.ON_UPDATE, () =>
        {
            if (thrown) return;
            thrown = true;
            throw new InvalidOperationException("frame listener broke");
        });
        AddListener(OrvaneEvent.Engine.ON_UPDATE, () => after++);

        // In frame 1 the second listener throws and the third is skipped. Frames 2 and 3 run all
        // three, giving 3 calls before and 2 after.
        _sdk.Step(3);

        Assert.Equal(3, before);
        Assert.Equal(2, after);
        Assert.Contains(_sdk.Errors, e => e.Message.Contains("frame listener broke"));
    }

    /// <summary>
    /// Each row lists report frames in the order mediation, remote configuration, app tracking,
    /// analytics. The last row makes mediation the latest, so the gate cannot depend on a fixed
    /// order.
    /// </summary>
    public static TheoryData<int[]> ReadinessFrames => new()
    {
        new[] { 0, 0, 0, 0 },
        new[] { 3, 5, 8, 12 },
        new[] { 12, 3, 8, 5 },
    };

    [Theory]
    [MemberData(nameof(ReadinessFrames))]
    public void The_ready_gate_opens_once_at_the_first_frame_after_the_last_readiness_event(int[] frames)
    {
        var services = new ScriptedServices().BindPlaceholders();
        var sends = new Action[] { services.CompleteMediation, () => services.CompleteRemoteConfig(true), services.CompleteAppTracking, services.CompleteAnalytics };
        var readyFrames = new List<int>();
        AddListener(OrvaneEvent.ON_SDK_READY, () => readyFrames.Add(Time.frameCount));

        // each service reports just before the frame it is listed for (0: before the first frame)
        for (int frame = 1; frame <= 100; frame++)
        {
            // A 0 is treated as frame 1, since the loop starts there. With 3, 5, 8, 12 the last
            // report comes just before frame 12 runs, so the gate opens in frame 12.
            for (int i = 0; i < 4; i++) if (System.Math.Max(1, frames[i]) == frame) sends[i]();
            _sdk.Step();
        }

        // Comparing the whole list also proves that the event came only once in 100 frames.
        Assert.Equal([System.Math.Max(1, frames.Max())], readyFrames);
        // The gate's pipeline must have detached itself from the frame updates once it was done.
        Assert.Equal(0, Pipeline.BoundCount);
    }

    [Fact]
    public void The_ready_gate_stays_closed_while_one_service_never_reports()
    {
        // App tracking is the one service that does not report here.
        var services = new ScriptedServices().BindPlaceholders();
        services.CompleteMediation();
        services.CompleteRemoteConfig(false);
        services.CompleteAnalytics();
        int ready = 0;
        AddListener(OrvaneEvent.ON_SDK_READY, () => ready++);
        _sdk.Step(50);
        Assert.Equal(0, ready);
        // The gate is still bound and goes on checking each frame.
        Assert.Equal(1, Pipeline.BoundCount);
    }

    [Fact]
    public void Remote_configuration_completion_reaches_payload_listeners_first_then_plain_ones()
    {
        var services = new ScriptedServices().BindPlaceholders();
        AddListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, () => _events.Add("plain"));
        // Registered second but expected first, so the order follows the kind of listener and not
        // the time of registration.
        AddListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, (Action<object>)(p => _events.Add("payload:" + p)));
        services.CompleteRemoteConfig(false);
        Assert.Equal(["awake", "payload:False", "plain"], _events);
    }

    [Fact]
    public void Background_events_alternate_with_pause_changes_and_a_repeated_pause_sends_nothing()
    {
        new ScriptedServices().AttachBackgroundTracker();
        Record(OrvaneEvent.BackgroundHandling.APP_WENT_BACKGROUND);
        Record(OrvaneEvent.BackgroundHandling.APP_CAME_FOREGROUND);
        _sdk.Step();
        _events.Clear();

        _sdk.Host.Pause(true);
        // Sent straight on the bus while the app is already in the background, so the tracker has
        // to remember its state to stay silent.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.Engine.ON_APPLICATION_PAUSE_TRUE);
        _sdk.Host.Pause(false);
        Assert.Equal([OrvaneEvent.BackgroundHandling.APP_WENT_BACKGROUND, OrvaneEvent.BackgroundHandling.APP_CAME_FOREGROUND], _events);
    }

    [Fact]
    public void A_get_request_delivers_its_result_on_a_later_frame_and_is_released_also_when_stopped()
    {
        _sdk.Step();
        var relay = _sdk.Host.World.Find(OrvaneRuntime.ObjectName)!.GetComponent<OrvaneRuntime>()!;
        var pending = new List<PendingRequest>();
        // Requests now come from this list instead of the network, and its length shows how often
        // one was really created.
        WebRequests.SetFactory(url => { var r = new PendingRequest(url); pending.Add(r); return r; });

        IWebGetRequest? result = null;
        relay.StartGetRequest("https://example.test/a", r => result = r);
        _sdk.Step();
        // A frame has passed, but the request is not done, so the callback must still be waiting.
        Assert.Null(result);
        pending[0].Finish();
        _sdk.Step();
        Assert.Same(pending[0], result);
        Assert.True(pending[0].Disposed);

        var stopped = relay.StartGetRequest("https://example.test/b", _ => throw new InvalidOperationException("never"));
        // Stopped before it finished, the request must still be disposed, or it would leak.
        relay.StopRoutine(stopped);
        _sdk.Step();
        Assert.True(pending[1].Disposed);

        IWebGetRequest? insecure = null;
        relay.StartGetRequest("http://example.test/c", r => insecure = r);
        _sdk.Step(2);
        Assert.NotNull(insecure);
        Assert.NotNull(insecure!.Error);
        // The plain http address got a result with an error without reaching the factory, so only
        // the two https requests were created.
        Assert.Equal(2, pending.Count);
    }

    /// <summary>
    /// Becomes done only through Finish, so the test picks the frame in which a request completes.
    /// </summary>
    private sealed class PendingRequest(string url) : IWebGetRequest
    {
        public string Url { get; } = url;
        public bool IsDone { get; private set; }
        public string? Error => null;
        public string? Text => "ok";
        public bool Disposed { get; private set; }
        public void Send() { }
        public void Finish() => IsDone = true;
        public void Dispose() => Disposed = true;
    }
}
