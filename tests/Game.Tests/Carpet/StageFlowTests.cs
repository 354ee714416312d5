/*
 * Follows a cleaning job from the carpet's arrival to the social post and checks what happens
 * around each stage, where the recipe tests only ask that it completes. The tests share one path:
 * build a rig from a recipe, step until it is installed, unroll with the bot, then work the stages
 * one by one. Many checks sit just before and just after a delay, so the amounts of simulated time
 * stepped between them add up and matter. Progress is partly static state, which is one reason the
 * class shares the engine collection: xUnit runs the classes of one collection one after another.
 */
using System.Reflection;
using Content.Carpet;
using Game.Testing;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;

namespace Game.Tests.Carpet;

/// <summary>A job's stages from the install to the post: dots, tools, last-stage flag, timers, feedback, mesh pressing, Done and the photo.</summary>
[Collection("engine")]
public class StageFlowTests
{
    /// <summary>
    /// The flag is private, so it is read by reflection. The name is a string the compiler cannot
    /// check: after a rename GetField returns null and the first read throws.
    /// </summary>
    private static readonly FieldInfo LastStageField =
        typeof(CarpetProgressManager).GetField("_lastStage", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static bool LastStage(CarpetRig rig) => (bool)LastStageField.GetValue(rig.Progress)!;

    /// <summary>
    /// One of these sounds is expected per completed stage. The tests gather what is playing across
    /// the whole set, so a single hit means exactly one cheer, whichever was picked.
    /// </summary>
    private static readonly SoundTypes[] Cheers = [SoundTypes.Positive, SoundTypes.Positive1, SoundTypes.Positive2, SoundTypes.Positive3, SoundTypes.Positive4];

    [Fact]
    public void A_classic_vacuum_level_with_three_counter_stages_walks_four_tools_and_flags_only_its_last_counter_stage()
    {
        using var f = new CarpetFixture();
        var rig = CarpetRig.Build(CarpetLevels.RecipePrefix + "4"); // Classic: vacuum, jet water, detergent, squeegee
        f.Step(6);
        Assert.True(rig.Level.HasVacuumStage);
        Assert.Equal(3, rig.Level.ChangeCounterStages.Length);
        var dots = rig.Screen.ProgressIndicatorManager!._progressIndicators;
        Assert.Equal(4, dots.Count(d => d.sceneObject.activeSelf));
        Assert.Equal(0, rig.Gameplay.EventStageIndex); // the unrolling's timer

        var bot = new CarpetBot(f.Host, rig);
        Assert.True(bot.Unroll());
        Assert.Equal(1, rig.Gameplay.EventStageIndex);
        var deformable = rig.Loader.CurrentCarpet!.Deformable!;

        var tools = new List<ToolBase>();
        // Filled from stage 2 on, since stage 1 is the vacuum's and has no change counter. Stages
        // 2, 3 and 4 therefore give three flags, and only the last may be true.
        var lastFlags = new List<bool>();
        var confetti = rig.Gameplay._stageManager!._stagePositiveFeedback!;
        for (int stage = 1; stage <= rig.StageCount; stage++)
        {
            // Taken before the stage is worked, because completing it brings the next tool to the
            // front.
            var tool = rig.Tools.GetPeekTool();
            tools.Add(tool);
            if (stage > 1) lastFlags.Add(LastStage(rig));
            if (tool.HasDeformer)
            {
                // The vacuum and the squeegee press the classic carpet with their magnets.
                f.StepSeconds(0.5f);
                Assert.Contains(tool.Deformer!, deformable.Deformers);
                Assert.True(deformable.enabled);
            }
            else if (tools.Count > 1 && tools[^2].HasDeformer)
            {
                // The jet after the vacuum presses nothing: the mesh stops deforming 0.3 s into its stage.
                f.StepSeconds(0.2f);
                // At 0.2 s the mesh still deforms; the next 0.15 s bring the total to 0.35 s, past
                // the 0.3 s limit.
                Assert.True(deformable.enabled);
                f.StepSeconds(0.15f);
                Assert.False(deformable.enabled);
            }
            Assert.True(bot.WorkStage(120f), $"stage {stage} ({tool.GetType().Name}) did not complete");
            if (stage < rig.StageCount)
            {
                // Index 0 belongs to the unrolling and 1 to the first stage, so completing stage n
                // moves on to n + 1. The last stage is left out because no further timer follows
                // it.
                Assert.Equal(stage + 1, rig.Gameplay.EventStageIndex);
                Assert.Single(Cheers.SelectMany(f.Playing));
                Assert.True(confetti.isPlaying);
            }
        }
        Assert.Equal(4, tools.Distinct().Count());
        Assert.IsType<Squeegee>(tools[^1]);
        Assert.Equal([false, false, true], lastFlags);
        // The last completion offers Done and keeps the last timer's number.
        Assert.True(rig.DoneOffered);
        // Four stages were completed, yet the index stays at 4 and not 5, both here and after the
        // Done press below.
        Assert.Equal(4, rig.Gameplay.EventStageIndex);
        // Gives the Done button time to slide in, since the click is made by a simulated finger
        // and must land on it.
        f.StepSeconds(0.6f);
        new CustomerBot(f.Host).Click(rig.Screen.DoneButton!._button!);
        Assert.Equal(4, rig.Gameplay.EventStageIndex);
        Assert.Single(Cheers.SelectMany(f.Playing));
        Assert.True(confetti.isPlaying);
    }

    /// <summary>
    /// The two fills lie on either side of the limit: 0.79 itself still earns the good post with
    /// 1000 to 4999 likes, while 0.789 falls to 10 to 999.
    /// </summary>
    [Theory]
    [InlineData(0.79f, true)]
    [InlineData(0.789f, false)]
    public void Done_brings_the_photo_button_two_seconds_later_and_the_bar_picks_the_post(float fill, bool positive)
    {
        using var f = new CarpetFixture();
        var rig = CarpetRig.Build(CarpetLevels.RecipePrefix + "1");
        f.Step(6);
        var bot = new CarpetBot(f.Host, rig);
        Assert.True(bot.Unroll());
        for (int stage = 1; stage <= rig.StageCount; stage++) Assert.True(bot.WorkStage(120f));
        f.StepSeconds(0.6f);
        var photo = rig.Screen.ScreenshotButton!;
        var rt = photo._rectTransform!;
        // The button waits at a positive offset to the right; zero is its place on screen.
        float hidden = rt.anchoredPosition.X;
        Assert.True(hidden > 0f);

        var finger = new CustomerBot(f.Host);
        finger.Click(rig.Screen.DoneButton!._button!);
        // After 1.95 s the button has not moved at all. Another 0.6 s makes 2.55 s, which covers
        // the two-second wait and the slide.
        f.StepSeconds(1.95f);
        Assert.Equal(hidden, rt.anchoredPosition.X);
        f.StepSeconds(0.6f);
        Assert.Equal(0f, rt.anchoredPosition.X, 3);

        // The progress amount and the bar get the same fill, so the outcome does not hang on which
        // of the two is read.
        CarpetProgressManager.ProgressAmount = fill;
        rig.Progress._uiComponents.Bar!.fillAmount = fill;
        // Pressed by its handler: the fill set just above must hold at the press, and the bar re-measures every frame.
        photo.Click();
        int likes = rig.Screen.SocialMediaManager!.TargetLikes;
        if (positive) Assert.InRange(likes, 1000, 4999);
        else Assert.InRange(likes, 10, 999);
    }

    [Fact]
    public void With_auto_roll_the_before_photo_and_the_first_tool_come_one_and_a_half_seconds_after_the_install()
    {
        using var f = new CarpetFixture();
        var rig = CarpetRig.Build(CarpetLevels.RecipePrefix + "5");
        // Steps one frame at a time so that the clock below starts at the install itself; a fixed
        // number of frames would blur the 1.5 s being measured. The cap of 60 keeps a failed
        // install from looping forever.
        for (int i = 0; i < 60 && !rig.Gameplay.AddressableInitialized; i++) f.Step();
        Assert.True(rig.Level.AutoRoll);
        var before = rig.Gameplay._screenCaptureBehaviour!._beforePhoto!;
        var initial = before.sprite;
        f.StepSeconds(1.4f);
        Assert.Same(initial, before.sprite);
        // The count is tested first, so that the front tool is not asked for while the queue is
        // still empty.
        Assert.False(rig.Tools.QueuedToolCount > 0 && rig.Tools.GetPeekTool().sceneObject.activeSelf);
        // 1.4 s and 0.2 s make 1.6 s, just past the one and a half seconds.
        f.StepSeconds(0.2f);
        Assert.NotSame(initial, before.sprite);
        Assert.Equal("Before Photo", before.sprite!.texture.name);
        Assert.True(rig.Tools.GetPeekTool().sceneObject.activeSelf);
    }

    [Theory]
    [InlineData("6")] // brick: blower, power jet, watering can, squeegee
    [InlineData("7")] // flower, rolled out by itself: flame thrower, hose, brush, watering can, squeegee
    public void On_a_shaped_carpet_no_tool_presses_the_mesh(string recipe)
    {
        using var f = new CarpetFixture();
        var rig = CarpetRig.Build(CarpetLevels.RecipePrefix + recipe);
        f.Step(6);
        Assert.NotEqual(CarpetType.Classic, rig.Level.CarpetType);
        var bot = new CarpetBot(f.Host, rig);
        Assert.True(bot.Unroll());
        // Counts the tools that carry a deformer. Without it the test would also pass on a level
        // where no tool could press anything.
        int pressing = 0;
        for (int stage = 1; stage <= rig.StageCount; stage++)
        {
            // The same wait after which a classic carpet already lists the deformer, so its
            // absence here is not merely a matter of being early.
            f.StepSeconds(0.5f);
            var tool = rig.Tools.GetPeekTool();
            if (tool.HasDeformer)
            {
                pressing++;
                // A carpet without a deformable has no mesh to press, so that case passes without
                // a check.
                if (rig.Loader.CurrentCarpet!.Deformable is { } deformable) Assert.DoesNotContain(tool.Deformer!, deformable.Deformers);
            }
            Assert.True(bot.WorkStage(120f), $"stage {stage} ({tool.GetType().Name}) did not complete");
        }
        Assert.True(pressing > 0); // the level holds a tool that would press a classic carpet
    }
}
