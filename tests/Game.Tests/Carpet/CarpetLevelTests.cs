/*
 * Plays a whole carpet level without a screen: the rig is built, the carpet unrolled, and a bot
 * works the stages one after another until the rig reports that it is done. The order matters,
 * because each stage starts from the state the previous one left. The closing checks read that
 * state for leftover energy, for consumption by kind, and for exactly one first-touch event.
 */
using Content.Carpet;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Testing;
using Game.Testing;

namespace Game.Tests.Carpet;

[Collection("engine")]
public class CarpetLevelTests
{
    [Fact]
    public void TheDemoLevelPlaysToItsEndThroughTouches()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        var analytics = new List<string>();
        // Subscribed before the rig is built, so events sent during loading are caught too.
        // Payloads of another shape are skipped.
        com.orvane.sdk.OrvaneSDK.AddListener("InternalAnalytic_EventOccured", (object p) =>
        {
            if (p is ValueTuple<string, Dictionary<string, object>?, Dictionary<string, object>?> e) analytics.Add(e.Item1);
        });
        var rig = CarpetRig.Build();
        host.Step(); // the level data loads on the next frame
        host.Step(5);
        var bot = new CarpetBot(host, rig);

        Assert.True(bot.Unroll(), "the carpet did not unroll");
        for (int stage = 1; stage <= rig.StageCount; stage++)
            Assert.True(bot.WorkStage(120f), $"stage {stage} did not complete in 120 s; progress {CarpetProgressManager.ProgressAmount}; {string.Join(" | ", host.Errors)}");

        Assert.True(rig.Done);
        Assert.True(rig.Energy > 0f);
        Assert.True(rig.Tools.ConsumeMap[ConsumeType.Electricity] > 0f);
        Assert.True(rig.Tools.ConsumeMap[ConsumeType.Water] > 0f);
        Assert.True(rig.Tools.ConsumeMap[ConsumeType.Detergent] > 0f);
        Assert.Equal(0f, rig.Tools.ConsumeMap[ConsumeType.None]);
        Assert.Single(analytics, n => n == CustomEventHandler.FirstTouchEvent);
        Assert.Empty(host.Errors);
    }
}
