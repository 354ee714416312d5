using Game.Carpet;
using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace General.Gallery;

/// <summary>One card slot of the gallery view.</summary>
public sealed class GalleryCard : Behaviour
{
    internal Text? _nameText;
    internal Text? _descriptionText;
    internal Image? _carpetImage;
    internal Image? _profilePictureImage;
    internal Image? _star;
    internal float _rating;

    /// <summary>The place in the view (0 the newest card) of the card this slot shows; -1 when it shows none.</summary>
    public int DisplayIndex = -1;
    /// <summary>The photo slot this slot shows or has asked for; -1 for none.</summary>
    public int PhotoSlot { get; private set; } = -1;
    /// <summary>Moves on whenever the slot asks for another photo or gives its photo up; a photo read for an older token is not taken.</summary>
    public int PhotoToken { get; private set; }
    /// <summary>The photo shown, fitted to the card; null while it is being read or when the slot shows none.</summary>
    public Sprite? Photo { get; private set; }
    private bool _photoOwned;

    /// <summary>Texts, portrait and stars of a card. The photo comes separately, read when the slot is in view (<see cref="AskPhoto"/>).</summary>
    public void Initialize(GalleryCardData cardData, Sprite? profilePicture)
    {
        if (_nameText is not null) _nameText.text = cardData.Name;
        if (_descriptionText is not null) _descriptionText.text = cardData.Comment;
        if (_profilePictureImage is not null) _profilePictureImage.sprite = profilePicture;
        _rating = cardData.Rating;
        DrawStarsSingle(_rating, _star, false);
    }

    /// <summary>Gives up the photo shown (or being read) and asks for the photo of <paramref name="slot"/>.</summary>
    public void AskPhoto(int slot, GalleryPhotoLoader loader)
    {
        ReleasePhoto();
        PhotoSlot = slot;
        var size = _carpetImage?.rectTransform.rect.size ?? System.Numerics.Vector2.Zero;
        // The card's photo area in canvas units: as sharp as the photo on a screen of the canvas's reference size.
        int w = size.X >= 1f ? (int)MathF.Ceiling(size.X) : 256, h = size.Y >= 1f ? (int)MathF.Ceiling(size.Y) : 256;
        loader.Request(this, w, h);
    }

    /// <summary>Shows a photo read for this slot; an owned one is released when the slot gives it up.</summary>
    public void ShowPhoto(Sprite picture, bool owned)
    {
        Photo = picture;
        _photoOwned = owned;
        if (_carpetImage is not null) _carpetImage.sprite = picture;
    }

    /// <summary>Gives the photo up (its pixels and the renderer's copy go at once) and forgets any read under way.</summary>
    public void ReleasePhoto()
    {
        PhotoToken++;
        PhotoSlot = -1;
        if (Photo is null) return;
        if (_carpetImage is not null && ReferenceEquals(_carpetImage.sprite, Photo)) _carpetImage.sprite = null;
        if (_photoOwned) Photo.texture.Unload();
        Photo = null;
        _photoOwned = false;
    }

    /// <summary>A copy of a slot starts without the photo of the slot it was copied from (that one still owns it).</summary>
    internal void ForgetCopiedPhoto()
    {
        PhotoToken++;
        PhotoSlot = -1;
        DisplayIndex = -1;
        if (_carpetImage is not null && ReferenceEquals(_carpetImage.sprite, Photo)) _carpetImage.sprite = null;
        Photo = null;
        _photoOwned = false;
    }

    protected override void OnDestroy() => ReleasePhoto();

    public void DrawStarsSingle(float rating, Image? image, bool animated)
    {
        if (image is null) return;
        float fill = rating / 5f;
        if (animated) image.TweenFill(fill, 1f).From(0f).SetLink(this);
        else image.fillAmount = fill;
    }

    public void ScaleAnimation()
    {
        transform.TweenScale(Vector3.One * 1.1f, 0.25f).SetLink(this).OnComplete(() =>
        {
            transform.TweenScale(Vector3.One, 0.25f).SetLink(this);
            DrawStarsSingle(_rating, _star, true);
        });
    }
}
