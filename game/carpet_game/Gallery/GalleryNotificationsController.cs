/*
 * Keeps the gallery's unread count in stored preferences and shows it on one of two badges. Each
 * refresh reads the count back from storage. Setting UnreadCount alone saves it but leaves the
 * badge unchanged until UpdateText runs.
 */
using System.Globalization;
using System.Numerics;
using Platform.Scene;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;

namespace General.Gallery;

/// <summary>The unread badge of the gallery button: small for 1 to 9, big above 9.</summary>
public sealed class GalleryNotificationsController : Behaviour
{
    public const string UnreadKey = "UnreadCount";

    internal NotificationReferences _bigReferences = new();
    internal NotificationReferences _smallReferences = new();

    [Platform.Scene.ClonedRecord]
    public sealed class NotificationReferences
    {
        public Text? UnreadText;
        public SceneObject? UnreadParent;
    }

    public static int UnreadCount
    {
        get => Preferences.GetInt(UnreadKey, 0);
        set
        {
            Preferences.SetInt(UnreadKey, value);
            Preferences.Save();
        }
    }

    public void UpdateText()
    {
        int n = UnreadCount;
        // Both badges are hidden first, so going from 9 to 10 doesn't leave the small one showing
        // beside the big one.
        _bigReferences.UnreadParent?.SetActive(false);
        _smallReferences.UnreadParent?.SetActive(false);
        var chosen = n > 9 ? _bigReferences : _smallReferences;
        // At 0 the small badge is chosen but stays hidden; 9 shows it, 10 shows the big one.
        if (n > 9 || n != 0)
        {
            chosen.UnreadParent?.SetActive(true);
            if (chosen.UnreadText is not null) chosen.UnreadText.text = n.ToString(CultureInfo.InvariantCulture);
        }
        // Runs at 0 too, scaling the hidden badge.
        if (chosen.UnreadParent is { } parent)
        {
            parent.transform.localScale = Vector3.Zero;
            parent.transform.TweenScale(Vector3.One, 0.25f).SetLink(parent);
        }
    }

    public void IncreaseUnreadCount()
    {
        UnreadCount += 1;
        UpdateText();
    }

    public void ClearNotifications()
    {
        UnreadCount = 0;
        UpdateText();
    }
}
