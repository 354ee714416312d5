/*
 * Runs start-up as a chain that stops at the first required manager that is missing or fails.
 * Awake publishes the instance, then goes on at once or waits for the remote configuration event;
 * SetLevelOrderAndInitialize stores the level order and calls InitializeManagers, which looks up
 * the managers and runs the early ones. Two asset loads then proceed independently, and their
 * callbacks meet in RemainingInitializers, which starts the rest, the level manager last. Other
 * code reaches the managers through static properties that read the current instance.
 */
using Game.Framework;
using MiniGameSystem.GameData;
using MiniGameSystem.MainWorld;
using MiniGameSystem.UI;
using Managers;
using com.orvane.sdk;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGameSystem.Managers;

/// <summary>
/// The root of the mini-game framework. Prepares the engine, waits for the remote configuration, then finds
/// its managers (on its object and its active descendants), initialises them in a fixed order, loads the
/// mini-game and micro-game template lists and hands over to the level manager.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>
    /// Takes the place of static fields: the static members below fetch it through EngineLocal on
    /// each access instead of keeping a copy.
    /// </summary>
    private sealed class State
    {
        public GameManager? instance;
        public bool initialized;
        public Action? afterMiniGameLevelsLoaded;
    }

    private static State S => EngineLocal<State>.Value;

    private static GameManager? _instance { get => S.instance; set => S.instance = value; }
    /// <summary>
    /// Turns true in RemainingInitializers just before the level manager is initialised, so code
    /// run by that last step already reads true.
    /// </summary>
    public static bool Initialized { get => S.initialized; private set => S.initialized = value; }

    public AssetReference MiniGamesPrefabListAssetReference = new();
    public AssetReference MicroGamesPrefabListAssetReference = new();
    public LevelDataList LevelManagerLevelList = new();
    public SoundManagerSoundsList? SoundManagerSoundsList;
    internal ReelEventKeyHolder? _reelEventKeyHolder;

    private AssetsManager? _assetsManager;
    private GameDataManager? _gameDataManager;
    private LevelManager? _levelManager;
    private UIManager? _uIManager;
    private MiniGameSystemManager? _miniGameSystemManager;
    private MicroGameSystemManager? _microGameSystemManager;
    private RateUsManager? _rateUsManager;
    private TutorialManager? _tutorialManager;
    private SoundManager? _soundManager;
    private MGSBridge? _MGSBridge;
    private ConnectionCheckerManager? _connectionCheckerManager;
    private IMetaStartUp? _mainMenuManager;
    private IMetaStartUp? _metaManager;

    /// <summary>
    /// Raised when the mini-game system manager has its list and before the join is tried, so
    /// handlers run ahead of the first level load. Subscribe with +=, because a plain assignment
    /// replaces the handlers already there.
    /// </summary>
    public static Action? AfterMiniGameLevelsLoaded { get => S.afterMiniGameLevelsLoaded; set => S.afterMiniGameLevelsLoaded = value; }

    private AssetHandle<MiniGamesPrefabList>? _miniGameLoadHandle;
    private AssetHandle<MicroGamesPrefabList>? _microGameLoadHandle;
    /// <summary>
    /// Stored before _miniListHandedOver is set, which is why the join can pass it to the level
    /// manager as non-null.
    /// </summary>
    private MiniGamesPrefabList? _miniGamesPrefabList;
    private bool _isCallableMGS;

    private bool _listening;
    private bool _miniListHandedOver;
    private bool _microRequestDone;
    private bool _joinRan;

    /// <summary>
    /// Null while no root exists, until InitializeManagers has looked the manager up, and when the
    /// lookup found none; the same goes for the manager properties below.
    /// </summary>
    public static LevelManager? LevelManager => _instance?._levelManager;
    public static GameDataManager? GameDataManager => _instance?._gameDataManager;
    public static AssetsManager? AssetsManager => _instance?._assetsManager;
    public static MicroGameSystemManager? MicroGameSystemManager => _instance?._microGameSystemManager;
    public static TutorialManager? TutorialManager => _instance?._tutorialManager;
    public static SoundManager? SoundManager => _instance?._soundManager;
    public static ConnectionCheckerManager? ConnectionCheckerManager => _instance?._connectionCheckerManager;
    public static MiniGameSystemManager? MiniGameSystemManager => _instance?._miniGameSystemManager;
    public static UIManager? UIManager => _instance?._uIManager;
    /// <summary>
    /// Throws when there is no root, unlike the manager properties; with a root it can still return
    /// null.
    /// </summary>
    public static ReelEventKeyHolder? ReelEventKeyHolder => Require()._reelEventKeyHolder;
    /// <summary>False while no game root exists (this game never runs in callable mode).</summary>
    public static bool IsCallableMGS => _instance is { } g && g._isCallableMGS;

    private static GameManager Require() => _instance ?? throw new InvalidOperationException("No GameManager exists.");

    protected override void Awake()
    {
        Log.Info("GameManager Awake called");
        VibrationManager.Initialize();
        Tweens.SetCapacity(800, 800);
        // Must precede initialisation: the level manager's Initialize reads IsCallableMGS and the
        // managers through this instance.
        _instance = this;
        Application.targetFrameRate = 60;
        Platform.Input.Input.multiTouchEnabled = true;
        // The configuration may have arrived before this object woke. Start-up then runs directly
        // and does not depend on hearing of a past event.
        if (OrvaneSDK.IsEventEmitted(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED))
        {
            SetLevelOrderAndInitialize();
            return;
        }
        _listening = true;
        OrvaneSDK.AddListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, SetLevelOrderAndInitialize);
    }

    /// <summary>
    /// Reached from Awake or from the event. It should run once per object, as each run subscribes
    /// to the session events again and repeats the manager start-up.
    /// </summary>
    public void SetLevelOrderAndInitialize()
    {
        // The flag records that a listener is registered, so removal happens here or in OnDestroy
        // but not in both.
        if (_listening)
        {
            _listening = false;
            OrvaneSDK.RemoveListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, SetLevelOrderAndInitialize);
        }
        // The order already in GameConfig serves as the default, and a null answer leaves it in
        // place.
        var customerOrder = OrvaneSDK.RC_GetString("CustomerOrder", GameConfig.CustomLevelOrderNotParsed);
        if (customerOrder is not null) GameConfig.CustomLevelOrderNotParsed = customerOrder;
        InitializeManagers();
    }

    public void InitializeManagers()
    {
        // Needs the order text stored by SetLevelOrderAndInitialize. The parsed result is what the
        // level manager later reads as GameConfig.LevelOrder.
        GameConfig.LevelOrderParse();
        RegisterToGamePlayEventsBeforeInitialization();
        _ = new AnimationController();

        _assetsManager = sceneObject.GetComponentInChildren<AssetsManager>();
        _gameDataManager = sceneObject.GetComponentInChildren<GameDataManager>();
        _uIManager = sceneObject.GetComponentInChildren<UIManager>();
        _miniGameSystemManager = sceneObject.GetComponentInChildren<MiniGameSystemManager>();
        _microGameSystemManager = sceneObject.GetComponentInChildren<MicroGameSystemManager>();
        _tutorialManager = sceneObject.GetComponentInChildren<TutorialManager>();
        _levelManager = sceneObject.GetComponentInChildren<LevelManager>();
        _rateUsManager = sceneObject.GetComponentInChildren<RateUsManager>();
        _soundManager = sceneObject.GetComponentInChildren<SoundManager>();
        _MGSBridge = sceneObject.GetComponentInChildren<MGSBridge>();
        _connectionCheckerManager = sceneObject.GetComponentInChildren<ConnectionCheckerManager>();
        _mainMenuManager = _metaManager = null;
        // The first component of each kind wins and further ones are ignored. Either field may
        // stay null, in which case its Step below logs the name and ends start-up.
        foreach (var meta in sceneObject.GetComponentsInChildren<IMetaStartUp>())
        {
            if (meta.StartsAfterUi) _mainMenuManager ??= meta;
            else _metaManager ??= meta;
        }
        // Finding a bridge is what selects callable mode. The level manager then keeps its list
        // unordered and waits for explicit load requests instead of loading the current level.
        _isCallableMGS = _MGSBridge is not null;

        if (!Step("MetaManager", _metaManager, m => m.Init())) return;
        // Optional, like the rate-us manager: when absent it is skipped and start-up goes on.
        _assetsManager?.Initialize();
        if (!Step("GameDataManager", _gameDataManager, m => m.Initialize())) return;
        if (!Step("UIManager", _uIManager, m => m.Initialize())) return;
        if (!Step("MainMenu_Manager", _mainMenuManager, m => m.Init())) return;
        if (_isCallableMGS && !Step("MGSBridge", _MGSBridge, m => m.Initialize(this))) return;
        // The managers that the template lists and the join need are checked now, so start-up stops before any load.
        if (!Present("MiniGameSystemManager", _miniGameSystemManager) || !Present("MicroGameSystemManager", _microGameSystemManager)
            || !Present("TutorialManager", _tutorialManager) || !Present("SoundManager", _soundManager)
            || !Present("ConnectionCheckerManager", _connectionCheckerManager) || !Present("LevelManager", _levelManager))
            return;

        // Reset before either load is requested, since a callback that ran at once would otherwise
        // have its flag wiped afterwards.
        _miniListHandedOver = false;
        _microRequestDone = false;
        _joinRan = false;

        // Without the mini-game list there are no levels to start, so a bad address ends start-up
        // here. A bad micro-game address further down does not.
        if (!MiniGamesPrefabListAssetReference.RuntimeKeyIsValid())
        {
            Log.Error("Address of mini games list is not valid");
            return;
        }
        _miniGameLoadHandle = MiniGamesPrefabListAssetReference.LoadAssetAsync<MiniGamesPrefabList>();
        _miniGameLoadHandle.WhenDone(OnMiniGamePrefabListLoaded);

        if (MicroGamesPrefabListAssetReference.RuntimeKeyIsValid())
        {
            _microGameLoadHandle = MicroGamesPrefabListAssetReference.LoadAssetAsync<MicroGamesPrefabList>();
            _microGameLoadHandle.WhenDone(OnMicroGamePrefabListLoaded);
        }
        else
        {
            Log.Error("Address of micro games list is not valid");
            // A request that cannot be made counts as completed, otherwise the join would wait for
            // ever. The call after it covers the case where the mini-game list has already
            // arrived.
            _microRequestDone = true;
            RemainingInitializers();
        }
    }

    /// <summary>
    /// Callers chain this with ||, which stops at the first true operand, so one start-up logs the
    /// first missing manager and not a full list.
    /// </summary>
    private static bool Present(string name, object? manager)
    {
        if (manager is not null) return true;
        Log.Error($"Game start-up: no {name} below the game root");
        return false;
    }

    /// <summary>Runs one manager's initialisation; a missing manager or a failure is logged by name and stops start-up.</summary>
    private static bool Step<T>(string name, T? manager, Action<T> init) where T : class
    {
        if (!Present(name, manager)) return false;
        try
        {
            init(manager!);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Game start-up: {name} initialisation failed");
            return false;
        }
    }

    /// <summary>
    /// On a failed load or a failed Step it returns with _miniListHandedOver still false, so the
    /// join cannot run and no level starts.
    /// </summary>
    private void OnMiniGamePrefabListLoaded(AssetHandle<MiniGamesPrefabList> handle)
    {
        if (handle.Status != AssetStatus.Succeeded || handle.Result is null)
        {
            Log.Error("Loading asset from reference was not succeded!");
            return;
        }
        _miniGamesPrefabList = handle.Result;
        if (!Step("MiniGameSystemManager", _miniGameSystemManager, m => m.Initialize(handle.Result))) return;
        if (AfterMiniGameLevelsLoaded is { } after) EventGuard.Raise(after, nameof(AfterMiniGameLevelsLoaded));
        _miniListHandedOver = true;
        RemainingInitializers();
    }

    /// <summary>
    /// A failed load is logged and still counts as completed, so the game starts without
    /// micro-games. A manager that fails while taking the list does stop start-up, because the flag
    /// then stays false.
    /// </summary>
    private void OnMicroGamePrefabListLoaded(AssetHandle<MicroGamesPrefabList> handle)
    {
        if (handle.Status != AssetStatus.Succeeded || handle.Result is null)
        {
            Log.Error("Loading asset from reference was not succeded!");
        }
        else if (!Step("MicroGameSystemManager", _microGameSystemManager, m => m.Initialize(handle.Result)))
        {
            return;
        }
        _microRequestDone = true;
        RemainingInitializers();
    }

    /// <summary>The join: runs once, when the mini-game list has been handed over and the micro-game request has completed.</summary>
    private void RemainingInitializers()
    {
        // Both callbacks call this, in whichever order the loads end. If the mini-game list comes
        // first, _microRequestDone is false and the call returns; the micro-game callback then
        // sets it and its call passes. _joinRan turns away later calls.
        if (_joinRan || !_miniListHandedOver || !_microRequestDone) return;
        _joinRan = true;
        if (!Step("TutorialManager", _tutorialManager, m => m.Initialize())) return;
        _rateUsManager?.Initialize();
        if (!Step("SoundManager", _soundManager, m => m.Initialize(SoundManagerSoundsList ?? new SoundManagerSoundsList()))) return;
        if (!Step("ConnectionCheckerManager", _connectionCheckerManager, m => m.Initialize())) return;
        Initialized = true;
        // The null order makes the level manager use GameConfig.LevelOrder. Nothing follows this
        // step, so its result is not needed.
        Step("LevelManager", _levelManager, m => m.Initialize(LevelManagerLevelList.Levels, _miniGamesPrefabList!, null));
    }

    /// <summary>
    /// The events belong to the LevelManager type, not to an instance, so subscribing works before
    /// the lookup has found the manager.
    /// </summary>
    public void RegisterToGamePlayEventsBeforeInitialization()
    {
        LevelManager.LevelSessionCompleted += OnLevelSessionCompleted;
        LevelManager.LevelSessionStarted += OnLevelSessionStarted;
    }

    public void OnLevelSessionStarted() { }

    /// <summary>
    /// Passes the mini-game's finishing parameters on to the popup unchanged; without a UI manager
    /// nothing is shown.
    /// </summary>
    public void OnLevelSessionCompleted(object parameters) => _uIManager?.ChangeToPopup(PopupTypes.LevelCompletePopup, parameters, null);

    protected override void OnDestroy()
    {
        LevelManager.LevelSessionCompleted -= OnLevelSessionCompleted;
        LevelManager.LevelSessionStarted -= OnLevelSessionStarted;
        if (_listening) OrvaneSDK.RemoveListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, SetLevelOrderAndInitialize);
        // Clears the instance if it is still this object. A newer root that replaced it in its own
        // Awake stays published.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
