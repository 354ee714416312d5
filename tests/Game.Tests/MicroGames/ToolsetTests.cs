/*
 * Drives the toolset micro game through its three slots: slot 0 on the no-thanks button, slot 1
 * bought with money, slot 2 earned by an ad. Template hand-builds the screen, Rig sets up the
 * surrounding mini game, and m.Open joins the two. The tests then click buttons or feed in outside
 * results, and check saved item status, banked score, selection frames, logged events and finish
 * results. Clicks take effect inside the call, so the tests step no frames themselves.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.MicroGames;

[Collection("engine")]
public class ToolsetTests
{
    private static readonly string[] Pictures = ["Golden Brush", "Turbo Squeegee", "Steam Jet"];

    /// <summary>
    /// Returns a factory, so the scene objects are built when the factory is invoked and not when
    /// Template() is called.
    /// </summary>
    private static Func<SceneObject> Template() => () =>
    {
        var (root, holder, main) = MicroRig.Layout("Toolset");
        var t = holder.AddComponent<ToolsetMicroGame>();
        t._mainObject = main;
        t.Is2DGame = true;
        t._timeScale = 1f;
        // Selecting a slot must not end the game here; the buying test clicks three times and
        // still expects Finished to be empty.
        t._stayOpen = true;
        // Index i ties picture, frame, lock and tag to slot i, so the four arrays must be filled
        // in the same order.
        for (int i = 0; i < 3; i++)
        {
            t._rewardedObjectImages[i] = MicroRig.Child<Image>("Tool " + i, main);
            t._selectedFrameRenderers[i] = MicroRig.Child<Image>("Frame " + i, main);
            t._locks[i] = new SceneObject("Lock " + i);
            t._locks[i]!.transform.SetParent(main.transform, false);
            t._tags[i] = new SceneObject("Tag " + i);
            t._tags[i]!.transform.SetParent(main.transform, false);
        }
        t._toolsetNoThanksButton = MicroRig.Button("Slot 0", main);
        t._toolsetBuyMoneyButton = MicroRig.Button("Slot 1", main);
        t._toolsetRewardedButton = MicroRig.Button("Slot 2", main);
        t._priceTagAvailable = new SceneObject("Available");
        t._priceTagAvailable.transform.SetParent(main.transform, false);
        t._priceTagLocked = new SceneObject("Locked");
        t._priceTagLocked.transform.SetParent(main.transform, false);
        t._coinItemPriceAvailable = MicroRig.Child<Text>("Price", main);
        t._animator = holder.AddComponent<Animator>();
        t._animEventTriggerDetector = holder.AddComponent<AnimEventTriggerDetector>();
        return root;
    };

    /// <summary>
    /// The prize of 150 is the price of slot 1, and the banked amounts in the tests are chosen
    /// around it.
    /// </summary>
    private static MicroRig Rig(int banked = 0) => new(items: 3, banked: banked, prize: 150, pictures: Pictures,
        beforeBuild: () => GameConfig.SetToolsetUsingGames(["A"]));

    /// <summary>
    /// Selection is read from the frame colour. Returning the matching indices lets one assertion
    /// prove both that the right slot is lit and that no other is.
    /// </summary>
    private static int[] SelectedFrames(ToolsetMicroGame t) =>
        Enumerable.Range(0, 3).Where(i => t._selectedFrameRenderers[i]!.color == t._selectedColor).ToArray();

    [Fact]
    public void Buying_slot_one_pays_once_at_the_press_and_pressing_again_only_selects()
    {
        using var m = Rig(banked: 200);
        var t = m.Open<ToolsetMicroGame>(MicroGameTypes.Toolset, Template());
        Assert.Equal("Golden Brush", t._rewardedObjectImages[0]!.sprite!.name);
        Assert.Equal("Steam Jet", t._rewardedObjectImages[2]!.sprite!.name);
        Assert.Equal(new[] { 0 }, SelectedFrames(t));
        Assert.True(t._locks[1]!.activeSelf);
        Assert.True(t._priceTagAvailable!.activeSelf);
        t._toolsetBuyMoneyButton!.Click();
        // 200 banked minus 150 leaves 50, already deducted when the click returns.
        Assert.Equal(50, GameDataManager.Score);
        Assert.Equal(ItemStatus.Selected, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 1));
        Assert.Equal(ItemStatus.Unlock, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 0));
        Assert.Equal(new[] { 1 }, SelectedFrames(t));
        Assert.False(t._locks[1]!.activeSelf);
        Assert.False(t._locks[0]!.activeSelf);
        Assert.Single(m.Events, e => e == "UI_Button_ToolBox_Buy");
        // Slot 0 is already owned, so its button only moves the selection.
        t._toolsetNoThanksButton!.Click();
        Assert.Equal(new[] { 0 }, SelectedFrames(t));
        t._toolsetBuyMoneyButton.Click();
        Assert.Equal(50, GameDataManager.Score);
        Assert.Single(m.Events, e => e == "UI_Button_ToolBox_Buy");
        Assert.Equal(new[] { 1 }, SelectedFrames(t));
        Assert.Empty(m.Finished);
    }

    [Fact]
    public void Slot_two_asks_for_its_ad_and_a_watched_ad_selects_it_and_the_price_tag_follows_the_banked_money()
    {
        using var m = Rig(banked: 100);
        var t = m.Open<ToolsetMicroGame>(MicroGameTypes.Toolset, Template());
        Assert.True(t._priceTagLocked!.activeSelf);
        // The tag compares the bank with 150 on each change: 100 is locked, 100 + 60 = 160 is
        // available, and 160 - 20 = 140 is locked again.
        GameDataManager.OnBonusGameScored(60);
        Assert.True(t._priceTagAvailable!.activeSelf);
        Assert.False(t._priceTagLocked.activeSelf);
        GameDataManager.OnSpendMoney(20);
        Assert.True(t._priceTagLocked.activeSelf);
        t._toolsetRewardedButton!.Click();
        Assert.Equal(new[] { "CarpetCleaningToolset" }, m.Game.Services.ShownRewarded);
        Assert.Contains("UI_Button_Rewarded_ToolBox_Get", m.Events);
        // The ad result is delivered by hand; the item is granted on this callback.
        MicroRig.Rewarded("CarpetCleaningToolset", true);
        Assert.Equal(ItemStatus.Selected, GameDataManager.GetRewardedItemData(MiniGameTypes.CarpetCleaning, 2));
        Assert.Equal(new[] { 2 }, SelectedFrames(t));
        // The item is now owned, so a second press must not request another ad.
        t._toolsetRewardedButton.Click();
        Assert.Single(m.Game.Services.ShownRewarded);
    }

    [Fact]
    public void The_mini_game_closing_plays_close_and_closed_ends_it_and_a_forced_close_then_only_speeds_up()
    {
        using var m = Rig();
        var t = m.Open<ToolsetMicroGame>(MicroGameTypes.Toolset, Template());
        m.Rig.Current!.FinishMiniGame(true, 0.1f, null);
        Assert.True(t.IsClosing);
        Assert.Empty(m.Finished);
        // A close is already under way, so forcing it only raises the animator speed to 3. The
        // finish still waits for the "Closed" animation event.
        t.ForceMicroGameClosing(false);
        Assert.Equal(3f, t._animator!.speed);
        Assert.Empty(m.Finished);
        t._animEventTriggerDetector!.OnAnimEvent("Closed");
        Assert.Equal(new[] { false }, m.Finished);
    }
}
