/*
 * Verifies that the built scenes hold the objects the decoration and calendar code looks up by
 * type, style or position. The first test walks the room, the style menu and the calendar of a
 * MetaRig, and checks the style buttons against the default price table. The second builds the
 * customer room's copy of the shop and checks which looks are visible after Init. Both compare
 * against the enums, so a new ItemType or ItemOrder value needs matching content and may need
 * changes here too.
 */
using Content.Meta;
using Game.Tests.Meta;
using Tamblo.Zar.MetaContent;
using Tamblo.Zar.MetaContent.DailyReward;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;

namespace Game.Tests.Decoration;

[Collection("engine")]
public sealed class ContentTests
{
    /// <summary>
    /// Kept in ascending enum order and without None, because the tests compare it with item types
    /// sorted by OrderBy.
    /// </summary>
    private static readonly ItemType[] Types = { ItemType.Table, ItemType.Wall, ItemType.Floor, ItemType.Door, ItemType.Lounge };

    [Fact]
    public void The_room_the_style_menu_and_the_calendar_hold_what_the_code_expects()
    {
        using var rig = new MetaRig();
        // One selectable item per type, each with the five looks, a collider and a panel.
        Assert.Equal(Types, rig.Room.Items.Select(i => i.ItemType).OrderBy(t => t));
        foreach (var item in rig.Room.Items)
        {
            // Enum.GetValues yields ascending values, so the containers must stand in that same
            // order, with no style missing or repeated.
            Assert.Equal(Enum.GetValues<ItemOrder>(), item._groupContainers.Select(g => g.ItemOrder));
            Assert.All(item._groupContainers, g => Assert.NotNull(g.Container));
            Assert.NotNull(item.sceneObject.GetComponent<Platform.Physics.BoxCollider>());
            Assert.NotNull(item.UiContainer);
            Assert.NotNull(item._buyParticle);
        }
        // Every style button has a real item type; coin/ad buttons for orders 0..3, daily buttons for order 4.
        var prices = new MainMenu_DataController();
        // The default prices are loaded so that each coin or ad button can be matched to a record.
        prices.SetDecorationItemPricesJson(MainMenu_DataController.DefaultDecorationItemPrices);
        foreach (var group in rig.Style._upgradeGroup)
        {
            Assert.Contains(group.ItemType, Types);
            Assert.Equal(5, group._upgradeItems.Count);
            foreach (var button in group._upgradeItems)
            {
                Assert.Equal(group.ItemType, button.ItemType);
                if (button is Decoration_UiDailyItem) Assert.Equal(ItemOrder.Halloween, button.ItemOrder);
                else
                {
                    Assert.True(button.ItemOrder <= ItemOrder.Royal);
                    var record = prices.ItemPrices.First(p => p.ItemType == (int)button.ItemType);
                    // The style's number is used as an index into the prices. Royal is 3, so its
                    // type needs at least four entries.
                    Assert.True(record.MoneyPrices.Length > (int)button.ItemOrder);
                }
            }
        }
        // Five types times five styles must give 25 different thumbnails; a shared one would lower
        // the distinct count.
        Assert.Equal(25, Types.SelectMany(t => Enum.GetValues<ItemOrder>().Select(o => StyleThumbnails.Get(t, o))).Distinct().Count());

        // The calendar: seven fields with the last-day field last, and a sprite for every reward kind.
        var meta = new Platform.Scene.SceneObject(rig.World, "Meta").AddComponent<MetaManager>();
        var daily = DailyRewardUi.Build(rig.World, meta, rig.Ui);
        Assert.Equal(7, daily.PopUp._uiFields.Count);
        // The popup's list order matters: the seventh field is the special last-day one, and the
        // six before it are ordinary day fields.
        Assert.IsType<QivDailyRewardUiLastDayField>(daily.PopUp._uiFields[^1]);
        Assert.All(daily.PopUp._uiFields.Take(6), f => Assert.IsType<QivDailyRewardUiDayField>(f));
        var sprites = daily.PopUp._dailyRewardSprites!.OpenAndCloseSprites;
        // Coin has six sprites, as many as there are ordinary day fields, while each other reward
        // kind has a single one.
        Assert.Equal(6, sprites.Count(s => s.RewardSubType == RewardSubType.Coin));
        foreach (var sub in Enum.GetValues<RewardSubType>().Where(s => s != RewardSubType.Coin))
            Assert.Single(sprites, s => s.RewardSubType == sub);
        Assert.False(daily.TestOffset.Container!.activeSelf);
        // Build also has to register the controller and a reward manager on the MetaManager it was
        // given.
        Assert.Same(daily.Controller, meta.DailyRewardController);
        Assert.IsType<QivRewardManager>(meta.RewardManager);
    }

    [Fact]
    public void The_customer_rooms_copy_of_the_shop_has_each_item_in_the_five_looks_with_only_the_worn_one_shown()
    {
        using var rig = new MetaRig();
        // Stored before the copy is built and initialised. Only the door gets a value, so the
        // other four types should fall back to None.
        Platform.Storage.Preferences.SetInt(Decoration_Data.CURRENT_DOOR, (int)ItemOrder.Royal);
        var copy = Content.Carpet.CarpetMiniGame.Build().GetComponentInChildren<Decoration_InLevelEnvironment>(true)!;
        Assert.Equal(Types, copy._itemGroups.Select(g => g.ItemType).OrderBy(t => t));
        copy.Init();
        foreach (var group in copy._itemGroups)
        {
            Assert.Equal(Enum.GetValues<ItemOrder>(), group._groupContainers.Select(g => g.ItemOrder));
            Assert.All(group._groupContainers, g => Assert.NotNull(g.Container));
            var worn = group.ItemType == ItemType.Door ? ItemOrder.Royal : ItemOrder.None;
            // Comparing the list of active looks with a single entry fails both when a second look
            // stays visible and when none is shown.
            Assert.Equal(new[] { worn }, group._groupContainers.Where(g => g.Container!.activeSelf).Select(g => g.ItemOrder));
        }
    }
}
