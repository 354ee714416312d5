using MiniGameSystem.UI;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.UI.Popups;

/// <summary>
/// The second-chance popup: a host that makes a fresh variant for each opening and relays the player's
/// choice through two static events; the mini game shows the ad and closes the popup.
/// </summary>
public sealed class RewardedOptionPopupUI : PopupUI
{
    public Template? Prefab;
    private RewardedOptionPopupVariantUI? _currentPopupObject;

    public static event Action? OnRewardedOptionPopUpOpening;
    /// <summary>The player chose the rewarded option while an ad was ready.</summary>
    public static event Action? WatchRewardedButtonClicked;
    /// <summary>The player declined (or the countdown ran out), after the variant's exit.</summary>
    public static event Action? NoThanksClicked;

    public RewardedOptionPopupVariantUI? CurrentVariant => _currentPopupObject;

    protected override void OnInitialize() => sceneObject.SetActive(false);

    protected override void OnBeforeOpen(object? parameters)
    {
        var made = world.Instantiate(Prefab!, transform);
        _currentPopupObject = made.GetComponentInChildren<RewardedOptionPopupVariantUI>(true)
            ?? throw new InvalidOperationException($"The second-chance template '{Prefab!.Address}' holds no rewarded-option variant.");
        if (_currentPopupObject is ISaltScripts salt)
        {
            salt.Enable();
            if (salt.MainGameObject?.transform is RectTransform main)
            {
                main.anchorMin = Vector2.Zero;
                main.anchorMax = Vector2.One;
                main.sizeDelta = ((RectTransform)transform).rect.size;
            }
        }
        else _currentPopupObject.sceneObject.SetActive(true);
        _currentPopupObject.RetryButtonClicked += RaiseWatchRewardedButtonClicked;
        _currentPopupObject.NoThanksButtonClicked += RaiseNoThanksClicked;
        OnRewardedOptionPopUpOpening?.Invoke();
    }

    protected override void OnAfterOpen(object? parameters) => _currentPopupObject!.Initialize();

    protected override void OnBeforeClose()
    {
        if (_currentPopupObject is null) return;
        _currentPopupObject.RetryButtonClicked -= RaiseWatchRewardedButtonClicked;
        _currentPopupObject.NoThanksButtonClicked -= RaiseNoThanksClicked;
    }

    protected override void OnAfterClose()
    {
        if (_currentPopupObject is not null)
            world.Destroy(_currentPopupObject is ISaltScripts salt ? salt.ParentGameObject : _currentPopupObject.transform.parent!.sceneObject);
        _currentPopupObject = null;
    }

    private static void RaiseWatchRewardedButtonClicked() => WatchRewardedButtonClicked?.Invoke();

    private static void RaiseNoThanksClicked() => NoThanksClicked?.Invoke();

    internal static void RaiseWatchRewardedButtonClickedForTests() => WatchRewardedButtonClicked?.Invoke();
    internal static void RaiseNoThanksClickedForTests() => NoThanksClicked?.Invoke();

    internal static void ResetStaticsForTests()
    {
        OnRewardedOptionPopUpOpening = null;
        WatchRewardedButtonClicked = null;
        NoThanksClicked = null;
    }
}
