using General.Gallery;
using Platform.Core;

namespace Game.Carpet;

/// <summary>
/// Reads the album's photos for the card slots in view: one file at a time on a worker thread, fitted to the card
/// (the full-size picture is never kept), handed to the slot on the main thread. A slot that has left the view
/// before its photo arrives (its <see cref="GalleryCard.PhotoToken"/> moved on) gets nothing and the picture is
/// released; a request still waiting when its slot moved on is dropped unread.
/// </summary>
public sealed class GalleryPhotoLoader
{
    private readonly record struct PhotoRequest(GalleryCard Card, int Token, int Slot, int MaxWidth, int MaxHeight);

    private readonly Queue<PhotoRequest> _waiting = new();
    private bool _reading;
    private int _generation;

    /// <summary>Nothing is being read and nothing waits.</summary>
    public bool Idle => !_reading && _waiting.Count == 0;

    /// <summary>Asks for the photo of <paramref name="card"/>'s <see cref="GalleryCard.PhotoSlot"/> under its current token.</summary>
    public void Request(GalleryCard card, int maxWidth, int maxHeight)
    {
        _waiting.Enqueue(new PhotoRequest(card, card.PhotoToken, card.PhotoSlot, maxWidth, maxHeight));
        if (!_reading) ReadNext();
    }

    /// <summary>Drops what waits; a read under way is thrown away when it arrives.</summary>
    public void Stop()
    {
        _generation++;
        _waiting.Clear();
        _reading = false;
    }

    private void ReadNext()
    {
        while (_waiting.TryDequeue(out var request))
        {
            if (request.Card.PhotoToken != request.Token || !request.Card.IsAlive) continue;
            _reading = true;
            int generation = _generation;
            string path = ScreenshotSerialization.SlotPath(request.Slot), fallback = ScreenshotSerialization.SlotPath(0);
            ThreadPool.QueueUserWorkItem(_ =>
            {
                ScreenshotSerialization.PhotoRead read;
                try { read = ScreenshotSerialization.ReadPhoto(path, fallback, request.Slot, request.MaxWidth, request.MaxHeight); }
                catch (Exception e) { read = new ScreenshotSerialization.PhotoRead(null, $"The photo of slot {request.Slot} could not be read: {e.Message}"); }
                MainThread.Post(() => Arrived(request, generation, read));
            });
            return;
        }
    }

    private void Arrived(PhotoRequest request, int generation, ScreenshotSerialization.PhotoRead read)
    {
        if (generation != _generation)
        {
            read.Picture?.texture.Unload();
            return;
        }
        _reading = false;
        if (read.Problem is not null) Log.Warning(read.Problem);
        if (request.Card.IsAlive && request.Card.PhotoToken == request.Token)
        {
            if (read.Picture is { } picture) request.Card.ShowPhoto(picture, owned: true);
            else request.Card.ShowPhoto(ScreenshotSerialization.Placeholder(), owned: false);
        }
        else read.Picture?.texture.Unload();
        ReadNext();
    }
}
