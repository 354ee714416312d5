namespace MiniGameSystem.Managers;

/// <summary>The bonus micro games; the value indexes the micro-game template list and the open-condition table.</summary>
public enum MicroGameTypes
{
    RewardedObjectPopupCharacterRW = 0,
    MysteryBox = 1,
    Spinner = 2,
    RewardedObjectPopupItemWithMoney = 3,
    RewardedObjectPopupCharacterWithMoney = 4,
    RewardedObjectPopupItemRW = 5,
    Toolset = 6,
    Chestroom = 7,
    ChestroomKeySystem = 8,
    ProgressionSystem = 9,
    CustomizableCharacterPopupRW = 10,
    CustomizableCharacterPopupWithMoney = 11,
}
