using Platform.Core;
using Zar.Tamblo.Systems.MainMenu;

namespace MiniGames.CarpetCleaning_Minigame.LiveOps;

/// <summary>
/// The shop's resource grants: coins (a negative amount spends) and stars, through the wallets' credit
/// events, which do nothing while no wallet listens.
/// </summary>
public sealed class PlushmendResource : ResourceHelp
{
    protected override void OnGetCoin(int coinAmount)
    {
        Log.Info(coinAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        MainMenu_UiCoinManager.RaiseGetCoin(coinAmount);
    }

    protected override void OnGetStar(int starAmount) => MainMenu_UiStarManager.RaiseGetStar(starAmount);
}
