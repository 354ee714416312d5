/*
 * Runs the headless game over a saved album of 200 cards and checks when card photos are decoded,
 * at what size they are held and when they are let go. Start writes the save and the photo files
 * before the game takes its first step, so start-up meets a finished album. Tests then move the
 * list through AlbumView and Finger and read the gallery's slots back. The decode counters on
 * ScreenshotSerialization are static, so a test takes a reading first and compares against it.
 * Gallery goes through the room's singleton and is usable only once Start has returned.
 */
using General.Customer.Scripts;
using General.Gallery;
using Game.Testing;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Storage;
using Platform.Testing;
using Utilities;

namespace EndToEnd.Tests;

/// <summary>
/// A big album (200 cards, each with a photo of the window's size): what start-up, opening the album, scrolling it
/// and closing it read and keep of the photos.
/// </summary>
[Collection("engine")]
public sealed class AlbumPhotoTests
{
    /// <summary>
    /// Far more than the 30 slots the start-up test allows, so building one slot per card would
    /// fail it.
    /// </summary>
    private const int CardCount = 200;

    private static GalleryManager Gallery => CustomerRoomManager.Instance!.GalleryManager!;

    /// <summary>The game started over an album of <see cref="CardCount"/> cards; <paramref name="damage"/> may spoil photo files first.</summary>
    private static PlayedGame Start(Action<string>? damage = null)
    {
        // Created first but stepped only after the save, the photos and any damage are in place.
        var game = new PlayedGame();
        var save = new GallerySave();
        // ID repeats after 30 cards (card 30 has ID 0 again), while Slot equals the index, so each
        // card has a photo file of its own.
        for (int i = 0; i < CardCount; i++)
            save.cards.Add(new GalleryCardData { Name = "Customer " + i, GoodComment = "good", BadComment = "bad", Rating = 4f, ID = i % 30, Slot = i });
        SaveUtility.Save(save, "GallerySave");
        Preferences.Save();
        var photo = new Texture(540, 960, TextureFormat.RGB24);
        // The gradient stays within a byte: x / 3 reaches 179, y / 4 reaches 239 and (x + y) / 6
        // reaches 249.
        for (int y = 0; y < photo.height; y++)
            for (int x = 0; x < photo.width; x++)
                photo.Pixels[y * photo.width + x] = new Color32((byte)(x / 3), (byte)(y / 4), (byte)((x + y) / 6), 255);
        ScreenshotSerialization.SerializeScreenshot(Sprite.Create(photo), 0);
        string text = File.ReadAllText(ScreenshotSerialization.SlotPath(0));
        // The picture is encoded once and its text copied to slots 1 to 199. The files are
        // identical, so tests tell photos apart by texture name, not by pixels.
        for (int i = 1; i < CardCount; i++) File.WriteAllText(ScreenshotSerialization.SlotPath(i), text);
        // Runs after the last photo is written, or the copies would overwrite the damage, and
        // before the first step.
        damage?.Invoke(Application.persistentDataPath);
        game.Step(20);
        game.Services.CompleteRemoteConfig(false);
        game.Step(30);
        game.WaitForLoadingScreen();
        new CustomerBot(game.Host).CloseDailyRewardPopUp();
        return game;
    }

    /// <summary>
    /// Searches the whole slot array, hidden slots included, so a photo kept by a slot that has
    /// left the view still counts.
    /// </summary>
    private static List<GalleryCard> Holding() => Gallery._galleryCards.Where(s => s.Photo is not null).ToList();

    /// <summary>Every photo shown is the card's own, fitted within the card's photo area, never the full picture.</summary>
    private static void AssertShowsFittedPhotosOfCardsInView()
    {
        var cards = Gallery.Cards;
        var slots = AlbumView.Slots();
        // Without this an empty view would skip the loop and pass.
        Assert.NotEmpty(slots);
        foreach (var slot in slots)
        {
            var picture = Assert.IsType<Sprite>(slot.Photo);
            Assert.Same(picture, slot._carpetImage!.sprite);
            // The list shows the last card first: with 200 cards, DisplayIndex 0 is cards[199],
            // whose photo is named "Photo 199".
            Assert.Equal("Photo " + cards[cards.Count - 1 - slot.DisplayIndex].Slot, picture.texture.name);
            var area = slot._carpetImage.rectTransform.rect.size;
            // Ceiling allows a fitted size to round up to a whole pixel: an area 100.4 wide
            // accepts 101.
            Assert.True(picture.texture.width <= MathF.Ceiling(area.X) && picture.texture.height <= MathF.Ceiling(area.Y),
                $"{picture.texture.width}x{picture.texture.height} is larger than the card's {area.X}x{area.Y}");
            Assert.True(picture.texture.height < 960);
        }
        // Each slot in view was just seen to hold a photo, so equal counts mean that no slot
        // outside the view holds one.
        Assert.Equal(slots.Count, Holding().Count);
    }

    [Fact]
    public void Start_up_reads_no_photo_and_builds_no_card_slot_beyond_those_of_the_view()
    {
        // Read before Start, so that decoding during start-up would show in the difference.
        int decoded = ScreenshotSerialization.PhotosDecoded;
        using var game = Start();
        game.Host.StepSeconds(2f);
        Assert.Equal(CardCount, Gallery.Cards.Count);
        Assert.Equal(CardCount + " Comments", Gallery._carpetMasterUIBox!._commentCountText!.text);
        Assert.Equal(decoded, ScreenshotSerialization.PhotosDecoded);
        Assert.Empty(Holding());
        Assert.True(Gallery._galleryCards.Length <= 30, $"{Gallery._galleryCards.Length} card slots for {CardCount} cards");
    }

    [Fact]
    public void Opening_reads_the_cards_in_view_fitted_scrolling_gives_up_those_that_leave_and_closing_gives_up_all()
    {
        using var game = Start();
        // Read after Start, so the differences cover only opening, scrolling and closing.
        int decoded = ScreenshotSerialization.PhotosDecoded, full = ScreenshotSerialization.FullPhotosDecoded;

        AlbumView.Open(game.Host);
        var first = AlbumView.Slots();
        Assert.Equal([0, 1], first.Select(s => s.DisplayIndex));
        Assert.Equal(first.Count, ScreenshotSerialization.PhotosDecoded - decoded);
        AssertShowsFittedPhotosOfCardsInView();
        // Keeps the textures themselves, because the slots let go of them on scrolling and could
        // no longer lead to them.
        var firstPhotos = first.Select(s => s.Photo!.texture).ToList();

        for (int i = 0; i < 3; i++) AlbumView.ScrollBy(game.Host, 450f);
        var now = AlbumView.Slots();
        Assert.True(now[0].DisplayIndex >= 2, $"the list still shows card {now[0].DisplayIndex}");
        Assert.All(firstPhotos, t => Assert.True(t.IsUnloaded));
        AssertShowsFittedPhotosOfCardsInView();
        var shownAfterScroll = now.Select(s => s.Photo!.texture).ToList();

        Finger.Tap(game.Host, Gallery._homeButton!);
        Assert.False(Gallery.isOpened);
        game.Host.StepSeconds(0.5f);
        Assert.Empty(Holding());
        Assert.All(shownAfterScroll, t => Assert.True(t.IsUnloaded));
        Assert.Equal(full, ScreenshotSerialization.FullPhotosDecoded);
    }

    [Fact]
    public void A_drag_that_starts_on_a_cards_texts_scrolls_the_album()
    {
        using var game = Start();
        AlbumView.Open(game.Host);
        var first = AlbumView.Slots().First();
        Assert.Equal(0, first.DisplayIndex);
        // The point is taken once and reused, so each drag starts at the same place on the screen.
        // AlbumView.ScrollBy starts on the photo column instead.
        var from = Finger.CentreOf(first._descriptionText!);
        for (int i = 0; i < 3; i++) Finger.Drag(game.Host, from, from + new System.Numerics.Vector2(0f, 450f), 12);
        game.Host.StepSeconds(2.5f);
        Assert.True(AlbumView.Slots()[0].DisplayIndex >= 2, "a drag on the comment did not scroll the album");
    }

    [Fact]
    public void Keeping_the_cards_in_view_allocates_nothing_once_their_photos_are_shown()
    {
        using var game = Start();
        AlbumView.Open(game.Host);
        AlbumView.ScrollBy(game.Host, 300f);
        var gallery = Gallery;
        // One call outside the measurement, after ScrollBy has waited for the reader, leaves only
        // repeated calls on an unchanged view to be counted.
        gallery.ShowCardsInView(gallery.Cards);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) gallery.ShowCardsInView(gallery.Cards);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The byte count covers this thread alone; an idle reader shows that the calls left no
        // photo waiting to be read elsewhere.
        Assert.True(gallery.Photos.Idle);
    }

    [Theory]
    [InlineData("truncated", true)]
    [InlineData("empty", true)]
    [InlineData("folder", true)]
    public void A_damaged_photo_of_a_card_in_view_shows_slot_zeros_photo(string damage, bool warned)
    {
        // The newest card, slot 199, is at the top of the list, so its file is among the first
        // read on opening.
        string newest = (CardCount - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "screenshot.txt";
        using var game = Start(folder =>
        {
            string path = Path.Combine(folder, newest);
            switch (damage)
            {
                case "truncated": File.WriteAllBytes(path, File.ReadAllBytes(path)[..5000]); break;
                case "empty": File.WriteAllBytes(path, []); break;
                // A folder takes the file's name, so the path exists but cannot be read as a file.
                default: File.Delete(path); Directory.CreateDirectory(path); break;
            }
        });
        AlbumView.Open(game.Host);
        var shown = AlbumView.ShownPhotos();
        Assert.Equal("Photo 0", shown[CardCount - 1]);
        // The neighbour, slot 198, still shows its own photo, so one bad file does not affect the
        // next card.
        Assert.Equal("Photo " + (CardCount - 2), shown[CardCount - 2]);
        Assert.Equal(warned, game.Host.Warnings.Any(e => e.Message.Contains("slot " + (CardCount - 1), StringComparison.Ordinal)));
        Assert.DoesNotContain(game.Host.Errors, e => e.Message.Contains("photo", StringComparison.OrdinalIgnoreCase));
    }
}
