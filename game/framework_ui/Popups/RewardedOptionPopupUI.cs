namespace MiniGameSystem.UI.Popups;

/// <summary>The second-chance popup. Its static events tell the mini game that the player asked for the rewarded ad or declined.</summary>
public partial class RewardedOptionPopupUI
{
    public static event Action? WatchRewardedButtonClicked;
    public static event Action? NoThanksClicked;

    internal static void RaiseWatchRewardedButtonClickedForTests() => WatchRewardedButtonClicked?.Invoke();
    internal static void RaiseNoThanksClickedForTests() => NoThanksClicked?.Invoke();

    internal static void ResetStaticsForTests()
    {
        WatchRewardedButtonClicked = null;
        NoThanksClicked = null;
    }
}
