/*
 * Checks the two ways a mini game can run apart from the usual saved-level flow: through an
 * MGSBridge that hands control to a main world, and through manipulators placed directly in a
 * scene. The bridge tests build a FrameworkRig whose extra scene step adds a recording world, then
 * step frames and compare the recorded calls with the current mini game. The manipulator tests
 * need no rig: they use a bare GameFixture and read the probe game's Journal. Frame counts matter,
 * as loading, closing and destruction finish some steps after the call that starts them.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Level;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.MainWorld;
using MiniGameSystem.Managers;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Tests.Framework;

/// <summary>
/// The tests touch static state such as RenderSettings, Journal and MGSBridge.Instance. Sharing one
/// xUnit collection keeps them from running in parallel with the other classes in it.
/// </summary>
[Collection("engine")]
public class BridgeAndManipulatorTests
{
    /// <summary>
    /// Records the name of each override in call order, so a test can compare the whole sequence
    /// and not only whether a call happened.
    /// </summary>
    private sealed class TestWorld : CallableMGSMainWorld
    {
        public readonly List<string> Calls = new();
        public override void Enable() => Calls.Add("Enable");
        public override void Disable() => Calls.Add("Disable");
        public override void Initialize() => Calls.Add("Initialize");
        public override void RefreshWorld() => Calls.Add("RefreshWorld");
    }

    /// <summary>
    /// Sets its type in the constructor, so the value is already there when the component wakes at
    /// the end of the scene build. The open and close hooks are empty because no test looks at
    /// them.
    /// </summary>
    private sealed class TestTransition : MiniGameSystem.UI.TransitionUI
    {
        public TestTransition() => _type = MiniGameSystem.UI.TransitionParticleTypes.PrimarySetParticles;
        protected override void OnBeforeOpen(object? parameters) { }
        protected override void OnAfterOpen(object? parameters) { }
        protected override void OnBeforeClose() { }
        protected override void OnAfterClose() { }
    }

    /// <summary>
    /// Null levels give the rig's default single record, while an empty list stays empty. The
    /// caller owns the returned rig and must dispose it.
    /// </summary>
    private static (FrameworkRig rig, TestWorld world) WithBridge(List<LevelData>? levels)
    {
        // Assigned inside the Extra callback, which runs during Build, so it is set by the time
        // the tuple is returned.
        TestWorld? mainWorld = null;
        var rig = new FrameworkRig(new RigOptions
        {
            Levels = levels,
            Extra = r =>
            {
                var transition = new SceneObject("Transition");
                transition.transform.SetParent(r.Registry.transform, false);
                transition.AddComponent<TestTransition>();
                var worldObject = new SceneObject("Main World");
                mainWorld = worldObject.AddComponent<TestWorld>();
                var cam = new SceneObject("World Camera");
                cam.transform.SetParent(worldObject.transform, false);
                mainWorld._camera = cam.AddComponent<Camera>();
                // The light is not parented to the world object, so its active flag has to be
                // checked separately from the world's.
                var light = new SceneObject("World Light");
                mainWorld._light = light.AddComponent<Light>();
                var bridgeObject = new SceneObject("MGSBridge");
                bridgeObject.transform.SetParent(r.Root.transform, false);
                bridgeObject.AddComponent<MGSBridge>()._callableMGSMainWorld = mainWorld;
            },
        });
        rig.Build().Start();
        return (rig, mainWorld!);
    }

    [Fact]
    public void Without_a_bridge_the_framework_runs_its_levels_itself()
    {
        using var rig = new FrameworkRig().Build().Start();
        Assert.False(GameManager.IsCallableMGS);
        Assert.Null(MGSBridge.Instance);
        Assert.NotNull(rig.Current);
    }

    /// <summary>
    /// With the default record the world is initialised and then enabled, and no mini game loads.
    /// With an empty list only Initialize is recorded and the missing levels are logged as an
    /// error.
    /// </summary>
    [Fact]
    public void With_a_bridge_the_main_world_is_enabled_instead_of_the_saved_level_and_only_with_levels()
    {
        var (rig, world) = WithBridge(null);
        using (rig)
        {
            Assert.True(GameManager.IsCallableMGS);
            Assert.Equal(new[] { "Initialize", "Enable" }, world.Calls);
            Assert.Null(rig.Current);
        }
        var (empty, emptyWorld) = WithBridge([]);
        using (empty)
        {
            Assert.Equal(new[] { "Initialize" }, emptyWorld.Calls);
            Assert.Contains("No Levels Found!", empty.Messages(Platform.Core.LogLevel.Error));
        }
    }

    [Fact]
    public void The_bridge_loads_a_level_after_its_snapshot_and_returns_to_the_world_without_a_transition()
    {
        var (rig, world) = WithBridge(null);
        using var _ = rig;
        MGSBridge.Instance!.LoadLevel(MiniGameTypes.CarpetCleaning, 0, false);
        // Loading spans the two waits: after 20 frames there is still no mini game, and by 40 the
        // world is hidden and the game exists.
        rig.Game.Step(20);
        Assert.Null(rig.Current);
        rig.Game.Step(20);
        Assert.False(world.sceneObject.activeSelf);
        Assert.NotNull(rig.Current);
        var game = rig.Current!;

        // A colour unlike the defaults, so the next check proves that returning restores the
        // ambient light at once.
        RenderSettings.ambientLight = new Color(1, 0, 0, 1);
        MGSBridge.Instance.ReturnToMainWorld(game, false);
        Assert.Equal(MiniGameSystemManager.DefaultRenderSettings.AmbientColor, RenderSettings.ambientLight);
        Assert.Contains("RefreshWorld", world.Calls);
        // Returning does not destroy the game immediately; it is still alive here and gone within
        // the next 35 frames.
        Assert.True(World.IsAlive(game));
        rig.Game.Step(35);
        Assert.False(World.IsAlive(game));
        Assert.True(world.sceneObject.activeSelf);
        Assert.True(world._light!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_manipulator_plays_a_placed_mini_game_without_a_level_manager_and_removes_it_when_it_closes()
    {
        using var game = new GameFixture();
        // Set before the scene is built, so the later FogEnd check of 44 shows the defaults were
        // captured from this scene's own settings.
        RenderSettings.fog = true;
        RenderSettings.fogEndDistance = 44;
        SceneObject? placed = null;
        Manipulator? manipulator = null;
        using (game.World.BeginBuild())
        {
            placed = new SceneObject("Placed");
            var mini = placed.AddComponent<ProbeMiniGame>();
            mini._camera = new SceneObject("Camera").AddComponent<Camera>();
            placed.SetActive(false);
            manipulator = new SceneObject("Manipulator").AddComponent<Manipulator>();
            manipulator._manager = mini;
            manipulator._miniGameLevelIndex = 4;
            // Clears whatever adding the components recorded, so the entries compared below come
            // from the wake at the end of the build scope.
            Journal.Clear();
        }
        var probe = placed.GetComponent<ProbeMiniGame>()!;
        Assert.Equal(4, probe.LastLevelIndex);
        Assert.True(placed.activeSelf);
        Assert.Equal(44f, MiniGameSystemManager.DefaultRenderSettings.FogEnd);
        Assert.Equal(new[] { "OnJustBeforeMiniGameActivated", "OnJustAfterMiniGameActivated" }, Journal.Entries);

        Journal.Clear();
        // The 20 frames that follow cover the 0.1 delay and the closing, after which the placed
        // object itself is destroyed.
        probe.FinishMiniGame(true, 0.1f, null);
        game.Step(20);
        Assert.Equal(new[] { "OnJustBeforeMiniGameDeActivated", "OnJustAfterMiniGameDeActivated" }, Journal.Entries);
        Assert.False(World.IsAlive(placed));
    }

    [Fact]
    public void A_creative_scene_manipulator_initialises_the_game_data_once()
    {
        using var game = new GameFixture();
        var data = new SceneObject("GameDataManager").AddComponent<GameDataManager>();
        var creative = new SceneObject("Creative");
        // Kept inactive until the reference is assigned, so the component first becomes active
        // with its GameDataManager in place.
        creative.SetActive(false);
        creative.AddComponent<CreativeSceneManipulator>().GameDataManager = data;
        creative.SetActive(true);
        Assert.Equal(0, GameDataManager.Score);
        Assert.DoesNotContain(game.Warnings, w => w.Message.Contains("Initialize"));
    }
}
