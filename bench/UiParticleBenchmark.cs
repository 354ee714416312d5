using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Math;
using Platform.Particles;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;

namespace Benchmarks;

/// <summary>
/// A celebration burst inside a canvas: 500 looping particles simulated and drawn as quads in the
/// draw list, one headless frame per call. Steady frames should not allocate.
/// </summary>
[MemoryDiagnoser]
public class UiParticleBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Screen.SetSize(540, 960);
        var canvas = Ui.Canvas("Bench", new Vector2(1080, 1920));
        var fx = Ui.Rect("Confetti", canvas.rectTransform);
        var ps = fx.sceneObject.AddComponent<ParticleSystem>();
        fx.sceneObject.AddComponent<ParticleGraphic>();
        ps.Stop(true, clear: true);
        ps.renderSpace = ParticleRenderSpace.Canvas;
        ps.maxParticles = 500;
        ps.startLifetime = 2f;
        ps.startSpeed = 400f;
        ps.startSize = 24f;
        ps.startColor = new MinMaxColor(Color.yellow, Color.red);
        ps.gravityModifier = 50f;
        ps.emission.rateOverTime = 250f;
        ps.Play();
        _host.StepSeconds(2.5f);
    }

    [Benchmark]
    public int SteadyFrame()
    {
        _host.Step();
        return Presentation.Current.DrawList.VertexCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
