using Platform.Core;
using Platform.Storage;

namespace Game.Shop;

/// <summary>
/// The one owner of the shop's saved state in the preference store: coins, stars, the day, the customer index,
/// the VIP counts, the pending receipt, the gallery record and the daily-reward claims. Reads come straight from
/// the store; every change goes through a <see cref="ShopChange"/>, which reaches "prefs.json" in one write, so
/// that a credit and its mark (or an advance and its record) are either both saved or neither.
/// </summary>
public static class ShopState
{
    public const string CoinKey = "MainMenu_CurrentCoinAmount";
    /// <summary>The coin balance of an older version, folded into <see cref="CoinKey"/> on every read.</summary>
    public const string OldCoinKey = "Total";
    public const string StarKey = "MainMenu_CurrentStarAmount";
    public const string DayKey = "Day";
    public const string CustomerIndexKey = "CustomerLevelIndex";
    public const string VipCountKey = "VIPCount";
    public const string PlayedVipCountKey = "PlayedVIPCount";
    public const string PendingReceiptKey = "PendingReceipt";
    public const string GalleryKey = "GallerySave";
    public const string DailyClaimsKey = "DAILYREWARD_DATA";

    internal static PreferenceStore Store => Engine.RequireCurrent().GetSystem<PreferenceStore>();

    /// <summary>The coin balance; a balance left by an older version is folded in (in memory, saved with the next write).</summary>
    public static int Coins
    {
        get
        {
            var store = Store;
            int sum = Add(store.GetInt(CoinKey, 0), store.GetInt(OldCoinKey, 0));
            store.SetInt(OldCoinKey, 0);
            store.SetInt(CoinKey, sum);
            return sum;
        }
    }

    public static int Stars => Store.GetInt(StarKey, 0);
    public static int Day => Store.GetInt(DayKey, 0);
    public static int CustomerIndex => Store.GetInt(CustomerIndexKey, 0);
    public static int VipCount => Store.GetInt(VipCountKey, 0);
    public static int PlayedVipCount => Store.GetInt(PlayedVipCountKey, 0);

    /// <summary>The stored pending receipt's text, or null when there is none.</summary>
    public static string? PendingReceipt => Store.HasKey(PendingReceiptKey) ? Store.GetString(PendingReceiptKey, "") : null;

    public static string GalleryRecord => Store.GetString(GalleryKey, "");
    public static string DailyClaims => Store.GetString(DailyClaimsKey, "");

    /// <summary>True while a change is open on the current engine's store.</summary>
    public static bool InChange => ShopChange.IsOpen(Store);

    /// <summary>
    /// Opens a change of the shop's state. Changes opened while another is open join it: only the outermost one
    /// writes, once, when it is committed. A change disposed without <see cref="ShopChange.Commit"/> (an
    /// exception on the way) puts back every value it set and writes none of them.
    /// </summary>
    public static ShopChange Change() => ShopChange.Open(Store);

    /// <summary>Adds without wrapping: the sum stops at the ends of the int range.</summary>
    public static int Add(int a, int b) => (int)System.Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
