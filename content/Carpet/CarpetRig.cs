using com.orvane.sdk;
using MiniGameSystem.Managers;
using UIManager = MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.UIManager;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Carpet;

/// <summary>
/// One carpet job on its own, for the demo, the benchmark and the tests: builds a carpet job, starts its
/// <see cref="CarpetCleaningSystem"/> on the demo level and counts the stages as they complete.
/// </summary>
public sealed class CarpetRig
{
    public static readonly Color Floor = new(0.74f, 0.58f, 0.42f);

    public CarpetCleaningSystem System { get; private set; } = null!;
    public CarpetCleaningGameplayManager Gameplay { get; private set; } = null!;
    public SceneObject Instance { get; private set; } = null!;
    public UIManager Screen { get; private set; } = null!;
    public PaintableTextureInstanceLoader Loader { get; private set; } = null!;
    public CarpetProgressManager Progress { get; private set; } = null!;
    public RollingManager Rolling { get; private set; } = null!;
    public ToolManager Tools { get; private set; } = null!;
    public RefractionBehaviour Refraction { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public LevelData Level => Gameplay.CurrentLevel ?? throw new InvalidOperationException("The level is not installed yet.");
    public int StagesCompleted { get; private set; }
    public int StageCount => Level.StageCount;
    public bool Done => StagesCompleted >= StageCount;
    public bool DoneOffered { get; private set; }
    public float Energy { get; private set; }

    private string[] _stageTexts = [];

    // The stage lines are written at stage changes, which allocate nothing: made once the level is in.
    private void MakeStageTexts()
    {
        if (Gameplay.CurrentLevel is not { } level) return;
        _stageTexts = new string[level.StageCount + 1];
        for (int k = 1; k <= level.StageCount; k++) _stageTexts[k] = Text(k, level.StageCount);
    }

    private string StageText(int k, int n) => n == _stageTexts.Length - 1 && k > 0 && k <= n ? _stageTexts[k] : Text(k, n);

    private static string Text(int k, int n) => $"carpet demo: stage {k} of {n} complete";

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
            OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_READY, (Func<object?>)(() => OrvaneSDK.FunctionBinder.Box(false)));
        if (!OrvaneSDK.FunctionBinder.ContainsKey(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP))
            OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, (Func<object?>)(() => OrvaneSDK.FunctionBinder.Box(false)));
    }

    /// <summary>A job on the demo level (or the level at <paramref name="levelAddress"/>), started at once (as its stand-alone starter does).</summary>
    public static CarpetRig Build(string? levelAddress = null)
    {
        SetUpFramework();
        CarpetContent.Register();
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.5f, 0.47f, 0.44f);
        RenderSettings.fog = false;
        var job = CarpetJob.Build([levelAddress ?? CarpetContent.LevelAddress], CarpetJob.DemoCustomers());
        var rig = Attach(job.GetComponent<CarpetCleaningSystem>()!, true);
        StartNow(rig.System);
        rig.MakeStageTexts();
        return rig;
    }

    /// <summary>
    /// A job on the demo level made as the shop makes its jobs: the job is built as a template, kept inactive, and a copy
    /// of it plays, so that its particle systems get their buffers at the copy (the load) rather than at their first play.
    /// </summary>
    public static CarpetRig BuildCopied(string? levelAddress = null, bool logStages = true)
    {
        SetUpFramework();
        CarpetContent.Register();
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.5f, 0.47f, 0.44f);
        RenderSettings.fog = false;
        var template = CarpetJob.Build([levelAddress ?? CarpetContent.LevelAddress], CarpetJob.DemoCustomers());
        template.SetActive(false);
        var copy = template.world.Instantiate(template);
        template.world.Destroy(template);
        var rig = Attach(copy.GetComponent<CarpetCleaningSystem>()!, logStages);
        StartNow(rig.System);
        rig.MakeStageTexts();
        return rig;
    }

    /// <summary>
    /// Activates a stand-alone job and installs its level at once. Its own starter goes first, as the room does
    /// with the jobs it makes: left in place it would install the level a second time on the first frame,
    /// laying a second carpet copy and tool set over the first.
    /// </summary>
    public static void StartNow(CarpetCleaningSystem system)
    {
        if (system.GetComponent<CarpetCleaningManipulator>() is { } starter)
        {
            starter.enabled = false;
            system.world.Destroy(starter);
        }
        system.sceneObject.SetActive(true);
        system.Initialize(0);
    }

    /// <summary>Follows a job that the room (or the caller) starts.</summary>
    public static CarpetRig Attach(CarpetCleaningSystem system, bool logStages = false)
    {
        var root = system.sceneObject;
        var rig = new CarpetRig
        {
            System = system,
            Instance = root,
            Gameplay = system.GameplayManager!,
            Screen = system.UIManager!,
            Camera = system.CarpetCleaningGameCamera!,
        };
        rig.Loader = rig.Gameplay._paintableTextureInstanceLoader!;
        rig.Progress = rig.Gameplay._carpetProgressManager!;
        rig.Rolling = rig.Gameplay._rollingManager!;
        rig.Tools = rig.Gameplay.ToolManager!;
        rig.Refraction = rig.Progress._refractionBehaviour!;
        rig.Gameplay.StageFinished += (k, n) =>
        {
            rig.StagesCompleted = k;
            if (logStages) Log.Info(rig.StageText(k, n));
        };
        rig.Gameplay.DoneOffered += () => rig.DoneOffered = true;
        rig.Tools.OnEnergyConsuming += total => rig.Energy = total;
        return rig;
    }
}
