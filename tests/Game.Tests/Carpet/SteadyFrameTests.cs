using System.Numerics;
using Content.Carpet;
using Game.Testing;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;

namespace Game.Tests.Carpet;

[Collection("engine")]
public class SteadyFrameTests
{
    [Fact]
    public void AHoseFrameWithTheFingerDownAndDraggingAllocatesNothing()
    {
        using var f = new CarpetFixture();
        var rig = CarpetRig.Build();
        f.Step(5);
        var bot = new CarpetBot(f.Host, rig);
        Assert.True(bot.Unroll());
        Assert.True(bot.WorkStage(120f)); // the vacuum stage
        Assert.IsType<Hose>(rig.Tools.GetPeekTool());
        f.StepSeconds(1.5f); // the hose slides in
        bot.Down();
        // Warm up: the spray, the painters, the counter and the bar reach their steady state.
        for (int i = 0; i < 120; i++) bot.MoveBy(new Vector2(i % 40 < 20 ? 3 : -3, 1));

        // The injected moves are queued first, so that only the frames are measured.
        var c = f.Centre;
        for (int i = 0; i < 120; i++) f.Input.TouchMove(0, c + new Vector2(i % 40 < 20 ? 3 * (i % 20) : 60 - 3 * (i % 20), i));
        var perFrame = new long[120];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            f.Step();
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - b;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, string.Join(",", perFrame.Select((v, i) => (v, i)).Where(x => x.v > 0).Select(x => $"{x.i}:{x.v}")));
    }
}
