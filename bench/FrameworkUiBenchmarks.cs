using BenchmarkDotNet.Attributes;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Testing;

namespace Benchmarks;

/// <summary>
/// Frames of the framework scene with the game panel, the toast and the tutorial-hand overlay open: idle
/// (target 0 bytes), and during a score-counter run (target: at most the one label string when the shown
/// number changes).
/// </summary>
[MemoryDiagnoser]
public class FrameworkUiBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameSceneHost.Start();
        if (MiniGameSystemManager.CurrentMiniGameManager is null) throw new InvalidOperationException("The mini game did not start.");
        // Show the toast once, so that its overlay is open too.
        GameManager.UIManager!.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)!.ShowFeedBackText("No video available!");
        _host.Step(200);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void IdleFrame() => _host.Step();

    /// <summary>Starts a counter run before each iteration (its 32 frames fit inside the 0.85 s run).</summary>
    [IterationSetup(Target = nameof(CounterRunFrame))]
    public void StartCounterRun()
    {
        MiniGameSystemManager.CurrentMiniGameManager?.GainScore(100000, null);
        _host.Step();
    }

    /// <summary>A frame while the counter runs: the shown number changes every frame.</summary>
    [Benchmark]
    [InvocationCount(32, 1)]
    public void CounterRunFrame() => _host.Step();
}
