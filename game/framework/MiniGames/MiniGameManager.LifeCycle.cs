/*
 * Drives one mini game from activation through play to closing, and reports each step through
 * events. A caller runs BeforeActivationMiniGame, activates the scene object, then calls
 * AfterActivationMiniGame. During play the game reports scores, keys and stages, and ends through
 * FinishMiniGame, which latches the result and schedules DelayedClosingMiniGameSequenceStarted. A
 * subscriber to that event, such as ManipulatorFinish, then calls VanishMinigame,
 * BeforeDeactivateMiniGame and AfterDeactivateMinigame in that order. RestartMiniGame clears the
 * latch so that the same instance can finish again.
 */
using Game.Framework;
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.MetaGames.CustomizableCharacter;
using MiniGameSystem.UI;
using com.orvane.sdk;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace MiniGameSystem.GameMechBehaviours.MiniGames;

/// <summary>
/// The base of every mini game: its type, light and shadow settings, score and rewarded-object settings,
/// and its side of the framework's life cycle. Each step raises an event that the mini-game system
/// manager has subscribed to, so the system manager sets the order of a start or a finish.
/// </summary>
public abstract partial class MiniGameManager
{
    /// <summary>For content authors only: a skybox changed while playing is not rendered; use the manipulator to refresh the cube map.</summary>
    public string Notes = "A skybox changed while playing is not rendered; refresh the cube map through the scene manipulator.";
    internal bool _hasRewardedObjects;
    public int ObjectPrizeForRewardedObjectPopupWithMoney;
    public bool RewardedObjectsShowIs2D;
    public bool RewardedObjectsShowIs3D;
    public HideableSpriteList RewardedObjectSpritesHideable = new();
    public HideableGameObjectList RewardedGameObjectsHideable = new();
    private Dictionary<string, object>? _finishParameters;
    internal MiniGameTypes _gameType;
    internal int _endGameScore;
    internal FeedbackType[] _gainScoreFeedbackTypes = [];
    /// <summary>
    /// Used for the end-of-game score only. If this is emptied, GainScore falls back to
    /// _gainScoreFeedbackTypes.
    /// </summary>
    internal FeedbackType[] _endgameGainScoreFeedbackTypes = [FeedbackType.ImageParticleFeedback];
    private bool _isRestarted;
    /// <summary>
    /// Latch set by FinishMiniGame and cleared by RestartMiniGame. While it is set, further
    /// finishes and second-chance popups are ignored.
    /// </summary>
    private bool _isFinished;
    private bool _isFinishedSuccessfully;

    public event Action? RestartedInternally;
    /// <summary>
    /// Carries the success flag and parameters stored by FinishMiniGame; both are still false and
    /// null if VanishMinigame runs without a finish.
    /// </summary>
    public event Action<bool, Dictionary<string, object>?>? ClosingMiniGameSequenceFinished;
    public event Action<bool>? BeforeActivatedFinished;
    public event Action? AfterActivatedFinished;
    public event Action<bool>? ClosingMiniGameSequenceStarted;
    public event Action? DelayedClosingMiniGameSequenceStarted;
    /// <summary>
    /// The flag tells whether this activation was a restart, whereas the flag of
    /// AfterDeactivateFinished tells whether the game was won.
    /// </summary>
    public event Action<bool>? BeforeDeactivateFinished;
    public event Action<bool>? AfterDeactivateFinished;
    public event Action? RewardedPopupOpening;
    public event Action<int, FeedbackType[]>? Scored;
    public event Action<int, FeedbackType[]>? SecondaryScored;
    /// <summary>
    /// The vector is a screen point computed by CollectKey, not a world position; the rotation is
    /// the key's world rotation.
    /// </summary>
    public event Action<Vector3, Quaternion>? InGameKeyCollected;

    private Tween? _delayedFinishTween;
    private bool _gameEndScoreGained;
    internal InLevelDecoration? _decorationInLevelEnvironment;
    private int _stageIndex;
    /// <summary>
    /// Measured from the system manager's gameplay start, not from engine start, so it can be
    /// subtracted from the next stage's time.
    /// </summary>
    private float _lastStageCompletedTime;
    private AttributeLevels _attributeLevels = new(0, 0, 0, 0, 0, 0);
    /// <summary>
    /// Scratch list reused by HandleCustomizableCharacter and empty between calls, so it keeps no
    /// reference to characters that are later removed.
    /// </summary>
    private readonly List<CustomizableCharacterBehaviour> _characters = new();

    /// <summary>Stands in for the game panel's positive feedback length in tests, until the panel has its feedback handler.</summary>
    private sealed class TestHooks { public float? panelFeedbackLength; }

    /// <summary>
    /// Null means no override, in which case PanelFeedbackLength asks the real panel. The value is
    /// held per engine.
    /// </summary>
    internal static float? PanelFeedbackLengthForTests
    {
        get => EngineLocal<TestHooks>.Existing?.panelFeedbackLength;
        set => EngineLocal<TestHooks>.Value.panelFeedbackLength = value;
    }

    // ---- light and shadow settings: a mini game starts with opaque black ambient (the default's) and grey fog ----

    protected MiniGameManager() : base(new LightAndShadowSettings
    {
        AmbientColor = Color.black,
        FogColor = Color.gray,
        FogEnd = 300f,
        FogStrength = 0.01f,
    })
    {
    }

    // ---- what each game answers ----

    public abstract Camera MiniGameCamera { get; }
    public abstract Canvas? MiniGameCanvas { get; }
    public abstract bool HasFailScreen { get; }
    public abstract bool HideRestartButton { get; }
    public abstract bool HasOwnKeyCollectionImplementation { get; }
    public abstract bool HasOwnRestartSystem { get; }
    /// <summary>
    /// The four hooks bracket the active period: this one runs after the rewarded object is handled
    /// and before characters refresh, the second once the object is active, the third before
    /// deactivation and the last when the object is already inactive.
    /// </summary>
    protected abstract void OnJustBeforeMiniGameActivated(int minigameLevelIndex);
    protected abstract void OnJustAfterMiniGameActivated();
    protected abstract void OnJustBeforeMiniGameDeActivated();
    protected abstract void OnJustAfterMiniGameDeActivated();

    public int EndGameScore => _endGameScore;
    public FeedbackType[] GainScoreFeedbackTypes => _gainScoreFeedbackTypes;
    public FeedbackType[] EndgameGainScoreFeedbackTypes => _endgameGainScoreFeedbackTypes;
    public MiniGameTypes GameType => _gameType;
    public List<Sprite> RewardedObjectSprites => RewardedObjectSpritesHideable.Object;
    public List<SceneObject> RewardedGameObjects => RewardedGameObjectsHideable.Object;
    public InLevelDecoration? DecorationInLevel => _decorationInLevelEnvironment;
    public AttributeLevels AttributeLevels => _attributeLevels;

    // ---- activation ----

    public void BeforeActivationMiniGame(int miniGameLevelIndex, bool restarted)
    {
        _stageIndex = 0;
        _lastStageCompletedTime = 0;
        _isRestarted = restarted;
        // Paired with the removal in AfterDeactivateMinigame. An activation without that later
        // call leaves this instance subscribed, and a second activation would then make the
        // handler run twice per change.
        GameDataManager.SelectedObjectChanged += HandleRewardedObject;
        HandleRewardedObject();
        OnJustBeforeMiniGameActivated(miniGameLevelIndex);
        HandleCustomizableCharacter();
        MiniGameSystemManager.OpenLightAndShadowSettingsOverridedPrefab(this);
        BeforeActivatedFinished?.Invoke(_isRestarted);
    }

    public void AfterActivationMiniGame()
    {
        MiniGameSystemManager.OpenLightAndShadowSettingsOverridedPrefab(this);
        sceneObject.SetActive(true);
        OnJustAfterMiniGameActivated();
        // Repeated from the before step so that characters added or switched by the activation
        // hook are refreshed too.
        HandleCustomizableCharacter();
        AfterActivatedFinished?.Invoke();
    }

    /// <summary>
    /// Runs once on activation and again on every SelectedObjectChanged while the game is
    /// subscribed, so an override must tolerate repeated calls.
    /// </summary>
    public virtual void HandleRewardedObject() { }

    public virtual void HandleCustomizableCharacter()
    {
        if (!GameManager.Initialized) return;
        sceneObject.GetComponentsInChildren(true, _characters);
        for (int i = 0; i < _characters.Count; i++) _characters[i].UpdateCharacterView();
        _characters.Clear();
    }

    // ---- finish ----

    public void FinishMiniGame(bool isSuccessful, float endWitDelay, Dictionary<string, object>? parameters)
    {
        // The first result wins: a loss reported after a win is dropped until RestartMiniGame
        // clears the latch.
        if (_isFinished) return;
        _isFinished = true;
        ClosingMiniGameSequenceStarted?.Invoke(isSuccessful);
        _finishParameters = parameters;
        _isFinishedSuccessfully = isSuccessful;
        float delay = endWitDelay;
        if (isSuccessful)
        {
            GainGameEndScore();
            // A win waits for most of the panel's feedback: with endWitDelay 0.01 and a length of
            // 2, the delay is 1.5 seconds. With no panel the length is 0, the difference is -0.5,
            // and endWitDelay is kept.
            delay = MathF.Max(endWitDelay, PanelFeedbackLength() - 0.5f);
        }
        // A restart may allow a second finish while the first delayed call is still pending;
        // killing that call keeps the closing event from being raised twice.
        _delayedFinishTween?.Kill();
        // Ignoring the time scale lets the closing start even when the game is paused or slowed,
        // and the link ties the call to the scene object.
        _delayedFinishTween = Tweens.DelayedCall(delay, () => DelayedClosingMiniGameSequenceStarted?.Invoke(), ignoreTimeScale: true).SetLink(sceneObject);
    }

    private static float PanelFeedbackLength()
    {
        if (PanelFeedbackLengthForTests is { } forTests) return forTests;
        var panel = GameManager.UIManager?.GetPanelUI<GamePanelUI>(PanelTypes.GamePanel);
        return panel?.GetPositiveImageParticleFeedbackAnimationLength() ?? 0f;
    }

    public void VanishMinigame()
    {
        TutorialManager.HideHand();
        ClosingMiniGameSequenceFinished?.Invoke(_isFinishedSuccessfully, _finishParameters);
    }

    public void BeforeDeactivateMiniGame()
    {
        OnJustBeforeMiniGameDeActivated();
        BeforeDeactivateFinished?.Invoke(_isRestarted);
    }

    public void AfterDeactivateMinigame()
    {
        // Must match the subscription in BeforeActivationMiniGame, or the event would keep this
        // manager reachable and go on calling it after it closes.
        GameDataManager.SelectedObjectChanged -= HandleRewardedObject;
        sceneObject.SetActive(false);
        OnJustAfterMiniGameDeActivated();
        AfterDeactivateFinished?.Invoke(_isFinishedSuccessfully);
    }

    public void RestartMiniGame()
    {
        // Cleared before the event, so a handler that reaches FinishMiniGame again is not ignored.
        _isFinished = false;
        RestartedInternally?.Invoke();
    }

    // ---- scores ----

    public virtual void GainScore(int scoreAmount, FeedbackType[]? feedbackTypes)
    {
        var kinds = feedbackTypes is null || feedbackTypes.Length == 0 ? _gainScoreFeedbackTypes : feedbackTypes;
        Scored?.Invoke(scoreAmount, kinds);
    }

    public virtual void GainSecondaryScore(int scoreAmount) => SecondaryScored?.Invoke(scoreAmount, _gainScoreFeedbackTypes);

    public virtual void GainGameEndScore()
    {
        // Pays at most once per instance, since neither activation nor restart clears the flag. A
        // zero or negative score leaves the flag unset.
        if (_gameEndScoreGained || _endGameScore <= 0) return;
        _gameEndScoreGained = true;
        GainScore(_endGameScore, _endgameGainScoreFeedbackTypes);
    }

    // ---- chest keys ----

    public void CollectKey(Transform keyTransform)
    {
        // Returning early avoids asking for the camera, which a game may refuse with an exception,
        // when nobody listens.
        if (InGameKeyCollected is null) return;
        var screen = MiniGameCamera.WorldToScreenPoint(keyTransform.position);
        InGameKeyCollected.Invoke(screen, keyTransform.rotation);
    }

    // ---- second chance ----

    public virtual void OpenRewardedPopup() => OpenRewardedPopupWith(0);

    public virtual void OpenRewardedPopup(int parameter) => OpenRewardedPopupWith(parameter);

    /// <summary>
    /// Both public overloads come straight here, so overriding one does not change the other.
    /// Without a UI manager the event is still raised but no popup opens.
    /// </summary>
    private void OpenRewardedPopupWith(int parameter)
    {
        if (_isFinished) return;
        RewardedPopupOpening?.Invoke();
        var kind = GameConfig.UseSkipFailScreen ? PopupTypes.SecondChanceSkipPopup : PopupTypes.SecondChanceRetryPopup;
        GameManager.UIManager?.ChangeToPopup(kind, parameter, null);
    }

    /// <summary>
    /// The game type's name serves as the placement, and OnRewardedAdWatched compares against the
    /// same text to recognise its own result.
    /// </summary>
    public virtual void OnRewardedPressed() => OrvaneSDK.ShowRewardedAd(_gameType.ToString());

    /// <summary>The second-chance result: a pair of the placement and whether the reward was granted.</summary>
    public virtual void OnRewardedAdWatched(object? payload)
    {
        if (!TryReadRewardedResult(payload, out var placement, out bool rewarded)) return;
        if (placement != _gameType.ToString()) return;
        bool skipForm = GameConfig.UseSkipFailScreen;
        // The popup form decides what a reward means. In the skip form a reward wins the level and
        // no reward restarts it; in the retry form a reward restarts and no reward loses. The win
        // still passes through FinishMiniGame, so its 0.01 delay may be lengthened by the panel
        // feedback.
        Action completion = (rewarded, skipForm) switch
        {
            (true, true) => () => FinishMiniGame(true, 0.01f, null),
            (true, false) => RestartMiniGame,
            (false, true) => RestartMiniGame,
            (false, false) => () => FinishMiniGame(false, 0.01f, null),
        };
        CloseCurrentPopupThen(completion);
    }

    /// <summary>
    /// Gives the same outcome as an unrewarded ad: restart in the skip form, loss in the retry
    /// form.
    /// </summary>
    public virtual void OnNoThanksPressed()
    {
        Action completion = GameConfig.UseSkipFailScreen ? RestartMiniGame : () => FinishMiniGame(false, 0.01f, null);
        CloseCurrentPopupThen(completion);
    }

    /// <summary>
    /// Leaves the completion to the popup's closing when there is a UI manager, and runs it at once
    /// otherwise, so the game moves on either way.
    /// </summary>
    private static void CloseCurrentPopupThen(Action completion)
    {
        if (GameManager.UIManager is { } ui) ui.CloseCurrentPopup(completion);
        else completion();
    }

    /// <summary>Reads the (placement, rewarded) pair of a rewarded-ad result, in the shapes the ad wrapper sends it.</summary>
    internal static bool TryReadRewardedResult(object? payload, out string placement, out bool rewarded)
    {
        // Matches on the runtime type; null or any other shape yields false with an empty
        // placement, which makes the caller ignore the result.
        switch (payload)
        {
            case ValueTuple<string, bool> t: placement = t.Item1; rewarded = t.Item2; return true;
            case Tuple<string, bool> t: placement = t.Item1; rewarded = t.Item2; return true;
            case KeyValuePair<string, bool> p: placement = p.Key; rewarded = p.Value; return true;
            default: placement = ""; rewarded = false; return false;
        }
    }

    // ---- stage reports ----

    public void StageCompleted(bool isSuccess)
    {
        if (!GameManager.Initialized) return;
        var system = GameManager.MiniGameSystemManager;
        float t = Platform.Core.Time.time - (system?._gamePlayStartTime ?? 0f);
        if (system is not null) system._gamePlayTime = t;
        // Turns running time into stage time: with gameplay starting at 10 and stages ending at 25
        // and 45, t is 15 then 35, and the durations are 15 and 20. Failed stages also advance the
        // index, which is sent from 0.
        float duration = t - _lastStageCompletedTime;
        _lastStageCompletedTime = t;
        var parameters = new Dictionary<string, object>
        {
            ["IsSuccess"] = isSuccess,
            ["StageIndex"] = _stageIndex++,
            ["m_stageDuration"] = duration,
        };
        SendInMiniGameAnalyticEvent("GD_StageComplete", parameters);
    }

    public void SendInMiniGameAnalyticEvent(string name, Dictionary<string, object>? parameters) => OrvaneSDK.SendAnalyticEvent(name, parameters, null);

    public void SendMiniGameCustomEvent(string name, Dictionary<string, object>? parameters) => OrvaneSDK.SendAnalyticEvent(name, parameters, null);

    // ---- rewarded objects ----

    public bool IsRewardedObjectsValid()
    {
        // An enabled display form with an empty list makes the objects invalid, but only when
        // _hasRewardedObjects is set; otherwise the lock check alone decides.
        if (_hasRewardedObjects
            && ((RewardedObjectsShowIs2D && RewardedObjectSpritesHideable.Object.Count == 0)
                || (RewardedObjectsShowIs3D && RewardedGameObjectsHideable.Object.Count == 0)))
            return false;
        // Valid means something is left to win: statuses of two unlocked items and one Lock return
        // true at id 2, while no items or none locked return false.
        int count = GameDataManager.GetRewardedItemCount(_gameType);
        for (int id = 0; id < count; id++)
            if (GameDataManager.GetRewardedItemData(_gameType, id) == ItemStatus.Lock) return true;
        return false;
    }
}
