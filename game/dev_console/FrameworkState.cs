using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Managers;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.MainWorld;
using MiniGameSystem.UI.Popups;

namespace MiniGameSystem;

/// <summary>Resets every static store of the framework, so each test starts from a fresh process state.</summary>
internal static class FrameworkState
{
    internal static void ResetAllForTests()
    {
        GameConfig.ResetForTests();
        RCClientSetup.ResetForTests();
        GamesThatHaveRewardedObjects.ResetForTests();
        LevelManager.ResetStaticsForTests();
        GameDataManager.ResetStaticsForTests();
        SoundManager.ResetForTests();
        VibrationManager.ResetForTests();
        CoroutineManager.ResetForTests();
        UIManager.ResetStaticsForTests();
        OverlayUI.ResetUpdatedForTests();
        GamePanelUI.ResetStaticsForTests();
        Floating3DItemOverlayUIsHandler.ResetStaticsForTests();
        MiniGameDescriptionOverlayUI.ResetStaticsForTests();
        InputEventHandler.ResetStaticsForTests();
        ChestroomKeySystemMicroGame.ResetStaticEventsForTests();
        BaseChestBehaviour.ResetStaticEventsForTests();
        ChestBehaviour.ResetStaticsForTests();
        ChestroomMicroGame.ResetStaticsForTests();
        Floating3DRewardedMoneyBubbleUIElement.ResetStaticEventsForTests();
        GameManager.ResetStaticsForTests();
        MiniGameSystemManager.ResetStaticsForTests();
        MicroGameSystemManager.ResetStaticsForTests();
        TutorialManager.ResetStaticsForTests();
        RateUsManager.Instance = null;
        ConnectionCheckerManager.ResetStaticsForTests();
        ResolutionOptimizer.ResetStaticsForTests();
        MGSBridge.ResetStaticsForTests();
        AnimationController.ResetStaticsForTests();
        RewardedOptionPopupUI.ResetStaticsForTests();
        LevelEndPopupUI.ResetStaticsForTests();
        MiniGameManager.PanelFeedbackLengthForTests = null;
    }
}
