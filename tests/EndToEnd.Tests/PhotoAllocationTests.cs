using General.Customer.Scripts;
using General.Gallery;
using Game.Testing;
using Platform.Core;
using Platform.Math;

namespace EndToEnd.Tests;

/// <summary>
/// A customer after the first takes the photo, opens the post and goes back to the room without making a picture
/// or a photo file's buffers anew: the photos are taken into the pictures kept from the customer before, and the
/// photo file is made in kept buffers. The frames' own work is counted (from the first frame stage to the last),
/// not the bot's between frames.
/// </summary>
[Collection("engine")]
public class PhotoAllocationTests
{
    private sealed class Counted
    {
        private long _start;
        public long Bytes;
        public bool On;

        public void Begin() => _start = GC.GetAllocatedBytesForCurrentThread();

        public void End()
        {
            if (On) Bytes += GC.GetAllocatedBytesForCurrentThread() - _start;
        }
    }

    /// <summary>Paints the social photo (a flat clear colour headless) as a photo of the carpet would look, so that its file has a photo's size.</summary>
    private static Color32[] PaintPhoto(int seed)
    {
        var photo = CustomerRoomManager.Instance!.CurrentCarpetCleaningSystem!.sceneObject.GetComponentInChildren<MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.ScreenCaptureBehaviour>()!
            .ScreenshotSprite!.texture;
        var random = new Random(seed);
        var pixels = photo.Pixels;
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)(i % photo.width / 3 + random.Next(12)), (byte)(i / photo.width / 4), (byte)random.Next(60), 255);
        photo.MarkAllDirty();
        return photo.GetPixels32();
    }

    [Fact]
    public void The_second_customers_photo_post_and_return_to_the_room_make_no_pictures_or_photo_buffers()
    {
        using var game = new PlayedGame();
        game.Step(20);
        game.Services.CompleteRemoteConfig(false);
        game.Step(30);
        game.WaitForLoadingScreen();
        var host = game.Host;
        var bot = new CustomerBot(host);
        // The first customer makes the pictures and the buffers.
        bot.ServeOneCustomer(atNext: () => PaintPhoto(1));

        var photo = new Counted();
        var next = new Counted();
        using var begin = host.Engine.AddStageCallback(FrameStage.Input, int.MinValue, () => { photo.Begin(); next.Begin(); });
        using var end = host.Engine.AddStageCallback(FrameStage.EndOfFrame, int.MaxValue, () => { photo.End(); next.End(); });
        Color32[] painted = [];
        var room = CustomerRoomManager.Instance!;
        bot.ServeOneCustomer(claim: false, atPhoto: () => photo.On = true, atNext: () =>
        {
            photo.On = false;
            painted = PaintPhoto(2);
            next.On = true;
        });
        Assert.True(bot.WaitFor(() => room.Manager!.IsShowing, 3f));
        next.On = false;

        // A screen-sized picture is 2 MB and the photo file's buffers about 3 MB; what is left is the post's texts
        // and, at Next, the next customer's job made from its template.
        Assert.True(photo.Bytes < 128 * 1024, $"the photo and the post allocated {photo.Bytes} bytes");
        Assert.True(next.Bytes < 1024 * 1024, $"Next to the receipt allocated {next.Bytes} bytes");
        // The kept buffers hold this customer's photo, not the one before.
        Assert.Single(room.GalleryManager!.Cards);
        var back = ScreenshotSerialization.DeserializeScreenshot(1);
        Assert.True(back.texture.Pixels.SequenceEqual(painted), "slot 1 does not hold the second customer's photo");
        bot.ClaimReceipt();
    }
}
