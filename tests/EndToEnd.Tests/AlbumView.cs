using System.Diagnostics;
using General.Customer.Scripts;
using General.Gallery;
using Platform.Testing;
using Platform.UI;

namespace EndToEnd.Tests;

/// <summary>The album as a player sees it: opened with a tap on its button, scrolled by a finger, its photos as shown.</summary>
internal static class AlbumView
{
    private static GalleryManager Gallery => CustomerRoomManager.Instance!.GalleryManager!;

    /// <summary>Taps the room's album button and waits for the photos of the cards in view.</summary>
    public static void Open(HeadlessHost host)
    {
        var button = CustomerRoomManager.Instance!.UIController!.socialButton!.GetComponent<Button>()!;
        Finger.Tap(host, button);
        if (!Gallery.isOpened) throw new InvalidOperationException("The album did not open: " + Finger.DescribeCover(button));
        WaitForPhotos(host);
    }

    /// <summary>Steps until the photo reader has nothing left to read (the reads run on a worker thread, so the bound is real time).</summary>
    public static void WaitForPhotos(HeadlessHost host, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        host.Step(2);
        while (!Gallery.Photos.Idle)
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("The album's photos were not read in time.");
            Thread.Sleep(2);
            host.Step();
        }
        host.Step();
    }

    /// <summary>Drags the card list up by <paramref name="pixels"/> screen pixels from the middle of the list, in the photos' column (the texts take no drag), and lets it settle.</summary>
    public static void ScrollBy(HeadlessHost host, float pixels)
    {
        var window = (RectTransform)Gallery._customScrollView!._target!.parent!;
        var from = new System.Numerics.Vector2(Finger.CentreOf(Slots().First()._carpetImage!).X, Finger.CentreOf(window).Y);
        Finger.Drag(host, from, from + new System.Numerics.Vector2(0f, pixels), 12);
        host.StepSeconds(2.5f);
        WaitForPhotos(host);
    }

    /// <summary>The card slots that show a card now, top first.</summary>
    public static List<GalleryCard> Slots() =>
        Gallery._galleryCards.Where(s => s.sceneObject.activeInHierarchy && s.DisplayIndex >= 0).OrderBy(s => s.DisplayIndex).ToList();

    /// <summary>The name of the photo each card in view shows, by the card's photo slot.</summary>
    public static Dictionary<int, string> ShownPhotos()
    {
        var cards = Gallery.Cards;
        return Slots().ToDictionary(s => cards[cards.Count - 1 - s.DisplayIndex].Slot, s => s._carpetImage!.sprite?.texture.name ?? "");
    }
}
