/*
 * Clears the framework's static state between tests by calling one reset method per owning type,
 * in a single fixed sequence. A type that gains static state needs its own reset call added here,
 * or its values carry over into the next test.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Tamblo.Zar.MetaContent.DailyReward;

namespace MiniGameSystem;

/// <summary>Resets every static store of the framework, so each test starts from a fresh process state.</summary>
internal static class FrameworkState
{
    internal static void ResetAllForTests()
    {
        GameConfig.ResetForTests();
        // Belongs with the GameConfig reset: if the applied flag stayed set while the
        // configuration went back to defaults, ApplySettingsOnApplicationStart would return at
        // once and leave those defaults in place.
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
    }
}
