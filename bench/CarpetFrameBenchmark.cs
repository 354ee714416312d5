using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content.Carpet;
using Game.Testing;
using Platform.Input;
using Platform.Testing;

namespace Benchmarks;

/// <summary>
/// A full cleaning frame of the carpet rig, headless, with the finger down and dragging a zigzag through the
/// input path: input, the tool's follow, hit-nearby and particle-hit painting, the fade, the composite of the
/// five layers, the counter at its pace, progress and energy read-outs, particles. One operation is six frames,
/// one recount cycle.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CarpetFrameBenchmark
{
    [Params("Hose", "Detergent")]
    public string Stage { get; set; } = "Hose";

    private HeadlessHost _host = null!;
    private ZigzagFinger _finger = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        var rig = CarpetRig.Build();
        _host.Step(5);
        var bot = new CarpetBot(_host, rig);
        if (!bot.Unroll()) throw new InvalidOperationException("The carpet did not unroll.");
        int stages = Stage == "Hose" ? 1 : 2;
        for (int i = 0; i < stages; i++)
            if (!bot.WorkStage(120f)) throw new InvalidOperationException($"Stage {i + 1} did not complete.");
        _host.StepSeconds(5f); // the next tool is in, the last one hidden
        _finger = new ZigzagFinger(new Vector2(Platform.Rendering.Screen.width * 0.5f, Platform.Rendering.Screen.height * 0.45f));
        InputSystem.Current.Source = _finger;
        _host.Step(120);
    }

    [Benchmark(OperationsPerInvoke = 6)]
    public void CleaningFrame() => _host.Step(6);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One finger held down, drawing a zigzag of small steps; allocation-free per poll.</summary>
    private sealed class ZigzagFinger(Vector2 centre) : IInputSource
    {
        private int _frame;

        public void Poll(RawInput into)
        {
            _frame++;
            int phase = _frame % 120;
            float x = (phase < 60 ? phase : 120 - phase) * 4f - 120f;
            float y = MathF.Sin(_frame * 0.05f) * 120f;
            into.mousePresent = false;
            into.touches.Clear();
            into.touches.Add(new RawTouch { id = 0, position = centre + new Vector2(x, y), down = true });
        }

        public string GetClipboardText() => "";
        public void SetClipboardText(string text) { }
    }
}
