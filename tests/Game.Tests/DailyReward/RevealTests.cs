/*
 * Checks what happens after a room style is won: GiveReward takes the game to the decoration room
 * and applies the style there in timed steps. The first test opens and closes the decoration menu,
 * shares its fixture with the rig, and follows the reveal by stepping time. The second has no menu
 * and checks that the style is stored all the same.
 */
using Game.Tests.Decoration;
using Platform.Storage;
using Tamblo.Zar.MetaContent.DailyReward;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.DailyReward;

[Collection("engine")]
public sealed class RevealTests
{
    private static readonly DateTime May1 = new(2024, 5, 1, 12, 0, 0);

    [Fact]
    public void A_won_door_style_is_revealed_in_the_room_on_the_game_clock()
    {
        using var menu = DecorationTests.Opened(stars: 100);
        menu.Decoration.RaiseDecorationMetaClosed();
        using var rig = new DailyRig(May1, menu.Game);
        var statuses = new List<GameStatus>();
        MainMenu_UiStateController.OnGameStatusChanged += statuses.Add;
        int transitions = 0;
        menu.Style.OnSceneChange += () => transitions++;
        var door = DecorationTests.Item(menu, ItemType.Door);

        rig.Rewards.GiveReward(new QivRewardItem("DailyReward", 1, "DoorHalloween", 28));
        // The steps add up: the transition comes between 2.45 and 2.55 seconds, the camera focus
        // by 2.75, and the style is saved by 4.8.
        menu.StepSeconds(2.45f);
        Assert.Equal(0, transitions);
        menu.StepSeconds(0.1f);
        Assert.Equal(1, transitions);
        menu.StepSeconds(0.2f);
        Assert.Contains(GameStatus.Decoration, statuses);
        Assert.Equal(GameStatus.DecorationCameraFocus, statuses[^1]);
        Assert.Equal(door, menu.Decoration.CurrentSelectedItem);
        // The default of 1 makes a missing key fail, so 0 proves that the unlock was written.
        Assert.Equal(0, Preferences.GetInt(Decoration_ItemUiContainer.LockKeyPrefix + "Door", 1));
        // Unlocked but not yet chosen; the choice is stored during the next wait.
        Assert.Equal(ItemOrder.None, Decoration_Data.CurrentDoor);
        menu.StepSeconds(2.05f);
        Assert.Equal(4, Preferences.GetInt("Decoration_CurrentDoor"));
        Assert.True(door._groupContainers.First(g => g.ItemOrder == ItemOrder.Halloween).Container!.activeSelf);
        var button = (Decoration_UiDailyItem)menu.Style._upgradeGroup.First(g => g.ItemType == ItemType.Door)._upgradeItems.First(b => b.ItemOrder == ItemOrder.Halloween);
        Assert.True(button._selectedContainer!.activeSelf || button._lockedContainer!.activeSelf);
    }

    [Fact]
    public void A_style_for_a_type_without_a_room_item_is_stored_with_a_warning()
    {
        using var rig = new DailyRig(May1);
        rig.Rewards.GiveReward(new QivRewardItem("DailyReward", 1, "LoungeHalloween", 35));
        // Without a room item there is no reveal to wait for, so the style is stored with no time
        // stepped.
        Assert.Equal(ItemOrder.Halloween, Decoration_Data.CurrentLounge);
        Assert.Contains(rig.Game.Warnings, w => w.Message.Contains("Lounge"));
    }
}
