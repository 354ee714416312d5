/*
 * Moves the player between a host main world and mini-game levels. Initialize publishes the bridge
 * and starts the main world; LoadLevel hides that world and loads a level, and ReturnToMainWorld
 * destroys the level and shows the world again. Both hand their object swap to the system
 * manager's Snapshot as a callback. OnLevelEndPopupClosed brings the world back without a
 * snapshot.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.MainWorld;

/// <summary>
/// Switches the framework into its callable mode when present below the game root: a host main world opens
/// mini-game levels on demand and takes the player back afterwards. This game has no bridge.
/// </summary>
public class MGSBridge : Behaviour
{
    private sealed class State { public MGSBridge? instance; }

    private static State S => EngineLocal<State>.Value;

    public static MGSBridge? Instance { get => S.instance; private set => S.instance = value; }
    public GameManager? GameManager;
    internal CallableMGSMainWorld? _callableMGSMainWorld;

    /// <summary>
    /// Turns a missing scene reference into an explicit error at first use, so the methods below
    /// need no null checks for the main world itself.
    /// </summary>
    private CallableMGSMainWorld World => _callableMGSMainWorld ?? throw new InvalidOperationException("The bridge has no main world set in the scene.");

    public void Initialize(GameManager gameManager)
    {
        Instance = this;
        GameManager = gameManager;
        World.Initialize();
    }

    public virtual void EnableWorld() => World.Enable();

    public virtual void DisableWorld() => World.Disable();

    public void LoadLevel(MiniGameTypes type, int levelIndex, bool restarted)
    {
        Managers.GameManager.UIManager?.ShowTransition((int)TransitionParticleTypes.PrimarySetParticles);
        var camera = World.Camera ?? throw new InvalidOperationException("The main world has no camera.");
        // The world is hidden inside the callback and not before the call, because the snapshot is
        // given the world's own camera. Without a system manager, no level is loaded.
        Managers.GameManager.MiniGameSystemManager?.Snapshot(camera, false, () =>
        {
            World.sceneObject.SetActive(false);
            Managers.GameManager.LevelManager?.LoadLevelForCallableMGS(type, levelIndex, restarted);
        });
    }

    public void RestartLevel(MiniGameManager currentMinigame, int levelIndex) =>
        Managers.GameManager.LevelManager?.RestartLevelForCallableMGS(currentMinigame.GameType, levelIndex);

    public void ReturnToMainWorld(MiniGameManager currentMinigameManager, bool showTransition)
    {
        if (showTransition) Managers.GameManager.UIManager?.ShowTransition((int)TransitionParticleTypes.PrimarySetParticles);
        World.RefreshWorld();
        OpenPanelHideables();
        RestoreReflectionAndAmbient();
        var system = Managers.GameManager.MiniGameSystemManager;
        // Deactivates and destroys the level before the main world's light and objects come on, so
        // the two are not active together. Lower-case world is a different member from the World
        // property.
        void Swap()
        {
            currentMinigameManager.sceneObject.SetActive(false);
            world.DestroyImmediate(currentMinigameManager.sceneObject);
            World.Light?.sceneObject.SetActive(true);
            World.sceneObject.SetActive(true);
        }
        // Without a system manager there is no snapshot to take, so the swap runs at once.
        // Otherwise the level must still exist here, since its camera is passed in.
        if (system is null) Swap();
        else system.Snapshot(currentMinigameManager.MiniGameCamera, false, Swap);
    }

    public void OnLevelEndPopupClosed()
    {
        // Destroys no mini-game object and shows no transition; it only restores the panel, the
        // render settings and the world.
        OpenPanelHideables();
        RestoreReflectionAndAmbient();
        World.sceneObject.SetActive(true);
        World.RefreshWorld();
    }

    public void MiniGameRelatedScore(int score) => GameDataManager.MGSBridgeSessionScore(score, null, true);

    public void NonMiniGameRelatedScore(int score) => GameDataManager.MGSBridgePermanentScore(score, null, true);

    private static void OpenPanelHideables() =>
        Managers.GameManager.UIManager?.GetPanelUI<GamePanelUI>(PanelTypes.GamePanel)?.OpenHideableObjects();

    private static void RestoreReflectionAndAmbient()
    {
        // RenderSettings is shared, so values set during a level would otherwise carry over into
        // the main world.
        RenderSettings.customReflection = MiniGameSystemManager.DefaultRenderSettings.Cubemap;
        RenderSettings.ambientLight = MiniGameSystemManager.DefaultRenderSettings.AmbientColor;
    }
}
