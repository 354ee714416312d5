/*
 * Turns the outcome of the store start into what the rest of the SDK can call and read. Initialize
 * binds the function keys to error messages and leaves StartStore waiting for the engine's awake;
 * StartStore leads, at once or through a store event, to OnIAPInitializeFinalized. Success
 * replaces the messages with the real NoAdsManager and IAPStoreManager calls and subscribes the
 * handlers, while failure only swaps in other messages. From then on the class reacts to events,
 * sharing its flags and analytics options through State.
 */
using com.orvane.iapmanager;
using com.orvane.noads;
using Platform.Core;
using Platform.Sdks.Alerts;
using Platform.Sdks.Store;

namespace com.orvane.sdk;

/// <summary>
/// Joins the purchase store and the no-ads manager to the rest of the SDK: starts the store after the
/// engine's first awake, publishes the GlobalData bool "NoAdsPurchased" (false once the store has started
/// or failed, true once no-ads is bought), answers the "IAP_" binder keys, sends the purchase analytics
/// events and shows the result of a restore in a native alert.
/// </summary>
public static class OrvaneInternalNoAdsHandler
{
    public const string NoAdsPurchasedKey = "NoAdsPurchased";
    public const string RestoreTitle = "Restore Purchases";
    public const string RestoreFailed = "Something went wrong.";
    public const string NothingRestored = "Nothing has been restored. You had not purchased any products before.";
    public const string RestoredHeading = "These products have been restored:\n";

    private sealed class State
    {
        public Dictionary<string, object> _eventOptions = NewOptions();
        /// <summary>
        /// Set before the store is started, so a second StartStore call returns without adding the
        /// store listeners again.
        /// </summary>
        public bool _storeStarted;
        public bool _purchasedSet;
        public Func<INativeAlert> AlertProvider = () => SimulatedNativeAlert.Current;
    }

    private static State S => EngineLocal<State>.Value;

    private static Dictionary<string, object> _eventOptions { get => S._eventOptions; set => S._eventOptions = value; }
    private static bool _storeStarted { get => S._storeStarted; set => S._storeStarted = value; }
    private static bool _purchasedSet { get => S._purchasedSet; set => S._purchasedSet = value; }

    /// <summary>The native alert; the engine's stand-in unless a test sets another.</summary>
    internal static Func<INativeAlert> AlertProvider { get => S.AlertProvider; set => S.AlertProvider = value; }

    /// <summary>
    /// Both message passes, before the start and after a failure, loop over this table, and the
    /// name is used only in the logged text. A key added here also needs a real binding in
    /// OnIAPInitializeFinalized, or it would go on logging the "Called Before" message after a
    /// successful start.
    /// </summary>
    private static readonly (string key, string name)[] Functions =
    [
        (SDKQuery.IAP.HIDE_NO_ADS_ICON, "HideNoAdsIcon"),
        (SDKQuery.IAP.SHOW_NO_ADS_ICON, "ShowNoAdsIcon"),
        (SDKQuery.IAP.HIDE_NO_ADS_SPECIAL_OFFER, "HideNoAdsSpecialOffer"),
        (SDKQuery.IAP.SHOW_NO_ADS_SPECIAL_OFFER, "ShowNoAdsSpecialOffer"),
        (SDKQuery.IAP.RESTORE_PURCHASES, "RestorePurchases"),
    ];

    private static Dictionary<string, object> NewOptions() => new(StringComparer.Ordinal) { ["WithGameProgress"] = true };

    /// <summary>
    /// IS_INITIALIZED gets a live query, so it needs no rebinding when the store finishes, unlike
    /// the function keys. An early call through one of those is logged, for example as "Called
    /// Before SDK Initialization : ShowNoAdsIcon".
    /// </summary>
    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void Initialize()
    {
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.IAP.IS_INITIALIZED, (Func<object?>)(() => OrvaneSDK.FunctionBinder.Box(IsStoreInitialized)));
        foreach (var (key, name) in Functions)
        {
            string message = "Called Before SDK Initialization : " + name;
            OrvaneSDK.FunctionBinder.Bind(key, (Action)(() => Log.Error(message)));
        }
        OrvaneSDK.DoIfOrWhenOccured(OrvaneEvent.Engine.ON_AWAKE, StartStore);
    }

    public static bool IsStoreInitialized => IAPStoreManager.IsInitialized();

    private static void StartStore()
    {
        if (_storeStarted) return;
        _storeStarted = true;
        IAPStoreManager.Initialize();
        // A store that is ready as soon as Initialize returns is finalized directly; otherwise
        // whichever of the two events comes first decides the outcome.
        if (IAPStoreManager.IsInitialized())
        {
            OnIAPInitializeFinalized(true);
            return;
        }
        IAPStoreManager.StoreInitializeSucceed += IAPStoreManagerOnStoreInitializeSucceed;
        IAPStoreManager.StoreInitializeFailed += IAPStoreManagerOnStoreInitializeFailed;
    }

    /// <summary>
    /// Whichever event fires, both subscriptions go. If the success handler stayed, a later success
    /// event would run the finalization again, and each purchase event would then be handled and
    /// reported twice.
    /// </summary>
    private static void StopListening()
    {
        IAPStoreManager.StoreInitializeSucceed -= IAPStoreManagerOnStoreInitializeSucceed;
        IAPStoreManager.StoreInitializeFailed -= IAPStoreManagerOnStoreInitializeFailed;
    }

    private static void IAPStoreManagerOnStoreInitializeSucceed()
    {
        StopListening();
        OnIAPInitializeFinalized(true);
    }

    private static void IAPStoreManagerOnStoreInitializeFailed(string reason)
    {
        StopListening();
        OrvaneSDK.LogError(reason);
        OnIAPInitializeFinalized(false);
    }

    /// <summary>
    /// Failure returns before any subscription, so no analytics handler is attached and
    /// INITIALIZE_FINALIZED is not sent.
    /// </summary>
    private static void OnIAPInitializeFinalized(bool success)
    {
        if (!success)
        {
            GlobalData.Set(NoAdsPurchasedKey, false);
            foreach (var (key, name) in Functions)
            {
                string message = name + " is called but IAPManager initialization was failure!";
                OrvaneSDK.FunctionBinder.Bind(key, (Action)(() => OrvaneSDK.LogError(message)));
            }
            return;
        }

        // At once if the fetch has already completed, and again at every later completion (a slow fetch completes twice).
        if (OrvaneSDK.IsEventEmitted(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED)) ApplyRemoteProductIds();
        OrvaneSDK.AddListener(OrvaneEvent.RemoteConfig.FETCHING_COMPLETED, (Action)ApplyRemoteProductIds);
        // Has to precede the NoAdsPurchased subscription: written later, this false could replace
        // the true of a purchase, and _purchasedSet would keep the next purchase from writing true
        // again.
        GlobalData.Set(NoAdsPurchasedKey, false);
        NoAdsManager.NoAdsPurchased += OnNoAdsPurchased;
        NoAdsManager.NoAdsPurchaseSequenceStart += OnNoAdsPurchaseSequenceStart;
        NoAdsManager.NoAdsSpecialOfferShown += OnNoAdsSpecialOfferShown;
        IAPStoreManager.TransactionsRestored += OnTransactionsRestored;
        IAPStoreManager.PurchaseCompleted += OnPurchaseCompleted;

        OrvaneSDK.FunctionBinder.Bind(SDKQuery.IAP.HIDE_NO_ADS_ICON, (Action)NoAdsManager.HideNoAdsIcon);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.IAP.SHOW_NO_ADS_ICON, (Action)NoAdsManager.ShowNoAdsIcon);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.IAP.HIDE_NO_ADS_SPECIAL_OFFER, (Action)NoAdsManager.HideNoAdsSpecialOffer);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.IAP.SHOW_NO_ADS_SPECIAL_OFFER, (Action)NoAdsManager.ShowNoAdsSpecialOffer);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.IAP.RESTORE_PURCHASES, (Action)IAPStoreManager.RestorePurchase);
        // Sent last, so that a listener calling a function key reaches the real function and not
        // the error message.
        OrvaneSDK.SendSDKEvent(OrvaneEvent.IAPHandling.INITIALIZE_FINALIZED);
    }

    /// <summary>
    /// Runs only once the store has started, because SetProductIds takes over an id only if the
    /// store knows its product and otherwise keeps the current one. The offer id also picks the
    /// popup: with the default abbreviation, one containing "1" selects the discount popup.
    /// </summary>
    private static void ApplyRemoteProductIds() =>
        NoAdsManager.SetProductIds(OrvaneSDK.RC_GetString("iconProductId", ""), OrvaneSDK.RC_GetString("offerProductId", ""));

    private static void OnNoAdsPurchased()
    {
        // Owning no-ads is a one-way change, so a second no-ads purchase, such as the icon product
        // after the offer, writes nothing.
        if (_purchasedSet) return;
        _purchasedSet = true;
        GlobalData.Set(NoAdsPurchasedKey, true);
    }

    /// <summary>
    /// NoAdsManager raises this just before it initiates the purchase, so purchases that later fail
    /// are counted as attempts too.
    /// </summary>
    private static void OnNoAdsPurchaseSequenceStart(string productId) => Send("NoAdsPurchaseAttempt", productId);

    private static void OnNoAdsSpecialOfferShown(string? productId) => Send("NoAdsOfferShown", productId);

    /// <summary>
    /// Unlike the no-ads handlers this one does not filter by id, so it reports every product the
    /// store completes.
    /// </summary>
    private static void OnPurchaseCompleted(Product product) => Send("IAPCompleted", product.definition.id);

    /// <summary>
    /// A null id is sent as an empty string, so "ProductId" is present in each of these events. The
    /// options dictionary is one shared object; changing it would affect all later events.
    /// </summary>
    private static void Send(string eventName, string? productId) =>
        OrvaneSDK.SendAnalyticEvent(eventName, new Dictionary<string, object>(StringComparer.Ordinal) { ["ProductId"] = productId ?? "" }, _eventOptions);

    /// <summary>
    /// Failure is tested first, so a list that comes with a failed restore is ignored. The
    /// analytics event is sent only when at least one product came back; two products give the
    /// heading followed by two lines, one per title.
    /// </summary>
    private static void OnTransactionsRestored(bool isSuccess, List<Product>? products)
    {
        string message;
        if (!isSuccess) message = RestoreFailed;
        else if (products is null || products.Count == 0) message = NothingRestored;
        else
        {
            OrvaneSDK.SendAnalyticEvent("PurchasesRestored", null, _eventOptions);
            var text = new System.Text.StringBuilder(RestoredHeading);
            foreach (var p in products) text.Append("• | ").Append(p.metadata.localizedTitle).Append('\n');
            message = text.ToString();
        }
        AlertProvider().Show(RestoreTitle, message, ["OK"], null);
    }
}
