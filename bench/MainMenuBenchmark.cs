using BenchmarkDotNet.Attributes;
using Platform.Testing;
using Zar.Tamblo.Systems.MainMenu;

namespace Benchmarks;

/// <summary>
/// Steady headless frames of the game scene at the main menu, after the loading screen has closed: idle, and
/// with the coin counter counting up (the credit is made and its 0.9 s delay run in the iteration set-up, so
/// that only counting frames are measured). Target: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MainMenuBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameSceneHost.Start(trackingResult: true, fetchSucceeded: true);
        if (_host.World.Find("LoadingScreen") is not null) throw new InvalidOperationException("The loading screen did not close.");
        if (MainMenu_Manager.Instance is null) throw new InvalidOperationException("The main menu did not start.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void IdleFrame() => _host.Step();

    [IterationSetup(Target = nameof(CountUpFrame))]
    public void StartCount()
    {
        // From a balance of 0 each time, so that the iterations count over the same numbers.
        MainMenu_UiCoinManager.CurrentCoinAmount = 0;
        MainMenu_UiCoinManager.RaiseGetCoin(1000);
        _host.Step(55);
    }

    /// <summary>One frame while the coin label counts (the count lasts 30 frames; an iteration measures 25 of them).</summary>
    [Benchmark]
    [InvocationCount(25)]
    public void CountUpFrame() => _host.Step();
}
