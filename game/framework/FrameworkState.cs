using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Tamblo.Zar.MetaContent.DailyReward;
using Tamblo.Zar.MetaContent;
using Zar.Tamblo.Systems.MainMenu;
using MiniGameSystem.MainWorld;
using MiniGameSystem.UI.Popups;
using Managers;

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
        Floating3DRewardedMoneyBubbleUIElement.ResetStaticEventsForTests();
        QivDailyRewardItemsInitializer.ResetStaticsForTests();
        // The start-up and mini-game managers and the framework screens.
        GameManager.ResetStaticsForTests();
        MiniGameSystemManager.ResetStaticsForTests();
        MicroGameSystemManager.ResetStaticsForTests();
        TutorialManager.ResetStaticsForTests();
        MGSBridge.ResetStaticsForTests();
        ConnectionCheckerManager.ResetStaticsForTests();
        MetaManager.ResetStaticsForTests();
        MainMenu_Manager.ResetStaticsForTests();
        AnimationController.ResetStaticsForTests();
        LevelEndPopupUI.ResetStaticsForTests();
        RewardedOptionPopupUI.ResetStaticsForTests();
    }
}
