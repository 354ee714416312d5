/*
 * Starts the game with UseGallery set to false in its remote configuration file, checks that the
 * album's view and button are inactive, and taps PLAY to show that the customer room can still be
 * left.
 */
using General.Customer.Scripts;
using MiniGameSystem.GameData;

namespace EndToEnd.Tests.Touch;

/// <summary>A gallery switched off by the remote configuration shows nothing and blocks nothing.</summary>
[Collection("engine")]
public sealed class GalleryOffTouchTests
{
    [Fact]
    public void With_the_gallery_off_PLAY_answers_a_finger_and_the_album_is_nowhere()
    {
        using var game = new TouchGame(new(), new() { ["remote-config.json"] = "{\"UseGallery\": false}" });
        game.WaitForRoom();
        Assert.False(GameConfig.UseGallery);
        var room = CustomerRoomManager.Instance!;
        var gallery = room.GalleryManager!;
        Assert.False(gallery._galleryViewParent!.activeInHierarchy);
        Assert.False(gallery._socialButton!.activeInHierarchy);
        bool left = false;
        // Subscribed before the tap, so the event is caught even if it is raised during it.
        room.OnLeaveCustomerRoom += () => left = true;
        game.Tap(room.UIController!._playButton!);
        game.Seconds(2f);
        Assert.True(left);
    }
}
