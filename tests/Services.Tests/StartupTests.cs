using com.orvane.sdk;

namespace Services.Tests;

[Collection("engine")]
public sealed class StartupTests
{
    [Fact]
    public void Default_stand_ins_bring_every_service_up_within_two_seconds()
    {
        using var host = new ServicesTestHost();
        host.StepSeconds(2);
        foreach (var name in new[] { "AppTracking_ATTResulted", "OnMediationSdkInitializedEvent", "Analytics_ANALYTICS_INITIALIZED" })
            Assert.True(OrvaneSDK.IsEventEmitted(name), name);
        var completions = host.Of("RConf_FetchingCompleted");
        // Watch records sends with and without a payload separately; exactly one of each must
        // arrive, the payload first.
        Assert.Equal([true, false], completions.Select(c => c.HasPayload));
        Assert.True(OrvaneSDK.IsRewardedAdReady());
    }
}
