/*
 * Plays the room from a fresh start in the full composition and checks what the first visit shows,
 * when the preview appears after Play, and how the album opens and closes. Both tests go through
 * the same start: a few frames, remote config completed with false, more frames, then the wait for
 * the loading screen. Only after that do they look up the room and create the bot that taps for
 * them.
 */
using General.Customer.Scripts;
using Game.Testing;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Storage;

namespace EndToEnd.Tests;

/// <summary>The room's first visit and the preview's timing after Play, in the real composition.</summary>
[Collection("engine")]
public class RoomTimingTests
{
    [Fact]
    public void A_fresh_shop_shows_day_one_and_after_play_the_preview_joins_then_grows()
    {
        using var game = new PlayedGame();
        game.Step(20);
        game.Services.CompleteRemoteConfig(false);
        game.Step(30);
        game.WaitForLoadingScreen();
        var room = CustomerRoomManager.Instance!;
        var bot = new CustomerBot(game.Host);
        var play = room.UIController!._playButton!;
        Assert.True(bot.WaitFor(() => play.sceneObject.activeInHierarchy && play.transform.localScale.X > 0.6f, 12f));

        // The first visit moves no counter.
        Assert.Equal("DAY 1", room.UIController._levelText!.text);
        // Both counters still read 0 although the label says day 1, so the label is one ahead of
        // the stored value.
        Assert.Equal(0, Preferences.GetInt(CarpetCleaningMinigameManager.LevelIndexKey, 0));
        Assert.Equal(0, Preferences.GetInt(CarpetCleaningMinigameManager.DayKey, 0));

        var preview = room.PreviewController!;
        var camera = preview.PreviewCamera!;
        bot.Click(play);
        // The checks bracket each moment: the camera turns on between 1.6 and 1.8 seconds, and the
        // growth starts after 4.6 and has reached 2.5 by 5.3.
        game.Host.StepSeconds(1.6f);
        Assert.False(camera.enabled);
        game.Host.StepSeconds(0.2f);
        Assert.True(camera.enabled);
        // One step above the job's camera, so the preview is drawn over the job.
        Assert.Equal(room.CurrentCarpetCleaningSystem!.CarpetCleaningGameCamera!.depth + 1, camera.depth);
        float before = preview.transform.localScale.X;
        game.Host.StepSeconds(2.8f); // 4.6 s after Play
        Assert.Equal(before, preview.transform.localScale.X);
        game.Host.StepSeconds(0.7f); // 5.3 s
        Assert.Equal(2.5f, preview.transform.localScale.X, 2);
        Assert.True(preview.sceneObject.activeSelf);
    }

    [Fact]
    public void After_the_first_card_the_album_button_opens_the_gallery_and_home_closes_it()
    {
        using var game = new PlayedGame();
        game.Step(20);
        game.Services.CompleteRemoteConfig(false);
        game.Step(30);
        game.WaitForLoadingScreen();
        var bot = new CustomerBot(game.Host);
        bot.ServeOneCustomer();
        game.Host.StepSeconds(6f);
        bot.CloseDailyRewardPopUp();
        var room = CustomerRoomManager.Instance!;
        var gallery = room.GalleryManager!;
        var album = room.UIController!.socialButton!;
        Assert.True(album.activeInHierarchy);
        bot.Click(album.GetComponent<Platform.UI.Button>()!);
        Assert.True(gallery.isOpened);
        Assert.True(gallery._galleryViewParent!.activeInHierarchy);
        // One customer served means exactly one card.
        Assert.Single(gallery.Cards);
        bot.Click(gallery._homeButton!);
        Assert.False(gallery.isOpened);
        Assert.False(gallery._galleryViewParent.activeInHierarchy);
    }
}
