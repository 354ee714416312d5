using System.Text.Json;
using Game.Shop;
using General.Gallery;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Core;
using Platform.Storage;

namespace Game.Carpet;

/// <summary>
/// A served customer's receipt not yet closed, kept in the preference store ("PendingReceipt") so that the
/// job's reward survives the app's end: shown again at the next start, crediting only what was not credited.
/// </summary>
public sealed class PendingReceipt
{
    public const string Key = ShopState.PendingReceiptKey;

    public float Revenue { get; set; }
    public float Percentage { get; set; }
    public Dictionary<ConsumeType, float> NegativeData { get; set; } = new();
    public int CustomerNumber { get; set; }
    public GalleryCardData? Card { get; set; }
    public bool AddCard { get; set; }
    public int StarsCredited { get; set; }
    public bool CoinsCredited { get; set; }

    public ReceiptData ToReceiptData() => new(Revenue, Percentage, new Dictionary<ConsumeType, float>(NegativeData));

    public static bool Exists => ShopState.PendingReceipt is not null;

    /// <summary>Stores the record; inside an open shop change it is written with the rest of that change.</summary>
    public void Save()
    {
        using var change = ShopState.Change();
        change.PendingReceipt = JsonSerializer.Serialize(this);
        change.Commit();
    }

    public static void Clear()
    {
        using var change = ShopState.Change();
        change.PendingReceipt = null;
        change.Commit();
    }

    /// <summary>The stored record, or null; a broken one is logged, moved to "PendingReceipt_corrupt" and dropped.</summary>
    public static PendingReceipt? Load()
    {
        if (!Exists) return null;
        string text = ShopState.PendingReceipt ?? "";
        try
        {
            var record = JsonSerializer.Deserialize<PendingReceipt>(text);
            if (record is not null && record.CustomerNumber > 0) return record;
            throw new JsonException("the record holds no customer");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"The pending receipt could not be read ({e.Message}); it was moved to \"{Key}_corrupt\" and ignored.");
            Preferences.SetString(Key + "_corrupt", text);
            Clear();
            return null;
        }
    }
}
