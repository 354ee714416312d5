/*
 * Gates the hand on three things: a finished Initialize, an open level session, and a game type
 * the configuration allows. Initialize needs the UI registry filled first, because it fetches the
 * hand overlay from there. ShowHand then plays a movement and remembers it in shared static state,
 * HideHand marks it finished, and RestartTutorialHand sends the remembered movement back through
 * ShowHand. Each started session drops the remembered movement if its game type may not show a
 * hand.
 */
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.Managers;

/// <summary>
/// Shows and hides the tutorial hand for the game types the remote configuration lists, and replays the last
/// movement after a pause. The hand is drawn by the tutorial-hand overlay, which stays open for the whole run.
/// </summary>
public sealed class TutorialManager : Behaviour, ISaltScripts
{
    public enum HandActionTypes { Free = 0, Drag = 1, Click = 2 }

    public enum LoopTypes { None = 0, Normal = 1, PingPong = 2 }

    /// <summary>One hand movement: a gesture between two world points as seen by a camera.</summary>
    public sealed record HandMovementData(Camera RenderingCam, HandActionTypes HandActionType, Vector3 StartWorldPos, Vector3 EndWorldPos, LoopTypes LoopType, float Time);

    internal SceneObject? _mainObject;
    private TutorialHandOverlayUI? _tutorialHandOverlayUi;
    private sealed class State
    {
        public TutorialManager? instance;
        public bool isInitialized;
        public bool isAlreadyFinished;
        /// <summary>
        /// HideHand leaves this in place; only isAlreadyFinished then stops a replay.
        /// </summary>
        public HandMovementData? lastHand;
    }

    private static State S => EngineLocal<State>.Value;

    public SceneObject? ParentGameObject => transform.parent?.sceneObject;
    /// <summary>
    /// Falls back to this object when no main object is assigned, so Enable and Disable have a
    /// target either way.
    /// </summary>
    public SceneObject MainGameObject => _mainObject ?? sceneObject;

    public void Enable()
    {
        MainGameObject.SetActive(true);
        ParentGameObject?.SetActive(true);
    }

    public void Disable()
    {
        MainGameObject.SetActive(false);
        ParentGameObject?.SetActive(false);
    }

    public void Initialize()
    {
        var s = S;
        s.instance = this;
        var ui = GameManager.UIManager;
        _tutorialHandOverlayUi = ui?.GetOverlayUI<TutorialHandOverlayUI>(OverlayTypes.TutorialHandOverlayUI);
        ui?.OpenOverlay(OverlayTypes.TutorialHandOverlayUI, null);
        LevelManager.LevelSessionStarted += OnLevelSessionStarted;
        // The flag must be set before HideHand, which returns at once while it is false and would
        // leave the hand unhidden.
        s.isInitialized = true;
        HideHand();
    }

    /// <summary>
    /// The static event would otherwise keep calling this destroyed instance.
    /// </summary>
    protected override void OnDestroy() => LevelManager.LevelSessionStarted -= OnLevelSessionStarted;

    public static void ShowHand(HandMovementData data)
    {
        var s = S;
        if (!s.isInitialized || s.instance is null) return;
        if (LevelManager.Session is not { } session || !GameConfig.CanGameTutorialHand(session.GameType)) return;
        s.isAlreadyFinished = false;
        // Does nothing if the overlay is already recorded as open; it covers the case where
        // something closed it since Initialize.
        GameManager.UIManager?.OpenOverlay(OverlayTypes.TutorialHandOverlayUI, null);
        s.instance._tutorialHandOverlayUi?.DoHandMovement(data);
        s.lastHand = data;
    }

    public static void HideHand()
    {
        var s = S;
        if (!s.isInitialized || s.instance is null) return;
        s.isAlreadyFinished = true;
        s.instance._tutorialHandOverlayUi?.HideHand();
    }

    public static void RestartTutorialHand()
    {
        // The camera belongs to the stored movement and may have been destroyed since, hence the
        // liveness check. ShowHand repeats its own session and game type checks, so a replay can
        // still be refused.
        var s = S;
        if (s.lastHand is { } hand && World.IsAlive(hand.RenderingCam) && !s.isAlreadyFinished) ShowHand(hand);
    }

    private void OnLevelSessionStarted()
    {
        if (LevelManager.Session is not { } session || !GameConfig.CanGameTutorialHand(session.GameType)) S.lastHand = null;
    }

    internal static HandMovementData? LastHand => S.lastHand;
}
