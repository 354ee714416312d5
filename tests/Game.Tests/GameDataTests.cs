/*
 * Checks the player's saved progress: which storage keys hold it, how it is loaded, and which game
 * events change it. GameDataClass and AttributeLevels are tested directly against Preferences,
 * while the manager tests call StartGameData, raise the static events of levels, chests, bubbles
 * and panels, and then read GameDataManager. Stored values that the manager should load are
 * written before StartGameData. Since events, preferences and configuration are shared state, the
 * classes stay in the "engine" collection and each test makes its own GameFixture.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.MetaGames.CustomizableCharacter;
using MiniGameSystem.UI;
using Platform.Storage;
using static MiniGameSystem.MetaGames.CustomizableCharacter.CustomizableCharacterData;

namespace Game.Tests;

[Collection("engine")]
public class PersistentKeyTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var f = new GameFixture();
        var data = new GameDataClass();
        data.LoadFromStorage();
        // Missing keys give 0 for the counters, but vibration and sound default to on, so a
        // missing switch key is not the same as a stored 0.
        Assert.Equal((0, 0, 0, 0, 0), (data.CurrentLevel, data.Score, data.SecondaryScore, data.CurrentKeyCount, data.RewardedSpinCount));
        Assert.True(data.Vibration);
        Assert.True(data.Sound);
        Assert.All(Enumerable.Range(0, 30), i => Assert.False(data.GetDay(i)));
    }

    [Fact]
    public void Switches_read_on_for_any_non_zero_value_and_day_flags_only_for_one()
    {
        using var f = new GameFixture();
        // The two kinds of flag read the same number differently: 2 turns vibration on, yet a day
        // counts as completed only when exactly 1 is stored.
        Preferences.SetInt("__VIBRATIONKEY__", 2);
        Preferences.SetInt("__SOUNDKEY", 0);
        Preferences.SetInt("__DAYSUCCESSFULLYCOMPLETEDKEY__3", 2);
        Preferences.SetInt("__DAYSUCCESSFULLYCOMPLETEDKEY__4", 1);
        var data = new GameDataClass();
        data.LoadFromStorage();
        Assert.True(data.Vibration);
        Assert.False(data.Sound);
        Assert.False(data.GetDay(3));
        Assert.True(data.GetDay(4));
    }

    [Fact]
    public void Setters_write_through_and_survive_a_restart()
    {
        // The variable is reassigned by Restart below, which a using declaration forbids, so the
        // finally block disposes whichever fixture is current.
        var f = new GameFixture();
        try
        {
            var data = new GameDataClass();
            data.LoadFromStorage();
            data.Score = 120;
            data.Vibration = false;
            Assert.Equal(120, Preferences.GetInt("__SCORESAVEKEY__"));
            Assert.Equal(0, Preferences.GetInt("__VIBRATIONKEY__", 1));
            // Goes straight to storage and bypasses the instance: the key now holds 7 while
            // data.Score still answers 120.
            GameDataBase.SetScoreImmediate(7);
            Assert.Equal(7, Preferences.GetInt("__SCORESAVEKEY__"));
            Assert.Equal(120, data.Score);
            // Assigning the value it already has must still write. If the setter skipped unchanged
            // values, storage would keep 7 and the reload after the restart would read that
            // instead of 120.
            data.Score = 120;
            Preferences.Save();

            f = f.Restart();
            var reloaded = new GameDataClass();
            reloaded.LoadFromStorage();
            Assert.Equal(120, reloaded.Score);
            Assert.False(reloaded.Vibration);
        }
        finally { f.Dispose(); }
    }

    /// <summary>
    /// The flags are cleared when the level index is a multiple of 30, with 0 included. Index 31
    /// leaves them as they are.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void A_session_at_every_thirtieth_level_clears_the_day_flags(int index, bool cleared)
    {
        using var f = new GameFixture();
        // Set before the manager starts, so that the loaded copy holds the flags as well as
        // storage.
        for (int i = 0; i < 30; i++) Preferences.SetInt("__DAYSUCCESSFULLYCOMPLETEDKEY__" + i, 1);
        f.StartGameData();
        f.OpenSession(index);
        LevelManager.RaiseLevelSessionStarted();
        for (int i = 0; i < 30; i++)
        {
            // Storage and the loaded copy are both checked, because clearing only one of them
            // would bring old flags back or show them until the next start.
            Assert.Equal(cleared ? 0 : 1, Preferences.GetInt("__DAYSUCCESSFULLYCOMPLETEDKEY__" + i));
            Assert.Equal(!cleared, GameDataManager.GameData.GetDay(i));
        }
    }
}

[Collection("engine")]
public class AttributeLevelTests
{
    /// <summary>
    /// Three levels come first, then three percentages. The plain-record test fills all of them
    /// with 42 to detect any write.
    /// </summary>
    private static readonly string[] Keys =
    {
        "__BRAINLEVEL__", "__MUSCLELEVELKEY__", "__CHARISMALEVELKEY__", "__BRAINPERCENTAGE__", "__MUSCLEPERCENTAGEKEY__", "__CHARISMAPERCENTAGEKEY__",
    };

    [Fact]
    public void The_stored_record_reads_lazily_and_writes_through()
    {
        using var f = new GameFixture();
        Preferences.SetInt("__BRAINLEVEL__", 4);
        var stored = AttributeLevels.FromStorage();
        // The record exists but nothing has been read yet, so the first read returns 5 and not the
        // 4 stored at creation. That read fixes the value in the record, which is why the later 6
        // goes unseen.
        Preferences.SetInt("__BRAINLEVEL__", 5);
        Assert.Equal(5, stored.BrainLevel);
        Preferences.SetInt("__BRAINLEVEL__", 6);
        Assert.Equal(5, stored.BrainLevel);
        stored.MuscleLevel = 3;
        Assert.Equal(3, Preferences.GetInt("__MUSCLELEVELKEY__"));
    }

    /// <summary>
    /// The row of zeros matters: a plain record must treat 0 as a real value and not as "not loaded
    /// yet", or it would fetch the stored 42.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, 10, 10, 10)]
    public void Plain_records_never_touch_storage(int a, int b, int c, int d, int e, int g)
    {
        using var f = new GameFixture();
        foreach (string key in Keys) Preferences.SetInt(key, 42);
        var plain = new AttributeLevels(a, b, c, d, e, g);
        Assert.Equal(d, plain.BrainPercentage);
        plain.BrainLevel = 9;
        // With the second row this gives 10 + 95 = 105 and so crosses a level; with the first it
        // stays at 95. Neither path may write to storage.
        plain.AddAttributesLevel(new AttributeLevels(0, 0, 0, 95, 0, 0));
        foreach (string key in Keys) Assert.Equal(42, Preferences.GetInt(key));
    }

    [Fact]
    public void Adding_gains_raises_a_level_at_most_once_and_wraps_the_percentage()
    {
        using var f = new GameFixture();
        var stored = AttributeLevels.FromStorage();
        stored.BrainLevel = 1;
        stored.BrainPercentage = 95;
        stored.MuscleLevel = 1;
        stored.MusclePercentage = 50;
        // Brain: 95 + 10 = 105, so the level goes from 1 to 2 and 5 remains. Muscle: 50 + 200 =
        // 250 covers two full hundreds, yet the level rises only by one and the remainder 50 is
        // kept.
        stored.AddAttributesLevel(new AttributeLevels(0, 0, 0, 10, 200, 0));
        Assert.Equal((2, 5), (stored.BrainLevel, stored.BrainPercentage));
        Assert.Equal((2, 50), (stored.MuscleLevel, stored.MusclePercentage));
        Assert.Equal(5, Preferences.GetInt("__BRAINPERCENTAGE__"));
        Assert.Equal(2, Preferences.GetInt("__MUSCLELEVELKEY__"));
    }
}

[Collection("engine")]
public class GameDataManagerTests
{
    /// <summary>
    /// Collects the manager's change events, with each score change stored next to its feedback. It
    /// subscribes in its constructor, so it sees only what is raised after it was created.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<(int, FeedbackType[]?)> Primary = new();
        public readonly List<(int, FeedbackType[]?)> Secondary = new();
        public int Keys;

        public Recorder()
        {
            GameDataManager.RealScoreUpdated += (a, fb) => Primary.Add((a, fb));
            GameDataManager.RealSecondaryScoreUpdated += (a, fb) => Secondary.Add((a, fb));
            GameDataManager.KeyCountUpdated += () => Keys++;
        }
    }

    [Fact]
    public void Session_scores_are_banked_silently_at_completion()
    {
        using var f = new GameFixture();
        f.StartGameData();
        var events = new Recorder();
        f.OpenSession(4);
        Preferences.SetInt("__KEYCOLLECTEDTHISLEVEL__", 1);
        LevelManager.RaiseScored(10, null);
        LevelManager.RaiseScored(5, new List<FeedbackType> { FeedbackType.TextFeedback });
        LevelManager.RaiseSecondaryScored(3, null);
        // Points scored during a level wait in the session, so the bank still reads 0 here.
        // Completion then adds 10 + 5 to the primary score and 3 to the secondary one.
        Assert.Equal(0, GameDataManager.Score);
        LevelManager.RaiseLevelSessionCompleted(new object[5]);
        Assert.Equal(15, GameDataManager.Score);
        Assert.Equal(3, GameDataManager.SecondaryScore);
        // Completing level index 4 stores 5, the index to play next.
        Assert.Equal(5, Preferences.GetInt("__FISHLEVELSAVEKEY__"));
        // The fallback of 9 tells a stored 0 from a missing key: completion must reset the flag,
        // not delete it.
        Assert.Equal(0, Preferences.GetInt("__KEYCOLLECTEDTHISLEVEL__", 9));
        // Banking at completion raises no update events, so a display that relies on them alone
        // will not see the new totals.
        Assert.Empty(events.Primary);
        Assert.Empty(events.Secondary);
    }

    [Fact]
    public void A_restart_before_completion_banks_nothing()
    {
        using var f = new GameFixture();
        f.StartGameData();
        f.OpenSession();
        LevelManager.RaiseScored(10, null);
        LevelManager.RaiseSecondaryScored(3, null);
        // The restart drops the session's points, so the completion after it has nothing to add.
        // Otherwise a player could collect the same points again with every retry.
        LevelManager.RaiseLevelRestarted();
        LevelManager.RaiseLevelSessionCompleted(new object[5]);
        Assert.Equal((0, 0), (GameDataManager.Score, GameDataManager.SecondaryScore));
    }

    [Fact]
    public void Chests_bubbles_bonus_and_spending_bank_at_once_with_the_change()
    {
        using var f = new GameFixture();
        f.StartGameData();
        var events = new Recorder();
        var feedback = new[] { FeedbackType.ImageParticleFeedback };

        // The first flag selects the currency: true puts the 50 on the secondary score, as it does
        // for the bubbles below, where false goes to the primary one.
        BaseChestBehaviour.RaiseChestOpened(50, true, false);
        Assert.Equal(50, GameDataManager.SecondaryScore);
        Assert.Equal((50, (FeedbackType[]?)null), events.Secondary[^1]);

        Floating3DRewardedMoneyBubbleUIElement.RaiseRewardedWatched(20, true, feedback);
        Assert.Equal(70, GameDataManager.SecondaryScore);
        // The very same array has to arrive, not an equal copy; a chest carries no feedback and
        // passes null.
        Assert.Same(feedback, events.Secondary[^1].Item2);
        Floating3DRewardedMoneyBubbleUIElement.RaiseRewardedWatched(20, false, feedback);
        Assert.Equal(20, GameDataManager.Score);
        Assert.Equal((20, feedback), events.Primary[^1]);

        // A negative bonus is accepted and lowers the bank from 20 to 10.
        GameDataManager.OnBonusGameScored(-10);
        Assert.Equal(10, GameDataManager.Score);
        // Spending does not check the balance: 10 - 30 leaves -20, which is stored too. Callers
        // have to ask DoesPlayerHaveXPrimaryMoney first, and at -20 even a price of 0 is refused.
        GameDataManager.OnSpendMoney(30);
        Assert.Equal(-20, GameDataManager.Score);
        Assert.Equal((-30, (FeedbackType[]?)null), events.Primary[^1]);
        Assert.False(GameDataManager.DoesPlayerHaveXPrimaryMoney(0));
        Assert.Equal(-20, Preferences.GetInt("__SCORESAVEKEY__"));

        GameDataManager.MGSBridgeSessionScore(int.MaxValue, null, true);
        GameDataManager.MGSBridgePermanentScore(int.MaxValue, null, true);
        // Adding int.MaxValue to -20 gives 2147483627, and adding it again would wrap round to -22
        // in plain int arithmetic. The expected result is the limit itself, so the sum must stop
        // there.
        Assert.Equal(int.MaxValue, GameDataManager.Score);
    }

    [Fact]
    public void Key_bubbles_and_the_chest_room_move_the_key_count()
    {
        using var f = new GameFixture();
        f.StartGameData();
        var events = new Recorder();
        ChestroomKeySystemMicroGame.RaiseBubblePopped();
        Assert.Equal(1, GameDataManager.KeyCount);
        Assert.True(GameDataManager.CollectedKeyThisRound);
        ChestroomKeySystemMicroGame.RaiseRewardedGameOpening();
        Assert.Equal(0, GameDataManager.KeyCount);
        // One event for the key gained and one for the key used, so a key display can follow both.
        Assert.Equal(2, events.Keys);
    }

    [Fact]
    public void Sound_and_vibration_buttons_toggle_the_switches()
    {
        using var f = new GameFixture();
        f.StartGameData();
        // The session supplies the level index 3 and the tag Aa that the sound event carries.
        f.OpenSession(3);
        GamePanelUI.RaiseSoundButtonClicked();
        Assert.False(GameDataManager.IsSoundEnabled);
        Assert.Equal(0, Preferences.GetInt("__SOUNDKEY", 1));
        var (name, data, options) = Assert.Single(f.Analytics);
        // The event is named after the state just reached, not the one left, so the first click
        // from the default "on" reports OFF.
        Assert.Equal("UI_Button_SoundOFF", name);
        Assert.Equal(3, data!["LevelIndex"]);
        Assert.Equal("Aa", data["Level_Tag"]);
        Assert.Null(options);
        GamePanelUI.RaiseSoundButtonClicked();
        Assert.Equal("UI_Button_SoundON", f.Analytics[^1].Name);

        GamePanelUI.RaiseVibrationButtonClicked();
        // Each fallback is the opposite of the expected value, so a toggle that failed to write
        // its key could not pass unnoticed.
        Assert.Equal(0, Preferences.GetInt("__VIBRATIONKEY__", 1));
        GamePanelUI.RaiseVibrationButtonClicked();
        Assert.Equal(1, Preferences.GetInt("__VIBRATIONKEY__", 0));
    }

    [Fact]
    public void Switch_queries_answer_false_without_a_manager_and_a_second_initialise_warns()
    {
        using var f = new GameFixture();
        // Both switches default to on, but without a manager the answer is false, so sound and
        // vibration stay off until the data is loaded.
        Assert.False(GameDataManager.IsSoundEnabled);
        Assert.False(GameDataManager.IsVibrateEnabled);
        var manager = f.StartGameData();
        Assert.True(GameDataManager.IsSoundEnabled);
        manager.Initialize();
        Assert.Single(f.Warnings);
        LevelManager.RaiseScored(1, null);
        LevelManager.RaiseLevelSessionCompleted(new object[5]);
        // One point must be banked as 1. If the second Initialize had subscribed the handlers
        // again, it would have counted twice.
        Assert.Equal(1, GameDataManager.Score);
    }

    [Fact]
    public void Rewarded_items_start_selected_then_locked_and_old_keys_migrate()
    {
        using var f = new GameFixture();
        // The type and its item count are registered before the start, since the manager sets up
        // the item states at that point.
        GamesThatHaveRewardedObjects.RewardedLevelTypes.Add(MiniGameTypes.CarpetCleaning);
        GamesThatHaveRewardedObjects.RewardedLevelTypesItemCount[MiniGameTypes.CarpetCleaning] = 3;
        // An old key joins type name and index directly. At start its value moves to
        // CarpetCleaning_RewardedItem_1 and the old key is removed, as happens to __BADGE, whose 4
        // moves to __PROGRESSION_DATA__.
        Preferences.SetInt("CarpetCleaning1", (int)ItemStatus.Unlock);
        Preferences.SetInt("__BADGE", 4);
        f.StartGameData();

        Assert.Equal(new[] { ItemStatus.Selected, ItemStatus.Unlock, ItemStatus.Lock },
            Enumerable.Range(0, 3).Select(i => GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, i)));
        // Selected is stored as 0, so the fallback has to be -1; with 0 a missing key would pass
        // for a selected item.
        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, 3).Select(i => Preferences.GetInt("CarpetCleaning_RewardedItem_" + i, -1)));
        Assert.False(Preferences.HasKey("CarpetCleaning1"));
        Assert.False(Preferences.HasKey("__BADGE"));
        Assert.Equal(4, Preferences.GetInt("__PROGRESSION_DATA__"));

        // Index 5 lies beyond the three items: the answer is None with an error message, not an
        // exception.
        Assert.Equal(ItemStatus.None, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 5));
        Assert.Contains(f.Errors, e => e.Message == "Item is not saved in the system!");

        int selected = 0;
        GameDataManager.SelectedObjectChanged += () => selected++;
        GameDataManager.SetRewardedItemData(MiniGameTypes.CarpetCleaning, 2, ItemStatus.Selected);
        Assert.Equal(1, selected);
        Assert.Equal(0, Preferences.GetInt("CarpetCleaning_RewardedItem_2", -1));
        // The key must be in the file on disk although the test never calls Preferences.Save.
        Assert.Contains("CarpetCleaning_RewardedItem_2", File.ReadAllText(Path.Combine(f.DataFolder, "prefs.json")));
        // The answer is still item 0 even though item 2 has just been set to Selected.
        Assert.Equal(0, GameDataManager.GetSelectedRewardedItem(MiniGameTypes.CarpetCleaning));
        Assert.Equal(3, GameDataManager.GetRewardedItemCount(MiniGameTypes.CarpetCleaning));
    }

    [Fact]
    public void A_type_without_rewarded_items_answers_none()
    {
        using var f = new GameFixture();
        f.StartGameData();
        Assert.Equal(ItemStatus.None, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 0));
        Assert.Equal(0, GameDataManager.GetRewardedItemCount(MiniGameTypes.CarpetCleaning));
        // The selected index is also 0 for a type without items, so it does not prove that an item
        // exists; check the count first.
        Assert.Equal(0, GameDataManager.GetSelectedRewardedItem(MiniGameTypes.CarpetCleaning));
        Assert.Contains(f.Errors, e => e.Message == "Game rewardeds are not saved in the system!");
    }

    /// <summary>
    /// The search starts at the reward level in the unlock order. Level 1 points to SecondItem,
    /// which is worn, so the answer is 2. Level 2 points to the worn ThirdItem, the last one, so it
    /// wraps to 0. DefaultItem is not in the list and nothing is skipped.
    /// </summary>
    [Theory]
    [InlineData(HeadSlotTypes.SecondItem, 1, 2)]
    [InlineData(HeadSlotTypes.ThirdItem, 2, 0)]
    [InlineData(HeadSlotTypes.DefaultItem, 0, 0)]
    public void Next_character_item_skips_the_worn_one_and_wraps(HeadSlotTypes worn, int rewardLevel, int expected)
    {
        using var f = new GameFixture();
        GameConfig.SetCustomizableCharacterRewardedItemUnlockOrder(new Enum[] { HeadSlotTypes.FirstItem, HeadSlotTypes.SecondItem, HeadSlotTypes.ThirdItem });
        Preferences.SetInt(CustomizableCharacterData.HEADSLOTTYPEKEY, (int)worn);
        Preferences.SetInt(CustomizableCharacterData.REWARDLEVELINDEXKEY, rewardLevel);
        f.StartGameData();
        Assert.Equal(expected, GameDataManager.GetNextAvailableCustomizableCharacterRewardedItemIndex());
    }

    [Fact]
    public void Claiming_wears_the_next_item_and_moves_the_reward_level()
    {
        using var f = new GameFixture();
        GameConfig.SetCustomizableCharacterRewardedItemUnlockOrder(new Enum[] { HeadSlotTypes.FirstItem, HeadSlotTypes.SecondItem });
        var manager = f.StartGameData();
        int updates = 0;
        GameDataManager.CharacterSlotsUpdated += () => updates++;
        // Claiming wears the item and raises the reward level with one slot update. Declining only
        // raises the level, which is why the update count is still 1 at the end.
        manager.CustomizableCharacterClaimNextObject();
        Assert.Equal(HeadSlotTypes.FirstItem, GameDataManager.HeadSlotType);
        Assert.Equal(1, GameDataManager.RewardLevel);
        Assert.Equal(1, updates);
        manager.CustomizableCharacterDontClaimNextObject();
        Assert.Equal(2, GameDataManager.RewardLevel);
        // SoundTypes is an enum but no character slot, and asking about it is answered with an
        // exception.
        Assert.Throws<ArgumentException>(() => GameDataManager.IsCustomizableCharacterSlotNotEqual(typeof(SoundTypes), SoundTypes.Brush));

        GameConfig.SetCustomizableCharacterRewardedItemUnlockOrder(new Enum[] { SoundTypes.Brush });
        Preferences.SetInt(CustomizableCharacterData.REWARDLEVELINDEXKEY, 0);
        manager.PartialInitialize();
        // Storing such a value only logs an error instead. The callback must not run, or updates
        // would reach 2.
        new CustomizableCharacterData().SetSlot(SoundTypes.Brush, () => updates++);
        Assert.Contains(f.Errors, e => e.Message == "NotSuitableItem");
        Assert.Equal(1, updates);
    }
}
