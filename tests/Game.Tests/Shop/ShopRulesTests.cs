/*
 * Pins the shop's rules: star thresholds, level payouts, the remote customer order, the coin and
 * star wallets, and the stored photos and gallery records. The star count and the customer order
 * are checked as plain functions of their arguments. The other tests first open a headless host,
 * because they go through static state such as preferences, the game configuration and the photo
 * slot files, and they dispose it when they end. Photo and gallery tests compare the stored text
 * itself as well as what is read back, so a change of format fails here even when a round trip
 * still works.
 */
using System.Text.RegularExpressions;
using General.Customer.Scripts;
using General.Gallery;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Math;
using Platform.Rendering;
using Platform.Storage;
using Platform.Testing;
using Utilities;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.Shop;

/// <summary>
/// xUnit runs classes of one collection one after another. The host, the preferences and the
/// wallets are reached through statics, so running these classes in parallel would mix their state.
/// </summary>
[Collection("engine")]
public class ShopRulesTests
{
    /// <summary>
    /// The caller owns the host and must dispose it, hence the "using" in each test. Open it before
    /// touching preferences or slot files.
    /// </summary>
    private static HeadlessHost Host()
    {
        return new HeadlessHost(new HeadlessOptions { Assemblies = [] });
    }

    /// <summary>
    /// Each threshold is tested on both sides: 0.4949999 still gives one star and 0.495 gives two,
    /// while 0.8299999 gives two and 0.83 three. Zero progress still earns one star.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.4949999f, 1)]
    [InlineData(0.495f, 2)]
    [InlineData(0.8299999f, 2)]
    [InlineData(0.83f, 3)]
    public void Stars_follow_the_measured_progress_with_inclusive_thresholds(float progress, int stars) =>
        Assert.Equal(stars, ReceiptManager.GetStarCount(progress));

    /// <summary>
    /// Rows outside the table are paid, not rejected: -3 gets the 165 coins of row 0, and 500 gets
    /// a payout as well.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 165)]
    [InlineData(0, 2, 250)]
    [InlineData(0, 3, 500)]
    [InlineData(65, 3, 800)]
    [InlineData(66, 1, 265)]
    [InlineData(500, 2, 400)]
    [InlineData(-3, 1, 165)]
    public void Revenue_takes_the_served_customers_row_clamped_to_the_table(int row, int stars, int coins)
    {
        using var host = Host();
        // The default awards are loaded explicitly, since the expected coins are figures of that
        // table.
        GameConfig.MainMenuDataController.SetLevelEndRewardsJson(MainMenu_DataController.DefaultLevelEndAwards);
        Assert.Equal(coins, ReceiptManager.Revenue(row, stars));
    }

    [Fact]
    public void An_empty_award_table_gives_no_revenue_and_no_price()
    {
        using var host = Host();
        // A fresh controller that was given no awards. Both lookups then return 0 and log an error
        // instead of throwing.
        GameConfig.MainMenuDataController = new MainMenu_DataController();
        Assert.Equal(0, ReceiptManager.Revenue(0, 3));
        Assert.Equal(0, CarpetCleaningGameplayManager.LevelPrice(4));
        Assert.Contains(host.Errors, e => e.Message.Contains("award table is empty"));
    }

    /// <summary>
    /// Ids must index one of the models: with 5 models, "3,9,-1,2" loses 9 and -1 and becomes 3, 2.
    /// When nothing valid is left, as with "7,8" or an empty text, the built-in order 3, 0, 2, 1, 4
    /// is used.
    /// </summary>
    [Theory]
    [InlineData("\"3,1\"", 5, new[] { 3, 1 })]
    [InlineData("\"3,9,-1,2\"", 5, new[] { 3, 2 })]
    [InlineData("\"7,8\"", 5, new[] { 3, 0, 2, 1, 4 })]
    [InlineData("", 5, new[] { 3, 0, 2, 1, 4 })]
    public void The_remote_customer_order_is_cleaned_before_use(string text, int models, int[] expected) =>
        Assert.Equal(expected, CustomerOrderManager.CheckedOrder(text, models, 30));

    [Fact]
    public void A_long_remote_order_keeps_a_thousand_ids()
    {
        // The 2000 ids repeat 0 to 29, which are all valid for 30 models, so only the length limit
        // can shorten the list. Repeated ids are kept, or no more than 30 would remain.
        string text = "\"" + string.Join(",", Enumerable.Range(0, 2000).Select(i => i % 30)) + "\"";
        Assert.Equal(1000, CustomerOrderManager.CheckedOrder(text, 30, 30).Count);
    }

    [Fact]
    public void Wallets_add_and_subtract_as_the_shop_menu_expects()
    {
        using var host = Host();
        // The wallets credit through their areas' handlers, as the main menu sets them up.
        var coins = new Platform.Scene.SceneObject("CoinArea");
        coins.AddComponent<Platform.UI.RectTransform>();
        coins.AddComponent<MainMenu_UiCoinManager>().Init();
        var stars = new Platform.Scene.SceneObject("StarArea");
        stars.AddComponent<Platform.UI.RectTransform>();
        stars.AddComponent<MainMenu_UiStarManager>().Init();
        Preferences.SetInt("Total", 40);
        Assert.Equal(40, MainMenu_UiCoinManager.CurrentCoinAmount);
        // Reading the balance took over the 40 stored under "Total" and left nothing there, so the
        // amount cannot be counted twice.
        Assert.Equal(0, Preferences.GetInt("Total", 0));
        MainMenu_UiCoinManager.RaiseGetCoin(100);
        MainMenu_UiCoinManager.RaiseGetCoin(-150);
        MainMenu_UiCoinManager.RaiseGetCoin(0);
        // 40 + 100 - 150 + 0 = -10: the coin balance may fall below zero.
        Assert.Equal(-10, MainMenu_UiCoinManager.CurrentCoinAmount);
        // The first credit brings -10 to 2147483637. The second would overflow an int, so the
        // balance stops at the maximum.
        MainMenu_UiCoinManager.RaiseGetCoin(int.MaxValue);
        MainMenu_UiCoinManager.RaiseGetCoin(int.MaxValue);
        Assert.Equal(int.MaxValue, MainMenu_UiCoinManager.CurrentCoinAmount);
        MainMenu_UiStarManager.RaiseGetStar(2);
        // Unlike coins, stars ignore a negative amount: the total stays at 2.
        MainMenu_UiStarManager.RaiseGetStar(-1);
        MainMenu_UiStarManager.RaiseGetStar(0);
        Assert.Equal(2, MainMenu_UiStarManager.CurrentStarAmount);
    }

    [Fact]
    public void A_photo_slot_is_compact_json_without_a_bom_and_reads_back_with_the_same_pixels()
    {
        using var host = Host();
        var t = new Texture(540, 960, TextureFormat.RGB24);
        // Red repeats every 251 pixels, which does not divide the width of 540, and green carries
        // the row number. Shifted, swapped or flipped rows would therefore change the comparison
        // below.
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i % 251), (byte)(i / 540 % 256), 90, 255);
        t.MarkAllDirty();
        ScreenshotSerialization.SerializeScreenshot(Sprite.Create(t), 7);
        var bytes = File.ReadAllBytes(ScreenshotSerialization.SlotPath(7));
        // 0xEF is the first byte of a UTF-8 byte-order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Matches(new Regex("^\\{\"x\":540,\"y\":960,\"bytes\":\"[A-Za-z0-9+/=]+\"\\}$"), System.Text.Encoding.UTF8.GetString(bytes));
        var back = ScreenshotSerialization.DeserializeScreenshot(7);
        // The sprite read back has its pivot at (1, 1).
        Assert.Equal((1f, 1f), (back.pivot.X, back.pivot.Y));
        Assert.True(back.texture.Pixels.SequenceEqual(t.Pixels));

        // The next photo of the size is made in the buffers the first one left: the same record, next to nothing allocated.
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i % 241), 30, (byte)(i / 1080 % 256), 255);
        // The counter covers this thread only, and the measured span includes creating the sprite.
        // The expected text is built after the second reading, so its own large strings do not
        // count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ScreenshotSerialization.SerializeScreenshot(Sprite.Create(t), 7);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("{\"x\":540,\"y\":960,\"bytes\":\"" + Convert.ToBase64String(ImageCodec.EncodePng(t)) + "\"}", File.ReadAllText(ScreenshotSerialization.SlotPath(7)));
        Assert.True(allocated < 2048, $"a second photo allocated {allocated} bytes");
    }

    [Theory]
    [InlineData("with a byte-order mark")]
    [InlineData("with escaped base64 and the members in another order")]
    public void A_slot_written_by_another_json_writer_reads_back(string form)
    {
        using var host = Host();
        var t = new Texture(6, 4);
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i * 9), 40, (byte)(250 - i), 255);
        string base64 = Convert.ToBase64String(ImageCodec.EncodePng(t));
        string text = form.StartsWith("with a byte", StringComparison.Ordinal)
            ? "\uFEFF{\"x\":6,\"y\":4,\"bytes\":\"" + base64 + "\"}"
            : "{\"bytes\":\"\\u0069" + base64[1..].Replace("+", "\\u002B").Replace("/", "\\/") + "\",\"note\":[1,{}],\"y\":4,\"x\":6}";
        File.WriteAllText(ScreenshotSerialization.SlotPath(5), text, new System.Text.UTF8Encoding(false));
        var back = ScreenshotSerialization.DeserializeScreenshot(5);
        Assert.Equal("Photo 5", back.texture.name);
        Assert.True(back.texture.Pixels.SequenceEqual(t.Pixels));
    }

    /// <summary>
    /// Contents are functions, so the text of 40 Mi characters is built only by the row that writes
    /// it.
    /// </summary>
    public static TheoryData<string, Func<string>> DamagedSlots => new()
    {
        { "truncated JSON", () => "{\"x\":4,\"y\":4,\"bytes\":\"iVBO" },
        { "bad base64", () => "{\"x\":4,\"y\":4,\"bytes\":\"***\"}" },
        { "not a PNG", () => "{\"x\":4,\"y\":4,\"bytes\":\"" + Convert.ToBase64String(new byte[64]) + "\"}" },
        { "too wide", () => "{\"x\":10000,\"y\":4,\"bytes\":\"AAAA\"}" },
        { "too large", () => new string(' ', 40 * 1024 * 1024) },
    };

    [Theory]
    [MemberData(nameof(DamagedSlots))]
    public void A_damaged_slot_falls_back_to_slot_0_then_to_the_placeholder(string what, Func<string> content)
    {
        using var host = Host();
        File.WriteAllText(ScreenshotSerialization.SlotPath(3), content());
        // Slot 0 does not exist yet, so the search ends at the placeholder. Assert.Same also
        // requires Placeholder to return one shared sprite.
        Assert.Same(ScreenshotSerialization.Placeholder(), ScreenshotSerialization.DeserializeScreenshot(3));
        var t = new Texture(8, 8);
        t.MarkAllDirty();
        ScreenshotSerialization.SerializeScreenshot(Sprite.Create(t), 0);
        // Slot 3 is still damaged, but slot 0 now holds a photo, and the texture's name tells
        // which slot was really read.
        Assert.Equal("Photo 0", ScreenshotSerialization.DeserializeScreenshot(3).texture.name);
        Assert.DoesNotContain(host.Errors, e => e.Message.Contains("bytes"));
        // The label only names the row in the test output.
        _ = what;
    }

    [Fact]
    public void The_gallery_record_keeps_its_members_in_order_and_a_placeholder_for_the_photo()
    {
        using var host = Host();
        var save = new GallerySave { cards = { new GalleryCardData { Name = "Lena", GoodComment = "g", BadComment = "b", Rating = 4f, ID = 2, Slot = 0 } } };
        SaveUtility.Save(save, "GallerySave");
        // The photo itself is not in the record: CarpetImage is written as an empty object, and
        // Slot points to the stored picture.
        Assert.Equal("{\"cards\":[{\"Name\":\"Lena\",\"GoodComment\":\"g\",\"BadComment\":\"b\",\"CarpetImage\":{},\"Rating\":4,\"ID\":2,\"Slot\":0}]}",
            Preferences.GetString("GallerySave", ""));
        // A record without a Slot must load with -1, because 0 is a real slot. The content of its
        // CarpetImage is skipped.
        Preferences.SetString("GallerySave", "{\"cards\":[{\"Name\":\"Old\",\"CarpetImage\":{\"instanceID\":5},\"Rating\":2.5,\"ID\":1}]}");
        var old = SaveUtility.Load<GallerySave>("GallerySave").cards.Single();
        Assert.Equal(("Old", 2.5f, 1, -1), (old.Name, old.Rating, old.ID, old.Slot));
        // A rating of 3.99 still selects the bad comment.
        Assert.Equal("b", new GalleryCardData { Rating = 3.99f, BadComment = "b", GoodComment = "g" }.Comment);
    }
}
