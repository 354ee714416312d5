using System.Numerics;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using UIManager = MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.UIManager;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Assets;
using Platform.Audio;
using Platform.Core;
using Platform.Deformers;
using Platform.Math;
using Platform.Painting;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Content.Carpet;

/// <summary>
/// One carpet job on its own, for the demo, the benchmark and the tests: builds an instance, installs the
/// demo level with the calls the stage flow makes, and walks the stages as they complete.
/// </summary>
public sealed class CarpetRig
{
    public static readonly Color Floor = new(0.74f, 0.58f, 0.42f);

    public SceneObject Instance { get; private set; } = null!;
    public UIManager Screen { get; private set; } = null!;
    public PaintableTextureInstanceLoader Loader { get; private set; } = null!;
    public CarpetProgressManager Progress { get; private set; } = null!;
    public RollingManager Rolling { get; private set; } = null!;
    public ToolManager Tools { get; private set; } = null!;
    public RefractionBehaviour Refraction { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public LevelData Level { get; private set; } = null!;
    public int StagesCompleted { get; private set; }
    public int StageCount => Level.StageCount;
    public bool Done => StagesCompleted >= StageCount;
    public float Energy { get; private set; }

    private int _stageIndex;

    /// <summary>The framework pieces the job calls, set up as the game's start-up does.</summary>
    public static void SetUpFramework()
    {
        if (SoundManager.Instance is null)
        {
            var o = new SceneObject("SoundManager");
            var sound = o.AddComponent<SoundManager>();
            sound.Initialize(CarpetSounds.List());
        }
        if (!GameDataManager.IsVibrateEnabled)
        {
            var data = new SceneObject("GameDataManager").AddComponent<GameDataManager>();
            data.Initialize();
        }
        // Until the ad service is there, interstitials report "not ready" as its placeholders do (without their error).
        if (!OrvaneSDK.FunctionBinder.ContainsKey(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY))
            OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY, (Func<object?>)(() => false));
        if (!OrvaneSDK.FunctionBinder.ContainsKey(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP))
            OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, (Func<object?>)(() => false));
    }

    public static CarpetRig Build()
    {
        SetUpFramework();
        var rig = new CarpetRig { Level = CarpetContent.Register() };
        rig.BuildInstance();
        rig.Install();
        return rig;
    }

    private void BuildInstance()
    {
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.5f, 0.47f, 0.44f);
        RenderSettings.fog = false;
        Instance = new SceneObject("CarpetCleaningSystem");

        Camera = Child("Camera").AddComponent<Camera>();
        Camera.tag = Camera.MainCameraTag;
        Camera.clearFlags = CameraClearFlags.SolidColor;
        Camera.backgroundColor = new Color(0.30f, 0.22f, 0.17f);
        Camera.fieldOfView = 52f;
        Camera.transform.position = new Vector3(0f, 4.4f, -3.0f);
        Camera.transform.LookAt(new Vector3(0f, 0f, -0.35f));

        var key = Child("Key Light").AddComponent<Light>();
        key.color = new Color(1f, 0.93f, 0.82f);
        key.intensity = 0.85f;
        key.transform.rotation = EulerMath.FromEuler(new Vector3(55f, -25f, 0f));

        var floor = Child("Work Floor");
        floor.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreatePlane(6f, 8f, 1, 1);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = "Floor", color = Floor };
        floor.transform.position = new Vector3(0f, -0.01f, 0f);

        var shine = Child("Shine Camera").AddComponent<Camera>();
        shine.enabled = false;
        Refraction = Child("Refraction").AddComponent<RefractionBehaviour>();
        Refraction.RenderCamera = shine;

        var progressObject = Child("Progress");
        progressObject.transform.localPosition = new Vector3(0f, -0.24f, 0f);
        var counter = progressObject.AddComponent<ChangeCounter>();
        counter.enabled = false;
        var counterBehaviour = progressObject.AddComponent<ChangeCounterBehaviour>();
        counterBehaviour.Counter = counter;
        Progress = progressObject.AddComponent<CarpetProgressManager>();
        Progress.ChangeCounterBehaviour = counterBehaviour;
        Progress._refractionBehaviour = Refraction;

        Loader = Child("Carpet").AddComponent<PaintableTextureInstanceLoader>();
        Loader._carpetProgressManager = Progress;

        var rolling = Child("Rolling");
        Rolling = rolling.AddComponent<RollingManager>();
        var roller = rolling.AddComponent<RollingController>();
        Rolling.RollingController = roller;
        var moving = Child("Roll Point");
        moving.transform.position = new Vector3(0f, 0f, -1.4f);
        var target = Child("Roll Target");
        roller._movingObject = moving;
        roller._targetPosWithoutLerp = target.transform;
        roller._stepSize = 0.005f * 960f / System.Math.Max(1, Platform.Rendering.Screen.height);
        roller._xMin = 0f;
        roller._xMax = 0f;
        roller._yMin = -1.5f;
        roller._yMax = 1.5f;
        var bend = rolling.AddComponent<BendDeformer>();
        bend.MovingPoint = moving.transform;
        bend.Radius = 0.12f;
        bend.Thickness = 0.012f;
        roller.BendDeformer = bend;

        var tools = Child("Tools");
        Tools = tools.AddComponent<ToolManager>();
        var start = Child("Tool Start");
        start.transform.position = new Vector3(6f, 0f, -0.6f);
        Tools._initialPosition = start.transform;

        Screen = CarpetScreen.Build(Instance.transform, Progress);
    }

    private SceneObject Child(string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(Instance.transform, false);
        return o;
    }

    /// <summary>The install, with the calls the stage flow makes.</summary>
    private void Install()
    {
        Screen.Initialize();
        CustomEventHandler.IsFirstTouch = false;
        var catalogue = Assets.TryGet<CarpetData>(CarpetContent.CarpetDataAddress, out var c) ? c : throw new InvalidOperationException("No carpet catalogue.");
        Loader.Initialize(catalogue.GetCarpet(Level.CarpetType), Rolling.RollingController!.BendDeformer!, Level.AutoRoll);
        Rolling.Initialize(Loader.CurrentCarpet!);
        Screen.ProgressIndicatorManager?.Initialize(Level.StageCount);
        Tools.Initialize(Level.ToolConfigs, CarpetContent.ToolDataAddress);
        Loader.SetTextures(Level.TexturesPack);
        Refraction.SetCarpet(Loader.CurrentCarpet!.Paintable!);
        Rolling.OnComplete += StartStages;
        Progress.OnProgressCompleted += NextStage;
        if (Level.AutoRoll) Rolling.AutoRoll();
    }

    private void StartStages()
    {
        Tools.ActivatePeekTool(true);
        Screen.GreenEnergyBar?.Activate();
        Screen.ProgressIndicatorManager?.Activate();
        if (Level.HasVacuumStage) Progress.Initialize(Level.VacuumStages, false);
        else
        {
            Loader.RegisterChangeCounter(Level.ChangeCounterStages[_stageIndex]);
            Progress.Initialize(Level.ChangeCounterStages[_stageIndex], false);
            _stageIndex++;
        }
        DeformerCheck();
        Tools.OnEnergyConsuming += total =>
        {
            Energy = total;
            Screen.GreenEnergyBar?.Progress(total);
        };
    }

    private void NextStage()
    {
        StagesCompleted++;
        Log.Info($"carpet demo: stage {StagesCompleted} of {StageCount} complete");
        if (_stageIndex < Level.ChangeCounterStages.Length)
        {
            Screen.ProgressIndicatorManager?.Iterate();
            Tools.IterateNextTool();
            Loader.RegisterChangeCounter(Level.ChangeCounterStages[_stageIndex]);
            DeformerCheck();
            Progress.Initialize(Level.ChangeCounterStages[_stageIndex], _stageIndex + 1 == Level.ChangeCounterStages.Length);
            _stageIndex++;
            return;
        }
        Screen.ProgressIndicatorManager?.Iterate();
        Tools.Dispose();
    }

    private void DeformerCheck()
    {
        if (Level.CarpetType != CarpetType.Classic || !Tools.AddressableLoadedAsync) return;
        var tool = Tools.GetPeekTool();
        if (!tool.HasDeformer || tool.Deformer is null)
        {
            Rolling.DisableDeformable();
            return;
        }
        Rolling.Deformable = Loader.CurrentCarpet!.Deformable;
        Rolling.ClearDeformers();
        Rolling.AddDeformer(tool.Deformer);
        Rolling.EnableDeformer();
    }
}
