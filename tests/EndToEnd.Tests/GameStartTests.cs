using System.Text.Json;
using com.orvane.sdk;
using Content;
using Platform.Sdks;
using Platform.Testing;

namespace EndToEnd.Tests;

/// <summary>The whole game composition, headless, with the publishing services' own start-up on the default stand-ins.</summary>
[Collection("engine")]
public sealed class GameStartTests
{
    private static List<JsonElement> Ops(string log, string op) =>
        SdkStandIns.Current.GetLog(log).Records().Where(r => r.GetProperty("op").GetString() == op).ToList();

    [Fact]
    public void The_game_starts_the_store_creates_no_ads_false_and_interstitials_and_the_banner_load()
    {
        using var host = new HeadlessHost(new HeadlessOptions { BuildScene = FrameworkScene.Build, LogToFile = false });
        host.StepSeconds(3);
        Assert.True(OrvaneSDK.IsEventEmitted("IAP_InitializeFinalized"));
        Assert.True(OrvaneSDK.IsIAPModuleInitialized());
        Assert.Equal(false, GlobalData.Get("NoAdsPurchased").GetData<object>());
        Assert.Contains(Ops("ads", "Load"), r => r.GetProperty("kind").GetString() == "interstitial");
        Assert.Single(Ops("ads", "CreateBanner"));
        Assert.NotEmpty(Ops("ads", "ShowBanner"));
        Assert.Single(Ops("store", "OnInitialized"));

        // Only the build-revision line and the test-group placeholder, which their own parts log at error level.
        Assert.All(host.Errors, e => Assert.True(
            e.Message.Contains("\"CarpetShop\"", StringComparison.Ordinal) || e.Message.Contains("ERROR", StringComparison.Ordinal)
            || e.Message.Contains("NOT_AVAILABLE_IN_LUMEN : RC_GetTestGroup", StringComparison.Ordinal), e.Message));
    }
}
