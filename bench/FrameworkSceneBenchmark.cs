using BenchmarkDotNet.Attributes;
using MiniGameSystem.Managers;
using Platform.Testing;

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
        _host = GameSceneHost.Start();
        if (MiniGameSystemManager.CurrentMiniGameManager is null) throw new InvalidOperationException("The template mini game did not start.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
