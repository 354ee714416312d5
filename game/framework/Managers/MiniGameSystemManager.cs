using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using MiniGameSystem.Utilities;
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
    public Camera? _transitionCamera;
    public Camera? _snapshotCamera;
    public RawImage? _backgroundImage;
    public List<AssetReference> _minigameAssetReferenceList = new();
    public RenderTexture? _renderTexture;
    private List<OverlayTypes> _toBeClosedOverlaysList = new();
    internal float _gamePlayTime;
    internal float _gamePlayStartTime;
    internal bool _gamePlayTimeSentOnThisGameplay;
    private int _miniGameLevelIndex;
    private bool _isSuccessful;

    public static MiniGameManager? CurrentMiniGameManager { get; private set; }

    /// <summary>The overlays a pause closed, in order (an overlay closed by two pauses is listed twice).</summary>
    internal IReadOnlyList<OverlayTypes> ToBeClosedOverlays => _toBeClosedOverlaysList;

    private static Dictionary<string, object>? _options;
    private static Dictionary<string, object> Options => _options ??= new Dictionary<string, object> { ["WithGameProgress"] = true };

    public static event Action<MiniGameTypes>? MiniGameStarted;
    public static event Action<MiniGameTypes, object>? MiniGameFinished;
    public static event Action? MiniGameStartedWithHideRestartOption;
    public static event Action? MiniGameFinishedWithHideRestartOption;
    public static event Action? MiniGameRestartedWithoutOwnRestartOption;
    public static event Action? MiniGameRestartedWithHasOwnRestartOption;
    public static event Action<int, FeedbackType[]>? MiniGameScored;
    public static event Action<int, FeedbackType[]>? MiniGameSecondaryScored;
    public static event Action<Vector3, Quaternion>? MiniGameInGameKeyCollected;

    /// <summary>The scene's own render settings, used wherever a mini game or micro game leaves a setting to the default.</summary>
    public static class DefaultRenderSettings
    {
        public static Material? Skybox;
        public static Light? SunSource;
        public static bool UseSkyboxAsEnvironmentLightning;
        public static Color AmbientColor;
        public static Cubemap? Cubemap;
        public static bool UseDefaultCubeMap = true;
        public static bool UseCustomShadowDistance = true;
        public static float ShadowDistance;
        public static bool UseFog;
        public static Color FogColor;
        public static FogMode FogMode = FogMode.Linear;
        public static float FogStart;
        public static float FogEnd;
        public static float FogStrength;

        /// <summary>Takes the renderer's current settings as the defaults.</summary>
        public static void Capture()
        {
            Skybox = RenderSettings.skybox;
            SunSource = RenderSettings.sun;
            UseSkyboxAsEnvironmentLightning = RenderSettings.ambientMode == AmbientMode.Trilight;
            AmbientColor = RenderSettings.ambientLight;
            Cubemap = RenderSettings.customReflection;
            UseDefaultCubeMap = true;
            UseCustomShadowDistance = true;
            ShadowDistance = RenderSettings.shadowDistance;
            UseFog = RenderSettings.fog;
            FogColor = RenderSettings.fogColor;
            FogMode = RenderSettings.fogMode;
            FogStart = RenderSettings.fogStartDistance;
            FogEnd = RenderSettings.fogEndDistance;
            FogStrength = RenderSettings.fogDensity;
        }

        internal static void Reset()
        {
            Skybox = null;
            SunSource = null;
            UseSkyboxAsEnvironmentLightning = false;
            AmbientColor = default;
            Cubemap = null;
            UseDefaultCubeMap = true;
            UseCustomShadowDistance = true;
            ShadowDistance = 0;
            UseFog = false;
            FogColor = default;
            FogMode = FogMode.Linear;
            FogStart = FogEnd = FogStrength = 0;
        }
    }

    // ---- set-up ----

    public void Initialize(MiniGamesPrefabList miniGamesPrefabList)
    {
        _minigameAssetReferenceList = miniGamesPrefabList.MiniGamePrefabs;
        _renderTexture = new RenderTexture(System.Math.Max(1, Screen.width), System.Math.Max(1, Screen.height), 16) { filterMode = FilterMode.Point };
        if (_backgroundImage is not null) _backgroundImage.texture = _renderTexture;
        if (_snapshotCamera is not null) _snapshotCamera.targetTexture = _renderTexture;
        DefaultRenderSettings.Capture();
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
        if (session?.MiniGameManagerPrefab is not { } prefab) return;
        StartMiniGame(session.MiniGameType, session.MiniGameLevelIndex, prefab, restarted);
    }

    public void StartMiniGame(MiniGameTypes type, int miniGameLevel, MiniGameManager manager, bool restarted)
    {
        if (CurrentMiniGameManager is { } previous && World.IsAlive(previous))
        {
            Log.Warning($"A mini game ({previous.GameType}) was still current when the next one started; it is disposed without a finished event.");
            DisposeMiniGame(false, false);
        }
        _miniGameLevelIndex = miniGameLevel;
        var copy = world.Instantiate(manager.sceneObject, transform, worldPositionStays: true);
        var game = copy.GetComponent<MiniGameManager>()!;
        CurrentMiniGameManager = game;
        Subscribe(game);

        if (TryOrderEntry(GameConfig.FrontMicroGameOrder, out var front)
            && MicroGames.CheckMicroGameShouldOpenOutsideOfMinigamesActivation(game.GameType, front, restarted, SessionGameType, game.IsRewardedObjectsValid(), game.ObjectPrizeForRewardedObjectPopupWithMoney))
        {
            Action<MicroGames.MicroGameManager>? onStarted = null;
            Action<bool>? onFinished = null;
            Action<MicroGameTypes>? onFailed = null;
            onStarted = micro =>
            {
                MicroGameSystemManager.MicroGameStarted -= onStarted;
                if (!micro.Is2DGame && _transitionCamera is not null) _transitionCamera.enabled = false;
            };
            onFinished = _ =>
            {
                MicroGameSystemManager.MicroGameStarted -= onStarted;
                MicroGameSystemManager.MicroGameFinished -= onFinished;
                MicroGameSystemManager.MicroGameOpenFailed -= onFailed;
                if (ReferenceEquals(CurrentMiniGameManager, game)) game.BeforeActivationMiniGame(_miniGameLevelIndex, false);
            };
            onFailed = _ => onFinished(false);
            MicroGameSystemManager.MicroGameStarted += onStarted;
            MicroGameSystemManager.MicroGameFinished += onFinished;
            MicroGameSystemManager.MicroGameOpenFailed += onFailed;
            MicroGames.OpenMicroGame(game, front);
            return;
        }
        game.BeforeActivationMiniGame(_miniGameLevelIndex, restarted);
    }

    private MicroGameSystemManager MicroGames => GameManager.MicroGameSystemManager ?? throw new InvalidOperationException("No micro-game system manager below the game root.");

    private static string SessionGameType => LevelManager.Session?.GameType ?? "";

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
        if (CurrentMiniGameManager is not { } game) return;
        game.sceneObject.SetActive(true);
        if (TryOrderEntry(GameConfig.FrontMicroGameOrder, out var front)
            && MicroGames.CheckMicroGameShouldOpenInsideOfMinigamesActivation(game.GameType, front, isRestarted, SessionGameType, game.IsRewardedObjectsValid(), game.ObjectPrizeForRewardedObjectPopupWithMoney))
        {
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
        if (!ReferenceEquals(CurrentMiniGameManager, game)) return;
        MicroGames.OpenStayingOpenMicroGames(game, isRestarted);
        var session = LevelManager.Session;
        var ui = GameManager.UIManager;
        if (ui is not null && session is not null)
        {
            if (session.IsPrimaryMoneyBubbledLevel) ui.OpenOverlay(OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI, null);
            if (session.IsSecondaryMoneyBubbledLevel) ui.OpenOverlay(OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI, null);
        }
        _gamePlayTimeSentOnThisGameplay = false;
        _gamePlayTime = 0;
        _gamePlayStartTime = Time.time;
        game.AfterActivationMiniGame();
        if (!ReferenceEquals(CurrentMiniGameManager, game) || !game.HasFailScreen) return;
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, game.OnRewardedAdWatched);
        RewardedOptionPopupUI.WatchRewardedButtonClicked += game.OnRewardedPressed;
        RewardedOptionPopupUI.NoThanksClicked += game.OnNoThanksPressed;
    }

    public void OnAfterActivatedFinished()
    {
        if (CurrentMiniGameManager is not { } game) return;
        if (_transitionCamera is not null) _transitionCamera.enabled = false;
        EventGuard.Raise(MiniGameStarted, game.GameType, nameof(MiniGameStarted));
        if (game.HideRestartButton) MiniGameStartedWithHideRestartOption?.Invoke();
    }

    public void OnLevelSessionStarted() { }

    // ---- finish ----

    public void OnClosingMiniGameSequenceStarted(bool isSuccessful) => MicroGames.CloseMicroGamesOnMiniGameFinish();

    public void OnDelayedClosingMiniGameSequenceStarted()
    {
        var game = CurrentMiniGameManager;
        Action? onAll = null;
        onAll = () =>
        {
            MicroGameSystemManager.AllMicroGamesFinished -= onAll;
            if (game is not null && ReferenceEquals(CurrentMiniGameManager, game)) game.VanishMinigame();
        };
        MicroGameSystemManager.AllMicroGamesFinished += onAll;
        MicroGames.CloseMicroGamesOnMiniGameDelayedFinish();
    }

    public void OnMiniGameFinished(bool isSuccessful, Dictionary<string, object>? parameters)
    {
        StopGameplayClock();
        if (!GameManager.IsCallableMGS) SendLevelCompleteAnalyticEvent(isSuccessful, parameters);
        CurrentMiniGameManager?.BeforeDeactivateMiniGame();
    }

    public void OnBeforeDeactivateFinished(bool restarted)
    {
        if (CurrentMiniGameManager is not { } game) return;
        if (GameManager.UIManager is { } ui)
        {
            ui.CloseOverlay(OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI, null);
            ui.CloseOverlay(OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI, null);
        }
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
        if (!ReferenceEquals(CurrentMiniGameManager, game)) return;
        Snapshot(game.MiniGameCamera, false, () =>
        {
            if (_transitionCamera is not null) _transitionCamera.enabled = true;
            if (ReferenceEquals(CurrentMiniGameManager, game)) game.AfterDeactivateMinigame();
        });
    }

    public void OnAfterDeactivateFinished(bool isSuccessful)
    {
        _isSuccessful = isSuccessful;
        var game = CurrentMiniGameManager;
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
        if (CurrentMiniGameManager is not { } game) return;
        Unsubscribe(game);
        if (game.HasFailScreen)
        {
            OrvaneSDK.RemoveListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, game.OnRewardedAdWatched);
            RewardedOptionPopupUI.WatchRewardedButtonClicked -= game.OnRewardedPressed;
            RewardedOptionPopupUI.NoThanksClicked -= game.OnNoThanksPressed;
        }
        RestoreDefaultRenderSettings();
        var type = game.GameType;
        bool hideRestart = game.HideRestartButton;
        var attributes = game.AttributeLevels;
        int endScore = game.EndGameScore;
        var feedback = game.GainScoreFeedbackTypes;
        world.Destroy(game.sceneObject);
        CurrentMiniGameManager = null;
        if (!isFinished) return;
        if (MiniGameFinished is not null)
            EventGuard.Raise(MiniGameFinished, type, (object)new object[] { isSuccesful, false, attributes, endScore, feedback }, nameof(MiniGameFinished));
        if (hideRestart) MiniGameFinishedWithHideRestartOption?.Invoke();
    }

    private static void RestoreDefaultRenderSettings()
    {
        RenderSettings.skybox = DefaultRenderSettings.Skybox;
        if (DefaultRenderSettings.SunSource is { } sun && World.IsAlive(sun)) sun.sceneObject.SetActive(true);
        RenderSettings.ambientMode = DefaultRenderSettings.UseSkyboxAsEnvironmentLightning ? AmbientMode.Trilight : AmbientMode.Flat;
        RenderSettings.sun = DefaultRenderSettings.SunSource;
        RenderSettings.fog = DefaultRenderSettings.UseFog;
        RenderSettings.fogMode = DefaultRenderSettings.FogMode;
        RenderSettings.fogColor = DefaultRenderSettings.FogColor;
        RenderSettings.fogStartDistance = DefaultRenderSettings.FogStart;
        RenderSettings.fogEndDistance = DefaultRenderSettings.FogEnd;
        RenderSettings.fogDensity = DefaultRenderSettings.FogStrength;
        RenderSettings.RefreshEnvironment();
    }

    // ---- restarts ----

    public void OnRestartedInternally()
    {
        if (CurrentMiniGameManager is { HasOwnRestartSystem: true }) MiniGameRestartedWithHasOwnRestartOption?.Invoke();
        else MiniGameRestartedWithoutOwnRestartOption?.Invoke();
    }

    public void OnLevelRestarted()
    {
        StopGameplayClock();
        if (CurrentMiniGameManager is { HasOwnRestartSystem: false }) DisposeMiniGame(false, true);
    }

    // ---- pause ----

    public void PauseMinigame(bool deactivateMinigame)
    {
        var ui = GameManager.UIManager;
        if (ui is not null)
        {
            if (UIManager.IsOverlayOpen(OverlayTypes.TutorialHandOverlayUI)) _toBeClosedOverlaysList.Add(OverlayTypes.TutorialHandOverlayUI);
            if (UIManager.IsOverlayOpen(OverlayTypes.MiniGameDescriptionOverlayUI)) _toBeClosedOverlaysList.Add(OverlayTypes.MiniGameDescriptionOverlayUI);
            foreach (var overlay in _toBeClosedOverlaysList) ui.CloseOverlay(overlay, null);
        }
        if (deactivateMinigame && CurrentMiniGameManager is { } game) game.sceneObject.SetActive(false);
    }

    public void ResumeMinigame(bool activateMinigame)
    {
        var ui = GameManager.UIManager;
        foreach (var overlay in _toBeClosedOverlaysList)
        {
            ui?.OpenOverlay(overlay, null);
            if (overlay == OverlayTypes.MiniGameDescriptionOverlayUI) MiniGameDescriptionOverlayUI.RestartDescription();
            if (overlay == OverlayTypes.TutorialHandOverlayUI) TutorialManager.RestartTutorialHand();
        }
        _toBeClosedOverlaysList = new List<OverlayTypes>();
        if (CurrentMiniGameManager is not { } game) return;
        OpenLightAndShadowSettingsOverridedPrefab(game);
        if (activateMinigame) game.sceneObject.SetActive(true);
    }

    // ---- light and shadow ----

    public static void OpenLightAndShadowSettingsOverridedPrefab(ILightAndShadowSettingsOverridable s)
    {
        RenderSettings.skybox = s.Skybox ?? DefaultRenderSettings.Skybox;
        var defaultSun = DefaultRenderSettings.SunSource is { } d && World.IsAlive(d) ? d : null;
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
        RenderSettings.ambientLight = IsOpaqueBlack(s.AmbientColor) ? DefaultRenderSettings.AmbientColor : s.AmbientColor;
        RenderSettings.defaultReflectionMode = DefaultReflectionMode.Custom;
        RenderSettings.customReflection = s.Cubemap ?? (s.UseDefaultCubeMap ? DefaultRenderSettings.Cubemap : null);
        RenderSettings.shadowDistance = s.UseCustomShadowDistance ? s.CustomShadowDistance : DefaultRenderSettings.ShadowDistance;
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
            RenderSettings.fog = DefaultRenderSettings.UseFog;
            RenderSettings.fogMode = DefaultRenderSettings.FogMode;
            RenderSettings.fogColor = DefaultRenderSettings.FogColor;
            RenderSettings.fogStartDistance = DefaultRenderSettings.FogStart;
            RenderSettings.fogEndDistance = DefaultRenderSettings.FogEnd;
            RenderSettings.fogDensity = DefaultRenderSettings.FogStrength;
        }
        RenderSettings.RefreshEnvironment();
    }

    private static bool IsOpaqueBlack(Color c)
    {
        float dr = c.r, dg = c.g, db = c.b, da = c.a - 1f;
        return dr * dr + dg * dg + db * db + da * da < 9.99999944e-11f;
    }

    // ---- snapshot ----

    public void Snapshot(Camera targetCamera, bool isInstant, Action? onComplete)
    {
        var snap = _snapshotCamera;
        if (snap is null)
        {
            onComplete?.Invoke();
            return;
        }
        snap.transform.SetPositionAndRotation(targetCamera.transform.position, targetCamera.transform.rotation);
        snap.clearFlags = targetCamera.clearFlags;
        snap.backgroundColor = targetCamera.backgroundColor;
        int uiLayer = LayerMask.NameToLayer("UI");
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
        if (_gamePlayTimeSentOnThisGameplay) return;
        _gamePlayTime = Time.time - _gamePlayStartTime;
        _gamePlayTimeSentOnThisGameplay = true;
    }

    public void OnRewardedPopupOpening()
    {
        if (!_gamePlayTimeSentOnThisGameplay) _gamePlayTime = Time.time - _gamePlayStartTime;
    }

    public float GetGameplayTime(bool reset, bool stopNow)
    {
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
            int level = session.CurrentLevelIndex + 1;
            foreach (var pair in holder.Pairs)
            {
                if (pair.Level != level) continue;
                OrvaneSDK.SendAppTrackingEvent(pair.Key, null, null);
                break;
            }
        }
    }

    public void OnMiniGameScored(int score, FeedbackType[] feedbackList) => MiniGameScored?.Invoke(score, feedbackList);
    public void OnMiniGameSecondaryScored(int score, FeedbackType[] feedbackList) => MiniGameSecondaryScored?.Invoke(score, feedbackList);
    public void OnMiniGameInGameKeyCollected(Vector3 inMiniGameKeyPosition, Quaternion inMiniGameKeyRotation) =>
        MiniGameInGameKeyCollected?.Invoke(inMiniGameKeyPosition, inMiniGameKeyRotation);

    internal static void ResetStaticsForTests()
    {
        CurrentMiniGameManager = null;
        _options = null;
        MiniGameStarted = null;
        MiniGameFinished = null;
        MiniGameStartedWithHideRestartOption = null;
        MiniGameFinishedWithHideRestartOption = null;
        MiniGameRestartedWithoutOwnRestartOption = null;
        MiniGameRestartedWithHasOwnRestartOption = null;
        MiniGameScored = null;
        MiniGameSecondaryScored = null;
        MiniGameInGameKeyCollected = null;
        DefaultRenderSettings.Reset();
    }
}
