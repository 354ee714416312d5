/*
 * Checks the text that LevelData.LabelStages writes into the Info of each change-counter stage.
 * Tools, stage count and expected labels come as plain values and are turned into a level in
 * memory, so no engine is needed.
 */
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

namespace Game.Tests.Carpet;

public class StageLabelTests
{
    [Theory]
    // A collecting first tool serves the vacuum stage: the change-counter stages take the next tools.
    [InlineData("Vacuum,Hose,Brush", 2, "Hose Stage|Brush Stage")]
    [InlineData("Blower,PowerJet,WateringCan,Squeegee", 3, "PowerJet Stage|WateringCan Stage|Squeegee Stage")]
    [InlineData("FlameThrower,Hose", 2, "Hose Stage|Tool missing!")]
    [InlineData("Tyson", 1, "Tool missing!")]
    [InlineData("Scraper,Rotary", 1, "Rotary Stage")]
    // Any other first tool serves the first change-counter stage.
    [InlineData("Detergent,Brush,Squeegee", 3, "Detergent Stage|Brush Stage|Squeegee Stage")]
    [InlineData("JetWater,Rotary", 3, "JetWater Stage|Rotary Stage|Tool missing!")]
    [InlineData("", 1, "Tool missing!")]
    public void Change_counter_stages_are_labelled_after_their_tools(string tools, int stages, string labels)
    {
        // Removing empty entries makes "" a level with no tools; otherwise Enum.Parse would get an
        // empty name and throw.
        var level = new LevelData
        {
            ToolConfigs = tools.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => new LevelData.ToolConfig { Type = Enum.Parse<ToolType>(t) }).ToArray(),
            ChangeCounterStages = Enumerable.Range(0, stages).Select(_ => new LevelData.ChangeCounterStage()).ToArray(),
        };
        // For "FlameThrower,Hose" with two stages, the flame thrower is passed over, the hose
        // names the first stage and nothing is left for the second.
        level.LabelStages();
        Assert.Equal(labels.Split('|'), level.ChangeCounterStages.Select(s => s.Info));
    }
}
