using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Tamblo.Zar.MetaContent.DailyReward;
using Managers;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.MainWorld;
using MiniGameSystem.UI.Popups;
using Tamblo.Zar.MetaContent;
using Zar.Tamblo.Systems.MainMenu;

namespace MiniGameSystem;

/// <summary>Resets every static store of the framework, so each test starts from a fresh process state.</summary>
internal static class FrameworkState
{
    internal static void ResetAllForTests()
    {
        OverlayUI.ResetUpdatedForTests();
        GamePanelUI.ResetStaticsForTests();
        Floating3DItemOverlayUIsHandler.ResetStaticsForTests();
        MiniGameDescriptionOverlayUI.ResetStaticsForTests();
        ChestroomKeySystemMicroGame.ResetStaticEventsForTests();
        BaseChestBehaviour.ResetStaticEventsForTests();
        ChestBehaviour.ResetStaticsForTests();
        ChestroomMicroGame.ResetStaticsForTests();
        Floating3DRewardedMoneyBubbleUIElement.ResetStaticEventsForTests();
        QivDailyRewardItemsInitializer.ResetStaticsForTests();
        QivDailyRewardController.ResetStaticsForTests();
        QivDailyRewardPopUp.ResetStaticsForTests();
        QivDailyRewardButton.ResetStaticsForTests();
        QivDailyRewardTimer.ResetStaticsForTests();
        QivRewardManager.ResetStaticsForTests();
        QivTestDayOffset.ResetStaticsForTests();
        QivDailyRewardDataHandler.ResetForTests();
        DateHelper.ResetForTests();
        General.Customer.Scripts.CustomerRoomManager.ResetForNewProcess();
        // The carpet game's process-wide state: its room and the job's measured progress.
        General.Customer.Scripts.CustomerRoomManager.ResetForNewProcess();
        MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.CarpetCleaningMinigameManager.Instance = null;
        MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ReceiptManager.Instance = null;
        MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.CarpetProgressManager.ProgressAmount = 0f;
        MetaManager.ResetStaticsForTests();
        MainMenu_Manager.ResetStaticsForTests();
        MainMenu_UiStateController.ResetStaticsForTests();
        MainMenu_UiCoinManager.ResetStaticsForTests();
        MainMenu_UiStarManager.ResetStaticsForTests();
        MainMenu_FeedbackManager.ResetStaticsForTests();
        General.Customer.Scripts.CustomerRoomManager.ResetForNewProcess();
        AnimationController.ResetStaticsForTests();
        RewardedOptionPopupUI.ResetStaticsForTests();
        LevelEndPopupUI.ResetStaticsForTests();
    }
}
