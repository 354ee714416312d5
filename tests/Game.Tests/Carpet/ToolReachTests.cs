using System.Numerics;
using Content.Carpet;
using Game.Testing;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Painting;
using Platform.Math;

namespace Game.Tests.Carpet;

/// <summary>
/// Every texel a painting stage counts lies under its tool's painter somewhere in the tool's reach, so a
/// completed stage leaves only what the player missed, never a strip along an edge that no tool can touch.
/// </summary>
[Collection("engine")]
public class ToolReachTests
{
    [Theory]
    [MemberData(nameof(RecipePlayTests.Recipes), MemberType = typeof(RecipePlayTests))]
    public void Each_painting_stage_counts_only_texels_its_tool_s_painter_reaches(string recipe)
    {
        using var f = new CarpetFixture();
        var rig = CarpetRig.Build(CarpetLevels.RecipePrefix + recipe);
        f.Step(6);
        var bot = new CarpetBot(f.Host, rig);
        Assert.True(bot.Unroll(), "the carpet did not unroll");
        var failures = new List<string>();
        for (int stage = 1; stage <= rig.StageCount; stage++)
        {
            int done = rig.StagesCompleted;
            var tool = rig.Tools.GetPeekTool();
            var controller = tool.ToolControllerBase!;
            for (int i = 0; i < 120 && !controller.IsFollowing; i++) f.Step();
            // Pressed, as in play (some tools lower onto the carpet), and past the stage's first count.
            bot.Down();
            f.StepSeconds(1f);
            var counter = rig.Progress.ChangeCounterBehaviour?.Counter;
            var painters = tool.sceneObject.GetComponentsInChildren<HitNearby>(includeInactive: true);
            if (counter?.PaintableTexture is not null && painters.Length > 0 && rig.Progress._collectibleCounterBehaviour is not { isActiveAndEnabled: true })
            {
                string? miss = SweepEverywhere(rig, controller, painters, counter);
                if (miss is not null) failures.Add($"stage {stage} ({tool.GetType().Name}): {miss}");
            }
            bot.Up();
            // A sweep that cleaned everything may already have completed the stage.
            f.StepSeconds(1.5f);
            if (rig.StagesCompleted == done) Assert.True(bot.WorkStage(120f), $"stage {stage} did not complete");
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// Stamps the tool's painters at full strength from every place its body can go (the finger's limits, in
    /// 4 cm steps), where their ray meets the carpet as in play, and returns what the counter still counts.
    /// </summary>
    private static string? SweepEverywhere(CarpetRig rig, ToolControllerBase controller, HitNearby[] hits, ChangeCounter counter)
    {
        var body = controller._movingObject!.transform;
        var carpet = rig.Loader.CurrentCarpet!.Paintable!;
        var spheres = hits.SelectMany(h => h.sceneObject.GetComponents<SpherePainter>()).ToList();
        var saved = spheres.Select(s => (s.Opacity, s.Hardness)).ToList();
        foreach (var s in spheres) { s.Opacity = 1f; s.Hardness = 1f; }
        var start = body.position;
        var layer = counter.PaintableTexture!;
        var original = layer.Pixels.ToArray();
        int before = counter.Count;
        int unreached;
        try
        {
            for (float x = controller._xMin; x <= controller._xMax + 1e-4f; x += 0.04f)
                for (float z = controller._yMin; z <= controller._yMax + 1e-4f; z += 0.04f)
                {
                    body.position = new Vector3(x, start.Y, z);
                    foreach (var hit in hits)
                    {
                        var ray = new Ray(hit.transform.position, hit.transform.TransformDirection(hit.Direction));
                        if (!carpet.Raycast(ray, hit.MaxDistance, out var h)) continue;
                        foreach (var painter in hit.sceneObject.GetComponents<IPainter>()) painter.Paint(carpet, h.Point, h.Point, h.Normal);
                    }
                }
            counter.Recount();
            // Descending stages count what is left to clean; ascending ones what has been laid.
            unreached = rig.Progress.ChangeCounterBehaviour!.Trend == Trend.Descending ? counter.Count : counter.Total - counter.Count;
        }
        finally
        {
            // The stage goes on as it was: the sweep only measured the reach.
            body.position = start;
            for (int i = 0; i < spheres.Count; i++) (spheres[i].Opacity, spheres[i].Hardness) = saved[i];
            original.CopyTo(layer.Pixels);
            layer.MarkPainted(new Platform.Math.RectInt(0, 0, layer.Width, layer.Height));
            counter.Recount();
        }
        return unreached <= counter.Total / 500 ? null : $"{unreached} of {counter.Total} counted texels out of reach (counted {before} before)";
    }
}
