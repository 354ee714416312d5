using BenchmarkDotNet.Attributes;
using com.orvane.sdk;
using Platform.Core;
using Platform.Sdks;
using Platform.Testing;

namespace Benchmarks;

/// <summary>
/// The publishing services started on the stand-ins, a level running (its frame rate sampled every frame),
/// the banner shown and no ad on screen, with the game's
/// no-ads objects and the idle-interstitial controller in the scene: a steady frame (touch watcher, timers,
/// pipelines, stand-in delivery, the banner's no-ads button, the idle watcher) must allocate nothing; one analytics event with
/// the game progress to both platforms should stay well under 50 µs. The stand-in logs keep their lines
/// in memory only here, so the file system is not what is measured.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ServicesBenchmark
{
    private static readonly Dictionary<string, object> Options = new()
    {
        ["WithGameProgress"] = true,
        ["SelectedPlatforms"] = new[] { SDKConstants.AnalyticPlatforms.LUMEN, SDKConstants.AnalyticPlatforms.TALLY },
    };

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions
        {
            LogToFile = false,
            Assemblies = [typeof(Engine).Assembly, typeof(OrvaneSDK).Assembly, typeof(OrvaneMaxSDK).Assembly, typeof(Content.ContentResources).Assembly],
            BuildScene = Content.ServiceObjects.Build,
            BeforeStartup = engine =>
            {
                var standIns = engine.GetSystem<SdkStandIns>();
                foreach (var name in new[] { "ads", "analytics-lumen", "analytics-tally", "remote-config", "store", "attribution", "advertising-id" })
                {
                    standIns.GetLog(name).WriteToDisk = false;
                    standIns.GetLog(name).MaxLinesInMemory = 1000;
                }
            },
        });
        _host.StepSeconds(3);
        if (!OrvaneSDK.IsRewardedAdReady() || !OrvaneSDK.IsInterstitialAdReady())
            throw new InvalidOperationException("The services did not start.");
        OrvaneSDK.TrackLevelStart();
        _host.StepSeconds(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _host.Step();

    [Benchmark]
    public void AnalyticsEventWithProgressToBothPlatforms() =>
        OrvaneSDK.SendAnalyticEvent("Bench_Event", new Dictionary<string, object> { ["LevelIndex"] = 3, ["m_Duration"] = 1.5 }, Options);
}
