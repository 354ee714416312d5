/*
 * Builds the framework scene in a headless host and checks its managers, its screens and the asset
 * lists that lead to the mini game. Each test makes its own host with Scene, fills its world
 * through BuildInto and then looks objects up by name or type. Nothing is shared between the tests
 * in fields, but they belong to the engine collection because the engine keeps static state. Asset
 * loads need the host to be stepped before their results are read.
 */
using Managers;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.MainWorld;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Platform.Assets;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Tamblo.Zar.MetaContent;
using Zar.Tamblo.Systems.MainMenu;

namespace Content.Tests;

[Collection("engine")]
public class FrameworkSceneTests
{
    private static HeadlessHost Scene()
    {
        return new HeadlessHost(new HeadlessOptions { BuildScene = FrameworkScene.Build, RunStartup = false, LogToFile = false });
    }

    private static void BuildInto(HeadlessHost host)
    {
        // The using ends the build scope as soon as Build returns, so the lookups in the tests run
        // after the build and not inside it.
        using (host.World.BeginBuild()) FrameworkScene.Build(host.World);
    }

    [Fact]
    public void Every_manager_sits_active_below_the_game_root_and_there_is_no_bridge()
    {
        using var host = Scene();
        BuildInto(host);
        var root = host.World.Find("GameManager")!;
        Assert.NotNull(root.GetComponent<GameManager>());
        Assert.NotNull(root.GetComponent<AssetsManager>());
        // The search leaves out inactive objects, so a manager that exists but is switched off
        // fails just like a missing one. The bridge check below passes true instead, to prove that
        // there is not even an inactive one.
        void Active<T>() where T : class => Assert.True(root.GetComponentInChildren<T>() is not null, typeof(T).Name + " missing or inactive");
        Active<GameDataManager>();
        Active<UIManager>();
        Active<MiniGameSystemManager>();
        Active<MicroGameSystemManager>();
        Active<TutorialManager>();
        Active<LevelManager>();
        Active<RateUsManager>();
        Active<SoundManager>();
        Active<ConnectionCheckerManager>();
        Active<MainMenu_Manager>();
        Active<MetaManager>();
        Active<ResolutionOptimizer>();
        Assert.Null(root.GetComponentInChildren<MGSBridge>(true));
        // Both displays must exist but be disabled; the null-forgiving access makes a missing one
        // fail the test as well.
        Assert.False(root.GetComponentInChildren<FPSDisplay>()!.enabled);
        Assert.False(root.GetComponentInChildren<GameNameGuiDisplay>()!.enabled);
        Assert.Equal("T1_32_2", root.GetComponentInChildren<FPSDisplay>()!._buildNote);
        var system = root.GetComponentInChildren<MiniGameSystemManager>()!;
        Assert.True(system._transitionCamera!.enabled);
        Assert.False(system._snapshotCamera!.enabled);
        Assert.NotNull(system._backgroundImage);
        Assert.Same(RenderSettings.sun, host.World.Find("Sun")!.GetComponent<Light>());
        // Compares whole sequences, so there must be one condition for each enum value, in the
        // order of the values. A new micro game type needs its condition at the matching place.
        Assert.Equal(Enum.GetValues<MicroGameTypes>(), root.GetComponentInChildren<MicroGameSystemManager>()!._microGameConditions.Select(c => c.MicroGameTypes));
        Assert.InRange(root.GetComponentInChildren<SoundManager>()!.maxSoundPlaySimultaneously, 1, 12);
    }

    [Fact]
    public void Screen_kinds_are_unique_and_the_ui_canvases_sit_on_the_ui_layer()
    {
        using var host = Scene();
        BuildInto(host);
        var ui = host.World.FindObjectOfType<UIManager>()!;
        // Inactive screens are included here, since a hidden screen with a repeated type would
        // clash as much as a visible one. The lists keep duplicates, so a distinct count below the
        // full count reveals them.
        var overlays = ui.GetComponentsInChildren<OverlayUI>(true).Select(o => o.OverlayType).ToList();
        var panels = ui.GetComponentsInChildren<PanelUI>(true).Select(o => o.PanelType).ToList();
        var popups = ui.GetComponentsInChildren<PopupUI>(true).Select(o => o.PopupType).ToList();
        Assert.Equal(overlays.Distinct().Count(), overlays.Count);
        Assert.Equal(panels.Distinct().Count(), panels.Count);
        Assert.Equal(popups.Distinct().Count(), popups.Count);
        Assert.Contains(OverlayTypes.TutorialHandOverlayUI, overlays);
        Assert.Contains(PanelTypes.GamePanel, panels);
        int uiLayer = Platform.Physics.LayerMask.NameToLayer("UI");
        Assert.All(host.World.FindObjectsOfType<Platform.UI.Canvas>(true), c => Assert.Equal(uiLayer, c.sceneObject.layer));
        var hand = ui.GetComponentInChildren<TutorialHandOverlayUI>(true)!;
        // The state names come from FrameworkContent, so a state added there must also exist on
        // layer 0 of the hand's animator.
        foreach (var state in FrameworkContent.HandStates) Assert.True(hand._handAnimator!.HasState(0, state), state);
    }

    [Fact]
    public void The_template_lists_name_registered_assets_and_the_template_carries_a_mini_game_with_a_camera()
    {
        using var host = Scene();
        BuildInto(host);
        var root = host.World.FindObjectOfType<GameManager>()!;
        Assert.True(root.MiniGamesPrefabListAssetReference.RuntimeKeyIsValid());
        Assert.True(root.MicroGamesPrefabListAssetReference.RuntimeKeyIsValid());
        // Single fails unless the list holds exactly one level, and returns that level for the
        // field comparison below.
        var record = Assert.Single(root.LevelManagerLevelList.Levels);
        Assert.Equal(("Carpet", 0, LevelIDs.Aa, MiniGameTypes.CarpetCleaning), (record.LevelName, record.MiniGameLevel, record.LevelID, record.MiniGameType));

        var handle = Assets.LoadAsync<MiniGamesPrefabList>(FrameworkScene.MiniGamesListAddress);
        // The load is asynchronous, so the host is stepped before Result is read; the later loads
        // follow the same pattern.
        host.Step(2);
        // The list is indexed by the number of the enum member, so the order of its entries is
        // part of the contract: inserting one ahead of the carpet game would make this lookup
        // return another game.
        var reference = handle.Result!.MiniGamePrefabs[(int)MiniGameTypes.CarpetCleaning];
        Assert.True(reference.RuntimeKeyIsValid());
        var micro = Assets.LoadAsync<MicroGamesPrefabList>(FrameworkScene.MicroGamesListAddress);
        host.Step(2);
        Assert.Equal(12, micro.Result!.MicroGamePrefabs.Count);

        // Loads through the address found in the list and not a constant, which proves the whole
        // chain from list to reference to template.
        var template = Assets.LoadAsync<Template>(reference.address);
        host.Step(2);
        var built = host.World.Instantiate(template.Result!);
        // The lookup goes by the base type, but IsType accepts only the exact carpet manager
        // class, not a subclass.
        var manager = Assert.IsType<MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.CarpetCleaningMinigameManager>(built.GetComponent<MiniGameManager>());
        Assert.NotNull(manager.MiniGameCamera);
        Assert.NotNull(manager.MiniGameCanvas);
        Assert.Equal(MiniGameTypes.CarpetCleaning, manager.GameType);
        // Instantiating must not switch the game on; whoever creates the copy has to activate it.
        Assert.False(built.activeSelf);
    }
}
