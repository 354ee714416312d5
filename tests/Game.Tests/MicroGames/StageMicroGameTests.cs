/*
 * Runs micro games inside the whole stage instead of opening them directly. Each test starts a
 * StageRun, usually with a callback that sets the level order or the configuration, lets time pass
 * with Seconds and then takes the open micro game from MicroGameSystemManager. It then clicks
 * through that micro game and checks score, saved state and whether the stage game is active. The
 * waits must be long enough for the animations in between, since no animation event is raised by
 * hand here.
 */
using Game.Tests.FrameworkUi;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.MetaGames.CustomizableCharacter;
using Popup = MiniGameSystem.GameMechBehaviours.MicroGames.CustomizableCharacterPopup.CustomizableCharacterPopup;
using static MiniGameSystem.MetaGames.CustomizableCharacter.CustomizableCharacterData;

namespace Game.Tests.MicroGames;

/// <summary>The micro games opened by the framework's own path on the stage.</summary>
[Collection("engine")]
public class StageMicroGameTests
{
    [Fact]
    public void A_front_entry_opens_the_wheel_before_the_stage_game_and_its_end_lets_the_game_start()
    {
        // The number in front of a level entry names the micro game to open before it: 3 gives the
        // wheel here, and the tests below use 8 for the chest room and 11 for the character popup.
        using var run = new StageRun(() => GameConfig.LevelOrderParser("\"3Aa\",\"Ab\",\"Ac\""));
        run.Seconds(1f);
        var wheel = Assert.IsType<WheelOfFortuneManager>(Assert.Single(GameManager.MicroGameSystemManager!.OpenMicroGames));
        // Scaled game time is stopped while the wheel waits for its spin.
        Assert.Equal(0f, Platform.Core.Time.timeScale);
        wheel._freeSpinButton!.Click();
        run.Seconds(6.5f);
        // The test does not fix which prize the wheel lands on, so it can only require that
        // something was paid.
        Assert.True(GameDataManager.Score > 0);
        wheel._noThanksButton!.Click();
        run.Seconds(1.5f);
        Assert.Empty(GameManager.MicroGameSystemManager!.OpenMicroGames);
        Assert.True(run.MiniGame!.sceneObject.activeSelf);
        Assert.Contains("GD_LevelComplete", run.AnalyticNames);
    }

    [Fact]
    public void The_key_system_stays_open_over_the_stage_game_and_a_saved_count_of_two_opens_the_chest_room_after_its_key()
    {
        // The count of 2 is saved before the start, so the one key tapped below makes 3 and opens
        // the chest room.
        using var run = new StageRun(() => GameConfig.SetKeyUsingGames(["A"]), beforeStart: _ => Platform.Storage.Preferences.SetInt("__REWARDEDKEYKEY__", 2));
        run.Seconds(1f);
        var keys = Assert.IsType<ChestroomKeySystemMicroGame>(Assert.Single(GameManager.MicroGameSystemManager!.OpenMicroGames));
        keys._keyBubbleOverlayUI!._keyBubble!.OnTappedOnTheItem();
        run.Seconds(1.5f);
        // Assert.Single also shows that the key system has closed, as the chest room is the only
        // micro game left open.
        var room = Assert.IsType<ChestroomMicroGame>(Assert.Single(GameManager.MicroGameSystemManager!.OpenMicroGames));
        // Opening the room uses up the collected keys.
        Assert.Equal(0, GameDataManager.KeyCount);
        // Unlike the key system, which runs over the stage game, the chest room hides it until the
        // room is closed.
        Assert.False(run.MiniGame!.sceneObject.activeSelf);
        room._noThanksButton!.Click();
        run.Seconds(1f);
        Assert.Empty(GameManager.MicroGameSystemManager!.OpenMicroGames);
        Assert.True(run.MiniGame!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_chest_of_the_stage_s_chest_room_pays_its_amount_once_when_its_open_animation_ends()
    {
        using var run = new StageRun(() => { GameConfig.SetKeyUsingGames(["A"]); GameConfig.LevelOrderParser("\"8Aa\",\"Ab\",\"Ac\""); });
        run.Seconds(1f);
        var room = Assert.IsType<ChestroomMicroGame>(Assert.Single(GameManager.MicroGameSystemManager!.OpenMicroGames));
        int opened = 0;
        BaseChestBehaviour.ChestOpened += (_, _, _) => opened++;
        // Passing true includes inactive children, so the chest is found whether or not its parent
        // is showing.
        var chest = room._chestParents[0].GetComponentInChildren<BaseChestBehaviour>(true)!;
        chest.OnClicked();
        run.Seconds(2f);
        Assert.Equal(1, opened);
        // The amount is taken from the chest itself, as it is not fixed in advance. A double
        // payout would give twice ContainingMoney and fail.
        Assert.Equal(chest.ContainingMoney, GameDataManager.Score);
        Assert.Equal(chest.ContainingMoney, ChestroomMicroGame.SessionScoreOnlyNonRewarded);
    }

    /// <summary>The names of the mascot's active head objects, by the item key they are listed under.</summary>
    private static Dictionary<HeadSlotTypes, bool> Worn(CustomizableCharacterBehaviour mascot) =>
        mascot._headItems.ToDictionary(w => (HeadSlotTypes)w.ItemKey.ToEnum(), w => w.ItemObject.All(o => o.activeSelf));

    [Fact]
    public void The_stage_mascot_wears_no_hat_first_and_the_character_popup_s_item_once_the_popup_has_ended()
    {
        using var run = new StageRun(() =>
        {
            // The popup offers the first item in this order, which is why FirstItem is expected on
            // the mascot at the end.
            GameConfig.SetCustomizableCharacterRewardedItemUnlockOrder([HeadSlotTypes.FirstItem, HeadSlotTypes.SecondItem, HeadSlotTypes.ThirdItem]);
            GameConfig.LevelOrderParser("\"11Aa\",\"Ab\",\"Ac\"");
        });
        run.Seconds(1f);
        var popup = Assert.IsType<Popup>(Assert.Single(GameManager.MicroGameSystemManager!.OpenMicroGames));
        // The search includes inactive objects, because the stage game may be hidden while the
        // popup is open.
        var waiting = Assert.Single(run.MiniGame!.GetComponentsInChildren<CustomizableCharacterBehaviour>(true));
        // The flags follow the order of _headItems: only the default entry, which stands for no
        // hat, is on.
        Assert.Equal([true, false, false, false], Worn(waiting).Values);
        popup._rewardedButton!.Click();
        Assert.Equal(new[] { "CarpetCleaningCustomizableCharacterPopupRW" }, run.Game.Services.ShownRewarded);
        StageRun.RewardedResult("CarpetCleaningCustomizableCharacterPopupRW", true);
        // Gives the popup time to play its ending after the ad result; the mascot is looked up
        // afresh afterwards.
        run.Seconds(2.5f);
        Assert.Empty(GameManager.MicroGameSystemManager!.OpenMicroGames);

        // The running copy of the stage game keys its own head objects (none, cap, bandana, crown), not the template's.
        var mascot = Assert.Single(run.MiniGame!.GetComponentsInChildren<CustomizableCharacterBehaviour>(true));
        Assert.Equal([HeadSlotTypes.DefaultItem, HeadSlotTypes.FirstItem, HeadSlotTypes.SecondItem, HeadSlotTypes.ThirdItem],
            mascot._headItems.Select(w => (HeadSlotTypes)w.ItemKey.ToEnum()));
        Assert.All(mascot._headItems.SelectMany(w => w.ItemObject), o => Assert.True(o.transform.IsChildOf(mascot.transform)));
        Assert.Equal(HeadSlotTypes.FirstItem, GameDataManager.HeadSlotType);
        // Compares the whole set, so the test also fails if the default entry stays on beside the
        // new hat.
        Assert.Equal(new Dictionary<HeadSlotTypes, bool>
        {
            [HeadSlotTypes.DefaultItem] = false, [HeadSlotTypes.FirstItem] = true, [HeadSlotTypes.SecondItem] = false, [HeadSlotTypes.ThirdItem] = false,
        }, Worn(mascot));
    }

    [Fact]
    public void With_the_built_in_configuration_no_micro_game_opens()
    {
        using var run = new StageRun();
        int started = 0;
        MicroGameSystemManager.MicroGameStarted += _ => started++;
        run.Seconds(2f);
        // The empty list alone would miss a micro game that opened and closed again within the two
        // seconds, so started is checked as well.
        Assert.Empty(GameManager.MicroGameSystemManager!.OpenMicroGames);
        Assert.Equal(0, started);
        // Shows that the stage game did load, so the absence of micro games is not due to a stage
        // that failed to start.
        Assert.NotNull(run.MiniGame);
    }
}
