/*
 * Plays the composed game headless and drives the room's gallery manager, comparing stored
 * preferences, card widgets and badges with worked values. The tests go through Start, which
 * brings a game past its loading screen, and most then add made-up cards directly. The last test
 * instead lets the customer bot earn its cards and restarts on the same folder. Preferences, the
 * unread count and the room's instance are static, so they belong to whichever game is running.
 */
using General.Customer.Scripts;
using General.Gallery;
using Game.Testing;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Storage;

namespace EndToEnd.Tests;

/// <summary>The room's gallery in the real composition: the stored record, the header, the cards, the unread badge and the cap.</summary>
[Collection("engine")]
public class GalleryTests
{
    /// <summary>
    /// The preset runs once the game object exists but before any frame is stepped here, so scripts
    /// that read preferences during start-up see its values. Remote configuration is then completed
    /// by hand between two short runs of frames, and the call returns after the loading screen has
    /// gone.
    /// </summary>
    private static PlayedGame Start(string? dataFolder = null, Action? preset = null)
    {
        var game = new PlayedGame(dataFolder: dataFolder);
        preset?.Invoke();
        Preferences.Save();
        game.Step(20);
        game.Services.CompleteRemoteConfig(false);
        game.Step(30);
        game.WaitForLoadingScreen();
        return game;
    }

    /// <summary>
    /// Slot equals ID, and the two comments differ, so an assertion can tell both which card is
    /// shown and which comment was picked.
    /// </summary>
    private static GalleryCardData Card(int id, float rating) =>
        new() { Name = "Customer " + id, GoodComment = "good " + id, BadComment = "bad " + id, Rating = rating, ID = id, Slot = id };

    /// <summary>
    /// Looked up anew at each use, so after a restart it gives the new room's gallery; a started
    /// game is required.
    /// </summary>
    private static GalleryManager Gallery => CustomerRoomManager.Instance!.GalleryManager!;

    [Fact]
    public void A_fresh_install_stores_an_empty_gallery_and_hides_the_button_and_badges()
    {
        using var game = Start();
        game.Host.StepSeconds(1f);
        Assert.Equal("{\"cards\":[]}", Preferences.GetString("GallerySave", ""));
        Assert.False(CustomerRoomManager.Instance!.UIController!.socialButton!.activeInHierarchy);
        var badges = Gallery._galleryNotificationsController!;
        Assert.False(badges._smallReferences.UnreadParent!.activeSelf);
        Assert.False(badges._bigReferences.UnreadParent!.activeSelf);
    }

    [Fact]
    public void Cards_rated_five_four_and_two_and_a_half_fill_the_header_and_the_newest_comes_first()
    {
        using var game = Start();
        var gallery = Gallery;
        gallery.AddCard(Card(0, 5f));
        gallery.AddCard(Card(1, 4f));
        gallery.AddCard(Card(2, 2.5f));
        var header = gallery._carpetMasterUIBox!;
        Assert.Equal("3 Comments", header._commentCountText!.text);
        // The score is the mean to one decimal: (5 + 4 + 2.5) / 3 = 3.83, shown as 3.8.
        Assert.Equal("3.8", header._starScore!.text);
        var first = gallery._galleryCards[0];
        // The last card added sits at index 0. Its 2.5 rating picks the bad comment and fills 2.5
        // / 5 = 0.5 of the star, while the 4 rating behind it picks the good one and fills 0.8.
        Assert.Equal("Customer 2", first._nameText!.text);
        Assert.Equal("bad 2", first._descriptionText!.text);
        Assert.Equal(0.5f, first._star!.fillAmount, 3);
        Assert.Equal("good 1", gallery._galleryCards[1]._descriptionText!.text);
        Assert.Equal(0.8f, gallery._galleryCards[1]._star!.fillAmount, 3);
        Assert.True(CustomerRoomManager.Instance!.UIController!.socialButton!.activeInHierarchy);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_card_added_with_the_view_closed_raises_the_unread_count_about_two_point_eight_seconds_later(bool viewOpen, int unread)
    {
        using var game = Start();
        var gallery = Gallery;
        if (viewOpen) gallery.Open();
        gallery.AddCard(Card(0, 4f));
        // The checks bracket the delay: still 0 at 2.7 s, the expected count at 2.9 s, and the
        // same at 4.9 s, so a card counts once. With the view open the count stays 0.
        game.Host.StepSeconds(2.7f);
        Assert.Equal(0, GalleryNotificationsController.UnreadCount);
        game.Host.StepSeconds(0.2f);
        Assert.Equal(unread, GalleryNotificationsController.UnreadCount);
        game.Host.StepSeconds(2f);
        Assert.Equal(unread, GalleryNotificationsController.UnreadCount);
    }

    [Theory]
    [InlineData(10, true, "10")]
    [InlineData(9, false, "9")]
    [InlineData(1, false, "1")]
    public void The_unread_badge_is_big_above_nine_and_opening_the_gallery_hides_it(int unread, bool big, string text)
    {
        using var game = Start(preset: () => GalleryNotificationsController.UnreadCount = unread);
        var gallery = Gallery;
        // No frame is stepped after this card, so its own delayed increment has not come and the
        // badge still shows the preset number.
        gallery.AddCard(Card(0, 4f));
        var badges = gallery._galleryNotificationsController!;
        var shown = big ? badges._bigReferences : badges._smallReferences;
        var other = big ? badges._smallReferences : badges._bigReferences;
        Assert.True(shown.UnreadParent!.activeInHierarchy);
        Assert.Equal(text, shown.UnreadText!.text);
        Assert.False(other.UnreadParent!.activeSelf);

        gallery.Open();
        game.Host.StepSeconds(0.5f);
        Assert.False(badges._bigReferences.UnreadParent!.activeSelf);
        Assert.False(badges._smallReferences.UnreadParent!.activeSelf);
        Assert.Equal(0, GalleryNotificationsController.UnreadCount);
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(1, 29)]
    public void The_gallery_takes_one_card_a_customer_of_the_order_less_the_skipped_vips(int skippedVips, int cap)
    {
        using var game = Start(preset: () => CustomerRoomManager.VIPCount = skippedVips);
        Assert.Equal(30, CustomerRoomManager.Instance!.CustomerManager.OrderManager.CustomerCount);
        var gallery = Gallery;
        // With 30 customers, the 31st card repeats id 0 and must be refused. One skipped VIP
        // lowers the cap to 29; the last card is then slot 28, which shows that late cards are
        // dropped and do not replace earlier ones.
        for (int i = 0; i < 31; i++) gallery.AddCard(Card(i % 30, 4f));
        Assert.Equal(cap, gallery.Cards.Count);
        Assert.Equal(cap - 1, gallery.Cards[^1].Slot);
        Assert.False(gallery.WillAddCard);
    }

    [Fact]
    public void Cards_keep_their_photo_slots_across_a_skipped_vip_and_a_restart()
    {
        string data = Path.Combine(Path.GetTempPath(), "carpetshop-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Position 4 is an ordinary customer, 5 the first VIP, 6 ordinary again.
            using (var game = Start(data, () => Preferences.SetInt(CarpetCleaningMinigameManager.LevelIndexKey, 4)))
            {
                var bot = new CustomerBot(game.Host);
                bot.ServeOneCustomer();
                var skip = bot.Room.UIController!._skipButton!;
                // The button has to be active and grown to nearly full size before the click; the
                // wait gives up after 12 s.
                Assert.True(bot.WaitFor(() => skip.sceneObject.activeInHierarchy && skip.transform.localScale.X > 0.9f, 12f));
                bot.CloseDailyRewardPopUp();
                bot.Click(skip);
                game.Host.StepSeconds(1f);
                bot.ServeOneCustomer();
                // Slots count cards, not customers: positions 4 and 6 give slots 0 and 1, so the
                // skipped VIP at 5 leaves no gap and no third photo file.
                Assert.Equal([0, 1], Gallery.Cards.Select(c => c.Slot));
                Assert.True(File.Exists(Path.Combine(data, "1screenshot.txt")));
                Assert.False(File.Exists(Path.Combine(data, "2screenshot.txt")));
            }
            // The first game is disposed by now, so this one can know the cards and photos only
            // from the shared folder.
            using (var again = Start(data))
            {
                again.Step(60);
                var cards = Gallery.Cards;
                Assert.Equal([0, 1], cards.Select(c => c.Slot));
                new CustomerBot(again.Host).CloseDailyRewardPopUp();
                AlbumView.Open(again.Host);
                Assert.Equal(new Dictionary<int, string> { [0] = "Photo 0", [1] = "Photo 1" }, AlbumView.ShownPhotos());
                // Starting at 4, two customers served and one skipped move the level index on by
                // three.
                Assert.Equal(7, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
