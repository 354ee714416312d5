/*
 * Builds a complete framework scene in code so that tests can run real managers against probe
 * games. The constructor creates or adopts a GameFixture and registers the template lists; Build
 * then creates the scene objects in one build scope, and Start completes the remote configuration
 * and steps frames until a level has had time to load. They must be called in that order, with
 * remote values, preferences and event handlers set up before Start, and those that waking
 * managers may read before Build. RigOptions decides what the scene contains, and the public
 * fields give tests the parts that were built.
 */
using System.Numerics;
using Managers;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Level;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using Platform.Animation;
using Platform.Assets;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Tamblo.Zar.MetaContent;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.Framework;

/// <summary>What the rig's scene holds.</summary>
public sealed class RigOptions
{
    /// <summary>
    /// The rig registers its lists under the constants, so another address here points the
    /// GameManager at something the rig has not registered itself.
    /// </summary>
    public string MiniListAddress = FrameworkRig.MiniListAddress;
    public string MicroListAddress = FrameworkRig.MicroListAddress;
    /// <summary>
    /// Null means one default record for Aa; an empty list is kept as it is and gives a scene
    /// without levels.
    /// </summary>
    public List<LevelData>? Levels;
    /// <summary>Managers left out of the scene, by type name.</summary>
    public HashSet<string> Without = new();
    /// <summary>Builds the probe mini game's template; change it to give the probe other answers.</summary>
    public Action<ProbeMiniGame>? SetUpMiniGame;
    /// <summary>Micro-game conditions of the orchestration.</summary>
    public List<MicroGameConditionWrapper> Conditions = new();
    /// <summary>Called inside the scene build, after the managers exist.</summary>
    public Action<FrameworkRig>? Extra;
}

/// <summary>
/// A framework scene for tests: the game root with every manager below it, the transition and snapshot cameras,
/// a scene sun, the screen registry with the game panel, the tutorial hand and the no-connection popup, and the
/// template lists registered by address (the probe mini game at index 0, probe micro games by type).
/// </summary>
public sealed class FrameworkRig : IDisposable
{
    public const string MiniListAddress = "Test/MiniGames";
    public const string MicroListAddress = "Test/MicroGames";
    public const string TemplateAddress = "Test/Template";
    public const string MicroPrefix = "Test/Micro/";

    public GameFixture Game { get; }
    public World World => Game.World;
    /// <summary>
    /// This and the component fields below stay null until Build. A manager named in
    /// Options.Without stays null afterwards too, despite the non-null declaration.
    /// </summary>
    public GameManager Root = null!;
    public LevelManager Level = null!;
    public MiniGameSystemManager System = null!;
    public MicroGameSystemManager Micro = null!;
    public UIManager Registry = null!;
    public TutorialManager Tutorial = null!;
    public TutorialHandOverlayUI Hand = null!;
    /// <summary>
    /// Created together with the screens, so it also stays null when UIManager is left out.
    /// </summary>
    public NoConnectionPopupUI Popup = null!;
    public ConnectionCheckerManager Connection = null!;
    public Camera TransitionCamera = null!, SnapshotCamera = null!;
    public Light SceneSun = null!;
    public readonly RigOptions Options;
    /// <summary>
    /// Counts how often the mini game template was built, which lets a test tell a reuse from a new
    /// build.
    /// </summary>
    public int TemplateBuilds;
    public readonly Dictionary<MicroGameTypes, Func<SceneObject>> MicroTemplates = new();

    /// <summary>
    /// A fixture passed in is taken over: Dispose disposes it just like one created here. The
    /// journal is cleared first, so entries from an earlier test do not leak into this one.
    /// </summary>
    public FrameworkRig(RigOptions? options = null, GameFixture? game = null)
    {
        Options = options ?? new RigOptions();
        Journal.Clear();
        Game = game ?? new GameFixture();
        // The remote-configuration client listens first, as its start-up hook does before the scene loads.
        RCClientSetup.OnInit();
        Register();
    }

    /// <summary>
    /// Uses the same mini game type as the probe template, so records differ only in id and mini
    /// game level; the level index is what the probe later reports as LastLevelIndex.
    /// </summary>
    public static LevelData Record(LevelIDs id, int miniGameLevel = 0) =>
        new() { _levelName = id.ToString(), _miniGameLevelIndex = miniGameLevel, _levelID = id, _miniGameType = MiniGameTypes.CarpetCleaning };

    /// <summary>
    /// Runs in the constructor, so a test can still replace or unregister an address before Build.
    /// </summary>
    private void Register()
    {
        Assets.Register(MiniListAddress, new MiniGamesPrefabList { MiniGamePrefabs = { new AssetReference(TemplateAddress) } });
        var micro = new MicroGamesPrefabList();
        // Adds a reference for each enum value, but not the templates behind them; a type resolves
        // only after RegisterMicroGame has registered the same prefix plus type.
        foreach (var type in Enum.GetValues<MicroGameTypes>()) micro.MicroGamePrefabs.Add(new AssetReference(MicroPrefix + type));
        Assets.Register(MicroListAddress, micro);
        // Passes the method and not a finished object, so Options.SetUpMiniGame is read when the
        // template is built and may be set after the rig is constructed.
        Assets.Register(new Template(TemplateAddress, BuildTemplate));
    }

    /// <summary>Registers a probe micro game of <paramref name="type"/>.</summary>
    public void RegisterMicroGame(MicroGameTypes type, bool is2D, bool salt = false, bool slowClose = false)
    {
        Assets.Register(new Template(MicroPrefix + type, () =>
        {
            // The salt form puts the component on a Content child and returns the parent, while
            // the plain form has it on the root. Both roots are returned inactive.
            if (salt)
            {
                var parent = new SceneObject("Salt " + type, typeof(RectTransform));
                var content = new SceneObject("Content", typeof(RectTransform));
                content.transform.SetParent(parent.transform, false);
                var s = content.AddComponent<SaltProbeMicroGame>();
                s._mainObject = content;
                s.Is2DGame = is2D;
                s.SlowClose = slowClose;
                parent.SetActive(false);
                return parent;
            }
            // A 2D game needs a RectTransform to sit under a canvas, so it is requested when the
            // object is created; a 3D game gets a plain object.
            var o = is2D ? new SceneObject("Micro " + type, typeof(RectTransform)) : new SceneObject("Micro " + type);
            var m = o.AddComponent<ProbeMicroGame>();
            m.Is2DGame = is2D;
            m.SlowClose = slowClose;
            o.SetActive(false);
            return o;
        }));
    }

    private SceneObject BuildTemplate()
    {
        TemplateBuilds++;
        var root = new SceneObject("Probe MiniGame");
        var game = root.AddComponent<ProbeMiniGame>();
        game._gameType = MiniGameTypes.CarpetCleaning;
        game._useSkyboxAsEnvironmentLightning = true;
        var cameraObject = new SceneObject("Probe Camera");
        cameraObject.transform.SetParent(root.transform, false);
        cameraObject.transform.position = new Vector3(0, 5, -10);
        game._camera = cameraObject.AddComponent<Camera>();
        // Runs after the defaults are set, so a test's callback can override them, and while the
        // object is still active.
        Options.SetUpMiniGame?.Invoke(game);
        // Shown by the activation; a front 3D micro game is shown instead of it until then.
        root.SetActive(false);
        return root;
    }

    /// <summary>Builds the scene (its behaviours wake at the end, as the content's scene does).</summary>
    public FrameworkRig Build()
    {
        // Objects made in this scope do not wake until it closes, so the references assigned below
        // are in place before any manager starts.
        using (World.BeginBuild())
        {
            SceneSun = new SceneObject("Sun").AddComponent<Light>();
            RenderSettings.sun = SceneSun;
            RenderSettings.ambientMode = AmbientMode.Trilight;
            // The ambient and fog values give the scene recognisable settings that a test can
            // compare after a mini game has changed and restored them.
            RenderSettings.ambientLight = new Platform.Math.Color(0.3f, 0.3f, 0.3f, 1f);
            RenderSettings.fog = true;
            RenderSettings.fogStartDistance = 9;
            RenderSettings.fogEndDistance = 30;

            TransitionCamera = new SceneObject("Transition Camera").AddComponent<Camera>();
            SnapshotCamera = new SceneObject("Snapshot Camera").AddComponent<Camera>();
            SnapshotCamera.enabled = false;

            var rootObject = new SceneObject("GameManager");
            Root = rootObject.AddComponent<GameManager>();
            rootObject.AddComponent<AssetsManager>();
            Root.MiniGamesPrefabListAssetReference = new AssetReference(Options.MiniListAddress);
            Root.MicroGamesPrefabListAssetReference = new AssetReference(Options.MicroListAddress);
            // Only null selects the default record, so a test can pass an empty list to get the
            // case without levels.
            Root.LevelManagerLevelList = new LevelDataList { Levels = Options.Levels ?? new List<LevelData> { Record(LevelIDs.Aa) } };
            Root.SoundManagerSoundsList = new SoundManagerSoundsList();

            Add<GameDataManager>(rootObject);
            // Must come before the ConnectionCheckerManager, because BuildScreens creates the
            // popup that is assigned to it further down.
            Registry = Add<UIManager>(rootObject)!;
            if (Registry is not null) BuildScreens(Registry);
            System = Add<MiniGameSystemManager>(rootObject)!;
            if (System is not null)
            {
                System._transitionCamera = TransitionCamera;
                System._snapshotCamera = SnapshotCamera;
                System._backgroundImage = new SceneObject("Background").AddComponent<RawImage>();
            }
            Micro = Add<MicroGameSystemManager>(rootObject)!;
            if (Micro is not null) Micro._microGameConditions = Options.Conditions;
            Tutorial = Add<TutorialManager>(rootObject)!;
            Level = Add<LevelManager>(rootObject)!;
            Add<RateUsManager>(rootObject);
            Add<SoundManager>(rootObject);
            Connection = Add<ConnectionCheckerManager>(rootObject)!;
            if (Connection is not null) Connection._noConnectionPopupUI = Popup;
            Add<MainMenu_Manager>(rootObject);
            Add<MetaManager>(rootObject);
            // Called last but still inside the scope, so the callback can use the managers, and
            // the objects it adds wake together with them.
            Options.Extra?.Invoke(this);
        }
        return this;
    }

    /// <summary>
    /// Gives each manager its own child object named after its type. Returns null when the simple
    /// type name, such as "SoundManager", is in Options.Without, so callers that configure the
    /// result check for null first. GameManager and AssetsManager are added directly and cannot be
    /// left out this way.
    /// </summary>
    private T? Add<T>(SceneObject parent) where T : Component, new()
    {
        if (Options.Without.Contains(typeof(T).Name)) return null;
        var o = new SceneObject(typeof(T).Name);
        o.transform.SetParent(parent.transform, false);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Each screen is a parent with a Content child that holds the component. The panel and the
    /// hand take that child as their main object, and the popup takes it as its popup parent.
    /// </summary>
    private void BuildScreens(UIManager ui)
    {
        var canvas = Ui.Canvas("Canvas", new Vector2(1080, 1920));
        canvas.transform.SetParent(ui.transform, false);
        ui._canvas = canvas;
        ui.PanelsParent = Ui.Stretch(Ui.Rect("PanelsParent", canvas.transform));
        ui.OverlaysParent = Ui.Stretch(Ui.Rect("OverlaysParent", canvas.transform));
        ui.PopupParent = Ui.Stretch(Ui.Rect("PopupParent", canvas.transform));

        var panelParent = Ui.Stretch(Ui.Rect("GamePanel", ui.PanelsParent));
        var panel = Ui.Stretch(Ui.Rect("Content", panelParent)).sceneObject.AddComponent<GamePanelUI>();
        panel._mainObject = panel.sceneObject;
        // The panel opens only with a primary score counter under its parent object.
        var counter = Ui.Stretch(Ui.Rect("PrimaryCounter", panelParent));
        counter.sceneObject.AddComponent<GamePanelFeedbackHandler>();

        var handParent = Ui.Stretch(Ui.Rect("TutorialHandOverlay", ui.OverlaysParent));
        var handMain = Ui.Stretch(Ui.Rect("Content", handParent));
        Hand = handMain.sceneObject.AddComponent<TutorialHandOverlayUI>();
        Hand._type = OverlayTypes.TutorialHandOverlayUI;
        Hand._mainObject = handMain.sceneObject;
        var handRect = Ui.Rect("Hand", handMain, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var image = handRect.sceneObject.AddComponent<Image>();
        Hand._handTransform = handRect;
        Hand._handGraphics.Add(image);
        var animator = handRect.sceneObject.AddComponent<Animator>();
        var controller = new AnimatorController("Hand");
        // Declares the four triggers, but the layer has only the Free state and no transitions, so
        // setting a trigger is accepted without moving the animator.
        foreach (var t in new[] { "Free", "Drag", "Click", "DragEnd" }) controller.AddParameter(t, AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState("Free", null);
        layer.defaultState = "Free";
        animator.controller = controller;
        Hand._handAnimator = animator;

        var popupParent = Ui.Stretch(Ui.Rect("NoConnection", ui.PopupParent));
        var popupMain = Ui.Stretch(Ui.Rect("Content", popupParent));
        Popup = popupMain.sceneObject.AddComponent<NoConnectionPopupUI>();
        Popup._popupParent = popupMain;
        // The popup's content starts inactive, so a test that finds it open knows the framework
        // opened it.
        popupMain.sceneObject.SetActive(false);
    }

    /// <summary>The remote configuration completes (the services' real getters answer), then frames run until the level has loaded.</summary>
    public FrameworkRig Start(int frames = 5)
    {
        // The getters are bound before completion is announced, so code reacting to the completion
        // already reads the test's RemoteValues.
        Game.Services.BindRemoteValues();
        Game.Services.CompleteRemoteConfig(false);
        Game.Step(frames);
        return this;
    }

    /// <summary>
    /// Null both when no mini game is running and when the running one is not a probe.
    /// </summary>
    public ProbeMiniGame? Current => MiniGameSystemManager.CurrentMiniGameManager as ProbeMiniGame;

    public List<string> Messages(LogLevel level)
    {
        // The query is evaluated by ToList while the lock is held, so the caller gets a list that
        // later log entries cannot change.
        lock (Game.Host.Logs) return Game.Host.Logs.Where(l => l.Level == level).Select(l => l.Message).ToList();
    }

    public List<string> AllMessages()
    {
        lock (Game.Host.Logs) return Game.Host.Logs.Select(l => l.Message).ToList();
    }

    public void Dispose() => Game.Dispose();
}
