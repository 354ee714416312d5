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
}
