using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Level;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Managers;
using Platform.Assets;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Tamblo.Zar.MetaContent;
using Zar.Tamblo.Systems.MainMenu;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

namespace Content;

/// <summary>
/// The framework scene: the game root with its managers, the transition and snapshot cameras, the scene's
/// lighting, and the data assets and templates the start-up loads by address.
/// </summary>
public static class FrameworkScene
{
    public const string MiniGamesListAddress = "Framework/MiniGamesPrefabList";
    public const string MicroGamesListAddress = "Framework/MicroGamesPrefabList";
    public const string TemplateMiniGameAddress = "MiniGames/Template";
    public const string MicroGameAddressPrefix = "MicroGames/";
    public const string BuildNote = "T1_32_2";

    /// <summary>The warm dark colour shown while no mini game is on screen.</summary>
    public static readonly Color TransitionColor = new(0.17f, 0.11f, 0.09f, 1f);
    public static readonly Color WordmarkColor = new(0.96f, 0.90f, 0.80f, 1f);

    public static void Build() => Build(World.Current);

    /// <summary>The whole scene at once, the loading screen first.</summary>
    public static void Build(World world)
    {
        BuildLoadingScreen(world);
        BuildGame(world);
    }

    /// <summary>
    /// The loading screen now and the rest of the scene at the start of the second frame, so that the first frame
    /// shows the loading screen without waiting for the game's content to be generated. The rest is built in one
    /// build scope, as a first scene is; the services' start and the remote configuration's arrival come later.
    /// </summary>
    public static void BuildBehindLoadingScreen(World world)
    {
        BuildLoadingScreen(world);
        IDisposable? pending = null;
        pending = world.Engine.AddStageCallback(FrameStage.Input, int.MinValue, () =>
        {
            if (world.Engine.TimeState.frameCount < 2) return;
            pending!.Dispose();
            using (world.BeginBuild())
            {
                try { BuildGame(world); }
                catch (Exception e) { Log.Exception(e, "building the scene"); }
            }
        });
    }

    // The loading screen comes first, so that the first frame shows it.
    private static void BuildLoadingScreen(World world) => SetLayer(Meta.LoadingScreen.Build(world).sceneObject, UiLayer);

    private static void BuildGame(World world)
    {
        RegisterAssets();

        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.62f, 0.60f, 0.58f, 1f);
        RenderSettings.ambientEquatorColor = new Color(0.46f, 0.42f, 0.38f, 1f);
        RenderSettings.ambientGroundColor = new Color(0.30f, 0.24f, 0.20f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = StartScene.Sky;
        RenderSettings.fogStartDistance = 9f;
        RenderSettings.fogEndDistance = 30f;

        var sun = new SceneObject(world, "Sun").AddComponent<Light>();
        sun.color = new Color(1f, 0.95f, 0.86f, 1f);
        sun.intensity = 0.9f;
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 180f * 35f, MathF.PI / 180f * 50f, 0f);
        RenderSettings.sun = sun;

        var (transitionCamera, background) = BuildTransition(world);
        var snapshotCamera = new SceneObject(world, "Snapshot Camera").AddComponent<Camera>();
        snapshotCamera.depth = -10;
        snapshotCamera.enabled = false;

        var rootObject = new SceneObject(world, "GameManager");
        var root = rootObject.AddComponent<GameManager>();
        rootObject.AddComponent<AssetsManager>();
        root.MiniGamesPrefabListAssetReference = new AssetReference(MiniGamesListAddress);
        root.MicroGamesPrefabListAssetReference = new AssetReference(MicroGamesListAddress);
        root.LevelManagerLevelList = new LevelDataList
        {
            Levels = { new LevelData { _levelName = "Carpet", _miniGameLevelIndex = 0, _levelID = LevelIDs.Aa, _miniGameType = MiniGameTypes.CarpetCleaning } },
        };
        root.SoundManagerSoundsList = Framework.FrameworkSounds.Build();
        root._reelEventKeyHolder = null;

        Child<GameDataManager>(rootObject, "GameDataManager");
        var ui = Framework.FrameworkScreens.Build(rootObject.transform);
        FrameworkUi.FrameworkScreens.TutorialHand(ui.OverlaysParent!);
        SetLayer(ui.sceneObject, UiLayer);

        var system = Child<MiniGameSystemManager>(rootObject, "MiniGameSystemManager");
        system._transitionCamera = transitionCamera;
        system._snapshotCamera = snapshotCamera;
        system._backgroundImage = background;

        Child<MicroGameSystemManager>(rootObject, "MicroGameSystemManager")._microGameConditions = MicroGames.MicroGameContent.Conditions();
        var tutorial = Child<TutorialManager>(rootObject, "TutorialManager");
        var tutorialContent = new SceneObject(world, "TutorialContent");
        tutorialContent.transform.SetParent(tutorial.transform, false);
        tutorial._mainObject = tutorialContent;
        Child<LevelManager>(rootObject, "LevelManager");
        Child<RateUsManager>(rootObject, "RateUsManager");
        var sound = Child<SoundManager>(rootObject, "SoundManager");
        sound.maxSoundPlaySimultaneously = 10;
        sound._defaultMasterVolume = 0.8f;
        var connection = Child<ConnectionCheckerManager>(rootObject, "ConnectionCheckerManager");
        connection._noConnectionPopupUI = FrameworkContent.NoConnectionPopup(ui);
        var mainMenu = Child<MainMenu_Manager>(rootObject, "MainMenu_Manager");
        BuildMainMenu(world, mainMenu);
        LeaveOutPanelMoneyCounters(ui);
        var meta = Child<MetaManager>(rootObject, "MetaManager");
        Meta.DailyRewardUi.Build(world, meta, mainMenu.Controllers.UiController!);

        var diagnostics = new SceneObject(world, "Diagnostics");
        diagnostics.transform.SetParent(rootObject.transform, false);
        var optimizer = diagnostics.AddComponent<ResolutionOptimizer>();
        optimizer._minRatio = 0.5f;
        optimizer._targetFrameRate = 60;
        var fps = diagnostics.AddComponent<FPSDisplay>();
        fps._buildNote = BuildNote;
        fps.enabled = false;
        diagnostics.AddComponent<GameNameGuiDisplay>().enabled = false;
        LiveOpsStrip.Build(world);

        ServiceObjects.Build(world);
    }

    /// <summary>The main-menu overlay, the decoration controller with its style menu, and the decoration room with its camera.</summary>
    private static void BuildMainMenu(World world, MainMenu_Manager manager)
    {
        var overlay = Meta.MainMenuOverlay.Build(world);
        SetLayer(overlay.sceneObject, UiLayer);
        var decoration = Child<Decoration_Controller>(manager.sceneObject, "Decoration_Controller");
        var style = Child<Decoration_UiController>(decoration.sceneObject, "Decoration_UiController");
        style._transitionManager = world.FindObjectOfType<MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.TransitionManager>(includeInactive: true);
        decoration._uiController = style;
        var room = Meta.DecorationRoom.Build(world, manager.transform);
        decoration._decorationContainer = room.Container;
        Meta.DecorationMenu.Wire(decoration, style, overlay, room);
        manager.Controllers.UiController = overlay;
        manager.Controllers.DecorationController = decoration;
        manager.Controllers.Camera = room.Camera;
    }

    /// <summary>
    /// The shop's wallet is the main menu's coin counter at the top left; the game panel's counters of session
    /// money (which the carpet game never banks) start inactive, so the panel never shows or lays them out and
    /// two wallets never sit on screen at once.
    /// </summary>
    private static void LeaveOutPanelMoneyCounters(UIManager ui)
    {
        if (ui.PanelsParent is null) return;
        foreach (var counter in ui.PanelsParent.GetComponentsInChildren<MiniGameSystem.UI.GamePanelFeedbackHandler>(includeInactive: true))
            counter.sceneObject.SetActive(false);
    }

    private static T Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var o = new SceneObject(parent.world, name);
        o.transform.SetParent(parent.transform, false);
        return o.AddComponent<T>();
    }

    /// <summary>The camera in use while no mini game is shown: a warm dark background with the wordmark, and the last snapshot once there is one.</summary>
    private static (Camera camera, RawImage background) BuildTransition(World world)
    {
        var cameraObject = new SceneObject(world, "Transition Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = TransitionColor;
        camera.depth = -1;
        camera.cullingMask = 0;

        var canvas = Ui.Canvas("Transition Canvas", new Vector2(1080, 1920));
        canvas.ignoreSafeArea = true;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        var background = Ui.Add<RawImage>("Background", canvas.rectTransform);
        Ui.Stretch(background.rectTransform);
        background.raycastTarget = false;
        background.enabled = false;
        var wordmark = Ui.Text("Wordmark", canvas.rectTransform, "CarpetShop", 132, WordmarkColor);
        wordmark.bold = true;
        wordmark.raycastTarget = false;
        wordmark.rectTransform.sizeDelta = new Vector2(1000, 220);
        SetLayer(canvas.sceneObject, UiLayer);
        return (camera, background);
    }

    public static int UiLayer => LayerMask.NameToLayer("UI");

    public static void SetLayer(SceneObject o, int layer)
    {
        if (layer < 0) return;
        o.layer = layer;
        for (int i = 0; i < o.transform.childCount; i++) SetLayer(o.transform.GetChild(i).sceneObject, layer);
    }

    /// <summary>The two template lists and the template mini game. Micro-game addresses are registered by the micro games themselves.</summary>
    public static void RegisterAssets()
    {
        // Indexed by MiniGameTypes: the carpet game is CarpetCleaning (0). The stand-in template stays registered for the framework's tests.
        Assets.Register(MiniGamesListAddress, new MiniGamesPrefabList { MiniGamePrefabs = { new AssetReference(Carpet.CarpetMiniGame.Address) } });
        Assets.Register(MicroGamesListAddress, MicroGames.MicroGameContent.PrefabList());
        MicroGames.MicroGameContent.Register();
        Assets.Register(new Template(TemplateMiniGameAddress, TemplateMiniGame.Build));
        Carpet.CarpetMiniGame.RegisterTemplate();
    }
}
