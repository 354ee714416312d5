using BenchmarkDotNet.Attributes;
using com.orvane.sdk;
using Content;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Testing;
using Sdk.Testing;

namespace Benchmarks;

/// <summary>
/// One steady headless frame of the framework scene with the template mini game running (started through the
/// real start-up, the scripted publishing services standing in). Target: well under 1 ms and 0 bytes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameworkSceneBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        SdkTesting.ResetAll();
        MiniGameSystem.FrameworkState.ResetAllForTests();
        _host = new HeadlessHost(new HeadlessOptions
        {
            BuildScene = FrameworkScene.Build,
            Assemblies = [typeof(Engine).Assembly, typeof(OrvaneSDK).Assembly, typeof(GameManager).Assembly, typeof(FrameworkScene).Assembly],
            LogToFile = false,
        });
        var services = new ScriptedServices { InterstitialReady = false }.BindPlaceholders();
        services.BindRemoteValues();
        services.CompleteMediation();
        services.CompleteRemoteConfig(false);
        _host.Step(600);
        if (MiniGameSystemManager.CurrentMiniGameManager is null) throw new InvalidOperationException("The template mini game did not start.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
