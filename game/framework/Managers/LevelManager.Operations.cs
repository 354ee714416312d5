/*
 * Carries a level from request to finished session. Initialize orders the records, subscribes to
 * the game's events and loads the current level, or opens the world in callable mode. A load
 * resolves the record's template, builds it and hands its manager to OpenSession, which sets
 * _currentSession, listens for the mini-game's start and finish, and announces the level, after an
 * interstitial if one is due. Score handlers add to that session and relay the change; restarts
 * drop its listeners and load the same index again. Initialize must run before any load, because
 * it supplies the records and the prefab list.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Level;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.MainWorld;
using MiniGameSystem.UI;
using com.orvane.sdk;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Storage;

namespace MiniGameSystem.Managers;

/// <summary>The level manager's operations: ordering, level loads, session start and end, score relays and restarts.</summary>
public partial class LevelManager
{
    /// <summary>How long the level start waits for an interstitial shown before it, in unscaled seconds.</summary>
    public const float InterstitialWaitSeconds = 30f;

    private AssetHandle<Template>? _loadHandle;
    private MiniGamesPrefabList? _miniGamePrefabs;
    private Action<AssetHandle<Template>>? onManagerLoaded;
    private SceneObject? _templateHolder;
    /// <summary>
    /// The built template of the latest load. It has to outlive the build because it is what gets
    /// cloned, and the next build destroys it.
    /// </summary>
    private SceneObject? _templateObject;
    /// <summary>Records tried and failed during the current level request; a request tries each record at most once.</summary>
    private int _failedAttempts;

    // ---- start-up ----

    public void Initialize(List<LevelData> levelList, MiniGamesPrefabList miniGamesPrefabList, List<LevelIDs>? order)
    {
        // A copy, so the caller's list is not the one this manager holds. Callable mode keeps this
        // sequence; otherwise the ordered list replaces it.
        _levels = new List<LevelData>(levelList);
        _miniGamePrefabs = miniGamesPrefabList;
        var source = new List<LevelData>(levelList);
        if (!GameManager.IsCallableMGS)
        {
            // An explicit order wins over the configured one. Records whose id is not in the order
            // are left out of play.
            _levels = OrderLevels(source, order ?? GameConfig.LevelOrder);
            if (_levels.Count == 0)
            {
                Log.Error("No Levels Found!");
                // The fallback applies to the configured order alone; an explicit order that
                // matches no record ends in the return below.
                if (order is null)
                {
                    // A remote order naming only ids without records: fall back to the built-in order.
                    GameConfig.SetLevelOrder(Array.Empty<LevelIDs>());
                    GameConfig.LevelOrderParse();
                    _levels = OrderLevels(source, GameConfig.LevelOrder);
                }
                if (_levels.Count == 0) return;
            }
        }
        else if (_levels.Count == 0)
        {
            Log.Error("No Levels Found!");
            return;
        }

        // Subscribed after the early returns, so a manager without levels reacts to none of these
        // events.
        LevelSessionCompleted += OnLevelSessionCompleted;
        GamePanelUI.RestartLevelClicked += OnRestartLevelClicked;
        MiniGameSystemManager.MiniGameScored += OnMiniGameScored;
        MiniGameSystemManager.MiniGameSecondaryScored += OnMiniGameSecondaryScored;
        MiniGameSystemManager.MiniGameRestartedWithoutOwnRestartOption += OnMiniGameRestartedWithoutOwnRestartOption;
        MiniGameSystemManager.MiniGameRestartedWithHasOwnRestartOption += OnMiniGameRestartedWithHasOwnRestartOption;
        GameDataManager.RealScoreUpdated += OnRealScoreUpdated;
        GameDataManager.RealSecondaryScoreUpdated += OnRealSecondaryScoreUpdated;

        // Created before the load below, which can lead to handlers that read the session.
        Session = new SessionData(this);
        // In callable mode no level is loaded here; one starts when LoadLevelForCallableMGS is
        // called.
        if (GameManager.IsCallableMGS) MGSBridge.Instance?.EnableWorld();
        else LoadLevel(GameDataManager.CurrentLevel, false);
        // Means that the subscriptions stand and the first load has been requested, not that a
        // level is ready to play.
        IsInitialized = true;
    }

    /// <summary>The records in the order's sequence: the first record of each listed id; ids without a record are skipped.</summary>
    internal static List<LevelData> OrderLevels(List<LevelData> records, List<LevelIDs> order)
    {
        var result = new List<LevelData>();
        foreach (var id in order)
        {
            var record = records.Find(r => r.LevelID == id);
            if (record is not null) result.Add(record);
        }
        return result;
    }

    /// <summary>
    /// Removing a handler that was never added does nothing, so this also suits an Initialize that
    /// returned early.
    /// </summary>
    protected override void OnDestroy()
    {
        LevelSessionCompleted -= OnLevelSessionCompleted;
        GamePanelUI.RestartLevelClicked -= OnRestartLevelClicked;
        MiniGameSystemManager.MiniGameScored -= OnMiniGameScored;
        MiniGameSystemManager.MiniGameSecondaryScored -= OnMiniGameSecondaryScored;
        MiniGameSystemManager.MiniGameRestartedWithoutOwnRestartOption -= OnMiniGameRestartedWithoutOwnRestartOption;
        MiniGameSystemManager.MiniGameRestartedWithHasOwnRestartOption -= OnMiniGameRestartedWithHasOwnRestartOption;
        GameDataManager.RealScoreUpdated -= OnRealScoreUpdated;
        GameDataManager.RealSecondaryScoreUpdated -= OnRealSecondaryScoreUpdated;
        UnsubscribeSession();
    }

    // ---- level loads ----

    public void LoadNextLevel() => LoadLevel((_currentSession?.CurrentLevelIndex ?? 0) + 1, false);

    /// <summary>
    /// Wraps the index as a load does, so it names the record that LoadNextLevel tries first. That
    /// record may still fail to load. The level list must not be empty, as Modulo divides by its
    /// count.
    /// </summary>
    public MiniGameTypes GetNextMiniGameType()
    {
        int next = (_currentSession?.CurrentLevelIndex ?? 0) + 1;
        return _levels[Modulo(next, _levels.Count)].MiniGameType;
    }

    /// <summary>
    /// Maps any index into 0 to count - 1, negatives included. With five levels, 7 gives 2, and -1
    /// gives (-1 + 5) % 5 = 4.
    /// </summary>
    private static int Modulo(int value, int count) => ((value % count) + count) % count;

    /// <summary>
    /// Starts a fresh request. The retry count is reset here and not in TryLoadLevel, which the
    /// retries themselves call.
    /// </summary>
    private void LoadLevel(int levelIndex, bool restarted)
    {
        _failedAttempts = 0;
        TryLoadLevel(levelIndex, restarted);
    }

    private void TryLoadLevel(int levelIndex, bool restarted)
    {
        if (_miniGamePrefabs is null || _levels.Count == 0) return;
        // The index wraps for the lookup alone. With five levels, index 7 plays record 2 but the
        // session keeps 7, so progress goes on counting past the end of the list.
        _currentLevelData = _levels[Modulo(levelIndex, _levels.Count)];
        var reference = ReferenceFor(_currentLevelData);
        if (reference is null || !reference.RuntimeKeyIsValid())
        {
            Log.Exception(new InvalidOperationException("Address of minigame is not valid"));
            ReportNoMiniGame(levelIndex, _currentLevelData.LevelID);
            TryNextLevel(levelIndex);
            return;
        }
        var handle = reference.LoadAssetAsync<Template>();
        _loadHandle = handle;
        // The closure carries this request's index and restart flag to the routine, which builds
        // the template and opens the session.
        onManagerLoaded = h => StartRoutine(LevelLoadRoutine(h, levelIndex, restarted));
        handle.WhenDone(onManagerLoaded);
    }

    /// <summary>
    /// The enum's number is the position in the prefab list, so the two must stay in step. A type
    /// outside the list gives null, which callers treat like an invalid address.
    /// </summary>
    private AssetReference? ReferenceFor(LevelData record)
    {
        int i = (int)record.MiniGameType;
        var list = _miniGamePrefabs?.MiniGamePrefabs;
        return list is not null && i >= 0 && i < list.Count ? list[i] : null;
    }

    /// <summary>
    /// Logs and reports the failure but changes no state; callers decide whether to try another
    /// record. The index sent is the unwrapped one.
    /// </summary>
    private static void ReportNoMiniGame(int levelIndex, LevelIDs tag)
    {
        OrvaneSDK.SendAnalyticEvent("CG_MGS_NoMinigame_Exception", new Dictionary<string, object>
        {
            ["LevelIndex"] = levelIndex,
            ["LevelTag"] = tag,
        }, null);
        Log.Exception(new InvalidOperationException("NO COMPATIBLE MINI GAME, ABORTING!!"));
    }

    /// <summary>Tries the next index, but no record twice for one request.</summary>
    private void TryNextLevel(int levelIndex)
    {
        _failedAttempts++;
        // With three records and a request for index 4, indices 4, 5 and 6 try records 1, 2 and 0;
        // the third failure brings the count to 3 and the search ends. A single-record list gets
        // no second try.
        if (_failedAttempts >= _levels.Count)
        {
            Log.Error("No loadable level in the level list");
            return;
        }
        // The next index is a different level, so it is announced as a normal start even when the
        // request was a restart.
        TryLoadLevel(levelIndex + 1, false);
    }

    private System.Collections.IEnumerator LevelLoadRoutine(AssetHandle<Template> handle, int levelIndex, bool restarted)
    {
        // A failed load ends the request here, whereas a template without a mini-game manager
        // moves on to the next index.
        if (handle.Status != AssetStatus.Succeeded || handle.Result is null)
        {
            Log.Error("Loading asset from reference was not succeded!");
            yield break;
        }
        var manager = BuildTemplateObject(handle.Result);
        var record = _currentLevelData!;
        if (manager is null)
        {
            ReportNoMiniGame(levelIndex, record.LevelID);
            TryNextLevel(levelIndex);
            yield break;
        }
        OpenSession(levelIndex, record, manager, restarted, withConnectionWait: true);
    }

    /// <summary>
    /// Builds the template once under an inactive holder (so nothing of it wakes) and returns its mini-game
    /// manager; the mini-game system manager clones that object. The previous session's object is destroyed.
    /// </summary>
    private MiniGameManager? BuildTemplateObject(Template template)
    {
        // One holder serves level after level and is rebuilt if it has been destroyed in the
        // meantime.
        if (_templateHolder is null || !World.IsAlive(_templateHolder))
        {
            _templateHolder = new SceneObject(world, "Level Templates");
            _templateHolder.transform.SetParent(transform, false);
            _templateHolder.SetActive(false);
        }
        if (_templateObject is not null) world.Destroy(_templateObject);
        _templateObject = world.Instantiate(template, _templateHolder.transform, worldPositionStays: true);
        // Null when the template's root object carries no MiniGameManager; callers report that as
        // a level without a mini-game.
        return _templateObject.GetComponent<MiniGameManager>();
    }

    private void OpenSession(int levelIndex, LevelData record, MiniGameManager manager, bool restarted, bool withConnectionWait)
    {
        // Set before the listeners and the announcement, because the handlers that follow read the
        // current session.
        _currentSession = new PrivateSessionData(manager, levelIndex, record);
        // Drops listeners left from a session that never started or finished, so that each event
        // reaches this manager once.
        UnsubscribeSession();
        MiniGameSystemManager.MiniGameStarted += OnMiniGameStartedCallback;
        MiniGameSystemManager.MiniGameFinished += OnMiniGameFinishedCallback;

        // With an ad ready and its gap over, the announcement waits for the ad; otherwise the
        // level starts in this call.
        if (OrvaneSDK.IsInterstitialAdReady() && !OrvaneSDK.IsInterstitialInGap()) StartRoutine(InterstitialThenStart(restarted));
        else AnnounceLevelStart(restarted);

        // Runs beside the level start and does not hold it back: the popup can open while the
        // level is being announced.
        if (withConnectionWait && GameConfig.IsNoConnectionPopupActive) StartRoutine(NoConnectionWait());
    }

    private static void AnnounceLevelStart(bool restarted)
    {
        OrvaneSDK.TrackLevelStart();
        EventGuard.Raise(S.levelDataLoaded, restarted, nameof(LevelDataLoaded));
    }

    /// <summary>Shows an interstitial, then starts the level when it is hidden or fails to show, or after a time-out.</summary>
    private System.Collections.IEnumerator InterstitialThenStart(bool restarted)
    {
        bool done = false;
        Action<object>? onHidden = null, onFailed = null;
        // The hidden event, the failure event and the time-out can each get here. The first one
        // sets done, and later calls return, so the level is announced once.
        void Finish()
        {
            if (done) return;
            done = true;
            OrvaneSDK.RemoveListener(OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT, onHidden!);
            OrvaneSDK.RemoveListener(OrvaneEvent.Advertisement.Interstitial.ON_AD_DISPLAY_FAILED_EVENT, onFailed!);
            AnnounceLevelStart(restarted);
        }
        // Kept in variables because removal needs the same delegates that were added. Both are
        // registered before the ad is shown, so an event raised during the show call is not
        // missed.
        onHidden = _ => Finish();
        onFailed = _ => Finish();
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.Interstitial.ON_AD_HIDDEN_EVENT, onHidden);
        OrvaneSDK.AddListener(OrvaneEvent.Advertisement.Interstitial.ON_AD_DISPLAY_FAILED_EVENT, onFailed);
        OrvaneSDK.ShowInterstitialAd(null);
        float waited = 0;
        while (!done)
        {
            yield return null;
            if (done) yield break;
            // Unscaled time keeps the time-out running while the game's time scale is zero. At 60
            // frames a second the limit is reached after about 1800 frames.
            waited += Time.unscaledDeltaTime;
            if (waited >= InterstitialWaitSeconds)
            {
                Log.Warning("The interstitial before the level neither closed nor failed within 30 s; the level starts.");
                Finish();
            }
        }
    }

    /// <summary>
    /// A valid connection at the start means no popup at all. Otherwise the check is repeated each
    /// frame, and the popup closes on the first one that succeeds.
    /// </summary>
    private System.Collections.IEnumerator NoConnectionWait()
    {
        var checker = GameManager.ConnectionCheckerManager;
        if (checker is null || checker.CheckIsConnectionValid()) yield break;
        checker.OpenPopup();
        while (!checker.CheckIsConnectionValid()) yield return null;
        checker.ClosePopup();
    }

    // ---- session start and end ----

    private void UnsubscribeSession()
    {
        MiniGameSystemManager.MiniGameStarted -= OnMiniGameStartedCallback;
        MiniGameSystemManager.MiniGameFinished -= OnMiniGameFinishedCallback;
    }

    private void OnMiniGameStartedCallback(MiniGameTypes type)
    {
        // Unsubscribes before raising, so a session announces its start once even if the mini-game
        // reports it again; the finish handler does likewise.
        MiniGameSystemManager.MiniGameStarted -= OnMiniGameStartedCallback;
        if (_currentSession is { } s) Log.Info($"Level session started: {s.MiniGameType} {s.CurrentLevelId} (level {s.CurrentLevelIndex})");
        EventGuard.Raise(S.levelSessionStarted, nameof(LevelSessionStarted));
    }

    private void OnMiniGameFinishedCallback(MiniGameTypes type, object parameters)
    {
        MiniGameSystemManager.MiniGameFinished -= OnMiniGameFinishedCallback;
        EventGuard.Raise(S.levelSessionCompleted, parameters, nameof(LevelSessionCompleted));
    }

    private void OnLevelSessionCompleted(object parameters)
    {
        TutorialManager.HideHand();
        // The played mark is written on the first completion of a mini-game type, under a key made
        // from the prefix and the type. A session already marked as played writes nothing.
        if (_currentSession is { HasPlayedThisMiniGameBefore: false } session)
            Preferences.SetInt(PrivateSessionData.MINIGAMEPLAYEDKEYPREFIX + session.GameType, 1);
    }

    // ---- scores ----

    // The feedback kinds of a score event are copied into a list of the manager's, one per event, valid for the
    // call (the handlers read it there and then), so that a gain or a loss makes no list.
    private readonly List<FeedbackType> _scoredKinds = new(4), _secondaryScoredKinds = new(4),
        _realScoredKinds = new(4), _realSecondaryScoredKinds = new(4);

    private static List<FeedbackType>? Kinds(List<FeedbackType> into, FeedbackType[]? feedback)
    {
        // Null stays null, so handlers can tell an event without feedback from one with an empty
        // array.
        if (feedback is null) return null;
        into.Clear();
        into.AddRange(feedback);
        return into;
    }

    private void OnMiniGameScored(int amount, FeedbackType[] feedback)
    {
        // The total is updated before the relay, so a handler that reads the session sees the new
        // score. With a score of 10 and an amount of -3, the session holds 7 and handlers receive
        // -3, the change and not the total.
        if (_currentSession is { } s) s.Score += amount;
        S.scored?.Invoke(amount, Kinds(_scoredKinds, feedback));
    }

    private void OnMiniGameSecondaryScored(int amount, FeedbackType[] feedback)
    {
        if (_currentSession is { } s) s.SecondaryScore += amount;
        S.secondaryScored?.Invoke(amount, Kinds(_secondaryScoredKinds, feedback));
    }

    /// <summary>
    /// Changes reported by the game data also count towards the session, but they go out through a
    /// separate event, so listeners can tell them from points scored in the mini-game.
    /// </summary>
    private void OnRealScoreUpdated(int amount, FeedbackType[]? feedback)
    {
        if (_currentSession is { } s) s.Score += amount;
        S.nonMiniGameRelatedScoreUpdated?.Invoke(amount, Kinds(_realScoredKinds, feedback));
    }

    private void OnRealSecondaryScoreUpdated(int amount, FeedbackType[]? feedback)
    {
        if (_currentSession is { } s) s.SecondaryScore += amount;
        S.nonMiniGameRelatedSecondaryScoreUpdated?.Invoke(amount, Kinds(_realSecondaryScoredKinds, feedback));
    }

    // ---- restarts ----

    private void OnRestartLevelClicked() => RestartCurrentLevel();

    private void OnMiniGameRestartedWithoutOwnRestartOption() => RestartCurrentLevel();

    /// <summary>
    /// Raises the event while the old session is still current, then drops its listeners so that a
    /// late finish from the old mini-game completes nothing. The same index is loaded again in
    /// full; without a session that is index 0.
    /// </summary>
    private void RestartCurrentLevel()
    {
        EventGuard.Raise(S.levelRestarted, nameof(LevelRestarted));
        UnsubscribeSession();
        LoadLevel(_currentSession?.CurrentLevelIndex ?? 0, true);
    }

    /// <summary>
    /// Relays the restart without a load, so the session, its score and its listeners stay as they
    /// are.
    /// </summary>
    private void OnMiniGameRestartedWithHasOwnRestartOption() => EventGuard.Raise(S.levelRestarted, nameof(LevelRestarted));

    // ---- callable mode ----

    public void RestartLevelForCallableMGS(MiniGameTypes type, int levelIndex)
    {
        if (!GameManager.IsCallableMGS) return;
        EventGuard.Raise(S.levelRestarted, nameof(LevelRestarted));
        UnsubscribeSession();
        LoadLevelForCallableMGS(type, levelIndex, true);
    }

    public void LoadLevelForCallableMGS(MiniGameTypes type, int levelIndex, bool restarted)
    {
        if (!GameManager.IsCallableMGS) return;
        // Finds the record by type and by its level number within that mini-game, not by position
        // in the list; the first match is used.
        var record = _levels.Find(l => l.MiniGameType == type && l.MiniGameLevel == levelIndex);
        if (record is null)
        {
            Log.Error($"No level record for mini game {type} at level {levelIndex}.");
            return;
        }
        _currentLevelData = record;
        _failedAttempts = 0;
        var reference = ReferenceFor(record);
        if (reference is null || !reference.RuntimeKeyIsValid())
        {
            Log.Exception(new InvalidOperationException("Address of minigame is not valid"));
            ReportNoMiniGame(levelIndex, record.LevelID);
            TryNextLevel(levelIndex);
            return;
        }
        var handle = reference.LoadAssetAsync<Template>();
        _loadHandle = handle;
        // Uses the record captured by this request instead of _currentLevelData, which another
        // request may have replaced before the load ends. The session opens without the connection
        // wait.
        handle.WhenDone(h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result is null)
            {
                Log.Error("Loading asset from reference was not succeded!");
                return;
            }
            var manager = BuildTemplateObject(h.Result);
            if (manager is null)
            {
                ReportNoMiniGame(levelIndex, record.LevelID);
                TryNextLevel(levelIndex);
                return;
            }
            OpenSession(levelIndex, record, manager, restarted, withConnectionWait: false);
        });
    }
}
