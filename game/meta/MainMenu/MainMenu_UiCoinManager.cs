using Platform.Scene;
using Platform.Storage;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>
/// The coin wallet. The saved amount changes on <see cref="OnGetCoin"/> even before the on-screen coin
/// area exists: a positive amount is added, a negative one subtracted, 0 ignored; the sum saturates.
/// </summary>
public class MainMenu_UiCoinManager : Behaviour
{
    public const string CoinKey = "MainMenu_CurrentCoinAmount";
    public const string OldKey = "Total";

    /// <summary>Raised with the coins gained (or lost, when negative).</summary>
    public static event Action<int>? OnGetCoinRaised;

    public static int CurrentCoinAmount
    {
        get
        {
            int amount = Preferences.GetInt(CoinKey, 0);
            int old = Preferences.GetInt(OldKey, 0);
            if (old == 0) return amount;
            amount = Saturate((long)amount + old);
            Preferences.SetInt(OldKey, 0);
            Preferences.SetInt(CoinKey, amount);
            Preferences.Save();
            return amount;
        }
    }

    public static void OnGetCoin(int amount)
    {
        if (amount == 0) return;
        int now = Saturate((long)CurrentCoinAmount + amount);
        Preferences.SetInt(CoinKey, now);
        Preferences.Save();
        OnGetCoinRaised?.Invoke(amount);
    }

    private static int Saturate(long v) => (int)System.Math.Clamp(v, int.MinValue, int.MaxValue);
}
