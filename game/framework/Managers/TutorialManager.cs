using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.UI;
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

    public SceneObject? _mainObject;
    private TutorialHandOverlayUI? _tutorialHandOverlayUi;
    private static TutorialManager? _instance;
    private static bool _isInitialized;
    private static bool _isAlreadyFinished;
    private static HandMovementData? _lastHand;

    public SceneObject? ParentGameObject => transform.parent?.sceneObject;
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
        _instance = this;
        var ui = GameManager.UIManager;
        _tutorialHandOverlayUi = ui?.GetOverlayUI<TutorialHandOverlayUI>(OverlayTypes.TutorialHandOverlayUI);
        ui?.OpenOverlay(OverlayTypes.TutorialHandOverlayUI, null);
        LevelManager.LevelSessionStarted += OnLevelSessionStarted;
        _isInitialized = true;
        HideHand();
    }

    protected override void OnDestroy() => LevelManager.LevelSessionStarted -= OnLevelSessionStarted;

    public static void ShowHand(HandMovementData data)
    {
        if (!_isInitialized || _instance is null) return;
        if (LevelManager.Session is not { } session || !GameConfig.CanGameTutorialHand(session.GameType)) return;
        _isAlreadyFinished = false;
        GameManager.UIManager?.OpenOverlay(OverlayTypes.TutorialHandOverlayUI, null);
        _instance._tutorialHandOverlayUi?.DoHandMovement(data);
        _lastHand = data;
    }

    public static void HideHand()
    {
        if (!_isInitialized || _instance is null) return;
        _isAlreadyFinished = true;
        _instance._tutorialHandOverlayUi?.HideHand();
    }

    public static void RestartTutorialHand()
    {
        if (_lastHand is { } hand && World.IsAlive(hand.RenderingCam) && !_isAlreadyFinished) ShowHand(hand);
    }

    private void OnLevelSessionStarted()
    {
        if (LevelManager.Session is not { } session || !GameConfig.CanGameTutorialHand(session.GameType)) _lastHand = null;
    }

    internal static HandMovementData? LastHand => _lastHand;

    internal static void ResetStaticsForTests()
    {
        _instance = null;
        _isInitialized = false;
        _isAlreadyFinished = false;
        _lastHand = null;
    }
}
