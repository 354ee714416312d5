using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Level;
using MiniGameSystem.Managers;
using Managers;
using Platform.Assets;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Tamblo.Zar.MetaContent;
using Zar.Tamblo.Systems.MainMenu;

namespace Content.FrameworkUi.Stage;

/// <summary>What the stage is built with.</summary>
public sealed class FrameworkStageOptions
{
    /// <summary>Configuration set while the stage is built (through the configuration's own setters).</summary>
    public Action? Configure;
    /// <summary>The level-end host's variant; the level-complete card when none.</summary>
    public Template? LevelEndVariant;
    /// <summary>A second score counter (secondary money) under the first.</summary>
    public bool SecondaryCounter;
    /// <summary>Whether the stage answers for missing publishing services and completes the remote configuration itself.</summary>
    public bool StandInServices = true;
}

/// <summary>What the stage made.</summary>
public sealed class FrameworkStageParts
{
    public GameManager GameManager = null!;
    public FrameworkRegistryParts Screens = null!;
    public StageKeys Keys = null!;
}

/// <summary>
/// The framework root as the game scene sets it up (game data, the screen registry with every framework
/// screen, level manager, mini-game and micro-game system managers, sound, tutorial, rate-us and
/// connectivity managers, the meta roots), with three levels Aa, Ab and Ac of a neutral stage mini game.
/// For the screens' demos and flow tests: no shop room and no carpet game.
/// </summary>
public static class FrameworkStage
{
    public const string MiniGamesAddress = "FrameworkStage/MiniGames";
    public const string MicroGamesAddress = "FrameworkStage/MicroGames";
    public const string StageGameAddress = "FrameworkStage/StageMiniGame";

    public static readonly Template StageGame = new(StageGameAddress, BuildStageGame);

    public static FrameworkStageParts Build(FrameworkStageOptions? options = null)
    {
        options ??= new FrameworkStageOptions();
        if (options.StandInServices) StageServices.BindMissing();
        Register(StageGame);
        Register(MiniGamesAddress, new MiniGamesPrefabList { MiniGamePrefabs = [new AssetReference(StageGameAddress)] });
        Register(MicroGamesAddress, MicroGames.MicroGameContent.PrefabList());
        MicroGames.MicroGameContent.Register();
        GameConfig.SetLevelOrder([LevelIDs.Aa, LevelIDs.Ab, LevelIDs.Ac]);
        options.Configure?.Invoke();

        var parts = new FrameworkStageParts();
        // The managers first; the game manager last, since it may start at once.
        var root = new SceneObject("Framework");
        BuildBackdrop(root);
        Child<MetaManager>(root, "MetaManager");
        Child<MainMenu_Manager>(root, "MainMenu_Manager");
        Child<AssetsManager>(root, "AssetsManager");
        Child<GameDataManager>(root, "GameDataManager").RewardedObjectSpritesHideable.Object.AddRange(MicroGames.MicroGameContent.HatPictures());
        parts.Screens = FrameworkRegistry.Build(root.transform);
        if (options.LevelEndVariant is { } variant) parts.Screens.LevelEnd.Prefab = variant;
        if (options.SecondaryCounter)
            FrameworkScreens.Counter(parts.Screens.PanelLayout.Counters, MiniGameSystem.UI.FeedbackHandlerType.Secondary, offsetY: -140);
        Child<MiniGameSystemManager>(root, "MiniGameSystemManager");
        Child<MicroGameSystemManager>(root, "MicroGameSystemManager")._microGameConditions = MicroGames.MicroGameContent.Conditions();
        Child<TutorialManager>(root, "TutorialManager");
        Child<SoundManager>(root, "SoundManager");
        Child<ConnectionCheckerManager>(root, "ConnectionCheckerManager");
        Child<RateUsManager>(root, "RateUsManager");
        Child<LevelManager>(root, "LevelManager");
        parts.Keys = root.AddComponent<StageKeys>();

        var game = root.AddComponent<GameManager>();
        game.MiniGamesPrefabListAssetReference = new AssetReference(MiniGamesAddress);
        game.MicroGamesPrefabListAssetReference = new AssetReference(MicroGamesAddress);
        game.SoundManagerSoundsList = FrameworkSounds.List();
        game.LevelManagerLevelList = new LevelDataList
        {
            Levels =
            [
                new LevelData(MiniGameTypes.CarpetCleaning, 0) { _levelID = LevelIDs.Aa, _levelName = "Aa" },
                new LevelData(MiniGameTypes.CarpetCleaning, 0) { _levelID = LevelIDs.Ab, _levelName = "Ab" },
                new LevelData(MiniGameTypes.CarpetCleaning, 0) { _levelID = LevelIDs.Ac, _levelName = "Ac" },
            ],
        };
        parts.GameManager = game;
        if (options.StandInServices) StageServices.CompleteRemoteConfigIfMissing();
        return parts;
    }

    private static T Child<T>(SceneObject root, string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.transform.SetParent(root.transform, false);
        return o.AddComponent<T>();
    }

    private static void Register(Template t)
    {
        if (!Assets.IsValidAddress(t.Address)) Assets.Register(t);
    }

    private static void Register(string address, object asset)
    {
        if (!Assets.IsValidAddress(address)) Assets.Register(address, asset);
    }

    /// <summary>The stage mini game: a camera over a tiled floor under a soft sky, with a carpet-coloured plane and the mascot.</summary>
    private static SceneObject BuildStageGame()
    {
        var root = new SceneObject("StageMiniGame");
        var game = root.AddComponent<StageMiniGameManager>();
        game._gameType = MiniGameTypes.CarpetCleaning;
        game._endGameScore = StageMiniGameManager.EndScore;
        game._ambientColor = new Color(0.55f, 0.58f, 0.66f, 1f);

        var camObject = new SceneObject("Stage Camera");
        camObject.transform.SetParent(root.transform, false);
        var camera = camObject.AddComponent<Camera>();
        // Drawn over the backdrop camera, which shows the floor and the sky: those are left to it, so that the
        // software renderer does not fill the whole screen with them twice.
        camera.clearFlags = CameraClearFlags.Depth;
        camera.fieldOfView = 50;
        camera.depth = 0;
        camera.cullingMask = ~((1 << FrameworkScreens.FloatingLayer) | (1 << BackdropLayer));
        camObject.transform.position = CameraPosition;
        camObject.transform.rotation = CameraRotation;
        game._camera = camera;

        var carpet = new SceneObject("Carpet");
        carpet.transform.SetParent(root.transform, false);
        carpet.transform.position = new Vector3(0, 0.02f, 0);
        carpet.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreatePlane(5, 3.4f, 1, 1);
        var renderer = carpet.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("Lit") { name = "Carpet", color = new Color(0.78f, 0.30f, 0.32f, 1f) };
        carpet.AddComponent<BoxCollider>().size = new Vector3(5, 0.05f, 3.4f);
        game._carpet = renderer;
        // Rewarded items: dormant until a demo registers items for the carpet game.
        game._hasRewardedObjects = true;
        game.RewardedObjectsShowIs2D = true;
        game.ObjectPrizeForRewardedObjectPopupWithMoney = 150;
        game.RewardedObjectSpritesHideable.Object.AddRange(MicroGames.MicroGameContent.ToolPictures());
        // The character's figure, behind the carpet: it wears the head item the character popups give.
        MicroGames.MicroGameContent.BuildMascot(root.transform, new Vector3(0, 0, 2.3f));
        return root;
    }

    /// <summary>
    /// The neutral backdrop, outside the mini game so that it stays while popups show: a camera at the stage
    /// camera's pose over a tiled floor under a soft gradient sky, lit by a sun.
    /// </summary>
    private static void BuildBackdrop(SceneObject parent)
    {
        var root = new SceneObject("Stage Backdrop");
        root.transform.SetParent(parent.transform, false);
        var camObject = new SceneObject("Backdrop Camera");
        camObject.transform.SetParent(root.transform, false);
        var camera = camObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.72f, 0.86f, 0.95f, 1f);
        camera.fieldOfView = 50;
        camera.depth = -10;
        camera.cullingMask = 1 << BackdropLayer;
        camObject.transform.position = CameraPosition;
        camObject.transform.rotation = CameraRotation;

        var sky = new SceneObject("Sky");
        sky.transform.SetParent(root.transform, false);
        sky.layer = BackdropLayer;
        sky.transform.position = new Vector3(0, 8, 18);
        sky.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateQuad(80, 30);
        sky.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit") { name = "Sky", mainTexture = SkyTexture() };

        var sun = new SceneObject("Sun");
        sun.transform.SetParent(root.transform, false);
        var light = sun.AddComponent<Light>();
        light.intensity = 0.9f;
        light.color = new Color(1f, 0.97f, 0.92f);
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0);

        var floor = new SceneObject("Floor");
        floor.layer = BackdropLayer;
        floor.transform.SetParent(root.transform, false);
        floor.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreatePlane(40, 40, 1, 1);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = "Floor", mainTexture = FloorTexture() };

    }

    /// <summary>The layer of the floor and the sky, which only the backdrop camera shows.</summary>
    public const int BackdropLayer = 13;

    private static readonly System.Numerics.Vector3 CameraPosition = new(0, 6.5f, -8.5f);
    private static readonly Quaternion CameraRotation = Quaternion.CreateFromYawPitchRoll(0, 35f * MathF.PI / 180f, 0);

    private static Texture FloorTexture()
    {
        const int n = 256;
        var t = new Texture(n, n) { name = "stage-floor", wrapMode = TextureWrapMode.Repeat };
        var px = t.Pixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool a = ((x / 32) + (y / 32)) % 2 == 0;
                bool grout = x % 32 == 0 || y % 32 == 0;
                px[y * n + x] = grout ? new Color32(176, 166, 154, 255) : a ? new Color32(222, 212, 198, 255) : new Color32(204, 192, 176, 255);
            }
        t.MarkAllDirty();
        return t;
    }

    private static Texture SkyTexture()
    {
        const int h = 64;
        var t = new Texture(4, h) { name = "stage-sky" };
        var px = t.Pixels;
        var bottom = new Color(0.93f, 0.96f, 0.99f, 1f);
        var top = new Color(0.55f, 0.76f, 0.93f, 1f);
        for (int y = 0; y < h; y++)
        {
            var c = Color.Lerp(bottom, top, y / (float)(h - 1));
            for (int x = 0; x < 4; x++) px[y * 4 + x] = c;
        }
        t.MarkAllDirty();
        return t;
    }
}
