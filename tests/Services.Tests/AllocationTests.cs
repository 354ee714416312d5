using com.orvane.sdk;

namespace Services.Tests;

[Collection("engine")]
public sealed class AllocationTests
{
    [Fact]
    public void A_steady_frame_with_the_banner_shown_allocates_nothing()
    {
        using var host = new ServicesTestHost(watch: []);
        GlobalData.Set("NoAdsPurchased", false);
        host.StepSeconds(4);
        Assert.True(OrvaneSDK.IsInterstitialAdReady());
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
        Assert.True(OrvaneLevelTracking.Tracker.Samples.Count >= 5);
    }
}
