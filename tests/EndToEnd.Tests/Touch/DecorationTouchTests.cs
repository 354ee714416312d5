/*
 * Plays the decoration room in the headless game through taps and the Escape key, checking after
 * each action both the controllers' state and the stored choice or balance. The first test is one
 * long sequence in which each part starts from the state the one before left, so its order
 * matters: enter, select the table, buy, watch an ad, deselect, leave. The second checks that a
 * tap on the gear opens the popup without reaching the room behind it. Waits in game seconds
 * between actions let camera flights and panel animations finish.
 */
using System.Numerics;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Input;
using Platform.Physics;
using Platform.Sdks;
using Platform.Sdks.Ads;
using Platform.Storage;
using Platform.Testing;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace EndToEnd.Tests.Touch;

/// <summary>The decoration room played by touch: in, unlock and select an item, buy and wear a style, out again.</summary>
[Collection("engine")]
public sealed class DecorationTouchTests
{
    /// <summary>
    /// Projects the centre of the item's collider through the camera in use now. The point holds
    /// only until the camera moves, so it is computed anew before each tap on the item.
    /// </summary>
    private static Vector2 ScreenPointOf(Decoration_SelectableItem item)
    {
        var camera = MainMenu_Manager.Instance!.Controllers.Camera!._currentCamera!;
        var box = item.GetComponent<BoxCollider>()!;
        var p = camera.WorldToScreenPoint(item.transform.TransformPoint(box.center));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void After_the_first_item_every_control_of_the_decoration_room_answers_a_finger()
    {
        // The stars and coins are there to pay for the unlock and the style; the balance checks
        // below start from what is left.
        using var game = new TouchGame(new() { ["CustomerLevelIndex"] = 3, ["MainMenu_CurrentStarAmount"] = 12, ["MainMenu_CurrentCoinAmount"] = 900 });
        game.WaitForRoom(decorationButton: true);
        var controllers = MainMenu_Manager.Instance!.Controllers;
        var decoration = controllers.DecorationController!;
        var overlay = controllers.UiController!;
        var style = decoration.UiController!;
        game.Tap(overlay.DecorationButtons.ButtonController);
        game.Seconds(1f);
        Assert.True(decoration._decorationContainer!.activeSelf);

        // The first tap on the table unlocks it and the camera flies to it.
        var table = decoration.Environment!.SelectableItems.First(i => i.ItemType == ItemType.Table);
        game.TapAt(ScreenPointOf(table));
        game.Seconds(1f);
        // While an item is selected the back arrow is closed, so leaving first needs a
        // deselection.
        Assert.Equal(table, decoration.CurrentSelectedItem);
        Assert.False(overlay.ResumeGameButton.IsOpen);
        // The other items' labels stay hidden while the camera looks at them.
        game.Seconds(0.5f);
        var camera = controllers.Camera!._currentCamera!;
        var others = decoration.Environment.SelectableItems.Where(i => i != table).ToList();
        // At least one other item must lie in front of the camera (positive Z); otherwise the
        // hidden labels checked next would prove nothing.
        Assert.Contains(others, i => camera.WorldToScreenPoint(i.UiContainer!.GetComponent<Content.Meta.ScreenAnchorFollower>()!.Anchor!.position).Z > 0);
        Assert.All(others, i => Assert.False(i.UiContainer!._uiParent!.activeInHierarchy, i.ItemType.ToString()));
        Assert.True(table.UiContainer!._uiParent!.activeSelf);

        // A tap on Barbie's price pill buys it; a tap on the Classic tile wears that again.
        var strip = style._upgradeGroup.First(g => g.ItemType == ItemType.Table)._upgradeItems;
        var barbie = (Decoration_UiUpgradeItem)strip.First(b => b.ItemOrder == ItemOrder.Barbie);
        // Both numbers are read before the tap, since buying changes the balance.
        int coins = MainMenu_UiCoinManager.CurrentCoinAmount, price = barbie._currentPrice;
        // With a price of 0 the balance check below would pass even if nothing had been charged.
        Assert.True(price > 0);
        game.TapAt(Finger.CentreOf(barbie._moneyEnoughContainer!.GetComponent<Platform.UI.Image>()!));
        Assert.Equal(ItemOrder.Barbie, Decoration_Data.CurrentTable);
        Assert.Equal(coins - price, MainMenu_UiCoinManager.CurrentCoinAmount);
        // Read before the Classic tile is tapped. The later check for exactly 250 more therefore
        // also shows that wearing an owned style again costs nothing.
        coins = MainMenu_UiCoinManager.CurrentCoinAmount;
        game.Tap(strip.First(b => b.ItemOrder == ItemOrder.None)._button!);
        Assert.Equal(ItemOrder.None, Decoration_Data.CurrentTable);

        // "+250" starts a rewarded ad (closed again with Escape, which only the ad sees).
        var ads = (SimulatedAdMediation)SdkStandIns.Current.Ads;
        game.Tap(style._watchAndReward!._button!);
        Assert.Equal(AdKind.Rewarded, ads.ShownKind);
        // The ad gets 5.5 seconds on screen before Escape is pressed to close it.
        game.Seconds(5.5f);
        InputSystem.Current.Simulated.KeyPress(KeyCode.Escape);
        game.Seconds(0.5f);
        Assert.Null(ads.ShownKind);
        // The table is still selected, so the Escape that closed the ad did not also step back in
        // the room.
        Assert.Equal(table, decoration.CurrentSelectedItem);
        game.Seconds(0.5f);
        // The reward is checked half a second after the ad has gone, not at the moment it closes.
        Assert.Equal(coins + 250, MainMenu_UiCoinManager.CurrentCoinAmount);

        // The X drops the selection and the back arrow comes back.
        game.Tap(style._tableCloseButton!._button!);
        game.Seconds(0.6f);
        Assert.Null(decoration.CurrentSelectedItem);
        Assert.True(overlay.ResumeGameButton.IsOpen);

        // Escape steps back as the X does, then as the back arrow does.
        game.TapAt(ScreenPointOf(table));
        game.Seconds(1f);
        Assert.Equal(table, decoration.CurrentSelectedItem);
        // With an item selected, the first Escape only drops the selection; the second, with none
        // selected, leaves the room.
        InputSystem.Current.Simulated.KeyPress(KeyCode.Escape);
        game.Seconds(0.6f);
        Assert.Null(decoration.CurrentSelectedItem);
        InputSystem.Current.Simulated.KeyPress(KeyCode.Escape);
        game.Seconds(1f);
        Assert.False(decoration._decorationContainer.activeSelf);

        // In again, and out by the back arrow.
        game.Tap(overlay.DecorationButtons.ButtonController);
        // Entering a second time shows that leaving by Escape left the decoration button usable.
        game.Seconds(1f);
        Assert.True(decoration._decorationContainer.activeSelf);
        game.Tap(overlay.ResumeGameButton);
        game.Seconds(1f);
        Assert.False(decoration._decorationContainer.activeSelf);
    }

    [Fact]
    public void The_gear_opens_the_settings_over_the_decoration_room_and_leaves_the_room_alone()
    {
        // Forty stars are at hand, so a tap that fell through to an item would not fail merely for
        // lack of stars.
        using var game = new TouchGame(new() { ["CustomerLevelIndex"] = 3, ["MainMenu_CurrentStarAmount"] = 40 });
        game.WaitForRoom(decorationButton: true);
        var controllers = MainMenu_Manager.Instance!.Controllers;
        game.Tap(controllers.UiController!.DecorationButtons.ButtonController);
        game.Seconds(1f);
        var panel = GameManager.UIManager!.GetPanelUI<GamePanelUI>(PanelTypes.GamePanel)!;
        game.Tap(panel._settingsButton!);
        game.Seconds(1f);
        Assert.True(panel._settingsPopUp!._closeButton!.sceneObject.activeInHierarchy);
        // An absent key reads as 1, so this fails only if something has stored another value for
        // the wall.
        Assert.Equal(1, Preferences.GetInt(Decoration_ItemUiContainer.LockKeyPrefix + "Wall", 1));
        Assert.Null(controllers.DecorationController!.CurrentSelectedItem);
    }
}
