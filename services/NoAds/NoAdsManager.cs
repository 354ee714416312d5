using com.orvane.iapmanager;
using com.orvane.sdk;
using Platform.Animation;
using Platform.Core;
using Platform.Scene;
using Platform.Sdks.Store;

namespace com.orvane.noads;

/// <summary>
/// The one persistent owner of the no-ads icon and the special-offer popup: picks the icon and offer
/// products from the catalog (or the remote ids), fills the offer's prices, starts purchases and reports
/// their outcome through five class-wide events (raised one subscriber at a time, each guarded).
/// </summary>
public class NoAdsManager : Behaviour
{
    public const string IconEnter = "NoAdsIcon_Enter", IconExit = "NoAdsIcon_Exit";
    public const string OfferEnter = "NoAdsPopUp_Enter", OfferIdle = "NoAdsPopUp_Idle", OfferExit = "NoAdsPopUp_Exit";

    public NoAdsPopup? _standardNoAdsPopup;
    public NoAdsPopup? _discountNoAdsPopup;
    public NoAdsIconButton? _noAdsIconButton;
    /// <summary>The standard popup's buy button; the discount popup has its own, wired to the same handler.</summary>
    public NoAdsOfferButton? _noAdsOfferButton;
    public Animator? _standardOfferAnim;
    public Animator? _discountofferAnim;
    public Animator? _iconAnim;

    private NoAdsPopup? _noAdsPopup;
    private Animator? _offerAnim;
    private NoAdsOfferButton? _discountOfferButton;

    private sealed class State
    {
        public NoAdsManager? _instance;
        public string? _noAdsIconProductId;
        public string? _noAdsOfferProductId;
        public string _noAdsDiscountOfferAbbreviationId = "1";
        public (string? icon, string? offer)? _remoteIds;
        public bool _noAdsOwned;
        public Action<string>? NoAdsPurchaseSequenceStart;
        public Action? NoAdsPurchaseSequenceEnd;
        public Action? NoAdsPurchased;
        public Action? NoAdsSpecialOfferSkipped;
        public Action<string?>? NoAdsSpecialOfferShown;
    }

    private static State S => EngineLocal<State>.Value;

    private static NoAdsManager? _instance { get => S._instance; set => S._instance = value; }
    private static string? _noAdsIconProductId { get => S._noAdsIconProductId; set => S._noAdsIconProductId = value; }
    private static string? _noAdsOfferProductId { get => S._noAdsOfferProductId; set => S._noAdsOfferProductId = value; }
    private static string _noAdsDiscountOfferAbbreviationId { get => S._noAdsDiscountOfferAbbreviationId; set => S._noAdsDiscountOfferAbbreviationId = value; }
    private static (string? icon, string? offer)? _remoteIds { get => S._remoteIds; set => S._remoteIds = value; }
    // Set by the first no-ads purchase (bought, restored or re-delivered at start): the player owns it and is not offered it again.
    private static bool _noAdsOwned { get => S._noAdsOwned; set => S._noAdsOwned = value; }

    public static event Action<string>? NoAdsPurchaseSequenceStart { add => S.NoAdsPurchaseSequenceStart += value; remove => S.NoAdsPurchaseSequenceStart -= value; }
    public static event Action? NoAdsPurchaseSequenceEnd { add => S.NoAdsPurchaseSequenceEnd += value; remove => S.NoAdsPurchaseSequenceEnd -= value; }
    public static event Action? NoAdsPurchased { add => S.NoAdsPurchased += value; remove => S.NoAdsPurchased -= value; }
    public static event Action? NoAdsSpecialOfferSkipped { add => S.NoAdsSpecialOfferSkipped += value; remove => S.NoAdsSpecialOfferSkipped -= value; }
    public static event Action<string?>? NoAdsSpecialOfferShown { add => S.NoAdsSpecialOfferShown += value; remove => S.NoAdsSpecialOfferShown -= value; }

    internal static NoAdsManager? Instance => _instance;

    protected override void Awake()
    {
        if (_instance is not null && World.IsAlive(_instance) && _instance != this)
        {
            World.Current.Destroy(sceneObject);
            Log.Error("Multiple instances are created for NoAdsManager. One is destroyed.");
            return;
        }
        World.Current.DontDestroyOnLoad(sceneObject);
        _instance = this;
        _noAdsPopup = _standardNoAdsPopup;
        _offerAnim = _standardOfferAnim;
        if (_noAdsIconButton is not null) _noAdsIconButton.NoAdsIconClicked += OnNoAdsIconClicked;
        if (_noAdsOfferButton is not null) _noAdsOfferButton.NoAdsOfferClicked += OnNoAdsOfferClicked;
        _discountOfferButton = _discountNoAdsPopup?.sceneObject.GetComponentInChildren<NoAdsOfferButton>(includeInactive: true);
        if (_discountOfferButton is not null && _discountOfferButton != _noAdsOfferButton) _discountOfferButton.NoAdsOfferClicked += OnNoAdsOfferClicked;
        else _discountOfferButton = null;
        if (IAPStoreManager.IsInitialized()) OnStoreInitializeSucceed();
        else IAPStoreManager.StoreInitializeSucceed += OnStoreInitializeSucceed;
        IAPStoreManager.PurchaseCompleted += OnNoAdsPurchased;
        IAPStoreManager.PurchaseFailed += OnNoAdsFailed;
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        IAPStoreManager.StoreInitializeSucceed -= OnStoreInitializeSucceed;
        IAPStoreManager.PurchaseCompleted -= OnNoAdsPurchased;
        IAPStoreManager.PurchaseFailed -= OnNoAdsFailed;
        _instance = null;
    }

    public static string? GetNoAdsIconProductId() => _noAdsIconProductId;

    internal static string? GetNoAdsOfferProductId() => _noAdsOfferProductId;

    /// <summary>The popup in use (standard or discount).</summary>
    internal NoAdsPopup? CurrentPopup => _noAdsPopup;

    private void OnStoreInitializeSucceed()
    {
        Log.Info("Store is Initialized");
        string id = Application.identifier.ToLowerInvariant();
        // The identifier is joined in as it is: its dots match any character.
        _noAdsIconProductId = IAPStoreManager.GetProductIdWithRegex("^" + id + ".noads[0-9]*$") ?? (id + ".noads").ToLowerInvariant();
        _noAdsOfferProductId = IAPStoreManager.GetProductIdWithRegex("^" + id + ".noadsoffer[0-9]*$") ?? (id + ".noadsoffer").ToLowerInvariant();
        _noAdsPopup?.SetSpecialOfferProductInfo(_noAdsOfferProductId, _noAdsIconProductId);
        // Remote ids given in the same store start (before this handler ran) still hold over the defaults.
        if (_remoteIds is { } remote) SetProductIds(remote.icon, remote.offer);
    }

    public static void SetProductIds(string? iconProductId, string? offerProductId)
    {
        if (IAPStoreManager.IsInitialized()) _remoteIds = (iconProductId, offerProductId);
        if (IAPStoreManager.GetProduct(iconProductId ?? "") is not null) _noAdsIconProductId = iconProductId;
        if (IAPStoreManager.GetProduct(offerProductId ?? "") is not null) _noAdsOfferProductId = offerProductId;
        if (_instance is not { } m) return;
        bool discount = (offerProductId ?? "").Contains(_noAdsDiscountOfferAbbreviationId, StringComparison.Ordinal);
        m._noAdsPopup = discount ? m._discountNoAdsPopup : m._standardNoAdsPopup;
        m._offerAnim = discount ? m._discountofferAnim : m._standardOfferAnim;
        m._discountNoAdsPopup?.sceneObject.SetActive(discount);
        m._standardNoAdsPopup?.sceneObject.SetActive(!discount);
        m._noAdsPopup?.SetSpecialOfferProductInfo(_noAdsOfferProductId, _noAdsIconProductId);
    }

    private void OnNoAdsIconClicked() => HandleNoAdsPurchase(_noAdsIconProductId);

    private void OnNoAdsOfferClicked() => HandleNoAdsPurchase(_noAdsOfferProductId);

    /// <summary>Buys the icon product as the icon's button would; used by the banner's no-ads button.</summary>
    internal static void BuyIconProduct()
    {
        if (_instance is null)
        {
            Log.Warning("The no-ads icon product cannot be bought: there is no NoAdsManager.");
            return;
        }
        _instance.OnNoAdsIconClicked();
    }

    private static void HandleNoAdsPurchase(string? productId)
    {
        if (!IAPStoreManager.IsInitialized()) IAPStoreManager.ReInitialize();
        if (productId is null || !IAPStoreManager.IsProductInList(productId)) return;
        StaticEvents.Raise(S.NoAdsPurchaseSequenceStart, productId, nameof(NoAdsPurchaseSequenceStart));
        IAPStoreManager.InitiatePurchase(productId);
    }

    private static void OnNoAdsPurchased(Product receipt)
    {
        if (!receipt.definition.id.Contains("noads", StringComparison.Ordinal)) return;
        Log.Info("OnNoAdsPurchased");
        _noAdsOwned = true;
        StaticEvents.Raise(S.NoAdsPurchaseSequenceEnd, nameof(NoAdsPurchaseSequenceEnd));
        StaticEvents.Raise(S.NoAdsPurchased, nameof(NoAdsPurchased));
        HideNoAdsIcon();
        HideNoAdsSpecialOffer();
    }

    private void OnNoAdsFailed(string productId, PurchaseFailureReason reason)
    {
        if (!productId.Contains("noads", StringComparison.Ordinal)) return;
        Log.Info("OnNoAdsFailed");
        StaticEvents.Raise(S.NoAdsPurchaseSequenceEnd, nameof(NoAdsPurchaseSequenceEnd));
    }

    /// <summary>Plays the icon's enter; does nothing once no-ads is owned.</summary>
    public static void ShowNoAdsIcon()
    {
        if (_noAdsOwned) return;
        _instance?._iconAnim?.Play(IconEnter);
    }

    /// <summary>Works only while the icon is in its enter state.</summary>
    public static void HideNoAdsIcon()
    {
        var anim = _instance?._iconAnim;
        if (anim is null || !anim.GetCurrentStateInfo(0).IsName(IconEnter)) return;
        anim.Play(IconExit);
    }

    /// <summary>Opens the offer and reports it shown; does nothing once no-ads is owned.</summary>
    public static void ShowNoAdsSpecialOffer()
    {
        if (_noAdsOwned) return;
        _instance?._offerAnim?.Play(OfferEnter);
        StaticEvents.Raise(S.NoAdsSpecialOfferShown, _noAdsOfferProductId, nameof(NoAdsSpecialOfferShown));
    }

    /// <summary>Works only once the offer has reached its idle state; every such close counts as skipped.</summary>
    public static void HideNoAdsSpecialOffer()
    {
        var anim = _instance?._offerAnim;
        if (anim is null || !anim.GetCurrentStateInfo(0).IsName(OfferIdle)) return;
        anim.Play(OfferExit);
        StaticEvents.Raise(S.NoAdsSpecialOfferSkipped, nameof(NoAdsSpecialOfferSkipped));
    }
}
