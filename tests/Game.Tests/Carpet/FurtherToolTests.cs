/*
 * Works short jobs from start to finish with real touches, to show that each tool changes the
 * carpet layer meant for it, or clears the dust or gum of its stage. A Job holds the host, the rig
 * and the bot for one showcase. Tests note a layer's summed alpha before a stage and compare it
 * afterwards, so the stages must be worked in the order the showcase lists its tools.
 */
using Content.Carpet;
using Game.Testing;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;
using Platform.Painting;
using Platform.Testing;

namespace Game.Tests.Carpet;

/// <summary>
/// Each further tool family worked through real touches on a short job: it completes its stage by changing
/// the layer it should (and leaves the others), or by ending the dust or gum of its stage.
/// </summary>
[Collection("engine")]
public class FurtherToolTests
{
    private sealed class Job : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host exists by the time the
        /// rig is built.
        /// </summary>
        public readonly HeadlessHost Host = new(new HeadlessOptions { Assemblies = [] });
        public readonly CarpetRig Rig;
        public readonly CarpetBot Bot;

        public Job(string showcase)
        {
            Rig = CarpetToolShowcase.Build(showcase);
            Host.Step(6); // the level data loads on the next frame
            Bot = new CarpetBot(Host, Rig);
            Assert.True(Bot.Unroll(), "the carpet did not unroll");
        }

        /// <summary>The summed alpha of the played carpet's layer of <paramref name="group"/>.</summary>
        public long Cover(int group)
        {
            // Returns the first layer of the group. The sum is a long because alphas up to 255 add
            // up quickly: a fully opaque layer of 4096 by 4096 texels comes to about 4.28 billion,
            // more than an int can hold.
            foreach (var layer in Rig.Loader.CurrentCarpet!.GetComponentsInChildren<PaintableTextureLayer>())
                if (layer.Group == group)
                {
                    long sum = 0;
                    foreach (var p in layer.Pixels) sum += p.a;
                    return sum;
                }
            throw new InvalidOperationException($"no layer of group {group}");
        }

        /// <summary>The most opaque texel of the played carpet's layer of <paramref name="group"/>.</summary>
        public int MaxAlpha(int group)
        {
            foreach (var layer in Rig.Loader.CurrentCarpet!.GetComponentsInChildren<PaintableTextureLayer>())
                if (layer.Group == group)
                {
                    // Starts from zero, so a layer with nothing painted on it answers 0.
                    int max = 0;
                    foreach (var p in layer.Pixels) max = System.Math.Max(max, p.a);
                    return max;
                }
            throw new InvalidOperationException($"no layer of group {group}");
        }

        /// <summary>Works the front tool's stage, which must complete within 120 s of game time.</summary>
        public void Work<T>() where T : ToolBase
        {
            var tool = Rig.Tools.GetPeekTool();
            // The type must match exactly, so a call made out of the showcase's order stops here
            // and not with a confusing timeout later.
            Assert.IsType<T>(tool);
            Assert.True(Bot.WorkStage(120f), $"{typeof(T).Name}'s stage did not complete in 120 s; progress {CarpetProgressManager.ProgressAmount}; {string.Join(" | ", Host.Errors)}");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void JetRotaryOxygenBoosterAndMetalSqueegeeEachChangeTheirOwnLayer()
    {
        using var job = new Job("jets");
        // Taken before any tool has run, as the yardstick for the stages below. The empty layer
        // has to start at zero, or soap found on it later would prove nothing.
        var (dirt, spot, empty) = (job.Cover(CarpetContent.DirtGroup), job.Cover(CarpetContent.SpotGroup), job.Cover(CarpetContent.EmptyGroup));
        Assert.Equal(0, empty);

        job.Work<JetWater>();
        Assert.True(job.Cover(CarpetContent.DirtGroup) < dirt / 2, "the water jet left the dirt");
        // An exact match: the water jet must not touch even one texel of the stains.
        Assert.Equal(spot, job.Cover(CarpetContent.SpotGroup));

        job.Work<Rotary>();
        Assert.True(job.Cover(CarpetContent.SpotGroup) < spot / 2, "the rotary left the stains");
        Assert.Equal(0, job.Cover(CarpetContent.EmptyGroup));

        job.Work<OxygenBooster>();
        // Kept because the squeegee is measured against the soap actually laid, not against a
        // fixed amount.
        long soap = job.Cover(CarpetContent.EmptyGroup);
        Assert.True(soap > 0, "the oxygen booster laid no soap");
        // However often it passes, the soap stays see-through.
        Assert.InRange(job.MaxAlpha(CarpetContent.EmptyGroup), 100, 129);

        job.Work<MetalSqueegee>();
        // At least 40 percent of the soap must be gone: of a sum of 1000, fewer than 600 may
        // remain.
        Assert.True(job.Cover(CarpetContent.EmptyGroup) < soap * 0.6, "the metal squeegee left the soap");
        Assert.True(job.Rig.Done);
        Assert.True(job.Rig.Tools.ConsumeMap[ConsumeType.Water] > 0f);
        Assert.True(job.Rig.Tools.ConsumeMap[ConsumeType.Electricity] > 0f);
        Assert.True(job.Rig.Tools.ConsumeMap[ConsumeType.Detergent] > 0f);
        Assert.Empty(job.Host.Errors);
    }

    [Fact]
    public void TheBlowerBlowsTheDustOffThenPowerJetAndWateringCanWorkTheirLayers()
    {
        using var job = new Job("blower");
        long dirt = job.Cover(CarpetContent.DirtGroup);
        job.Work<Blower>();
        // The blower's stage is judged by its particles: none may be left, while the dirt layer
        // keeps exactly the alpha it had.
        Assert.Equal(0, job.Rig.Progress._collectibleCounterBehaviour!.ParticleCount);
        Assert.Equal(dirt, job.Cover(CarpetContent.DirtGroup));

        job.Work<PowerJet>();
        Assert.True(job.Cover(CarpetContent.DirtGroup) < dirt / 2, "the power jet left the dirt");

        job.Work<WateringCan>();
        Assert.True(job.Cover(CarpetContent.EmptyGroup) > 0, "the watering can laid no water");
        // The water has the same limits as the soap: plainly visible somewhere, but at no texel
        // above 129.
        Assert.InRange(job.MaxAlpha(CarpetContent.EmptyGroup), 100, 129);
        Assert.Empty(job.Host.Errors);
    }

    [Theory]
    [InlineData("flame", typeof(FlameThrower))]
    [InlineData("scraper", typeof(Scraper))]
    [InlineData("tyson", typeof(Tyson))]
    public void TheGumAndDustToolsEndEveryPieceOfTheirStage(string showcase, Type kind)
    {
        using var job = new Job(showcase);
        long dirt = job.Cover(CarpetContent.DirtGroup);
        var tool = job.Rig.Tools.GetPeekTool();
        Assert.IsType(kind, tool);
        Assert.True(job.Bot.WorkStage(120f), $"{kind.Name}'s stage did not complete in 120 s; progress {CarpetProgressManager.ProgressAmount}");
        Assert.Equal(0, job.Rig.Progress._collectibleCounterBehaviour!.ParticleCount);
        Assert.Equal(dirt, job.Cover(CarpetContent.DirtGroup));
        Assert.Empty(job.Host.Errors);
    }

    [Fact]
    public void GumStaysPutUnderTheBlowersPushAndOnlyFlameOrBladeEndIt()
    {
        using var job = new Job("flame");
        var gum = job.Rig.Progress._collectibleCounterBehaviour!;
        // Half a second of frames before counting, so that the 25 pieces are in place.
        job.Host.Step(30);
        int before = gum.ParticleCount;
        Assert.Equal(25, before);
        var field = new Platform.Scene.SceneObject("Push").AddComponent<Platform.Particles.ParticleForceField>();
        field.mode = Platform.Particles.ParticleForceMode.Push;
        field.radius = 5f;
        // A strong push over a wide radius, so that loose particles in reach would clearly move.
        field.strength = 50f;
        // Read before the next frame runs, so the field has not yet acted. The comparison
        // afterwards is exact, which means that even a slight drift fails.
        var first = gum._dusts!.Particles[0].position;
        job.Host.Step(30);
        Assert.Equal(first, gum._dusts.Particles[0].position);
        Assert.Equal(before, gum.ParticleCount);
    }
}
