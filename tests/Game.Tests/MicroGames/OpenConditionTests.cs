/*
 * Checks, for each micro game type, when it may open and whether it may stay open while the stage
 * game runs. Table lists cases as a passing baseline with at most one input changed, plus the two
 * expected answers. The theory turns each case into static configuration, a saved flag and a
 * score, then puts both questions to the condition that MicroGameConditionWrapper supplies for the
 * type. A separate test covers the shared condition list and the wrapper's caching.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.MetaGames.CustomizableCharacter;
using MiniGameSystem.MicroGames;
using Platform.Storage;

namespace Game.Tests.MicroGames;

/// <summary>
/// The cases change static configuration such as GameConfig and RewardedLevelTypes, so they must
/// not run beside other tests that use the engine.
/// </summary>
[Collection("engine")]
public class OpenConditionTests
{
    /// <summary>The inputs of one check; the defaults make every rule pass.</summary>
    public sealed record Inputs(bool Restarted = false, string Letter = "A", int Items = 3, bool Locked = true, int Money = 500,
        bool Collected = false, int Cycle = 5, bool NextCharacterItem = true)
    {
        /// <summary>
        /// Shortens a case to its values. The defaults read "restarted False, letter A, items 3,
        /// locked True, money 500, collected False, cycle 5, next True".
        /// </summary>
        public override string ToString() =>
            $"restarted {Restarted}, letter {Letter}, items {Items}, locked {Locked}, money {Money}, collected {Collected}, cycle {Cycle}, next {NextCharacterItem}";
    }

    /// <summary>
    /// Shared by the rows below; a with expression copies the record, so changing an input for one
    /// row leaves this baseline as it is.
    /// </summary>
    private static readonly Inputs Pass = new();

    // Expected (can open, stays open) per type, for each changed input.
    public static TheoryData<MicroGameTypes, Inputs, bool, bool> Table()
    {
        var data = new TheoryData<MicroGameTypes, Inputs, bool, bool>();
        void Row(MicroGameTypes t, Inputs i, bool open, bool stay) => data.Add(t, i, open, stay);
        // These types are paid for with an ad, so they still open with no money, but not after a
        // restart or without a locked item.
        foreach (var t in new[] { MicroGameTypes.RewardedObjectPopupCharacterRW, MicroGameTypes.MysteryBox, MicroGameTypes.RewardedObjectPopupItemRW })
        {
            Row(t, Pass, true, false);
            Row(t, Pass with { Restarted = true }, false, false);
            Row(t, Pass with { Locked = false }, false, false);
            Row(t, Pass with { Money = 0 }, true, false);
        }
        // These types cost money. The theory passes a price of 150, so 149 is the largest amount
        // that must be refused.
        foreach (var t in new[] { MicroGameTypes.RewardedObjectPopupItemWithMoney, MicroGameTypes.RewardedObjectPopupCharacterWithMoney })
        {
            Row(t, Pass, true, false);
            Row(t, Pass with { Restarted = true }, false, false);
            Row(t, Pass with { Locked = false }, false, false);
            Row(t, Pass with { Money = 149 }, false, false);
        }
        Row(MicroGameTypes.Spinner, Pass, true, false);
        Row(MicroGameTypes.Spinner, Pass with { Restarted = true }, false, false);
        // The toolset opens and stays open even after a restart. It needs more than 2 items, the
        // baseline having 3, and a letter that is listed in the configuration, which holds only
        // "A".
        Row(MicroGameTypes.Toolset, Pass with { Restarted = true }, true, true);
        Row(MicroGameTypes.Toolset, Pass with { Items = 2 }, false, false);
        Row(MicroGameTypes.Toolset, Pass with { Letter = "B" }, false, false);
        // Like the toolset, the chest room ignores a restart, but it does not stay open during the
        // stage game.
        Row(MicroGameTypes.Chestroom, Pass with { Restarted = true }, true, false);
        Row(MicroGameTypes.Chestroom, Pass with { Letter = "B" }, false, false);
        Row(MicroGameTypes.ChestroomKeySystem, Pass with { Restarted = true }, true, true);
        // Collected stands for a key already taken in this level, which rules out both opening and
        // staying open.
        Row(MicroGameTypes.ChestroomKeySystem, Pass with { Collected = true }, false, false);
        Row(MicroGameTypes.ChestroomKeySystem, Pass with { Letter = "B" }, false, false);
        Row(MicroGameTypes.ProgressionSystem, Pass with { Restarted = true }, true, true);
        // A cycle of 0 switches the progression off altogether.
        Row(MicroGameTypes.ProgressionSystem, Pass with { Cycle = 0 }, false, false);
        // Without a next character item the unlock order is empty and there is nothing to offer.
        // Money matters only to the second of these types, as the two rows after the loop show.
        foreach (var t in new[] { MicroGameTypes.CustomizableCharacterPopupRW, MicroGameTypes.CustomizableCharacterPopupWithMoney })
        {
            Row(t, Pass, true, false);
            Row(t, Pass with { Restarted = true }, false, false);
            Row(t, Pass with { NextCharacterItem = false }, false, false);
        }
        Row(MicroGameTypes.CustomizableCharacterPopupRW, Pass with { Money = 0 }, true, false);
        Row(MicroGameTypes.CustomizableCharacterPopupWithMoney, Pass with { Money = 149 }, false, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_type_opens_and_stays_open_by_its_rule(MicroGameTypes type, Inputs inputs, bool canOpen, bool staysOpen)
    {
        using var game = new GameFixture();
        GamesThatHaveRewardedObjects.RewardedLevelTypes.Add(MiniGameTypes.CarpetCleaning);
        GamesThatHaveRewardedObjects.RewardedLevelTypesItemCount[MiniGameTypes.CarpetCleaning] = inputs.Items;
        GameConfig.SetToolsetUsingGames(["A"]);
        GameConfig.SetKeyUsingGames(["A"]);
        GameConfig.SetProgressionCycle(inputs.Cycle);
        GameConfig.SetCustomizableCharacterRewardedItemUnlockOrder(inputs.NextCharacterItem
            ? [CustomizableCharacterData.HeadSlotTypes.FirstItem] : []);
        // The flag is saved before StartGameData, while the score is added after it, through the
        // same call that pays out a bonus game.
        if (inputs.Collected) Preferences.SetInt(GameDataManager.COLLECTEDTHISLEVEL, 1);
        game.StartGameData();
        GameDataManager.OnBonusGameScored(inputs.Money);

        var condition = new MicroGameConditionWrapper(type).CanBeOpenedCondition!;
        // The last argument is the price that the money types compare with the score: 500 passes,
        // 149 does not.
        Assert.Equal(canOpen, condition.CheckMicrogameCanBeOpened(MiniGameTypes.CarpetCleaning, inputs.Restarted, inputs.Letter, inputs.Locked, 150));
        Assert.Equal(staysOpen, condition.CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes.CarpetCleaning, type, inputs.Restarted, inputs.Letter, inputs.Locked));
        Assert.False(condition.CloseOnMiniGameDelayedFinish);
        // Of the types in the table, only the wheel and the chest room are 3D.
        bool is3D = type is MicroGameTypes.Spinner or MicroGameTypes.Chestroom;
        Assert.Equal(!is3D, condition.Is2D);
    }

    [Fact]
    public void The_table_holds_one_instance_per_type_and_a_wrapper_keeps_the_first_rule_it_looked_up()
    {
        var all = MicroGameConditionWrapper.OpenConditions;
        // Twelve is also the number of types in Table: 3 for ads, 2 for money, 5 listed singly and
        // 2 for the character. Distinct would give fewer if two entries were the same instance.
        Assert.Equal(12, all.Length);
        Assert.Equal(12, all.Distinct().Count());
        var wrapper = new MicroGameConditionWrapper(MicroGameTypes.Spinner);
        var first = wrapper.CanBeOpenedCondition;
        // The condition is looked up on the first read and then kept, so changing the type
        // afterwards has no effect on it. Another type needs a new wrapper.
        wrapper.MicroGameTypes = MicroGameTypes.Toolset;
        Assert.Same(first, wrapper.CanBeOpenedCondition);
        Assert.IsType<WheelOfFortuneOpenCondition>(first);
    }
}
