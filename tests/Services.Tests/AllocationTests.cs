/*
 * Guards the managed memory used by steady frames and by one analytics event. Each test lets the
 * host run until start-up and first-use costs are over, reads the thread's allocation counter,
 * runs the measured work and reads it again. The counter covers only the current thread, and
 * asserts have to stay outside the measured span because they may allocate themselves.
 */
using com.orvane.sdk;

namespace Services.Tests;

[Collection("engine")]
public sealed class AllocationTests
{
    [Fact]
    public void A_steady_frame_with_the_banner_shown_allocates_nothing()
    {
        using var host = new ServicesTestHost(watch: []);
        // Without this value neither the banner nor the interstitial would load, and the frames
        // measured would not be those of a game with its banner on screen.
        GlobalData.Set("NoAdsPurchased", false);
        host.StepSeconds(4);
        Assert.True(OrvaneSDK.IsInterstitialAdReady());
        // A few more frames after the checks let any remaining first-time work finish before
        // counting.
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_steady_frame_with_the_no_ads_objects_and_the_idle_controller_in_the_scene_allocates_nothing()
    {
        using var host = new ServicesTestHost(watch: []);
        Content.ServiceObjects.Build(Platform.Scene.World.Current);
        host.StepSeconds(4);
        // These checks make sure the services are really up, so that zero is not measured on a
        // scene still waiting to start.
        Assert.True(OrvaneSDK.IsIAPModuleInitialized());
        Assert.True(OrvaneSDK.IsInterstitialAdReady());
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_steady_frame_with_a_level_running_and_its_frame_rate_sampled_allocates_nothing()
    {
        using var host = new ServicesTestHost(watch: []);
        GlobalData.Set("NoAdsPurchased", false);
        host.StepSeconds(4);
        Assert.True(OrvaneSDK.IsEventEmitted("InternalAppTracking_AppTrackerInitialized"));
        OrvaneSDK.TrackLevelStart();
        host.StepSeconds(2.5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the frame rate was really sampled, so the zero above does not come from an
        // idle tracker.
        Assert.True(OrvaneLevelTracking.Tracker.Samples.Count >= 5);
    }

    [Fact]
    public void A_warm_analytics_event_with_the_game_progress_to_both_platforms_allocates_only_what_the_platforms_receive()
    {
        using var host = new ServicesTestHost(watch: []);
        host.StepSeconds(4);
        OrvaneSDK.TrackLevelStart();
        host.StepSeconds(1);
        var options = new Dictionary<string, object> { [OrvaneAnalytics.WITH_GAME_PROGRESS] = true };
        // Twenty sends bring caches and reused buffers to their working size. The options
        // dictionary is made once, outside the loop, so it is not counted.
        for (int i = 0; i < 20; i++) OrvaneSDK.SendAnalyticEvent("AD_INT_MOPP", null, options);
        var bytes = new List<long>();
        for (int i = 0; i < 21; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            OrvaneSDK.SendAnalyticEvent("AD_INT_MOPP", null, options);
            // The difference is worked out before Add runs, so growth of this list falls outside
            // both this reading and the next.
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // What the platforms receive and may keep: the send's and the fan-out's payloads, the event's record and its
        // new parameter map (about 770 B); the kept log lines' buffers grow now and then. It was about 4 KB.
        bytes.Sort();
        // Index 10 of 21 sorted values is the median, so a few sends that happen to grow a log
        // buffer do not change the result.
        Assert.InRange(bytes[10], 0, 800);
        // The newest line of each log must be this event with its progress fields, which proves
        // that the cheap send still delivered everything.
        Assert.Contains("\"eventId\":\"AD_INT_MOPP\",\"fields\":{\"TriggerAction\":", host.TallyLog.Lines[^1]);
        Assert.Contains("\"name\":\"AD_INT_MOPP\",\"params\":[{\"k\":\"TriggerAction\"", host.LumenLog.Lines[^1]);
    }
}
