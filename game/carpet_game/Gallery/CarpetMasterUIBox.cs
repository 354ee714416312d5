/*
 * Averages the ratings in a gallery record and shows the card count, the average to one decimal
 * and a star filled in proportion.
 */
using System.Globalization;
using Platform.Scene;
using Platform.UI;

namespace General.Gallery;

/// <summary>The gallery's header: the number of comments and the average rating.</summary>
public sealed class CarpetMasterUIBox : Behaviour
{
    internal Text? _commentCountText;
    internal Text? _starScore;
    internal Image? _star;

    public void UpdateUI(GallerySave record)
    {
        int n = record.cards.Count;
        // Returning here avoids dividing by zero; the header keeps its earlier contents.
        if (n == 0) return;
        float sum = 0f;
        foreach (var c in record.cards) sum += c.Rating;
        float average = sum / n;
        if (_commentCountText is not null) _commentCountText.text = n.ToString(CultureInfo.InvariantCulture) + " Comments";
        if (_starScore is not null) _starScore.text = average.ToString("0.0", CultureInfo.InvariantCulture);
        // An average of 4 fills 0.8 of the star.
        if (_star is not null) _star.fillAmount = average / 5f;
    }
}
