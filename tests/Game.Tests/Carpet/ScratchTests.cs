/*
 * Plays the rig's default level on a bare headless host and writes timings, counts, energy and the
 * host's errors and warnings to the test output. It asserts nothing, so a stage that does not
 * complete shows up in the text and not as a failed test.
 */
using Content.Carpet;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Testing;
using Game.Testing;
using Xunit.Abstractions;

namespace Game.Tests.Carpet;

[Collection("engine")]
public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        var rig = CarpetRig.Build();
        host.Step(5);
        var bot = new CarpetBot(host, rig);
        bool unrolled = bot.Unroll();
        output.WriteLine($"unrolled {unrolled} at {Platform.Core.Time.time}");
        for (int s = 0; s < rig.StageCount; s++)
        {
            double t0 = Platform.Core.Time.timeAsDouble;
            bool ok = bot.WorkStage(120f);
            // Read once the stage has been worked, so the numbers are those the progress manager
            // holds at that moment.
            var counter = rig.Progress.ChangeCounterBehaviour!.Counter!;
            output.WriteLine($"stage {s + 1} ok {ok} in {Platform.Core.Time.timeAsDouble - t0:0.0}s amount {CarpetProgressManager.ProgressAmount:0.000} count {counter.Count}/{counter.Total} dust {rig.Progress._collectibleCounterBehaviour?.ParticleCount} energy {rig.Energy:0.000}");
            // The stages build on each other, so the run ends at the first one that did not
            // complete.
            if (!ok) break;
        }
        foreach (var e in host.Errors) output.WriteLine("ERR " + e.Message);
        foreach (var e in host.Warnings) output.WriteLine("WARN " + e.Message);
    }
}
