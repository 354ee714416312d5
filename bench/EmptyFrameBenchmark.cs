using BenchmarkDotNet.Attributes;
using Platform.Core;
using Platform.Scene;

namespace Benchmarks;

/// <summary>One frame of 1,000 objects with one behaviour each and nothing else to do. Steady frames must allocate nothing.</summary>
[MemoryDiagnoser]
public class EmptyFrameBenchmark
{
    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
    }

    private ManualClock _clock = null!;
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = new Engine(_clock);
        for (int i = 0; i < 1000; i++) new SceneObject(_engine.World, "object " + i).AddComponent<Ticker>();
        for (int i = 0; i < 3; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.Step();
    }
}
