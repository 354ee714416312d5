using System.Text.Json.Serialization;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Rendering;

namespace General.Gallery;

/// <summary>One gallery card: the customer's name, comments, rating, portrait and the slot of its photo.</summary>
public sealed class GalleryCardData
{
    public string Name { get; set; } = "";
    public string GoodComment { get; set; } = "";
    public string BadComment { get; set; } = "";

    /// <summary>Stands for the photo in the stored record: an empty object, ignored when read.</summary>
    [JsonPropertyName("CarpetImage")]
    public PicturePlaceholder CarpetImageRecord { get; set; } = new();

    /// <summary>The photo; kept in its screenshot file, not in the record.</summary>
    [JsonIgnore]
    public Sprite? CarpetImage { get; set; }

    public float Rating { get; set; }
    public int ID { get; set; }
    /// <summary>The photo's slot; -1 for a record written without it (its position is used).</summary>
    public int Slot { get; set; } = -1;

    public GalleryCardData() { }

    public GalleryCardData(CharacterPacket packet, int id)
    {
        Name = packet.CharacterInfo.Name;
        GoodComment = packet.CharacterInfo.GoodComment;
        BadComment = packet.CharacterInfo.BadComment;
        CarpetImage = packet.Screenshot;
        Rating = packet.SuccessRate * 5f;
        ID = id;
    }

    [JsonIgnore]
    public string Comment => Rating >= 4f ? GoodComment : BadComment;
}

/// <summary>The stored gallery: the cards, oldest first.</summary>
public sealed class GallerySave
{
    public List<GalleryCardData> cards { get; set; } = new();
}

/// <summary>The empty object written where a card's photo would be.</summary>
public sealed class PicturePlaceholder
{
}
