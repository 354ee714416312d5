using MiniGameSystem.Managers;
using Platform.Scene;

namespace MiniGameSystem.GameMechBehaviours.MiniGames;

/// <summary>Plays a mini game placed directly in a scene, without a level manager, and removes it when it closes.</summary>
public sealed class Manipulator : Behaviour
{
    internal MiniGameManager? _manager;
    internal int _miniGameLevelIndex;

    protected override void Awake()
    {
        if (_manager is not { } manager) return;
        MiniGameSystemManager.DefaultRenderSettings.Capture();
        MiniGameSystemManager.OpenLightAndShadowSettingsOverridedPrefab(manager);
        manager.DelayedClosingMiniGameSequenceStarted += FinishMiniGame;
        manager.BeforeActivationMiniGame(_miniGameLevelIndex, false);
        manager.sceneObject.SetActive(true);
        manager.AfterActivationMiniGame();
    }

    private void FinishMiniGame() => ManipulatorFinish.Run(_manager, FinishMiniGame);
}

/// <summary>The closing shared by the manipulators: vanish, deactivate, then remove the mini game.</summary>
internal static class ManipulatorFinish
{
    public static void Run(MiniGameManager? manager, Action handler)
    {
        if (manager is null) return;
        manager.DelayedClosingMiniGameSequenceStarted -= handler;
        manager.VanishMinigame();
        manager.BeforeDeactivateMiniGame();
        manager.AfterDeactivateMinigame();
        manager.sceneObject.SetActive(false);
        manager.world.Destroy(manager.sceneObject);
    }
}
