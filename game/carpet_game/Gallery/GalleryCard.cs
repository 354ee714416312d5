using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace General.Gallery;

/// <summary>One card slot of the gallery view.</summary>
public sealed class GalleryCard : Behaviour
{
    public Text? _nameText;
    public Text? _descriptionText;
    public Image? _carpetImage;
    public Image? _profilePictureImage;
    public Image? _star;
    public float _rating;

    public void Initialize(GalleryCardData cardData, Sprite? profilePicture)
    {
        if (_nameText is not null) _nameText.text = cardData.Name;
        if (_descriptionText is not null) _descriptionText.text = cardData.Comment;
        if (_carpetImage is not null) _carpetImage.sprite = cardData.CarpetImage;
        if (_profilePictureImage is not null) _profilePictureImage.sprite = profilePicture;
        _rating = cardData.Rating;
        DrawStarsSingle(_rating, _star, false);
    }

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
