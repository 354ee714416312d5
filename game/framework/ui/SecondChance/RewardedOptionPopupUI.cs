/*
 * Hosts the second-chance offer by instantiating a variant from a template on each opening, and
 * turns that variant's button events into static ones. Opening makes and hooks the variant, then
 * initializes it; closing unhooks it first and destroys it afterwards. Subscribers therefore
 * listen to this type and need no reference to the short-lived variant. A choice is only relayed
 * here: nothing in the relay closes the popup.
 */
using MiniGameSystem.GameMechBehaviours.Interfaces;
using System.Numerics;
using Platform.Core;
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

    /// <summary>
    /// Holds the delegates behind the static events; the add and remove accessors forward to this
    /// object, so all subscriptions live in the EngineLocal value.
    /// </summary>
    private sealed class State
    {
        public Action? OnRewardedOptionPopUpOpening;
        public Action? WatchRewardedButtonClicked;
        public Action? NoThanksClicked;
    }

    private static State S => EngineLocal<State>.Value;

    public static event Action? OnRewardedOptionPopUpOpening { add => S.OnRewardedOptionPopUpOpening += value; remove => S.OnRewardedOptionPopUpOpening -= value; }
    /// <summary>The player chose the rewarded option while an ad was ready.</summary>
    public static event Action? WatchRewardedButtonClicked { add => S.WatchRewardedButtonClicked += value; remove => S.WatchRewardedButtonClicked -= value; }
    /// <summary>The player declined (or the countdown ran out), after the variant's exit.</summary>
    public static event Action? NoThanksClicked { add => S.NoThanksClicked += value; remove => S.NoThanksClicked -= value; }

    public RewardedOptionPopupVariantUI? CurrentVariant => _currentPopupObject;

    protected override void OnInitialize() => sceneObject.SetActive(false);

    protected override void OnBeforeOpen(object? parameters)
    {
        // Prefab must be set before opening, and the object made from it must hold a variant
        // component, otherwise the opening fails with the exception below.
        var made = world.Instantiate(Prefab!, transform);
        _currentPopupObject = made.GetComponentInChildren<RewardedOptionPopupVariantUI>(true)
            ?? throw new InvalidOperationException($"The second-chance template '{Prefab!.Address}' holds no rewarded-option variant.");
        if (_currentPopupObject is ISaltScripts salt)
        {
            salt.Enable();
            if (salt.MainGameObject?.transform is RectTransform main)
            {
                // Anchors spanning 0 to 1 make sizeDelta an addition to the parent's size, so the
                // resulting size depends on both the parent and this popup's rectangle.
                main.anchorMin = Vector2.Zero;
                main.anchorMax = Vector2.One;
                main.sizeDelta = ((RectTransform)transform).rect.size;
            }
        }
        else _currentPopupObject.sceneObject.SetActive(true);
        _currentPopupObject.RetryButtonClicked += RaiseWatchRewardedButtonClicked;
        _currentPopupObject.NoThanksButtonClicked += RaiseNoThanksClicked;
        // Raised once the variant exists and is hooked, so a handler can already read
        // CurrentVariant, but before Initialize has run on it.
        S.OnRewardedOptionPopUpOpening?.Invoke();
    }

    /// <summary>
    /// Relies on OnBeforeOpen having set the variant; the button listeners and the entry animation
    /// start only here.
    /// </summary>
    protected override void OnAfterOpen(object? parameters) => _currentPopupObject!.Initialize();

    protected override void OnBeforeClose()
    {
        if (_currentPopupObject is null) return;
        _currentPopupObject.RetryButtonClicked -= RaiseWatchRewardedButtonClicked;
        _currentPopupObject.NoThanksButtonClicked -= RaiseNoThanksClicked;
    }

    protected override void OnAfterClose()
    {
        // Destroys the variant's parent object rather than the variant alone, since the component
        // sits below the root of what was instantiated.
        if (_currentPopupObject is not null)
            world.Destroy(_currentPopupObject is ISaltScripts salt ? salt.ParentGameObject : _currentPopupObject.transform.parent!.sceneObject);
        _currentPopupObject = null;
    }

    private static void RaiseWatchRewardedButtonClicked() => S.WatchRewardedButtonClicked?.Invoke();

    private static void RaiseNoThanksClicked() => S.NoThanksClicked?.Invoke();

    internal static void RaiseWatchRewardedButtonClickedForTests() => RaiseWatchRewardedButtonClicked();
    internal static void RaiseNoThanksClickedForTests() => RaiseNoThanksClicked();
}
