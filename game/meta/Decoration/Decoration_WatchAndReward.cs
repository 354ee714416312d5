/*
 * Runs the coin button from press to payout. Init wires the press to EarnMoney, which asks
 * RewardedResult for an ad, and OnWatched receives the result and pays.
 */
using Game.Meta;
using System.Globalization;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using Platform.Scene;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

/// <summary>Pays a fixed number of coins for one rewarded ad; on screen while a room item is selected.</summary>
public class Decoration_WatchAndReward : Behaviour
{
    public const string Placement = "Decoration_WatchAndReward";

    internal Text? _earnAmountTmp;
    internal Button? _button;

    private Action<object>? _onWatched;

    public void Init()
    {
        _button?.onClick.AddListener(EarnMoney);
        if (_earnAmountTmp is not null) _earnAmountTmp.text = "+" + GameConfig.RewardedButtonEarnAmount.ToString(CultureInfo.InvariantCulture);
    }

    public void Activate(bool active) => sceneObject.SetActive(active);

    public void EarnMoney()
    {
        // Disabled before the ad is requested, so a second press cannot add the listener again
        // while a result is pending. When no ad is ready, the next line enables it again.
        if (_button is not null) _button.interactable = false;
        if (!RewardedResult.TryShow(Placement, _onWatched ??= OnWatched) && _button is not null) _button.interactable = true;
    }

    public void OnWatched(object resultTupleAsObj)
    {
        // A result for another placement leaves before the listener is removed, so this button
        // keeps waiting for its own.
        if (!RewardedResult.TryRead(resultTupleAsObj, out string placement, out bool rewarded) || placement != Placement) return;
        if (_onWatched is not null) OrvaneSDK.RemoveListener(RewardedResult.EventName, _onWatched);
        if (_button is not null) _button.interactable = true;
        // An ad that ends without a reward still frees the button but pays nothing.
        if (!rewarded) return;
        MainMenu_UiCoinManager.RaiseGetCoin(GameConfig.RewardedButtonEarnAmount);
        MainMenu_Manager.Instance?.Controllers.DecorationController?.RaiseCoinsChanged();
    }
}
