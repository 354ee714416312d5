using System.Numerics;
using com.orvane.iapmanager;
using com.orvane.noads;
using com.orvane.sdk;
using MiniGameSystem.GameData;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Game.Services;

/// <summary>
/// A "Remove Ads" button that sits on the banner's top edge when remote configuration asks for it
/// (<see cref="GameConfig.NoAdsButtonOnBanner"/>). A click buys the no-ads icon product; after a no-ads
/// purchase the button hides again. Its object starts at scale zero.
/// </summary>
public class BannerNoAdsButton : Behaviour
{
    public const float ShowSeconds = 0.1f;

    internal Button? _button;
    internal RectTransform? _buttonRect;
    internal float _bannerHeight;
    internal bool _isBannerReady;

    private bool _wired;
    private bool _listeningToFetch;
    private Tween? _showTween;

    protected override void Awake() => IAPStoreManager.StoreInitializeSucceed += IAPStoreInitialized;

    protected override void OnDestroy()
    {
        IAPStoreManager.StoreInitializeSucceed -= IAPStoreInitialized;
        NoAdsManager.NoAdsPurchased -= OnNoAdsPurchased;
        if (_listeningToFetch) OrvaneSDK.RemoveListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, (Action)EnableStep);
    }

    /// <summary>Enables the button once the fetch has completed (at once if it already has) and again at every later completion.</summary>
    private void IAPStoreInitialized()
    {
        if (OrvaneSDK.IsEventEmitted(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED)) EnableStep();
        if (_listeningToFetch) return;
        _listeningToFetch = true;
        OrvaneSDK.AddListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, (Action)EnableStep);
    }

    /// <summary>Runs after every fetch completion; the tween may repeat, the listeners are added once.</summary>
    private void EnableStep()
    {
        if (!World.IsAlive(this) || !GameConfig.NoAdsButtonOnBanner) return;
        _showTween?.Kill();
        _showTween = transform.TweenScale(Vector3.One, ShowSeconds).SetEase(Ease.OutBack);
        if (_wired) return;
        _wired = true;
        _button?.onClick.AddListener(OnButtonClicked);
        NoAdsManager.NoAdsPurchased += OnNoAdsPurchased;
    }

    protected override void Update()
    {
        if (!GameConfig.NoAdsButtonOnBanner || _isBannerReady || _buttonRect is null) return;
        float height = OrvaneSDK.GetBannerHeight(false);
        if (height <= 0) return;
        _isBannerReady = true;
        _bannerHeight = height;
        _buttonRect.position = new Vector3(transform.position.X, _bannerHeight, 0);
    }

    private void OnButtonClicked() => NoAdsManager.BuyIconProduct();

    private void OnNoAdsPurchased()
    {
        NoAdsManager.NoAdsPurchased -= OnNoAdsPurchased;
        NoAdsManager.HideNoAdsIcon();
        _showTween?.Kill();
        transform.localScale = Vector3.Zero;
    }
}
