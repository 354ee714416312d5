/*
 * Plays one mini game at a time as a chain of events. Loaded level data makes it instantiate the
 * session's template, and from then on each stage of the game raises an event whose handler here
 * starts the next: activation, closing, snapshot, deactivation and disposal. At four points a
 * micro game picked by the front or end order may run first, and the chain waits on
 * MicroGameSystemManager's static events. Such a wait can outlast the mini game, so continuations
 * compare their captured game with CurrentMiniGameManager before they act. Initialize must come
 * first, as it captures the render settings that disposal restores and hooks the level events.
 */
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using com.orvane.sdk;
using Platform.Assets;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGameSystem.Managers;

/// <summary>
/// Runs the one current mini game: creates it from its level's template, opens the micro games around it,
/// applies its light and shadow settings, keeps the gameplay clock, and at the end reports the level,
/// snapshots the last frame, disposes the mini game and announces the result.
/// </summary>
public sealed class MiniGameSystemManager : Behaviour
{
    internal Camera? _transitionCamera;
    internal Camera? _snapshotCamera;
    internal RawImage? _backgroundImage;
    internal List<AssetReference> _minigameAssetReferenceList = new();
    internal RenderTexture? _renderTexture;
    /// <summary>
    /// Filled by PauseMinigame and replaced with a new list by ResumeMinigame, so it spans all
    /// pauses since the last resume.
    /// </summary>
    private List<OverlayTypes> _toBeClosedOverlaysList = new();
    /// <summary>
    /// Seconds of play as last measured. It is a stored result and does not advance by itself; the
    /// level-complete report reads it as the duration.
    /// </summary>
    internal float _gamePlayTime;
    internal float _gamePlayStartTime;
    /// <summary>
    /// True once the clock has been stopped for this run; ContinueActivation clears it. While it is
    /// set, StopGameplayClock and OnRewardedPopupOpening leave the stored time alone.
    /// </summary>
    internal bool _gamePlayTimeSentOnThisGameplay;
    /// <summary>
    /// Kept in a field because activation may be put off until a front micro game has finished,
    /// long after StartMiniGame returned.
    /// </summary>
    private int _miniGameLevelIndex;
    /// <summary>
    /// Carries the result over the wait for an end micro game, whose continuation passes it to
    /// DisposeMiniGame.
    /// </summary>
    private bool _isSuccessful;

    private sealed class State
    {
        public MiniGameManager? currentMiniGameManager;
        /// <summary>
        /// Passed unchanged with the level-complete analytics event; the dictionary is shared by
        /// all reports from the same state.
        /// </summary>
        public readonly Dictionary<string, object> options = new() { ["WithGameProgress"] = true };
        // The shadow distance is the custom one, always used.
        public readonly LightAndShadowSettings defaults = new() { UseCustomShadowDistance = true, CustomShadowDistance = 0f };
        public Action<MiniGameTypes>? miniGameStarted;
        public Action<MiniGameTypes, object>? miniGameFinished;
        public Action? miniGameStartedWithHideRestartOption;
        public Action? miniGameFinishedWithHideRestartOption;
        public Action? miniGameRestartedWithoutOwnRestartOption;
        public Action? miniGameRestartedWithHasOwnRestartOption;
        public Action<int, FeedbackType[]>? miniGameScored;
        public Action<int, FeedbackType[]>? miniGameSecondaryScored;
        public Action<Vector3, Quaternion>? miniGameInGameKeyCollected;
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>
    /// Set by StartMiniGame and cleared by DisposeMiniGame. The reference can outlive its scene
    /// object, which is why StartMiniGame also asks World.IsAlive.
    /// </summary>
    public static MiniGameManager? CurrentMiniGameManager { get => S.currentMiniGameManager; private set => S.currentMiniGameManager = value; }

    /// <summary>The overlays a pause closed, in order (an overlay closed by two pauses is listed twice).</summary>
    internal IReadOnlyList<OverlayTypes> ToBeClosedOverlays => _toBeClosedOverlaysList;

    private static Dictionary<string, object> Options => S.options;

    public static event Action<MiniGameTypes>? MiniGameStarted { add => S.miniGameStarted += value; remove { if (EngineLocal<State>.Existing is { } s) s.miniGameStarted -= value; } }
    public static event Action<MiniGameTypes, object>? MiniGameFinished { add => S.miniGameFinished += value; remove { if (EngineLocal<State>.Existing is { } s) s.miniGameFinished -= value; } }
    public static event Action? MiniGameStartedWithHideRestartOption { add => S.miniGameStartedWithHideRestartOption += value; remove { if (EngineLocal<State>.Existing is { } s) s.miniGameStartedWithHideRestartOption -= value; } }
    public static event Action? MiniGameFinishedWithHideRestartOption { add => S.miniGameFinishedWithHideRestartOption += value; remove { if (EngineLocal<State>.Existing is { } s) s.miniGameFinishedWithHideRestartOption -= value; } }
    public static event Action? MiniGameRestartedWithoutOwnRestartOption { add => S.miniGameRestartedWithoutOwnRestartOption += value; remove { if (EngineLocal<State>.Existing is { } s) s.miniGameRestartedWithoutOwnRestartOption -= value; } }
    public static event Action? MiniGameRestartedWithHasOwnRestartOption { add => S.miniGameRestartedWithHasOwnRestartOption += value; remove { if (EngineLocal<State>.Existing is { } s) s.miniGameRestartedWithHasOwnRestartOption -= value; } }
    public static event Action<int, FeedbackType[]>? MiniGameScored { add => S.miniGameScored += value; remove { if (EngineLocal<State>.Existing is { } s) s.miniGameScored -= value; } }
    public static event Action<int, FeedbackType[]>? MiniGameSecondaryScored { add => S.miniGameSecondaryScored += value; remove { if (EngineLocal<State>.Existing is { } s) s.miniGameSecondaryScored -= value; } }
    public static event Action<Vector3, Quaternion>? MiniGameInGameKeyCollected { add => S.miniGameInGameKeyCollected += value; remove { if (EngineLocal<State>.Existing is { } s) s.miniGameInGameKeyCollected -= value; } }

    /// <summary>The scene's own render settings, used wherever a mini game or micro game leaves a setting to the default (one set per engine).</summary>
    public static class DefaultRenderSettings
    {
        private static LightAndShadowSettings D => S.defaults;

        public static Material? Skybox { get => D.Skybox; set => D.Skybox = value; }
        public static Light? SunSource { get => D.SunSource; set => D.SunSource = value; }
        public static bool UseSkyboxAsEnvironmentLightning { get => D.UseSkyboxAsEnvironmentLightning; set => D.UseSkyboxAsEnvironmentLightning = value; }
        public static Color AmbientColor { get => D.AmbientColor; set => D.AmbientColor = value; }
        public static Cubemap? Cubemap { get => D.Cubemap; set => D.Cubemap = value; }
        public static bool UseDefaultCubeMap { get => D.UseDefaultCubeMap; set => D.UseDefaultCubeMap = value; }
        public static bool UseCustomShadowDistance { get => D.UseCustomShadowDistance; set => D.UseCustomShadowDistance = value; }
        public static float ShadowDistance { get => D.CustomShadowDistance; set => D.CustomShadowDistance = value; }
        public static bool UseFog { get => D.UseFog; set => D.UseFog = value; }
        public static Color FogColor { get => D.FogColor; set => D.FogColor = value; }
        public static FogMode FogMode { get => D.FogMode; set => D.FogMode = value; }
        public static float FogStart { get => D.FogStart; set => D.FogStart = value; }
        public static float FogEnd { get => D.FogEnd; set => D.FogEnd = value; }
        public static float FogStrength { get => D.FogStrength; set => D.FogStrength = value; }

        /// <summary>Takes the renderer's current settings as the defaults.</summary>
        public static void Capture()
        {
            var d = D;
            d.Skybox = RenderSettings.skybox;
            d.SunSource = RenderSettings.sun;
            // Reduces the ambient mode to one flag: Trilight gives true and any other mode false.
            // RestoreDefaultRenderSettings turns the flag back into Trilight or Flat.
            d.UseSkyboxAsEnvironmentLightning = RenderSettings.ambientMode == AmbientMode.Trilight;
            d.AmbientColor = RenderSettings.ambientLight;
            d.Cubemap = RenderSettings.customReflection;
            d.UseDefaultCubeMap = true;
            d.UseCustomShadowDistance = true;
            d.CustomShadowDistance = RenderSettings.shadowDistance;
            d.UseFog = RenderSettings.fog;
            d.FogColor = RenderSettings.fogColor;
            d.FogMode = RenderSettings.fogMode;
            d.FogStart = RenderSettings.fogStartDistance;
            d.FogEnd = RenderSettings.fogEndDistance;
            d.FogStrength = RenderSettings.fogDensity;
        }
    }

    // ---- set-up ----

    public void Initialize(MiniGamesPrefabList miniGamesPrefabList)
    {
        _minigameAssetReferenceList = miniGamesPrefabList.MiniGamePrefabs;
        // Each side is at least 1, so a screen that reports a size of 0 still gives a render
        // texture with a usable size. The snapshot camera draws into it and the background image
        // shows it.
        _renderTexture = new RenderTexture(System.Math.Max(1, Screen.width), System.Math.Max(1, Screen.height), 16) { filterMode = FilterMode.Point };
        if (_backgroundImage is not null) _backgroundImage.texture = _renderTexture;
        if (_snapshotCamera is not null) _snapshotCamera.targetTexture = _renderTexture;
        // Must happen before a mini game applies its own light settings, or those would be taken
        // as the defaults and come back after each disposal.
        DefaultRenderSettings.Capture();
        // The LevelManager events are static and keep this instance reachable, so OnDestroy has to
        // remove the same three handlers. A second Initialize would hook them twice and start two
        // mini games per load.
        LevelManager.LevelDataLoaded += OnLevelDataLoaded;
        LevelManager.LevelRestarted += OnLevelRestarted;
        LevelManager.LevelSessionStarted += OnLevelSessionStarted;
    }

    protected override void OnDestroy()
    {
        LevelManager.LevelDataLoaded -= OnLevelDataLoaded;
        LevelManager.LevelRestarted -= OnLevelRestarted;
        LevelManager.LevelSessionStarted -= OnLevelSessionStarted;
    }

    // ---- start ----

    public void OnLevelDataLoaded(bool restarted)
    {
        var session = LevelManager.Session;
        // Without a session or a mini game template there is nothing to start, and the load is
        // passed over silently.
        if (session?.MiniGameManagerPrefab is not { } prefab) return;
        StartMiniGame(session.MiniGameType, session.MiniGameLevelIndex, prefab, restarted);
    }

    public void StartMiniGame(MiniGameTypes type, int miniGameLevel, MiniGameManager manager, bool restarted)
    {
        // The alive test separates a mini game that is really still running from a stale reference
        // to a destroyed one. Only the former is disposed, with isFinished false, so no finished
        // event reaches subscribers for it.
        if (CurrentMiniGameManager is { } previous && World.IsAlive(previous))
        {
            Log.Warning($"A mini game ({previous.GameType}) was still current when the next one started; it is disposed without a finished event.");
            DisposeMiniGame(false, false);
        }
        _miniGameLevelIndex = miniGameLevel;
        var copy = world.Instantiate(manager.sceneObject, transform, worldPositionStays: true);
        var game = copy.GetComponent<MiniGameManager>()!;
        CurrentMiniGameManager = game;
        // Subscribed before BeforeActivationMiniGame, because the events raised from there on are
        // what moves the sequence forward.
        Subscribe(game);

        // First of the two front points: a micro game that is not 2D runs here, before the mini
        // game is activated. A 2D one fails this check and gets its turn in
        // OnBeforeActivatedFinished.
        if (TryOrderEntry(GameConfig.FrontMicroGameOrder, out var front)
            && MicroGames.CheckMicroGameShouldOpenOutsideOfMinigamesActivation(game.GameType, front, restarted, SessionGameType, game.IsRewardedObjectsValid(), game.ObjectPrizeForRewardedObjectPopupWithMoney))
        {
            // Declared as null first so that the lambdas can unsubscribe themselves and one
            // another.
            Action<MicroGames.MicroGameManager>? onStarted = null;
            Action<bool>? onFinished = null;
            Action<MicroGameTypes>? onFailed = null;
            // A micro game that is not 2D switches the transition camera off once it has started;
            // a 2D one leaves the camera as it is.
            onStarted = micro =>
            {
                MicroGameSystemManager.MicroGameStarted -= onStarted;
                if (!micro.Is2DGame && _transitionCamera is not null) _transitionCamera.enabled = false;
            };
            onFinished = _ =>
            {
                // Removes all three handlers, including the started one, which is still attached
                // when the micro game failed before it could start.
                MicroGameSystemManager.MicroGameStarted -= onStarted;
                MicroGameSystemManager.MicroGameFinished -= onFinished;
                MicroGameSystemManager.MicroGameOpenFailed -= onFailed;
                // The player may have left for another mini game during the wait; then the
                // captured game is no longer current and must not be activated.
                if (ReferenceEquals(CurrentMiniGameManager, game)) game.BeforeActivationMiniGame(_miniGameLevelIndex, false);
            };
            // A failed open takes the same path as a finish without a reward, so a missing
            // template cannot hold up the mini game.
            onFailed = _ => onFinished(false);
            // Attached before OpenMicroGame, which raises the failure event at once when the
            // address is invalid; attached later, the wait would not end.
            MicroGameSystemManager.MicroGameStarted += onStarted;
            MicroGameSystemManager.MicroGameFinished += onFinished;
            MicroGameSystemManager.MicroGameOpenFailed += onFailed;
            MicroGames.OpenMicroGame(game, front);
            return;
        }
        game.BeforeActivationMiniGame(_miniGameLevelIndex, restarted);
    }

    /// <summary>
    /// Throws instead of returning null, as the sequence cannot decide its next step without the
    /// micro-game manager.
    /// </summary>
    private MicroGameSystemManager MicroGames => GameManager.MicroGameSystemManager ?? throw new InvalidOperationException("No micro-game system manager below the game root.");

    private static string SessionGameType => LevelManager.Session?.GameType ?? "";

    /// <summary>
    /// Must stay the mirror image of Unsubscribe: a handler added here but not removed there could
    /// still drive this manager after the mini game was disposed.
    /// </summary>
    private void Subscribe(MiniGameManager game)
    {
        game.RestartedInternally += OnRestartedInternally;
        game.ClosingMiniGameSequenceFinished += OnMiniGameFinished;
        game.BeforeActivatedFinished += OnBeforeActivatedFinished;
        game.AfterActivatedFinished += OnAfterActivatedFinished;
        game.ClosingMiniGameSequenceStarted += OnClosingMiniGameSequenceStarted;
        game.DelayedClosingMiniGameSequenceStarted += OnDelayedClosingMiniGameSequenceStarted;
        game.BeforeDeactivateFinished += OnBeforeDeactivateFinished;
        game.AfterDeactivateFinished += OnAfterDeactivateFinished;
        game.RewardedPopupOpening += OnRewardedPopupOpening;
        game.Scored += OnMiniGameScored;
        game.SecondaryScored += OnMiniGameSecondaryScored;
        game.InGameKeyCollected += OnMiniGameInGameKeyCollected;
    }

    private void Unsubscribe(MiniGameManager game)
    {
        game.RestartedInternally -= OnRestartedInternally;
        game.ClosingMiniGameSequenceFinished -= OnMiniGameFinished;
        game.BeforeActivatedFinished -= OnBeforeActivatedFinished;
        game.AfterActivatedFinished -= OnAfterActivatedFinished;
        game.ClosingMiniGameSequenceStarted -= OnClosingMiniGameSequenceStarted;
        game.DelayedClosingMiniGameSequenceStarted -= OnDelayedClosingMiniGameSequenceStarted;
        game.BeforeDeactivateFinished -= OnBeforeDeactivateFinished;
        game.AfterDeactivateFinished -= OnAfterDeactivateFinished;
        game.RewardedPopupOpening -= OnRewardedPopupOpening;
        game.Scored -= OnMiniGameScored;
        game.SecondaryScored -= OnMiniGameSecondaryScored;
        game.InGameKeyCollected -= OnMiniGameInGameKeyCollected;
    }

    /// <summary>The order entry of the running level: the micro-game type it selects (entry n selects type n − 1).</summary>
    internal static bool TryOrderEntry(List<int>? order, out MicroGameTypes type)
    {
        // With the order 0, 3 and ModdedLevelIndex 1, the entry is 3 and the type is 2, Spinner.
        // True means that the level has an entry, not that the type exists: an entry of 0 gives
        // type -1, and the condition check that follows then turns it down.
        type = default;
        var session = LevelManager.Session;
        if (order is null || order.Count == 0 || session is null) return false;
        int index = session.ModdedLevelIndex;
        if (index < 0 || index >= order.Count) return false;
        type = (MicroGameTypes)(order[index] - 1);
        return true;
    }

    public void OnBeforeActivatedFinished(bool isRestarted)
    {
        // The scene object is made active before the 2D check, so a 2D front micro game opens
        // while the mini game is already active behind it. With no such micro game, activation
        // goes on at once.
        if (CurrentMiniGameManager is not { } game) return;
        game.sceneObject.SetActive(true);
        if (TryOrderEntry(GameConfig.FrontMicroGameOrder, out var front)
            && MicroGames.CheckMicroGameShouldOpenInsideOfMinigamesActivation(game.GameType, front, isRestarted, SessionGameType, game.IsRewardedObjectsValid(), game.ObjectPrizeForRewardedObjectPopupWithMoney))
        {
            // The wait is set up before the open because a failed open may be announced before
            // OpenMicroGame returns.
            WaitForMicroGame(() => ContinueActivation(game, isRestarted));
            MicroGames.OpenMicroGame(game, front);
            return;
        }
        ContinueActivation(game, isRestarted);
    }

    /// <summary>Runs <paramref name="then"/> once, when the next micro game finishes or fails to open.</summary>
    private static void WaitForMicroGame(Action then, bool removeStarted = false)
    {
        Action<MicroGames.MicroGameManager>? onStarted = null;
        Action<bool>? onFinished = null;
        Action<MicroGameTypes>? onFailed = null;
        // Unsubscribes before it calls the continuation, so the continuation may open further
        // micro games without being run again by their finish. The events carry no link to the
        // opened micro game, so the first finish or failure after subscribing ends the wait.
        void Done()
        {
            if (onStarted is not null) MicroGameSystemManager.MicroGameStarted -= onStarted;
            MicroGameSystemManager.MicroGameFinished -= onFinished;
            MicroGameSystemManager.MicroGameOpenFailed -= onFailed;
            then();
        }
        if (removeStarted)
        {
            onStarted = _ => MicroGameSystemManager.MicroGameStarted -= onStarted;
            MicroGameSystemManager.MicroGameStarted += onStarted;
        }
        onFinished = _ => Done();
        onFailed = _ => Done();
        MicroGameSystemManager.MicroGameFinished += onFinished;
        MicroGameSystemManager.MicroGameOpenFailed += onFailed;
    }

    private void ContinueActivation(MiniGameManager game, bool isRestarted)
    {
        // May run after a wait, so a mini game that was disposed or replaced meanwhile is dropped
        // here without touching the clock or the overlays.
        if (!ReferenceEquals(CurrentMiniGameManager, game)) return;
        MicroGames.OpenStayingOpenMicroGames(game, isRestarted);
        var session = LevelManager.Session;
        var ui = GameManager.UIManager;
        if (ui is not null && session is not null)
        {
            if (session.IsPrimaryMoneyBubbledLevel) ui.OpenOverlay(OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI, null);
            if (session.IsSecondaryMoneyBubbledLevel) ui.OpenOverlay(OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI, null);
        }
        // The clock starts after any front micro game has ended, so time spent there is not
        // counted. Starting at 12 and stopping at 47.5 gives 35.5 seconds.
        _gamePlayTimeSentOnThisGameplay = false;
        _gamePlayTime = 0;
        _gamePlayStartTime = Time.time;
        game.AfterActivationMiniGame();
        // AfterActivationMiniGame can lead to disposal before it returns. Disposal would then have
        // removed its listeners already, and adding them now would leave them attached to a
        // destroyed game.
        if (!ReferenceEquals(CurrentMiniGameManager, game) || !game.HasFailScreen) return;
        // These three sources are not events of the mini game, so Unsubscribe does not cover them.
        // DisposeMiniGame removes them under the same HasFailScreen test, which must therefore
        // give the same answer both times.
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, game.OnRewardedAdWatched);
        RewardedOptionPopupUI.WatchRewardedButtonClicked += game.OnRewardedPressed;
        RewardedOptionPopupUI.NoThanksClicked += game.OnNoThanksPressed;
    }

    public void OnAfterActivatedFinished()
    {
        if (CurrentMiniGameManager is not { } game) return;
        // The transition camera stays on until the mini game reports that it is fully activated,
        // and is switched off before the start is announced.
        if (_transitionCamera is not null) _transitionCamera.enabled = false;
        EventGuard.Raise(S.miniGameStarted, game.GameType, nameof(MiniGameStarted));
        if (game.HideRestartButton) S.miniGameStartedWithHideRestartOption?.Invoke();
    }

    public void OnLevelSessionStarted() { }

    // ---- finish ----

    public void OnClosingMiniGameSequenceStarted(bool isSuccessful) => MicroGames.CloseMicroGamesOnMiniGameFinish();

    public void OnDelayedClosingMiniGameSequenceStarted()
    {
        // The game is captured now and compared again later, so a late AllMicroGamesFinished
        // cannot make a newer mini game vanish.
        var game = CurrentMiniGameManager;
        Action? onAll = null;
        onAll = () =>
        {
            MicroGameSystemManager.AllMicroGamesFinished -= onAll;
            if (game is not null && ReferenceEquals(CurrentMiniGameManager, game)) game.VanishMinigame();
        };
        // Attached before the close call, because that call raises the event at once when no micro
        // game is open.
        MicroGameSystemManager.AllMicroGamesFinished += onAll;
        MicroGames.CloseMicroGamesOnMiniGameDelayedFinish();
    }

    public void OnMiniGameFinished(bool isSuccessful, Dictionary<string, object>? parameters)
    {
        // The clock must stop before the report, which sends the stored time as the level's
        // duration.
        StopGameplayClock();
        // The report is left out when GameManager.IsCallableMGS is set; the closing sequence goes
        // on either way.
        if (!GameManager.IsCallableMGS) SendLevelCompleteAnalyticEvent(isSuccessful, parameters);
        CurrentMiniGameManager?.BeforeDeactivateMiniGame();
    }

    public void OnBeforeDeactivateFinished(bool restarted)
    {
        if (CurrentMiniGameManager is not { } game) return;
        // Closes both floating money overlays without asking whether ContinueActivation opened
        // them for this level.
        if (GameManager.UIManager is { } ui)
        {
            ui.CloseOverlay(OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI, null);
            ui.CloseOverlay(OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI, null);
        }
        // First of the two end points: a 2D micro game opens here, before the snapshot and before
        // the mini game deactivates. Others wait until OnAfterDeactivateFinished.
        if (TryOrderEntry(GameConfig.EndMicroGameOrder, out var end)
            && MicroGames.CheckMicroGameShouldOpenInsideOfMinigamesActivation(game.GameType, end, restarted, SessionGameType, game.IsRewardedObjectsValid(), game.ObjectPrizeForRewardedObjectPopupWithMoney))
        {
            WaitForMicroGame(() => SnapshotAndDeactivate(game), removeStarted: true);
            MicroGames.OpenMicroGame(game, end);
            return;
        }
        SnapshotAndDeactivate(game);
    }

    private void SnapshotAndDeactivate(MiniGameManager game)
    {
        // Checked here because a micro game may have run in between, and again in the callback
        // because the snapshot takes half a second to complete.
        if (!ReferenceEquals(CurrentMiniGameManager, game)) return;
        Snapshot(game.MiniGameCamera, false, () =>
        {
            // The transition camera comes back before the mini game goes on to deactivate, so
            // there is still a camera at work when the game's own stops. It is enabled even when
            // the captured game is no longer current.
            if (_transitionCamera is not null) _transitionCamera.enabled = true;
            if (ReferenceEquals(CurrentMiniGameManager, game)) game.AfterDeactivateMinigame();
        });
    }

    public void OnAfterDeactivateFinished(bool isSuccessful)
    {
        // Stored first, as the continuation below reads the field after the end micro game has
        // finished.
        _isSuccessful = isSuccessful;
        var game = CurrentMiniGameManager;
        // Second end point, for a micro game that is not 2D. The mini game is disposed only after
        // that micro game ends or fails to open; without one it is disposed at once.
        if (game is not null && TryOrderEntry(GameConfig.EndMicroGameOrder, out var end)
            && MicroGames.CheckMicroGameShouldOpenOutsideOfMinigamesActivation(game.GameType, end, false, SessionGameType, game.IsRewardedObjectsValid(), game.ObjectPrizeForRewardedObjectPopupWithMoney))
        {
            WaitForMicroGame(() => { if (ReferenceEquals(CurrentMiniGameManager, game)) DisposeMiniGame(true, _isSuccessful); });
            MicroGames.OpenMicroGame(game, end);
            return;
        }
        DisposeMiniGame(true, isSuccessful);
    }

    public void DisposeMiniGame(bool isFinished, bool isSuccesful)
    {
        // A second call finds no current mini game and does nothing, so the finished event cannot
        // be raised twice for one run.
        if (CurrentMiniGameManager is not { } game) return;
        // Comes first, so that nothing the mini game raises while it is torn down can restart the
        // sequence.
        Unsubscribe(game);
        if (game.HasFailScreen)
        {
            OrvaneSDK.RemoveListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, game.OnRewardedAdWatched);
            RewardedOptionPopupUI.WatchRewardedButtonClicked -= game.OnRewardedPressed;
            RewardedOptionPopupUI.NoThanksClicked -= game.OnNoThanksPressed;
        }
        RestoreDefaultRenderSettings();
        // Read into locals before the scene object is destroyed, since the finished events below
        // still need them.
        var type = game.GameType;
        bool hideRestart = game.HideRestartButton;
        var attributes = game.AttributeLevels;
        int endScore = game.EndGameScore;
        var feedback = game.GainScoreFeedbackTypes;
        world.Destroy(game.sceneObject);
        // Cleared before the finished event, so a subscriber that starts the next mini game from
        // it does not meet this one as still current.
        CurrentMiniGameManager = null;
        // Restarts and replacements stop here: the mini game is gone, but it did not finish.
        if (!isFinished) return;
        // The result travels as one object array that subscribers read by position: success, a
        // constant false, attribute levels, end score and score feedback types. Adding or
        // reordering elements changes what they receive.
        if (S.miniGameFinished is not null)
            EventGuard.Raise(S.miniGameFinished, type, (object)new object[] { isSuccesful, false, attributes, endScore, feedback }, nameof(MiniGameFinished));
        if (hideRestart) S.miniGameFinishedWithHideRestartOption?.Invoke();
    }

    private static void RestoreDefaultRenderSettings()
    {
        RenderSettings.skybox = DefaultRenderSettings.Skybox;
        // Switched on again because OpenLightAndShadowSettingsOverridedPrefab deactivates the
        // default sun when a mini game brings its own. The alive test covers a sun that was
        // destroyed in the meantime.
        if (DefaultRenderSettings.SunSource is { } sun && World.IsAlive(sun)) sun.sceneObject.SetActive(true);
        RenderSettings.ambientMode = DefaultRenderSettings.UseSkyboxAsEnvironmentLightning ? AmbientMode.Trilight : AmbientMode.Flat;
        RenderSettings.sun = DefaultRenderSettings.SunSource;
        RenderSettings.fog = DefaultRenderSettings.UseFog;
        RenderSettings.fogMode = DefaultRenderSettings.FogMode;
        RenderSettings.fogColor = DefaultRenderSettings.FogColor;
        RenderSettings.fogStartDistance = DefaultRenderSettings.FogStart;
        RenderSettings.fogEndDistance = DefaultRenderSettings.FogEnd;
        RenderSettings.fogDensity = DefaultRenderSettings.FogStrength;
        // Comes last so that the refresh works from the values just written.
        RenderSettings.RefreshEnvironment();
    }

    // ---- restarts ----

    public void OnRestartedInternally()
    {
        // The pattern also fails when there is no current mini game, so that case is announced as
        // a restart without an own restart option.
        if (CurrentMiniGameManager is { HasOwnRestartSystem: true }) S.miniGameRestartedWithHasOwnRestartOption?.Invoke();
        else S.miniGameRestartedWithoutOwnRestartOption?.Invoke();
    }

    public void OnLevelRestarted()
    {
        StopGameplayClock();
        // A mini game with its own restart system survives the restart. The others are disposed as
        // unfinished, so the success argument is not passed on and the next level load creates a
        // fresh copy.
        if (CurrentMiniGameManager is { HasOwnRestartSystem: false }) DisposeMiniGame(false, true);
    }

    // ---- pause ----

    public void PauseMinigame(bool deactivateMinigame)
    {
        var ui = GameManager.UIManager;
        if (ui is not null)
        {
            // Only overlays that are open now are remembered, so a resume does not open one that
            // was not showing.
            if (UIManager.IsOverlayOpen(OverlayTypes.TutorialHandOverlayUI)) _toBeClosedOverlaysList.Add(OverlayTypes.TutorialHandOverlayUI);
            if (UIManager.IsOverlayOpen(OverlayTypes.MiniGameDescriptionOverlayUI)) _toBeClosedOverlaysList.Add(OverlayTypes.MiniGameDescriptionOverlayUI);
            // Closes the whole remembered list, including entries left from an earlier pause that
            // has not been resumed.
            foreach (var overlay in _toBeClosedOverlaysList) ui.CloseOverlay(overlay, null);
        }
        if (deactivateMinigame && CurrentMiniGameManager is { } game) game.sceneObject.SetActive(false);
    }

    public void ResumeMinigame(bool activateMinigame)
    {
        var ui = GameManager.UIManager;
        // Reopens in the order of closing. The description and the tutorial hand are also
        // restarted, even when there is no UI manager to reopen them.
        foreach (var overlay in _toBeClosedOverlaysList)
        {
            ui?.OpenOverlay(overlay, null);
            if (overlay == OverlayTypes.MiniGameDescriptionOverlayUI) MiniGameDescriptionOverlayUI.RestartDescription();
            if (overlay == OverlayTypes.TutorialHandOverlayUI) TutorialManager.RestartTutorialHand();
        }
        _toBeClosedOverlaysList = new List<OverlayTypes>();
        if (CurrentMiniGameManager is not { } game) return;
        // The mini game's light settings are applied again on every resume, and before its scene
        // object becomes active, so it does not show under other settings.
        OpenLightAndShadowSettingsOverridedPrefab(game);
        if (activateMinigame) game.sceneObject.SetActive(true);
    }

    // ---- light and shadow ----

    public static void OpenLightAndShadowSettingsOverridedPrefab(ILightAndShadowSettingsOverridable s)
    {
        var defaults = S.defaults;
        RenderSettings.skybox = s.Skybox ?? defaults.Skybox;
        // A destroyed default sun is treated as none, so the branches below do not touch its scene
        // object.
        var defaultSun = defaults.SunSource is { } d && World.IsAlive(d) ? d : null;
        // One sun is meant to shine at a time. Without an own sun the default is set and
        // activated; with one, the default is deactivated, unless both are the same light, which
        // would switch off the sun just chosen.
        if (s.SunSource is null)
        {
            RenderSettings.sun = defaultSun;
            defaultSun?.sceneObject.SetActive(true);
        }
        else
        {
            RenderSettings.sun = s.SunSource;
            if (defaultSun is not null && !ReferenceEquals(defaultSun, s.SunSource)) defaultSun.sceneObject.SetActive(false);
        }
        RenderSettings.ambientMode = s.UseSkyboxAsEnvironmentLightning ? AmbientMode.Trilight : AmbientMode.Flat;
        // Opaque black stands for a colour that was not set. An override of 0, 0, 0, 1 therefore
        // takes the default, and a mini game that wants black ambient light cannot get it by that
        // exact value.
        RenderSettings.ambientLight = IsOpaqueBlack(s.AmbientColor) ? defaults.AmbientColor : s.AmbientColor;
        RenderSettings.defaultReflectionMode = DefaultReflectionMode.Custom;
        // The own cubemap wins, then the default if the override asks for it; with neither, the
        // reflection is cleared.
        RenderSettings.customReflection = s.Cubemap ?? (s.UseDefaultCubeMap ? defaults.Cubemap : null);
        RenderSettings.shadowDistance = s.UseCustomShadowDistance ? s.CustomShadowDistance : defaults.CustomShadowDistance;
        // Fog is taken as a whole from one side: without UseFog, the override's colour, mode and
        // distances are ignored and the defaults apply, which may themselves have fog on.
        if (s.UseFog)
        {
            RenderSettings.fog = true;
            RenderSettings.fogMode = s.FogMode;
            RenderSettings.fogColor = s.FogColor;
            RenderSettings.fogStartDistance = s.FogStart;
            RenderSettings.fogEndDistance = s.FogEnd;
            RenderSettings.fogDensity = s.FogStrength;
        }
        else
        {
            RenderSettings.fog = defaults.UseFog;
            RenderSettings.fogMode = defaults.FogMode;
            RenderSettings.fogColor = defaults.FogColor;
            RenderSettings.fogStartDistance = defaults.FogStart;
            RenderSettings.fogEndDistance = defaults.FogEnd;
            RenderSettings.fogDensity = defaults.FogStrength;
        }
        RenderSettings.RefreshEnvironment();
    }

    private static bool IsOpaqueBlack(Color c)
    {
        // Compares the squared distance to 0, 0, 0, 1 with a limit of about 1e-10, so each channel
        // may be off by roughly 0.00001. Red at 0.01 gives 0.0001 and counts as a colour;
        // transparent black gives 1 and does too.
        float dr = c.r, dg = c.g, db = c.b, da = c.a - 1f;
        return dr * dr + dg * dg + db * db + da * da < 9.99999944e-11f;
    }

    // ---- snapshot ----

    public void Snapshot(Camera targetCamera, bool isInstant, Action? onComplete)
    {
        var snap = _snapshotCamera;
        // The callback still runs without a snapshot camera, because SnapshotAndDeactivate
        // continues the closing sequence from it.
        if (snap is null)
        {
            onComplete?.Invoke();
            return;
        }
        // The snapshot camera takes on the target's pose, background, clipping planes and
        // projection, so the still picture matches the last view of the mini game.
        snap.transform.SetPositionAndRotation(targetCamera.transform.position, targetCamera.transform.rotation);
        snap.clearFlags = targetCamera.clearFlags;
        snap.backgroundColor = targetCamera.backgroundColor;
        int uiLayer = LayerMask.NameToLayer("UI");
        // Clears the UI layer's bit so that the picture holds the scene without the interface; for
        // layer 5 that is the bit with value 32. The test for a negative index is needed because
        // C# would turn a shift by -1 into a shift by 31 and hide an unrelated layer.
        snap.cullingMask = uiLayer >= 0 ? targetCamera.cullingMask & ~(1 << uiLayer) : targetCamera.cullingMask;
        snap.nearClipPlane = targetCamera.nearClipPlane;
        snap.farClipPlane = targetCamera.farClipPlane;
        snap.orthographic = targetCamera.orthographic;
        snap.orthographicSize = targetCamera.orthographicSize;
        snap.fieldOfView = targetCamera.fieldOfView;
        snap.enabled = true;
        snap.Render();
        // The background image shows the render target from its first picture on.
        if (_backgroundImage is not null) _backgroundImage.enabled = true;
        // An instant snapshot completes before the method returns. The other kind keeps the camera
        // enabled for half a second and calls back then, so its caller must check again what is
        // still current.
        if (isInstant)
        {
            snap.enabled = false;
            onComplete?.Invoke();
            return;
        }
        Tweens.DelayedCall(0.5f, () =>
        {
            snap.enabled = false;
            onComplete?.Invoke();
        }).SetLink(sceneObject);
    }

    // ---- gameplay clock ----

    private void StopGameplayClock()
    {
        // The first stop wins: a level restart that follows a finish does not lengthen the time
        // already reported.
        if (_gamePlayTimeSentOnThisGameplay) return;
        _gamePlayTime = Time.time - _gamePlayStartTime;
        _gamePlayTimeSentOnThisGameplay = true;
    }

    public void OnRewardedPopupOpening()
    {
        // Stores the time reached so far without stopping the clock, so a later stop still
        // measures up to its own moment.
        if (!_gamePlayTimeSentOnThisGameplay) _gamePlayTime = Time.time - _gamePlayStartTime;
    }

    public float GetGameplayTime(bool reset, bool stopNow)
    {
        // A stopped clock asked with stopNow gives its stored time; other calls measure afresh and
        // store the result. Started at 10 and stopped at 25 it gives 15, and still 15 when asked
        // the same way at 30. Either flag leaves the clock marked as stopped, and the start time
        // is kept until the next activation.
        if (stopNow && _gamePlayTimeSentOnThisGameplay) return _gamePlayTime;
        if (stopNow) _gamePlayTimeSentOnThisGameplay = true;
        _gamePlayTime = Time.time - _gamePlayStartTime;
        if (reset) _gamePlayTimeSentOnThisGameplay = true;
        return _gamePlayTime;
    }

    // ---- reports and relays ----

    public void SendLevelCompleteAnalyticEvent(bool isSuccessful, Dictionary<string, object>? parameters)
    {
        var map = new Dictionary<string, object>
        {
            ["ScreenName"] = "Game",
            ["IsSuccess"] = isSuccessful,
            ["m_LevelDuration"] = _gamePlayTime,
        };
        if (parameters is not null)
            foreach (var (key, value) in parameters) map[key] = value;
        OrvaneSDK.SendAnalyticEvent("GD_LevelComplete", map, Options);
        if (GameManager.ReelEventKeyHolder is { } holder && LevelManager.Session is { } session)
        {
            // The pairs count levels from 1 and the session from 0: index 4 looks for level 5. The
            // loop stops at the first match, so at most one tracking event is sent per report.
            int level = session.CurrentLevelIndex + 1;
            foreach (var pair in holder.Pairs)
            {
                if (pair.Level != level) continue;
                OrvaneSDK.SendAppTrackingEvent(pair.Key, null, null);
                break;
            }
        }
    }

    internal static void RaiseMiniGameFinished(MiniGameTypes type, object parameters) => S.miniGameFinished?.Invoke(type, parameters);

    public void OnMiniGameScored(int score, FeedbackType[] feedbackList) => S.miniGameScored?.Invoke(score, feedbackList);
    public void OnMiniGameSecondaryScored(int score, FeedbackType[] feedbackList) => S.miniGameSecondaryScored?.Invoke(score, feedbackList);
    public void OnMiniGameInGameKeyCollected(Vector3 inMiniGameKeyPosition, Quaternion inMiniGameKeyRotation) =>
        S.miniGameInGameKeyCollected?.Invoke(inMiniGameKeyPosition, inMiniGameKeyRotation);
}
