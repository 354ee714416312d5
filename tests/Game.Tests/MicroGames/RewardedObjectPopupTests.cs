/*
 * Tests the popups that offer a locked item for an ad or for money, and the mystery box, which
 * offers one for an ad. Each test builds a MicroRig with four items, may unlock some of them,
 * opens the popup from a template and clicks a button. The purchase or the watched ad changes the
 * item statuses at once, while the popup reports its end only when the test raises the matching
 * animation event. That event, "FinishWatched" or "FinishUnwatched", decides whether true or false
 * is recorded in Finished.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.MicroGames;

/// <summary>
/// Item statuses, score and preferences are reached through static classes, so these tests must not
/// run in parallel with others that use them.
/// </summary>
[Collection("engine")]
public class RewardedObjectPopupTests
{
    /// <summary>
    /// Holds the pictures for items 1 to 3, so item n uses Pictures[n - 1]. Item 0 is the one
    /// selected at the start and is never on offer here.
    /// </summary>
    private static readonly string[] Pictures = ["Golden Brush", "Turbo Squeegee", "Steam Jet"];

    /// <summary>
    /// Returns a factory, so each popup is built from new objects. It holds the controls of both
    /// variants, ad and money, because the popup itself hides the button that does not suit its
    /// type.
    /// </summary>
    private static Func<SceneObject> PopupTemplate() => () =>
    {
        var (root, holder, main) = MicroRig.Layout("Popup");
        var p = holder.AddComponent<RewardedObjectPopup>();
        p._mainObject = main;
        p.Is2DGame = true;
        p._hideGamePanel = true;
        p._animator = holder.AddComponent<Animator>();
        p._animEventTrigger = holder.AddComponent<AnimEventTriggerDetector>();
        p._changeableShowRewardedObjectImage = MicroRig.Child<Image>("Picture", main);
        p._changeableShowRewardedObjectName = MicroRig.Child<Text>("Name", main);
        p._moneyText = MicroRig.Child<Text>("Price", main);
        p._rewardedButton = MicroRig.Button("Get it", main);
        p._buyMoneyButton = MicroRig.Button("Buy", main);
        p._noThanksButton = MicroRig.Button("No thanks", main);
        return root;
    };

    /// <summary>
    /// The box can only be opened with an ad, so this layout has no price text and no buy button.
    /// </summary>
    private static Func<SceneObject> BoxTemplate() => () =>
    {
        var (root, holder, main) = MicroRig.Layout("Box");
        var p = holder.AddComponent<MysteryBox>();
        p._mainObject = main;
        p.Is2DGame = true;
        p._animator = holder.AddComponent<Animator>();
        p._animEventTrigger = holder.AddComponent<AnimEventTriggerDetector>();
        p._changeableShowRewardedObjectImage = MicroRig.Child<Image>("Picture", main);
        p._changeableShowRewardedObjectName = MicroRig.Child<Text>("Name", main);
        p._rewardedButton = MicroRig.Button("Open it", main);
        p._noThanksButton = MicroRig.Button("No thanks", main);
        return root;
    };

    /// <summary>
    /// Leaves one item to offer. Items start locked, so for locked = 2 it unlocks 1 and 3 and
    /// leaves 2 alone; the loop skips item 0, which is already selected. The range fits rigs made
    /// with items: 4.
    /// </summary>
    private static void LockAllBut(int locked)
    {
        for (int id = 1; id < 4; id++)
            if (id != locked) GameDataManager.SetRewardedItemData(MiniGameTypes.CarpetCleaning, id, ItemStatus.Unlock);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_single_locked_item_is_offered_with_its_picture_and_name(int locked)
    {
        using var m = new MicroRig(items: 4, pictures: Pictures);
        LockAllBut(locked);
        // With a single candidate left, the expected item is certain however the popup chooses
        // among locked ones.
        var popup = m.Open<RewardedObjectPopup>(MicroGameTypes.RewardedObjectPopupItemRW, PopupTemplate());
        Assert.Equal(locked, popup._itemToChange);
        Assert.Equal(Pictures[locked - 1], popup._changeableShowRewardedObjectImage!.sprite!.name);
        Assert.Equal(Pictures[locked - 1], popup._changeableShowRewardedObjectName!.text);
    }

    [Fact]
    public void The_rewarded_variant_shows_the_ad_button_and_unlocks_the_item_after_its_reveal()
    {
        using var m = new MicroRig(items: 4, pictures: Pictures);
        LockAllBut(2);
        var popup = m.Open<RewardedObjectPopup>(MicroGameTypes.RewardedObjectPopupItemRW, PopupTemplate());
        Assert.True(popup._rewardedButton!.sceneObject.activeSelf);
        Assert.False(popup._buyMoneyButton!.sceneObject.activeSelf);
        Assert.False(popup._showMoneyInPanel);
        popup._rewardedButton.Click();
        // The placement joins the mini game's name and the micro game type's name; the result
        // below must use the same string to count for this popup.
        Assert.Equal(new[] { "CarpetCleaningRewardedObjectPopupItemRW" }, m.Game.Services.ShownRewarded);
        MicroRig.Rewarded("CarpetCleaningRewardedObjectPopupItemRW", true);
        // The new item is selected as soon as the ad result arrives, before the reveal has played.
        // The item selected before drops back to Unlock, so two items are not selected at once.
        Assert.Equal(ItemStatus.Selected, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 2));
        Assert.Equal(ItemStatus.Unlock, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 0));
        // Reads the stored number directly, to show that the status was saved and not just changed
        // in memory.
        Assert.Equal((int)ItemStatus.Selected, Platform.Storage.Preferences.GetInt("CarpetCleaning_RewardedItem_2", -1));
        // The popup must stay open until its reveal has ended, although the item has already been
        // given.
        Assert.Empty(m.Finished);
        popup._animEventTrigger!.OnAnimEvent("FinishWatched");
        Assert.Equal(new[] { true }, m.Finished);
        Assert.Contains("UI_Button_Rewarded_ItemPop", m.Events);
    }

    [Fact]
    public void The_money_variant_shows_the_price_keeps_the_panel_money_and_pays_at_the_press()
    {
        // 500 banked less the price of 150 leaves the 350 expected after the purchase.
        using var m = new MicroRig(items: 4, banked: 500, prize: 150, pictures: Pictures);
        LockAllBut(3);
        var popup = m.Open<RewardedObjectPopup>(MicroGameTypes.RewardedObjectPopupItemWithMoney, PopupTemplate());
        Assert.Equal("150", popup._moneyText!.text);
        Assert.False(popup._rewardedButton!.sceneObject.activeSelf);
        Assert.True(popup._buyMoneyButton!.sceneObject.activeSelf);
        Assert.True(popup._showMoneyInPanel);
        var writes = new List<string>();
        // Uses the fault hook only to watch. It runs at each step of a file save, and keeps the
        // file's text once the preferences file has been replaced, so each entry in writes is one
        // completed save.
        m.Game.Host.InjectFileFaultAtEveryStep((path, step) =>
        {
            if (step == Platform.Storage.SafeFileStep.MainReplaced && Path.GetFileName(path) == Platform.Storage.PreferenceStore.FileName) writes.Add(File.ReadAllText(path));
        });
        popup._buyMoneyButton.Click();
        // Removes the hook straight after the click, so later saves do not count towards the
        // purchase.
        m.Game.Host.InjectFileFaultAtEveryStep(null);
        Assert.Equal(350, GameDataManager.Score);
        Assert.Equal(ItemStatus.Selected, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 3));
        // The debit, the old item's release and the bought item reach the file in one write.
        var write = Assert.Single(writes);
        // Checks the text that was written rather than the values in memory. If payment and item
        // were saved separately, a crash between the two could take the money without giving the
        // item.
        using (var saved = System.Text.Json.JsonDocument.Parse(write))
        {
            var values = saved.RootElement.GetProperty("values");
            Assert.Equal(350, values.GetProperty(MiniGameSystem.GameData.GameDataBase.SCOREKEY).GetProperty("value").GetInt32());
            Assert.Equal((int)ItemStatus.Selected, values.GetProperty("CarpetCleaning_RewardedItem_3").GetProperty("value").GetInt32());
            Assert.Equal((int)ItemStatus.Unlock, values.GetProperty("CarpetCleaning_RewardedItem_0").GetProperty("value").GetInt32());
        }
        popup._animEventTrigger!.OnAnimEvent("FinishWatched");
        Assert.Equal(new[] { true }, m.Finished);
        Assert.Contains("UI_Button_Item_Buy", m.Events);
    }

    /// <summary>
    /// The event name for declining depends on how the popup is paid for, not on whether it offers
    /// an item or a character.
    /// </summary>
    [Theory]
    [InlineData(MicroGameTypes.RewardedObjectPopupItemRW, "UI_Button_ItemPop_NoThanks")]
    [InlineData(MicroGameTypes.RewardedObjectPopupCharacterRW, "UI_Button_ItemPop_NoThanks")]
    [InlineData(MicroGameTypes.RewardedObjectPopupItemWithMoney, "UI_Button_Item_NoThanks")]
    [InlineData(MicroGameTypes.RewardedObjectPopupCharacterWithMoney, "UI_Button_Item_NoThanks")]
    public void Declining_plays_the_close_and_changes_no_item(MicroGameTypes type, string analytics)
    {
        using var m = new MicroRig(items: 4, banked: 500, pictures: Pictures);
        var popup = m.Open<RewardedObjectPopup>(type, PopupTemplate());
        popup._noThanksButton!.Click();
        // Declining plays its own closing animation, and Finished receives false only when that
        // has ended.
        popup._animEventTrigger!.OnAnimEvent("FinishUnwatched");
        Assert.Equal(new[] { false }, m.Finished);
        Assert.Contains(analytics, m.Events);
        // No item was unlocked beforehand, so the starting state must still be there: item 0
        // selected and 1 to 3 locked.
        Assert.Equal(ItemStatus.Selected, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 0));
        for (int id = 1; id < 4; id++) Assert.Equal(ItemStatus.Lock, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, id));
    }

    [Fact]
    public void The_mystery_box_opens_for_a_watched_ad_and_changes_nothing_when_declined()
    {
        using (var m = new MicroRig(items: 4, pictures: Pictures))
        {
            LockAllBut(1);
            var box = m.Open<MysteryBox>(MicroGameTypes.MysteryBox, BoxTemplate());
            Assert.Equal(1, box._itemToChange);
            Assert.Equal("Golden Brush", box._changeableShowRewardedObjectName!.text);
            box._rewardedButton!.Click();
            Assert.Equal(new[] { "CarpetCleaningMysteryBox" }, m.Game.Services.ShownRewarded);
            // As with the popup, the watched ad selects the item at once, and the animation event
            // afterwards only ends the micro game.
            MicroRig.Rewarded("CarpetCleaningMysteryBox", true);
            Assert.Equal(ItemStatus.Selected, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 1));
            box._animEventTrigger!.OnAnimEvent("FinishWatched");
            Assert.Equal(new[] { true }, m.Finished);
            Assert.Contains("UI_Button_Rewarded_GiftBox", m.Events);
        }
        // The declined case gets a rig of its own, because the first one has already unlocked and
        // selected items.
        using (var m = new MicroRig(items: 4, pictures: Pictures))
        {
            var box = m.Open<MysteryBox>(MicroGameTypes.MysteryBox, BoxTemplate());
            box._noThanksButton!.Click();
            box._animEventTrigger!.OnAnimEvent("FinishUnwatched");
            Assert.Equal(new[] { false }, m.Finished);
            Assert.Contains("UI_Button_GiftBox_NoThanks", m.Events);
            for (int id = 1; id < 4; id++) Assert.Equal(ItemStatus.Lock, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, id));
        }
    }
}
