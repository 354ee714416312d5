using BenchmarkDotNet.Attributes;
using Platform.Testing;
using Tamblo.Zar.MetaContent;
using Zar.Tamblo.Systems.MainMenu;

namespace Benchmarks;

/// <summary>
/// Steady headless frames of the decoration room (the camera swinging, five panels following their items) and
/// of the open daily-reward popup. Target: 0 bytes per frame apart from the once-a-second countdown text.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DecorationBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameSceneHost.Start(trackingResult: true, fetchSucceeded: true);
        var decoration = MainMenu_Manager.Instance?.Controllers.DecorationController ?? throw new InvalidOperationException("The main menu did not start.");
        decoration.RaiseDecorationMetaOpened();
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void DecorationRoomFrame() => _host.Step();

    [IterationSetup(Target = nameof(PopUpFrame))]
    public void OpenPopUp()
    {
        var popup = MetaManager.Instance?.DailyRewardController?.DailyRewardPopUp ?? throw new InvalidOperationException("No daily popup.");
        popup.ShowPopUp();
        _host.Step(60);
    }

    [Benchmark]
    public void PopUpFrame() => _host.Step();
}
