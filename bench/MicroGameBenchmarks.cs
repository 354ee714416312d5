using BenchmarkDotNet.Attributes;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using Platform.Testing;

namespace Benchmarks;

/// <summary>
/// Frames of the game scene with micro games running: the key balloon and the money balloon drifting over the
/// play (target 0 bytes), and the wheel of fortune's free wheel turning with its haptic ticks (target 0 bytes).
/// </summary>
[MemoryDiagnoser]
public class MicroGameBenchmarks
{
    private HeadlessHost _host = null!;
    private WheelOfFortuneManager? _wheel;

    [Params("balloons", "wheel")]
    public string Scene { get; set; } = "balloons";

    [GlobalSetup]
    public void Setup()
    {
        _host = GameSceneHost.Start(values =>
        {
            if (Scene == "balloons")
            {
                values["KeyUsingGames"] = "A";
                values["PrimaryMoneyBubbleGames"] = "A";
            }
            else values["LevelOrder"] = "3Aa";
        }, fetchSucceeded: true);
        if (Scene == "wheel")
        {
            _wheel = GameManager.MicroGameSystemManager?.OpenMicroGames.OfType<WheelOfFortuneManager>().FirstOrDefault()
                ?? throw new InvalidOperationException("The wheel did not open.");
            _wheel.CurrentWheel!.RotateWheel();
            _host.Step(5);
        }
        else if (GameManager.MicroGameSystemManager?.OpenMicroGames.OfType<ChestroomKeySystemMicroGame>().Any() != true)
            throw new InvalidOperationException("The key system did not open.");
        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame of the running scene; the wheel's spin lasts 3 s, so its iterations stay within one turn.</summary>
    [Benchmark]
    [InvocationCount(64, 1)]
    public void Frame() => _host.Step();

    [IterationSetup(Target = nameof(Frame))]
    public void RestartSpin()
    {
        if (_wheel?.CurrentWheel is not { } wheel || wheel.rotateStarted) return;
        wheel.RotateWheel();
        _host.Step();
    }
}
