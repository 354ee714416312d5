using Content.Carpet;
using Game.Testing;

namespace Game.Tests.Carpet;

/// <summary>Every level recipe of the shop can be played to its end through touches, on its own carpet.</summary>
[Collection("engine")]
public class RecipePlayTests
{
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("6")]
    [InlineData("7")]
    [InlineData("8")]
    [InlineData("8b")]
    public void The_bot_cleans_the_recipe_through_every_stage(string recipe)
    {
        using var f = new CarpetFixture();
        var rig = CarpetRig.Build(CarpetLevels.RecipePrefix + recipe);
        f.Step(6);
        var bot = new CarpetBot(f.Host, rig);
        Assert.True(bot.Unroll(), "the carpet did not unroll");
        for (int stage = 1; stage <= rig.StageCount; stage++)
            Assert.True(bot.WorkStage(120f), $"stage {stage} of {rig.StageCount} ({rig.Tools.GetPeekTool().GetType().Name}) did not complete (progress {MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.CarpetProgressManager.ProgressAmount})");
        Assert.True(rig.Done);
    }
}
