/*
 * Tests the customizable character: the figure that shows the worn head item, the slot data behind
 * it, and the popup that offers the next item for money or for a rewarded ad. Popup tests open a
 * template through MicroRig, click its buttons, then fire by hand the animation event or ad result
 * that completes the step. The worn slot and the position in the unlock order are kept separately,
 * and the tests check that declining moves only the second.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.MetaGames.CustomizableCharacter;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;
using Popup = MiniGameSystem.GameMechBehaviours.MicroGames.CustomizableCharacterPopup.CustomizableCharacterPopup;
using static MiniGameSystem.MetaGames.CustomizableCharacter.CustomizableCharacterData;

namespace Game.Tests.MicroGames;

[Collection("engine")]
public class CharacterTests
{
    /// <summary>
    /// Returns a factory rather than an object, so each opened popup gets a tree of its own. That
    /// matters to the test that opens two in a row.
    /// </summary>
    private static Func<SceneObject> Template() => () =>
    {
        var (root, holder, main) = MicroRig.Layout("Character popup");
        var p = holder.AddComponent<Popup>();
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

    private static MicroRig Rig(int banked = 0, int prize = 300)
    {
        // The unlock order is set through beforeBuild, so it is in place before the rig is
        // constructed. The pictures can be added only afterwards, when GameDataManager exists.
        var m = new MicroRig(banked: banked, prize: prize, beforeBuild: () =>
            GameConfig.SetCustomizableCharacterRewardedItemUnlockOrder([HeadSlotTypes.FirstItem, HeadSlotTypes.SecondItem, HeadSlotTypes.ThirdItem]));
        // Listed in unlock order: position 0 of the order shows Baseball Cap and position 1 shows
        // Bandana.
        foreach (var name in new[] { "Baseball Cap", "Bandana", "Crown" })
            GameManager.GameDataManager!.RewardedObjectSpritesHideable.Object.Add(MicroRig.Picture(name));
        return m;
    }

    [Fact]
    public void The_figure_shows_the_worn_item_and_an_object_under_two_keys_ends_in_the_later_state()
    {
        using var game = new GameFixture();
        // Stored before StartGameData so that it is the worn item from the start; 2 stands for
        // SecondItem, the bandana.
        Preferences.SetInt(HEADSLOTTYPEKEY, 2);
        game.StartGameData();
        var figure = new SceneObject("Mascot").AddComponent<CustomizableCharacterBehaviour>();
        var shared = new SceneObject("Shared");
        SceneObject Item(string n) => new(n);
        var none = Item("None"); var cap = Item("Cap"); var bandana = Item("Bandana"); var crown = Item("Crown");
        void Add(HeadSlotTypes key, params SceneObject[] objects) =>
            figure._headItems.Add(new CustomizableCharacterBehaviour.CharItemsWrapper { ItemKey = SerializableEnum.From(key), ItemObject = objects.ToList() });
        Add(HeadSlotTypes.DefaultItem, none);
        Add(HeadSlotTypes.FirstItem, cap);
        Add(HeadSlotTypes.SecondItem, bandana, shared);
        Add(HeadSlotTypes.ThirdItem, crown, shared);
        // The wrappers are applied in list order. The second item's wrapper switches the shared
        // object on and the third item's wrapper switches it off again, so the order of the Add
        // calls decides the outcome.
        figure.UpdateCharacterView();
        Assert.Equal(new[] { false, false, true, false }, new[] { none, cap, bandana, crown }.Select(o => o.activeSelf));
        Assert.False(shared.activeSelf); // the later wrapper (third item) switched it off
    }

    [Fact]
    public void A_foreign_enumeration_is_refused_and_another_slot_type_fails_with_its_full_name()
    {
        using var game = new GameFixture();
        var data = new CustomizableCharacterData();
        bool called = false;
        // DayOfWeek is no slot type, so SetSlot logs an error, skips the callback and writes no
        // key, whereas IsSlotNotEqual throws for the same type.
        data.SetSlot(DayOfWeek.Monday, () => called = true);
        Assert.False(called);
        Assert.Contains(game.Errors, e => e.Message == "NotSuitableItem");
        Assert.False(Preferences.HasKey(HEADSLOTTYPEKEY));
        var error = Assert.ThrowsAny<Exception>(() => data.IsSlotNotEqual(typeof(DayOfWeek), DayOfWeek.Monday));
        Assert.Equal("Slot Type is not found : [System.DayOfWeek]", error.Message);
    }

    [Fact]
    public void The_money_variant_shows_the_price_and_a_purchase_wears_the_item_and_moves_the_reward_on()
    {
        using var m = Rig(banked: 500, prize: 300);
        int updated = 0;
        GameDataManager.CharacterSlotsUpdated += () => updated++;
        var popup = m.Open<Popup>(MicroGameTypes.CustomizableCharacterPopupWithMoney, Template());
        Assert.Equal(0, popup._itemToChange);
        Assert.Equal("Baseball Cap", popup._changeableShowRewardedObjectName!.text);
        Assert.Equal("300", popup._moneyText!.text);
        Assert.False(popup._rewardedButton!.sceneObject.activeSelf);
        Assert.True(popup._showMoneyInPanel);
        popup._buyMoneyButton!.Click();
        Assert.Contains("UI_Button_CustomizableCharacterPopup_Buy", m.Events);
        // 500 banked less the price of 300. The purchase takes effect on the click, before the
        // closing animation reports anything.
        Assert.Equal(200, GameDataManager.Score);
        Assert.Equal(HeadSlotTypes.FirstItem, GameDataManager.HeadSlotType);
        // The default of -1 keeps a missing key from passing as a stored position.
        Assert.Equal(1, Preferences.GetInt(REWARDLEVELINDEXKEY, -1));
        Assert.Equal(1, updated);
        // This animation event is what makes the popup report its result; true means the item was
        // obtained.
        popup._animEventTrigger!.OnAnimEvent("FinishWatched");
        Assert.Equal(new[] { true }, m.Finished);
    }

    [Fact]
    public void Declining_the_rewarded_variant_skips_the_item_for_the_next_popup()
    {
        using var m = Rig();
        var popup = m.Open<Popup>(MicroGameTypes.CustomizableCharacterPopupRW, Template());
        Assert.True(popup._rewardedButton!.sceneObject.activeSelf);
        Assert.False(popup._buyMoneyButton!.sceneObject.activeSelf);
        popup._noThanksButton!.Click();
        Assert.Contains("UI_Button_CustomizableCharacterPopupRW_NoThanks", m.Events);
        popup._animEventTrigger!.OnAnimEvent("FinishUnwatched");
        Assert.Equal(new[] { false }, m.Finished);
        // Declining leaves the figure as it was, although the unlock order has moved on by one.
        Assert.Equal(HeadSlotTypes.DefaultItem, GameDataManager.HeadSlotType);
        m.Game.Step(2);
        var next = m.Open<Popup>(MicroGameTypes.CustomizableCharacterPopupRW, Template());
        Assert.Equal(1, next._itemToChange);
        Assert.Equal("Bandana", next._changeableShowRewardedObjectName!.text);
        next._rewardedButton!.Click();
        Assert.Contains("UI_Button_CustomizableCharacterPopup_ItemPop", m.Events);
        // The ad result is matched by placement name. The figure now wears SecondItem and has
        // never worn the skipped FirstItem.
        MicroRig.Rewarded("CarpetCleaningCustomizableCharacterPopupRW", true);
        Assert.Equal(HeadSlotTypes.SecondItem, GameDataManager.HeadSlotType);
    }
}
