using com.orvane.sdk;
using Content;
using Platform.Sdks.Store;
using Platform.Testing;

namespace Game.Tests.Services;

/// <summary>
/// A headless engine with the SDK core started by hand, the content's built-in resources, the no-ads
/// objects of the scene and scripted remote values and banner height; the store is the simulated one.
/// </summary>
public sealed class NoAdsGameFixture : IDisposable
{
    public NoAdsGameFixture()
    {
        Host = new HeadlessHost(new HeadlessOptions { RunStartup = false, LogToFile = false });
        ContentResources.Register();
        Store.Settings.InitDelaySeconds = 0.1;
        OrvaneSDK.Init();
        UserData.Init();
        OrvaneRuntime.Initialize();
        OrvaneCoroutineRunner.Init();
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.RemoteConfig.GET_STRING, (Func<object?, object?, object?>)((k, d) => Remote.TryGetValue((string)k!, out var v) ? v : d));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.GET_BANNER_HEIGHT, (Func<object?, object?>)(_ => BannerHeight));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.IAP.SHOW_NO_ADS_SPECIAL_OFFER, (Action)(() => OffersShown++));
    }

    public HeadlessHost Host { get; }
    public SimulatedStore Store => Host.Engine.GetSystem<SimulatedStore>();
    public Dictionary<string, string> Remote { get; } = new(StringComparer.Ordinal);
    public float BannerHeight { get; set; }
    public int OffersShown { get; private set; }

    /// <summary>Builds the scene's no-ads objects and starts the store and the no-ads handler as the game does.</summary>
    public NoAdsObjects.Built BuildAndStart()
    {
        var built = NoAdsObjects.Build(Host.World);
        OrvaneInternalNoAdsHandler.Initialize();
        Host.StepSeconds(0.3f);
        return built;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
