using MiniGameSystem.GameData;
using MiniGameSystem.Managers;

namespace MiniGameSystem.MicroGames;

/// <summary>Item popups (rewarded variants) and the mystery box: an item is still locked and the level is not a restart.</summary>
public sealed class RewardedObjectPopupRWOpenCondition : MicroGameOpenCondition
{
    protected override bool _CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize) =>
        miniGameHasRewardedObjects && !restarted;

    protected override bool _CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects) => false;

    public override bool Is2D => true;
    public override bool CloseOnMiniGameDelayedFinish => false;
}

/// <summary>Item popups bought with money: as the rewarded variant, and the banked money covers the item's price.</summary>
public sealed class RewardedObjectPopupMoneyOpenCondition : MicroGameOpenCondition
{
    protected override bool _CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize) =>
        !restarted && miniGameHasRewardedObjects && GameDataManager.DoesPlayerHaveXPrimaryMoney(rewardedObjectPrize);

    protected override bool _CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects) => false;

    public override bool Is2D => true;
    public override bool CloseOnMiniGameDelayedFinish => false;
}

/// <summary>The wheel of fortune: any level that is not a restart.</summary>
public sealed class WheelOfFortuneOpenCondition : MicroGameOpenCondition
{
    protected override bool _CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize) => !restarted;

    protected override bool _CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects) => false;

    public override bool Is2D => false;
    public override bool CloseOnMiniGameDelayedFinish => false;
}

/// <summary>The toolset: at least three rewarded items for the mini game and its game type listed for toolsets.</summary>
public sealed class ToolsetOpenCondition : MicroGameOpenCondition
{
    private static bool Rule(MiniGameTypes miniGameType, string gameType) =>
        GameDataManager.GetRewardedItemCount(miniGameType) >= 3 && GameConfig.GamesHavingToolset.Contains(gameType);

    protected override bool _CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize) =>
        Rule(miniGameType, gameType);

    protected override bool _CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects) =>
        Rule(miniGameType, gameType);

    public override bool Is2D => true;
    public override bool CloseOnMiniGameDelayedFinish => false;
}

/// <summary>The chest room: the game type is listed for keys.</summary>
public sealed class ChestroomOpenCondition : MicroGameOpenCondition
{
    protected override bool _CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize) =>
        GameConfig.GamesHavingKeyBubble.Contains(gameType);

    protected override bool _CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects) => false;

    public override bool Is2D => false;
    public override bool CloseOnMiniGameDelayedFinish => false;
}

/// <summary>The key system: the game type is listed for keys and no key was collected this round.</summary>
public sealed class ChestroomKeySystemOpenCondition : MicroGameOpenCondition
{
    private static bool Rule(string gameType) => GameConfig.GamesHavingKeyBubble.Contains(gameType) && !GameDataManager.CollectedKeyThisRound;

    protected override bool _CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize) => Rule(gameType);

    protected override bool _CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects) => Rule(gameType);

    public override bool Is2D => true;
    public override bool CloseOnMiniGameDelayedFinish => false;
}

/// <summary>The progression micro game: a progression cycle is set.</summary>
public sealed class ProgressOpenCondition : MicroGameOpenCondition
{
    protected override bool _CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize) =>
        GameConfig.ProgressionCycle != 0;

    protected override bool _CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects) =>
        GameConfig.ProgressionCycle != 0;

    public override bool Is2D => true;
    public override bool CloseOnMiniGameDelayedFinish => false;
}

/// <summary>The character popup (rewarded): not a restart and a next character item exists.</summary>
public sealed class CustomizableCharacterPopupRWOpenCondition : MicroGameOpenCondition
{
    internal static bool HasNextItem() =>
        GameConfig.GetCustomizableCharacterRewardedItemAtLevel(GameDataManager.GetNextAvailableCustomizableCharacterRewardedItemIndex()) is not null;

    protected override bool _CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize) =>
        !restarted && HasNextItem();

    protected override bool _CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects) => false;

    public override bool Is2D => true;
    public override bool CloseOnMiniGameDelayedFinish => false;
}

/// <summary>The character popup bought with money: as the rewarded variant, and the banked money covers the price.</summary>
public sealed class CustomizableCharacterPopupMoneyOpenCondition : MicroGameOpenCondition
{
    protected override bool _CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize) =>
        !restarted && GameDataManager.DoesPlayerHaveXPrimaryMoney(rewardedObjectPrize) && CustomizableCharacterPopupRWOpenCondition.HasNextItem();

    protected override bool _CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects) => false;

    public override bool Is2D => true;
    public override bool CloseOnMiniGameDelayedFinish => false;
}
