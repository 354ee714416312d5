using System.Text;
using BenchmarkDotNet.Attributes;
using Desktop.Scripting;
using Platform.Core;
using Platform.Input;

namespace Benchmarks;

/// <summary>
/// A steady frame of a long scripted drag, with the game's default logging (debug off, a sink
/// attached): the script plays one move a frame through the simulated input source. A frame without a script
/// is the baseline; both should allocate nothing. The invocations are fixed so that the script never runs out.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10, invocationCount: 100_000)]
public class ScriptedDragBenchmark
{
    private const int ScriptFrames = 2_000_000;

    private sealed class NullSink : ILogSink
    {
        public void Write(in LogEntry entry) { }
    }

    private ManualClock _clock = null!;
    private Engine _engine = null!;
    private InputScript _script = null!;
    private SimulatedInputInjector _injector = null!;
    private readonly NullSink _sink = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Info;
        Log.AddSink(_sink);
        _clock = new ManualClock();
        _engine = new Engine(_clock);
        var simulated = new SimulatedInput();
        _engine.GetSystem<InputSystem>().Source = simulated;
        _injector = new SimulatedInputInjector(simulated);
        var text = new StringBuilder(ScriptFrames * 24).Append("at 1 down 100 300\n");
        for (int f = 2; f < ScriptFrames; f++) text.Append("at ").Append(f).Append(" move ").Append(100 + f % 300).Append(' ').Append(300 + f % 50).Append('\n');
        _script = InputScript.Parse(text.ToString());
        for (int i = 0; i < 60; i++) ScriptedFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.RemoveSink(_sink);
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutScript()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.Step();
    }

    [Benchmark]
    public void ScriptedFrame()
    {
        _clock.Advance(1.0 / 60.0);
        _script.Play(++_frame, _injector);
        _engine.Step();
    }
}
