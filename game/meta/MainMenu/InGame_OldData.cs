using Game.Shop;
using Platform.Storage;

namespace Zar.Tamblo.Systems.MainMenu.OldData;

/// <summary>The coin store of an older version, folded into the current balance on every read.</summary>
public static class InGame_OldData
{
    public const string MoneyKey = ShopState.OldCoinKey;

    /// <summary>Reading gives the old balance and clears it.</summary>
    public static int MoneyAmount
    {
        get
        {
            int value = Preferences.GetInt(MoneyKey, 0);
            Preferences.SetInt(MoneyKey, 0);
            return value;
        }
        set => Preferences.SetInt(MoneyKey, value);
    }
}
