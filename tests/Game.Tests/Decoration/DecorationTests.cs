/*
 * Exercises the decoration room from stored styles to taps, unlocking and selection. Most tests
 * call Opened, which seeds prices, stars and coins, initialises the rig and clicks into the room;
 * AnalyticsTableTests and StyleMenuTests reuse it together with Item. Taps go through the input
 * controller with a pointer that At aims at an item's collider, while RaiseSelected skips the
 * input and the lock. Results are read from Preferences, from the panels' active containers and
 * from the recorded analytics events.
 */
using System.Numerics;
using Game.Tests.Meta;
using MiniGameSystem.GameData;
using Platform.Scene;
using Platform.Storage;
using Platform.UI.Events;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.Decoration;

[Collection("engine")]
public sealed class DecorationTests
{
    /// <summary>The main menu with the default price table, opened on the decoration room.</summary>
    internal static MetaRig Opened(int stars = 0, int coins = 0, string? prices = null, Action<MetaRig>? beforeInit = null)
    {
        // Initialisation is held back so that prices, balances and the caller's own preparations
        // are in place before rig.Init runs.
        var rig = new MetaRig(init: false);
        GameConfig.MainMenuDataController.SetLevelEndRewardsJson(MainMenu_DataController.DefaultLevelEndAwards);
        GameConfig.MainMenuDataController.SetDecorationItemPricesJson(prices ?? MainMenu_DataController.DefaultDecorationItemPrices);
        Preferences.SetInt(MainMenu_UiStarManager.StarKey, stars);
        Preferences.SetInt(MainMenu_UiCoinManager.CoinKey, coins);
        // Runs after the balances are written, so a caller may override them, and before Init, so
        // it can subscribe to events raised while the room starts.
        beforeInit?.Invoke(rig);
        rig.Init();
        rig.Decoration.DecorationButtonClicked();
        // One frame passes before the caller gets the rig, so tests begin with the room already
        // open.
        rig.Step();
        return rig;
    }

    internal static Decoration_SelectableItem Item(MetaRig rig, ItemType type) => rig.Room.Items.First(i => i.ItemType == type);

    /// <summary>
    /// Projects the centre of the item's collider to the screen. Press and current position start
    /// out equal; a test can move one of them to learn which is used.
    /// </summary>
    private static PointerEventData At(MetaRig rig, ItemType type)
    {
        var collider = Item(rig, type).sceneObject.GetComponent<Platform.Physics.BoxCollider>()!;
        var screen = rig.Camera._currentCamera!.WorldToScreenPoint(collider.bounds.center);
        return new PointerEventData { pointerId = 0, pressPosition = new Vector2(screen.X, screen.Y), position = new Vector2(screen.X, screen.Y) };
    }

    /// <summary>
    /// The query is lazy and reads the recorder each time it is enumerated, so take a list when
    /// later events must not show up in it.
    /// </summary>
    private static IEnumerable<Dictionary<string, object>> Sent(MetaRig rig, string name) =>
        rig.Game.Analytics.Where(e => e.Name == name).Select(e => e.Data!);

    [Fact]
    public void Stored_styles_read_back_and_unknown_values_read_none()
    {
        using var game = new GameFixture();
        // 9 matches no ItemOrder value, so the getter has to answer None instead of passing the
        // raw number on.
        Preferences.SetInt("Decoration_CurrentWall", 9);
        Assert.Equal(ItemOrder.None, Decoration_Data.CurrentWall);
        Decoration_Data.CurrentDoor = ItemOrder.Royal;
        Assert.Equal(3, Preferences.GetInt(Decoration_Data.CURRENT_DOOR));
    }

    [Fact]
    public void Containers_show_exactly_the_current_style_even_twice_or_not_at_all()
    {
        using var game = new GameFixture();
        var o = new SceneObject(game.World, "Item");
        var item = o.AddComponent<Decoration_Item>();
        item.ItemType = ItemType.Table;
        // Adds one look to the item under test. Calling it twice with the same style makes two
        // containers for that style.
        SceneObject Look(ItemOrder order)
        {
            var look = new SceneObject(game.World, order.ToString());
            item._groupContainers.Add(new Decoration_Item.GroupContainer { ItemOrder = order, Container = look });
            return look;
        }
        var none = Look(ItemOrder.None);
        var barbieA = Look(ItemOrder.Barbie);
        var barbieB = Look(ItemOrder.Barbie);
        Decoration_Data.CurrentTable = ItemOrder.Barbie;
        item.UpdateContainer();
        // Both Barbie looks are shown, so the update does not stop at the first match.
        Assert.Equal((false, true, true), (none.activeSelf, barbieA.activeSelf, barbieB.activeSelf));
        Decoration_Data.CurrentTable = ItemOrder.Royal;
        item.UpdateContainer();
        // Royal has no container here. The worn style is not replaced by None, and the item ends
        // up with nothing visible.
        Assert.Equal((false, false, false), (none.activeSelf, barbieA.activeSelf, barbieB.activeSelf));
    }

    [Fact]
    public void Empty_preferences_show_every_none_look_and_the_room_lists_one_item_per_type()
    {
        var order = new List<ItemType>();
        // Subscribed through beforeInit, because the updates are raised while Opened is still
        // running and a later handler would miss them.
        using var rig = Opened(beforeInit: r => r.Decoration.OnEnvironmentUpdated += order.Add);
        Assert.Equal(new[] { ItemType.Wall, ItemType.Floor, ItemType.Door, ItemType.Lounge, ItemType.Table }, order);
        var items = rig.Decoration.Environment!.SelectableItems;
        Assert.Equal(5, items.Count);
        Assert.Equal(5, items.Select(i => i.ItemType).Distinct().Count());
        foreach (var item in items)
        {
            // This is the layer that the input controller's mask selects; an item on another layer
            // could not be hit by the ray.
            Assert.Equal(19, item.sceneObject.layer);
            Assert.Equal(5, item._groupContainers.Count);
            Assert.All(item._groupContainers, g => Assert.Equal(g.ItemOrder == ItemOrder.None, g.Container!.activeSelf));
        }
        // None is no real item and must never count as unlocked.
        Assert.False(rig.Decoration.Environment.IsUnlocked(ItemType.None));
    }

    [Fact]
    public void Nested_items_are_listed_right_after_their_parent()
    {
        using var game = new GameFixture();
        var root = new SceneObject(game.World, "Room");
        var environment = root.AddComponent<Decoration_Environment>();
        // Parents the new object under the given one, which lets the test build a small tree: A
        // with child A1, then B.
        SceneObject Add(SceneObject parent, string name, ItemType type)
        {
            var o = new SceneObject(game.World, name);
            o.transform.SetParent(parent.transform, false);
            o.AddComponent<Decoration_SelectableItem>().ItemType = type;
            return o;
        }
        var a = Add(root, "A", ItemType.Table);
        Add(a, "A1", ItemType.Wall);
        Add(root, "B", ItemType.Floor);
        environment.Init();
        // The order is depth first, parent before child, so A1 comes ahead of its parent's sibling
        // B.
        Assert.Equal(new[] { "A", "A1", "B" }, environment.SelectableItems.Select(i => i.sceneObject.name));
    }

    /// <summary>
    /// The limit of 0.15 seconds is exclusive: 0.149 picks the door, exactly 0.15 does not.
    /// </summary>
    [Theory]
    [InlineData(0.149f, true)]
    [InlineData(0.15f, false)]
    [InlineData(0.4f, false)]
    public void Only_a_press_shorter_than_the_select_duration_picks(float held, bool picks)
    {
        using var rig = Opened(stars: 100);
        // Unlocked so that a tap selects at once. A locked door would first unlock and become
        // selected only after a delay.
        Preferences.SetInt(Decoration_ItemUiContainer.LockKeyPrefix + "Door", 0);
        var input = rig.Decoration._inputController!;
        input.Select();
        // The held time is written straight into the controller after Select, which allows exact
        // values that stepping frames would not give.
        input._dragDuration = held;
        input._isHold = false;
        var pointer = At(rig, ItemType.Door);
        pointer.position += new Vector2(300, 0); // moved: the press position counts
        input.Release(pointer);
        // With nothing selected the left side is null and compares as false, so the same line
        // serves the rows that must not pick.
        Assert.Equal(picks, rig.Decoration.CurrentSelectedItem?.ItemType == ItemType.Door);
        // The duration is reset whether or not the press picked something, so the next press
        // starts from zero.
        Assert.Equal(0f, input._dragDuration);
    }

    [Fact]
    public void The_ray_starts_at_the_press_and_reaches_far_enough()
    {
        using var rig = Opened();
        Preferences.SetInt(Decoration_ItemUiContainer.LockKeyPrefix + "Lounge", 0);
        var pointer = At(rig, ItemType.Lounge);
        // Called directly, without Select and Release, so the hold time plays no part and just the
        // ray is tested.
        rig.Decoration._inputController!.ObjectSelected(pointer);
        Assert.Equal(ItemType.Lounge, rig.Decoration.CurrentSelectedItem?.ItemType);
        Assert.Equal(250f, Decoration_InputController.RayLength);
        // The mask has the single bit 19 set, matching the layer of the room's items.
        Assert.Equal(1 << 19, rig.Decoration._inputController._selectableObjectLayer);
    }

    [Fact]
    public void A_panel_that_can_be_unlocked_is_drawn_over_the_locked_panels_it_may_overlap()
    {
        // Ten stars reach the table's price and no other.
        using var rig = Opened(stars: 10);
        var table = Item(rig, ItemType.Table).UiContainer!;
        var others = rig.Room.Items.Where(i => i.ItemType != ItemType.Table).Select(i => i.UiContainer!).ToList();
        Assert.True(table._buyableEnoughContainer!.activeSelf);
        Assert.All(others, o => Assert.True(o._buyableNotEnoughContainer!.activeSelf));
        // Sibling indexes can be compared only under the same parent, so this is checked before
        // the order itself.
        Assert.All(others, o => Assert.Same(table.transform.parent, o.transform.parent));
        // Later siblings are drawn on top, hence the table's panel needs the higher index.
        Assert.All(others, o => Assert.True(o.transform.GetSiblingIndex() < table.transform.GetSiblingIndex(), $"{o.ItemType} is drawn over the table's panel"));
    }

    [Fact]
    public void Too_few_stars_warn_and_enough_unlock_without_spending_and_select_later()
    {
        // One star short of the table's price of 10.
        using var rig = Opened(stars: 9);
        var table = Item(rig, ItemType.Table);
        var panel = table.UiContainer!;
        Assert.True(panel._buyableNotEnoughContainer!.activeSelf);
        // The bar shows stars over price, 9 / 10 = 0.9.
        Assert.Equal(0.9f, panel._fillStarBg!.fillAmount, 5);
        int warnings = 0;
        panel._uiWarning!.Warn += () => warnings++;
        Assert.Equal(MiniGameSystem.Managers.HapticTypes.Warning, panel._uiWarning._hapticType);
        // The same tap is used before and after the tenth star: first it warns, then it unlocks.
        rig.Decoration._inputController!.ObjectSelected(At(rig, ItemType.Table));
        Assert.Equal(1, warnings);
        Assert.Null(rig.Decoration.CurrentSelectedItem);
        // The fallback of 1 means locked, so this passes as long as the failed tap has not written
        // 0.
        Assert.Equal(1, Preferences.GetInt(Decoration_ItemUiContainer.LockKeyPrefix + "Table", 1));

        MainMenu_UiStarManager.RaiseGetStar(1);
        rig.Decoration._inputController.ObjectSelected(At(rig, ItemType.Table));
        Assert.Equal(0, Preferences.GetInt(Decoration_ItemUiContainer.LockKeyPrefix + "Table", 1));
        // Stars are a threshold, not a currency: the balance is still 10 after unlocking.
        Assert.Equal(10, MainMenu_UiStarManager.CurrentStarAmount);
        var unlocked = Assert.Single(Sent(rig, "decoration_itemUnlockedEnvironment"));
        // Comparing the keys as a sequence checks their order as well as their names.
        Assert.Equal(new[] { "GD_LevelIndex", "CurrentStarAmount", "ItemType" }, unlocked.Keys);
        Assert.Equal((10, "Table"), ((int)unlocked["CurrentStarAmount"], (string)unlocked["ItemType"]));
        Assert.True(panel._boughtEnoughContainer!.activeSelf);
        // Unlocking does not select at once. The selection arrives during the 0.55 seconds stepped
        // next.
        Assert.Null(rig.Decoration.CurrentSelectedItem);
        rig.StepSeconds(0.55f);
        Assert.Equal(table, rig.Decoration.CurrentSelectedItem);
        // The unlock effect is a copy placed under the item. FindCopy is the fallback for a copy
        // whose name is not exactly this.
        var burst = table.transform.Find("UnlockBurst(Clone)") ?? FindCopy(table);
        Assert.NotNull(burst);
        // The copy must be gone or inactive after another 2.6 seconds, or effects would pile up
        // under the item.
        rig.StepSeconds(2.6f);
        Assert.Null(FindCopy(table));
    }

    /// <summary>
    /// Looks at direct children only and passes over inactive or destroyed objects, so a hidden
    /// effect does not count as a running one.
    /// </summary>
    private static Transform? FindCopy(Decoration_SelectableItem item)
    {
        for (int i = 0; i < item.transform.childCount; i++)
        {
            var c = item.transform.GetChild(i);
            if (c.sceneObject.name.StartsWith("UnlockBurst") && c.sceneObject.activeSelf && c.sceneObject.IsAlive) return c;
        }
        return null;
    }

    [Fact]
    public void A_type_without_a_price_unlocks_on_the_first_tap()
    {
        // Turns the door's record into a second one for type 1, which leaves the door without a
        // price. If the default JSON text changes, Replace finds nothing and the price check below
        // fails.
        string prices = MainMenu_DataController.DefaultDecorationItemPrices.Replace("{\"ItemType\":4,\"ItemValue\":50,", "{\"ItemType\":1,\"ItemValue\":50,");
        using var rig = Opened(prices: prices);
        Assert.Equal(0, Item(rig, ItemType.Door).UiContainer!.Price);
        // With a price of 0, the rig's zero stars are enough.
        rig.Decoration._inputController!.ObjectSelected(At(rig, ItemType.Door));
        Assert.Equal(0, Preferences.GetInt(Decoration_ItemUiContainer.LockKeyPrefix + "Door", 1));
    }

    [Fact]
    public void Selection_moves_between_types_and_closing_clears_it()
    {
        using var rig = Opened();
        Item(rig, ItemType.Wall).RaiseSelected();
        Assert.Single(Sent(rig, "decoration_itemSelectedEnvironment"));
        // Selecting the item that is already selected must not send a second event.
        Item(rig, ItemType.Wall).RaiseSelected();
        Assert.Single(Sent(rig, "decoration_itemSelectedEnvironment"));
        Item(rig, ItemType.Floor).RaiseSelected();
        var sent = Sent(rig, "decoration_itemSelectedEnvironment").ToList();
        Assert.Equal(2, sent.Count);
        Assert.Equal(new[] { "GD_LevelIndex", "ItemType" }, sent[1].Keys);
        Assert.Equal("Floor", sent[1]["ItemType"]);
        // While an item is selected, its panel is the one left visible; closing the room brings
        // all of them back.
        Assert.All(rig.Room.Items, i => Assert.Equal(i.ItemType == ItemType.Floor, i.UiContainer!._uiParent!.activeSelf));
        Assert.True(rig.Style._tableCloseButton!.sceneObject.activeSelf);
        Assert.True(rig.Style._watchAndReward!.sceneObject.activeSelf);
        // Closing has to drop the selection as well as hide the close button, so that the next
        // opening starts without a selected item.
        rig.Decoration.RaiseDecorationMetaClosed();
        Assert.Null(rig.Decoration.CurrentSelectedItem);
        Assert.All(rig.Room.Items, i => Assert.True(i.UiContainer!._uiParent!.activeSelf));
        Assert.False(rig.Style._tableCloseButton.sceneObject.activeSelf);
    }
}
