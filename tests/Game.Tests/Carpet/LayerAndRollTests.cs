/*
 * Checks the carpet job's paint layers, the aiming of its change counter and the unrolling of the
 * carpet, on a headless fixture that the tests advance by frames or seconds. The layer tests
 * mostly build a whole rig, step one frame so that the level data is there, and then read the
 * loader's and counter's state. The roll tests wire a bare RollingController through the Roller
 * helper and move its target by Move or by writing the position; the auto-roll test goes back to
 * the whole rig. Tests reach into underscore fields directly, so renaming those breaks them.
 */
using System.Numerics;
using Content.Carpet;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Deformers;
using Platform.Math;
using Platform.Painting;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI.Events;

namespace Game.Tests.Carpet;

/// <summary>
/// The loader must find one layer for each of the groups 0 to 4, and the counter must follow
/// whichever layer a stage names. Both are checked by object identity or group number, since layers
/// can look alike.
/// </summary>
[Collection("engine")]
public class LayerTests
{
    [Fact]
    public void TheFiveLayersAreFoundByGroupAndFilledInOrder()
    {
        using var f = new CarpetFixture();
        var rig = CarpetRig.Build();
        f.Step(); // the level data loads on the next frame
        var l = rig.Loader.LayeredTextures;
        // Reading the named layers in this fixed sequence ties each name to its group number: two
        // layers swapped by the loader would give, say, 0, 2, 1, 3, 4 and fail.
        Assert.Equal([0, 1, 2, 3, 4], new[] { l.Base, l.Dirt, l.Spot, l.Empty, l.Fade }.Select(x => x!.Group));
        Assert.Same(l.Fade, rig.Loader._graduallyFade!.Layer);
        Assert.Same(rig.Level.TexturesPack.Base, l.Base!.Texture);
        Assert.Same(rig.Level.TexturesPack.Spot, l.Spot!.Texture);
        // The empty layer has no texture: its colour alone, white with alpha 0 (premultiplied clear).
        Assert.Null(l.Empty!.Texture);
        // A default Color32 has all four channels at zero. Straight white with alpha 0 would be
        // 255, 255, 255, 0, so this also proves that the colour was multiplied by its alpha.
        Assert.All(l.Empty.Pixels.ToArray(), p => Assert.Equal(default(Color32), p));
        Assert.True(rig.Loader.CurrentCarpet!.sceneObject.activeInHierarchy);
    }

    /// <summary>
    /// The number's sign picks the set of groups: below zero leaves out group 2, otherwise group 1
    /// appears twice. Either must stop the loader with a message naming both the template and the
    /// group.
    /// </summary>
    [Theory]
    [InlineData(-1, "no paint layer of group 2")]
    [InlineData(1, "two paint layers of group 1")]
    public void ATemplateWithoutExactlyOneLayerPerGroupIsRefused(int change, string message)
    {
        using var f = new CarpetFixture();
        var template = new SceneObject("Odd Carpet");
        template.SetActive(false);
        template.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateGrid(1, 1, 2, 2);
        template.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        // Group 2 is the one left out or group 1 the one doubled, so the expected messages depend
        // on these lists. All other components are the same in both cases, which leaves the layers
        // as the only cause of the refusal.
        foreach (int g in change < 0 ? [0, 1, 3, 4] : new[] { 0, 1, 1, 2, 3, 4 })
            template.AddComponent<PaintableTextureLayer>().Group = g;
        template.AddComponent<PaintableObject>();
        template.AddComponent<Deformable>();
        var carpet = template.AddComponent<MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Carpet>();
        carpet.FillFromOwnComponents();
        var loader = new SceneObject("Loader").AddComponent<PaintableTextureInstanceLoader>();
        var e = Assert.Throws<InvalidOperationException>(() => loader.Initialize(carpet, new SceneObject("b").AddComponent<BendDeformer>(), false));
        Assert.Contains("Odd Carpet", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The cast 9 has no named case among the four above it and is expected to end at group 3, the
    /// same layer as Empty. The counter therefore gets a layer even for an unknown type.
    /// </summary>
    [Theory]
    [InlineData(PaintableTextureType.Base, 0)]
    [InlineData(PaintableTextureType.Dirt, 1)]
    [InlineData(PaintableTextureType.Spot, 2)]
    [InlineData(PaintableTextureType.Empty, 3)]
    [InlineData((PaintableTextureType)9, 3)]
    public void TheCounterIsPointedAtTheStagesLayer(PaintableTextureType type, int group)
    {
        using var f = new CarpetFixture();
        var rig = CarpetRig.Build();
        f.Step(); // the level data loads on the next frame
        // Both masks are filled in and switched on, so the first registration shows which wins:
        // the texture is set on the counter and the mesh stays null.
        var maskTex = new Texture(8, 8);
        var maskMesh = MeshBuilder.CreateQuad();
        var reference = new Texture(8, 8);
        var stage = new LevelData.ChangeCounterStage
        {
            PaintableTextureType = type, Trend = Trend.Ascending, ErrorPercentage = 7, Refraction = true,
            Color = new Color(0.1f, 0.2f, 0.3f, 0.4f), Texture = reference,
            Masks = new LevelData.Masks { UseMeshMask = true, Mesh = maskMesh, UseTextureMask = true, Texture = maskTex },
        };
        var counter = rig.Progress.ChangeCounterBehaviour!.Counter!;
        rig.Loader.RegisterChangeCounter(stage);
        Assert.Equal(group, counter.PaintableTexture!.Group);
        Assert.Same(maskTex, counter.MaskTexture);
        Assert.Null(counter.MaskMesh);
        Assert.Same(reference, counter.Texture);
        Assert.Equal(stage.Color, counter.Color);
        Assert.Equal(Trend.Ascending, rig.Progress.ChangeCounterBehaviour.Trend);
        Assert.Equal(7f, rig.Progress.ErrorPercentage);
        Assert.True(rig.Progress.EnableRefraction);
        Assert.True(counter.IsRegistered);
        Assert.True(counter.MaskReaderDirty);

        // The same stage object is changed and registered again. The mesh mask must now take over
        // and the texture must be cleared, or a mask from the earlier registration would go on
        // limiting the count.
        stage.Masks.UseTextureMask = false;
        rig.Loader.RegisterChangeCounter(stage);
        Assert.Same(maskMesh, counter.MaskMesh);
        Assert.Null(counter.MaskTexture);
    }

    [Fact]
    public void MovingFromADirtStageToASpotStageMovesTheCounterBeforeTheNextSettle()
    {
        using var f = new CarpetFixture();
        var rig = CarpetRig.Build();
        f.Step(); // the level data loads on the next frame
        var counter = rig.Progress.ChangeCounterBehaviour!.Counter!;
        // The counter is pointed at the layer before the progress manager is initialized, both
        // here and at the change below. The frames stepped afterwards give a count for the dirt
        // layer to compare with.
        rig.Loader.RegisterChangeCounter(rig.Level.ChangeCounterStages[0]);
        rig.Progress.Initialize(rig.Level.ChangeCounterStages[0], false);
        f.Step(3);
        int dirtCount = counter.Count;
        rig.Loader.RegisterChangeCounter(rig.Level.ChangeCounterStages[2]);
        rig.Progress.Initialize(rig.Level.ChangeCounterStages[2], false);
        // Two frames must be enough for the count to belong to the new layer. A count still equal
        // to dirtCount would mean that the manager could settle on the old layer's texels.
        f.Step(2);
        Assert.Same(rig.Loader.LayeredTextures.Spot, counter.PaintableTexture);
        Assert.True(counter.Count < dirtCount); // the stains only, inside their mask
        Assert.True(counter.Count > 0);
    }
}

[Collection("engine")]
public class RollTests
{
    /// <summary>
    /// Builds a roller by hand and fills its references before Initialize is called. The moving
    /// object and the target both start at the origin; _xMax keeps its default unless a test sets
    /// it. The returned input handler comes from the fixture's screen.
    /// </summary>
    private static (RollingController Roller, GenericInputHandler Input, SceneObject Moving) Roller(CarpetFixture f, float yMax = 1f)
    {
        var screen = f.Screen();
        var o = new SceneObject("Rolling");
        var roller = o.AddComponent<RollingController>();
        var moving = new SceneObject("Moving");
        roller._movingObject = moving;
        roller._targetPosWithoutLerp = new SceneObject("Target").transform;
        roller._yMax = yMax;
        roller._tutorialAnimator = new SceneObject("Hint").AddComponent<Platform.Animation.Animator>();
        roller.BendDeformer = o.AddComponent<BendDeformer>();
        roller.Initialize();
        return (roller, screen.GenericInputHandler!, moving);
    }

    /// <summary>
    /// Carries a drag distance and nothing else; the drag's y becomes movement along the carpet's Z
    /// axis.
    /// </summary>
    private static PointerEventData Delta(float x, float y) => new() { delta = new Vector2(x, y) };

    /// <summary>
    /// With bounds of 100 out of the way, drags of 200 and 300 both move the target by 7.5, so the
    /// cap applies to each event and axis. With bounds of 1 the same drag stops at 1, and two large
    /// backward drags stop at -1.
    /// </summary>
    [Fact]
    public void ADragIsClampedPerEventThenBounded()
    {
        using var f = new CarpetFixture();
        var (roller, input, _) = Roller(f);
        roller._xMax = 100f;
        roller._yMax = 100f;
        roller.Move(Delta(200, 300));
        Assert.Equal(new Vector3(7.5f, 0f, 7.5f), roller._targetPosWithoutLerp!.position);
        roller._xMax = 1f;
        roller._yMax = 1f;
        // The first drag left the target at 7.5, outside the new bounds, so it goes back to the
        // origin before the next one.
        roller._targetPosWithoutLerp.position = Vector3.Zero;
        roller.Move(Delta(200, 300));
        Assert.Equal(new Vector3(1f, 0f, 1f), roller._targetPosWithoutLerp.position);
        roller.Move(Delta(0, -5000));
        roller.Move(Delta(0, -5000));
        Assert.Equal(-1f, roller._targetPosWithoutLerp.position.Z);
    }

    /// <summary>
    /// Starts at -1, the near end for a _yMax of 1. A target at -0.05 plays no start sound, one at
    /// 0.3 does without completing, and one at 1 completes.
    /// </summary>
    [Fact]
    public void UnrollingPlaysTheStartSoundOnceAndCompletesOnceAtTheFarEnd()
    {
        using var f = new CarpetFixture();
        var (roller, input, moving) = Roller(f, yMax: 1f);
        moving.transform.position = new Vector3(0, 0, -1f);
        roller._targetPosWithoutLerp!.position = moving.transform.position;
        int completions = 0;
        roller.OnComplete += () => completions++;

        // Writing the target directly skips Move and its cap, so each step puts the roll at a
        // chosen place and the frames that follow let the moving object catch up.
        roller._targetPosWithoutLerp.position = new Vector3(0, 0, -0.05f);
        f.StepSeconds(1f);
        Assert.Empty(f.Played(SoundTypes.CarpetUnfold_Start));
        roller._targetPosWithoutLerp.position = new Vector3(0, 0, 0.3f);
        f.StepSeconds(0.5f);
        Assert.Single(f.Played(SoundTypes.CarpetUnfold_Start));
        Assert.Equal(0, completions);
        roller._targetPosWithoutLerp.position = new Vector3(0, 0, 1f);
        f.StepSeconds(0.5f);
        Assert.Equal(1, completions);
        Assert.False(roller.enabled);
        Assert.False(roller.BendDeformer!.enabled);
        Assert.Single(f.Played(SoundTypes.CarpetUnfold_Final));
        // A further second at the far end would expose a second completion, as the target still
        // sits on the limit.
        f.StepSeconds(1f);
        Assert.Equal(1, completions);
        Assert.Equal(1f, moving.transform.localPosition.Z, 3);
    }

    /// <summary>
    /// A drag leaves the hint up for roughly one and a half seconds: it is still active after 1.4 s
    /// and a few frames, and gone 0.15 s later. ForceRoll hides it without a frame being stepped.
    /// </summary>
    [Fact]
    public void TheHintGoesAfterTheFirstDragOrAtOnceOnCompletion()
    {
        using var f = new CarpetFixture();
        var (roller, input, _) = Roller(f);
        var hint = roller._tutorialAnimator!.sceneObject;
        var c = f.Centre;
        f.Input.TouchDown(0, c).TouchMove(0, c + new Vector2(0, 4)).TouchUp(0);
        f.Step(3);
        f.StepSeconds(1.4f);
        Assert.True(hint.activeSelf);
        f.StepSeconds(0.15f);
        Assert.False(hint.activeSelf);

        using var g = new CarpetFixture();
        var (roller2, _, _) = Roller(g);
        roller2.ForceRoll();
        Assert.False(roller2._tutorialAnimator!.sceneObject.activeSelf);
    }

    [Fact]
    public void AutoRollCompletesInsideTheCallAndTheDeformersClear()
    {
        using var f = new CarpetFixture();
        var level = CarpetContent.Register();
        // Set before the rig is built, because the roll takes place while the level loads on the
        // first step. The finally block puts the flag back even when an assertion fails.
        level.AutoRoll = true;
        try
        {
            var rig = CarpetRig.Build();
        f.Step(); // the level data loads on the next frame
            var deformable = rig.Loader.CurrentCarpet!.Deformable!;
            Assert.Equal(DeformableUpdateMode.Pause, deformable.UpdateMode);
            Assert.Empty(deformable.Deformers);
            Assert.False(rig.Rolling.RollingController!.BendDeformer!.UpdateBend);
            // The forced roll ends 0.1 beyond _yMax, past where a drag could take the target. With
            // the deformers gone and the deformable paused, nothing bends the carpet until a tool
            // brings its own deformer.
            Assert.Equal(rig.Rolling.RollingController._yMax + 0.1f, rig.Rolling.RollingController._movingObject!.transform.position.Z, 3);

            // The stages start 1.5 s after an auto-unroll; the first tool (the vacuum) brings its deformer, so the deformable runs.
            f.StepSeconds(2f);
            Assert.True(rig.Tools.GetPeekTool().HasDeformer);
            Assert.True(deformable.enabled);
            Assert.NotEmpty(deformable.Deformers);
        }
        finally { level.AutoRoll = false; }
    }
}
