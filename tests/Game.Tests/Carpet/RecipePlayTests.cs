/*
 * Plays carpet levels from recipes through a bot that touches the simulated screen. Each test
 * builds a rig, steps six frames, has the bot unroll the carpet and then works the stages in
 * order, because the next tool comes to the front only as a stage completes. One test goes on
 * until the rig reports Done, the other stops at the brush and looks for its deformer on the
 * carpet's mesh.
 */
using Content.Carpet;
using Game.Testing;

namespace Game.Tests.Carpet;

/// <summary>Every level recipe of the shop can be played to its end through touches, on its own carpet.</summary>
[Collection("engine")]
public class RecipePlayTests
{
    /// <summary>Every level recipe, with the variant of the eighth.</summary>
    public static TheoryData<string> Recipes => new() { "1", "2", "3", "4", "5", "6", "7", "8", "8b" };

    [Theory]
    [MemberData(nameof(Recipes))]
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

/// <summary>Only the Classic carpet lets the tools press it.</summary>
[Collection("engine")]
public class CarpetPressTests
{
    [Theory]
    [InlineData("2", true)]
    [InlineData("3", false)]
    public void The_brush_presses_the_classic_carpet_and_no_shaped_one(string recipe, bool presses)
    {
        using var f = new CarpetFixture();
        var rig = CarpetRig.Build(CarpetLevels.RecipePrefix + recipe);
        f.Step(6);
        var bot = new CarpetBot(f.Host, rig);
        Assert.True(bot.Unroll());
        // Both recipes reach their brush after other tools, so the earlier stages are played for
        // real until it is in front.
        while (rig.Tools.GetPeekTool() is not MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools.Brush)
            Assert.True(bot.WorkStage(120f));
        // The deformer is not expected on the mesh at once, so the tool gets half a second before
        // the list is read.
        f.StepSeconds(0.5f);
        var brush = rig.Tools.GetPeekTool();
        Assert.True(brush.HasDeformer);
        var deformable = rig.Loader.CurrentCarpet!.Deformable!;
        Assert.Equal(presses, deformable.Deformers.Contains(brush.Deformer!));
    }
}
