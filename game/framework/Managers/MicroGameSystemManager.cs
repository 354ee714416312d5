/*
 * Opens, tracks and closes the micro games around a running mini game. A caller first asks one of
 * the check methods and then opens by type; the template loads asynchronously, and Create
 * instantiates it, hooks its events, lists it as open and activates it. Results come back through
 * static events, whose subscribers are held in EngineLocal state and not in this instance. When
 * the mini game ends, closing runs in two steps, split by each condition's
 * CloseOnMiniGameDelayedFinish. Initialize must run before the first open, since it supplies the
 * template list that the types index.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.MicroGames;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;

namespace MiniGameSystem.Managers;

/// <summary>
/// Decides whether a micro game may open, loads its template by address, creates, places and starts it,
/// keeps the open ones, destroys each when it has finished, and closes the open ones when the mini game finishes.
/// </summary>
public sealed class MicroGameSystemManager : Behaviour
{
    private sealed class State
    {
        public Action<MicroGameManager>? microGameStarted;
        public Action? allMicroGamesFinished;
        public Action<bool>? microGameFinished;
        public Action<MicroGameTypes>? microGameOpenFailed;
    }

    /// <summary>
    /// The events below add through Value but remove through Existing, so removing a handler while
    /// no state exists does nothing.
    /// </summary>
    private static State S => EngineLocal<State>.Value;

    /// <summary>
    /// Holds a micro game from just before its activation until its Finished event; one whose
    /// template is still loading is not listed yet.
    /// </summary>
    private readonly List<MicroGameManager> _openMicroGames = new();
    /// <summary>
    /// Empty until Initialize, and until then an open request ends in MicroGameOpenFailed.
    /// </summary>
    private List<AssetReference> _microGames = new();
    public static event Action<MicroGameManager>? MicroGameStarted { add => S.microGameStarted += value; remove { if (EngineLocal<State>.Existing is { } s) s.microGameStarted -= value; } }
    public static event Action? AllMicroGamesFinished { add => S.allMicroGamesFinished += value; remove { if (EngineLocal<State>.Existing is { } s) s.allMicroGamesFinished -= value; } }
    public static event Action<bool>? MicroGameFinished { add => S.microGameFinished += value; remove { if (EngineLocal<State>.Existing is { } s) s.microGameFinished -= value; } }
    /// <summary>A micro game could not be created (invalid address or failed load); waiting sequences go on as if it finished without a reward.</summary>
    internal static event Action<MicroGameTypes>? MicroGameOpenFailed { add => S.microGameOpenFailed += value; remove { if (EngineLocal<State>.Existing is { } s) s.microGameOpenFailed -= value; } }
    private AssetHandle<Template>? _loadHandle;
    /// <summary>
    /// Initialize drops entries without a valid template address. A type with no entry here fails
    /// both checks below.
    /// </summary>
    internal List<MicroGameConditionWrapper> _microGameConditions = new();
    /// <summary>
    /// Remembers the reported types, so a second entry or a second Initialize does not log the same
    /// error again.
    /// </summary>
    private readonly HashSet<MicroGameTypes> _reportedInvalid = new();

    public List<MicroGameManager> OpenMicroGames => _openMicroGames;

    public void Initialize(MicroGamesPrefabList microGamesList)
    {
        _microGames = microGamesList.MicroGamePrefabs;
        // An empty order gets one -1 per level. TryOrderEntry turns -1 into type -2, which no enum
        // member has, so no condition matches and the level opens no ordered micro game.
        var filler = new List<int>();
        foreach (var _ in GameConfig.LevelOrder) filler.Add(-1);
        if (GameConfig.FrontMicroGameOrder.Count == 0) GameConfig.SetFrontMicroGameOrder(filler);
        if (GameConfig.EndMicroGameOrder.Count == 0) GameConfig.SetEndMicroGameOrder(filler);
        // A condition whose template cannot be loaded would keep a waiting start or finish from ever going on.
        for (int i = _microGameConditions.Count - 1; i >= 0; i--)
        {
            // Counting down lets RemoveAt shift the later entries without one being skipped.
            var type = _microGameConditions[i].MicroGameTypes;
            if (ReferenceFor(type) is { } reference && reference.RuntimeKeyIsValid()) continue;
            if (_reportedInvalid.Add(type)) Log.Error($"Micro game {type} has no valid template address; it never opens.");
            _microGameConditions.RemoveAt(i);
        }
    }

    private AssetReference? ReferenceFor(MicroGameTypes type)
    {
        // A type outside the list gives null instead of throwing: with 12 templates, types 0 to 11
        // are found, while -1, which comes from an order entry of 0, is not.
        int i = (int)type;
        return i >= 0 && i < _microGames.Count ? _microGames[i] : null;
    }

    private MicroGameConditionWrapper? EntryFor(MicroGameTypes type)
    {
        foreach (var entry in _microGameConditions)
            if (entry.MicroGameTypes == type) return entry;
        return null;
    }

    // ---- checks ----

    public bool CheckMicroGameShouldOpenOutsideOfMinigamesActivation(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize)
    {
        // Rejects 2D conditions, as the twin check below rejects the others, so an ordered micro
        // game opens either before the mini game's activation or once its scene object is active,
        // not at both points. A missing entry or condition counts as no.
        if (EntryFor(microType)?.CanBeOpenedCondition is not { } condition || condition.Is2D) return false;
        return condition.CheckMicrogameCanBeOpened(miniGameType, restarted, gameType, miniGameHasRewardedObjects, rewardedObjectPrize);
    }

    public bool CheckMicroGameShouldOpenInsideOfMinigamesActivation(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize)
    {
        if (EntryFor(microType)?.CanBeOpenedCondition is not { } condition || !condition.Is2D) return false;
        return condition.CheckMicrogameCanBeOpened(miniGameType, restarted, gameType, miniGameHasRewardedObjects, rewardedObjectPrize);
    }

    // ---- opening ----

    public void OpenMicroGame(MiniGameManager minigameManager, MicroGameTypes type, Action? beforeActivation = null, Action? afterActivation = null,
        Action? beforeDectivation = null, Action? afterDeactivation = null) =>
        InstantiateMicroGame(minigameManager, type, beforeActivation, afterActivation, beforeDectivation, afterDeactivation);

    private void InstantiateMicroGame(MiniGameManager minigameManager, MicroGameTypes microType, Action? beforeActivation, Action? afterActivation,
        Action? beforeDectivation, Action? afterDeactivation)
    {
        // Failures are raised as an event and not thrown, because the mini game's sequence waits
        // on the outcome. With an invalid address the event fires before this method returns, so
        // callers must subscribe before they open.
        var reference = ReferenceFor(microType);
        if (reference is null || !reference.RuntimeKeyIsValid())
        {
            Log.Error("Address of micro game is not valid");
            S.microGameOpenFailed?.Invoke(microType);
            return;
        }
        var handle = reference.LoadAssetAsync<Template>();
        _loadHandle = handle;
        handle.WhenDone(h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result is null)
            {
                Log.Error("Loading asset from reference was not succeded!");
                S.microGameOpenFailed?.Invoke(microType);
                return;
            }
            Create(h.Result, minigameManager, microType, beforeActivation, afterActivation, beforeDectivation, afterDeactivation);
        });
    }

    private void Create(Template template, MiniGameManager minigameManager, MicroGameTypes microType, Action? beforeActivation, Action? afterActivation,
        Action? beforeDectivation, Action? afterDeactivation)
    {
        var copy = world.Instantiate(template, transform, worldPositionStays: true);
        var micro = copy.GetComponentInChildren<MicroGameManager>(true);
        if (micro is null)
        {
            Log.Error($"The template of micro game {microType} carries no micro-game manager.");
            world.Destroy(copy);
            S.microGameOpenFailed?.Invoke(microType);
            return;
        }
        micro.MicroGameType = microType;
        // Hooked before ActivateMicroGame so that a start or finish raised during activation is
        // not missed. Coming first on Finished also matters: the open list is already shorter when
        // CloseMicroGamesOnComplete counts it.
        micro.Started += OnMicroGameStarted;
        micro.Finished += OnMicroGameFinished;
        var salt = micro as ISaltScripts;
        if (micro.Is2DGame)
        {
            if (salt is not null) salt.Enable();
            else micro.sceneObject.SetActive(true);
        }
        // The wrappers start as null so that each lambda can name itself and unsubscribe before it
        // calls the caller's action; each action therefore runs at most once.
        Action? before = null, after = null, beforeDe = null, afterDe = null;
        before = () => { micro.BeforeActivatedFinished -= before; beforeActivation?.Invoke(); };
        after = () => { micro.AfterActivatedFinished -= after; afterActivation?.Invoke(); };
        beforeDe = () => { micro.BeforeDeactivatedFinished -= beforeDe; beforeDectivation?.Invoke(); };
        afterDe = () => { micro.AfterDeactivatedFinished -= afterDe; afterDeactivation?.Invoke(); };
        micro.BeforeActivatedFinished += before;
        micro.AfterActivatedFinished += after;
        micro.BeforeDeactivatedFinished += beforeDe;
        micro.AfterDeactivatedFinished += afterDe;
        var root = RootOf(micro);
        if (micro.Is2DGame) GameManager.UIManager?.Set2DMicroGameUnderOverlay(root);
        root.transform.SetAsLastSibling();
        // Listed before activation, so a micro game that finishes at once can still be removed by
        // OnMicroGameFinished.
        _openMicroGames.Add(micro);
        micro.ActivateMicroGame(minigameManager);
    }

    /// <summary>
    /// Placement and destruction must act on the same object, so both ask here: the parent that an
    /// ISaltScripts micro game supplies, or else its own scene object.
    /// </summary>
    private static SceneObject RootOf(MicroGameManager micro) => micro is ISaltScripts { ParentGameObject: { } parent } ? parent : micro.sceneObject;

    private void OnMicroGameStarted(MicroGameManager manager)
    {
        manager.Started -= OnMicroGameStarted;
        S.microGameStarted?.Invoke(manager);
    }

    private void OnMicroGameFinished(MicroGameManager manager, bool rewardedWatched)
    {
        manager.Finished -= OnMicroGameFinished;
        // Removed from the list before the event and destroyed after it, so subscribers see a list
        // without this micro game while its object has not yet been destroyed.
        _openMicroGames.Remove(manager);
        S.microGameFinished?.Invoke(rewardedWatched);
        world.Destroy(RootOf(manager));
    }

    // ---- staying open ----

    public List<MicroGameTypes> GetMicroGamesThatStaysOpenDuringGame(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects)
    {
        var result = new List<MicroGameTypes>();
        foreach (var entry in _microGameConditions)
            if (entry.CanBeOpenedCondition is { } condition && condition.CheckMicrogameShouldBeOpenDuringGame(miniGameType, entry.MicroGameTypes, restarted, gameType, miniGameHasRewardedObjects))
                result.Add(entry.MicroGameTypes);
        return result;
    }

    public void OpenStayingOpenMicroGames(MiniGameManager minigameManager, bool isRestarted)
    {
        if (_microGameConditions.Count == 0) return;
        var types = GetMicroGamesThatStaysOpenDuringGame(minigameManager.GameType, isRestarted, LevelManager.Session?.GameType ?? "", minigameManager.IsRewardedObjectsValid());
        foreach (var type in types) OpenMicroGame(minigameManager, type);
    }

    public void OpenStayingOpenMicroGames(MiniGameManager minigameManager, bool isRestarted, MicroGameTypes microType, string gameLetter)
    {
        // Takes the game type from the caller instead of the session, and opens at most the one
        // given type.
        var types = GetMicroGamesThatStaysOpenDuringGame(minigameManager.GameType, isRestarted, gameLetter, minigameManager.IsRewardedObjectsValid());
        if (types.Contains(microType)) OpenMicroGame(minigameManager, microType);
    }

    // ---- closing at a mini game's finish ----

    /// <summary>An open micro game without a condition entry closes at the first step.</summary>
    private bool ClosesOnDelayedFinish(MicroGameManager micro) => EntryFor(micro.MicroGameType)?.CanBeOpenedCondition?.CloseOnMiniGameDelayedFinish ?? false;

    /// <summary>
    /// Splits the open list with the delayed variant below: both use the same test, one negated, so
    /// an open micro game belongs to one step or the other.
    /// </summary>
    public List<MicroGameTypes> GetMicroGamesClosedOnMiniGameFinish()
    {
        var result = new List<MicroGameTypes>();
        foreach (var micro in _openMicroGames) if (!ClosesOnDelayedFinish(micro)) result.Add(micro.MicroGameType);
        return result;
    }

    public List<MicroGameTypes> GetMicroGamesClosedOnMiniGameDelayedFinish()
    {
        var result = new List<MicroGameTypes>();
        foreach (var micro in _openMicroGames) if (ClosesOnDelayedFinish(micro)) result.Add(micro.MicroGameType);
        return result;
    }

    public void CloseMicroGamesOnMiniGameFinish()
    {
        if (_openMicroGames.Count == 0) return;
        var types = GetMicroGamesClosedOnMiniGameFinish();
        // Loops over a copy because a micro game that finishes at once removes itself from the
        // open list. One already closing is skipped and gets no close handler here.
        foreach (var micro in _openMicroGames.ToArray())
        {
            if (!types.Contains(micro.MicroGameType) || micro.IsClosing) continue;
            micro.Finished += CloseMicroGamesOnComplete;
            micro.HandleMicroGameClosing(false);
        }
    }

    public void CloseMicroGamesOnMiniGameDelayedFinish()
    {
        // The event is raised even with nothing open, because
        // OnDelayedClosingMiniGameSequenceStarted waits for it before it lets the mini game
        // vanish.
        if (_openMicroGames.Count == 0)
        {
            S.allMicroGamesFinished?.Invoke();
            return;
        }
        var types = GetMicroGamesClosedOnMiniGameDelayedFinish();
        foreach (var micro in _openMicroGames.ToArray())
        {
            if (!types.Contains(micro.MicroGameType)) continue;
            if (!micro.IsClosing) micro.Finished += CloseMicroGamesOnComplete;
            micro.ForceMicroGameClosing(false);
        }
    }

    private void CloseMicroGamesOnComplete(MicroGameManager manager, bool rewardedWatched)
    {
        // With two open, the first finish leaves one in the list and stays silent; the second
        // empties it and raises the event. The count is right because OnMicroGameFinished ran
        // earlier in the same raise.
        manager.Finished -= CloseMicroGamesOnComplete;
        if (_openMicroGames.Count == 0) S.allMicroGamesFinished?.Invoke();
    }
}
