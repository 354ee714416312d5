/*
 * Runs in-app purchasing from start-up to receipts. Initialize starts the game services, then
 * parses the catalog and hands the store a builder and a listener. The store answers through
 * OnInitialized, which keeps the controller and extensions that purchases, restores and product
 * lookups need. Purchase results come back through ProcessPurchase and OnPurchaseFailed, and leave
 * as events. The static members share one State per engine, so a new engine run begins without
 * catalog, controller or subscribers.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using com.orvane.sdk;
using Platform.Core;
using Platform.Sdks.Store;
using Resources = Platform.Assets.Resources;

namespace com.orvane.iapmanager;

/// <summary>
/// The class-wide front of the in-app purchase store: reads the catalog "OrvaneIAP/IAPCatalog", sets the
/// store up with its products, keeps their store metadata, starts purchases and restores, and reports
/// everything through five class-wide events (raised one subscriber at a time, each guarded).
/// </summary>
public class IAPStoreManager : IStoreListener
{
    public const string CatalogPath = "OrvaneIAP/IAPCatalog";
    public const string ServicesEnvironment = "production";
    public const string AppleStoreName = "AppleAppStore";
    public const string GooglePlayStoreName = "GooglePlay";

    /// <summary>
    /// Each catalog entry must have these fields; when several are missing, the earliest in this
    /// order is the one reported.
    /// </summary>
    private static readonly string[] Fields = ["ITEM_ID", "IS_CONSUMABLE", "APPLE_STORE_ID", "GP_STORE_ID", "TITLE", "DESCRIPTION"];

    private sealed class State
    {
        public Action? StoreInitializeSucceed;
        public Action<string>? StoreInitializeFailed;
        public Action<Product>? PurchaseCompleted;
        public Action<string, PurchaseFailureReason>? PurchaseFailed;
        public Action<bool, List<Product>?>? TransactionsRestored;
        public IStoreController? _controller;
        public IExtensionProvider? _extensions;
        public ConfigurationBuilder? _builder;
        public IAPStoreCatalog? _iAPStoreCatalog;
        public IAPStoreManager? _storeListener;
        public Func<IPurchaseStore> StoreProvider = () => SimulatedStore.Current;
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>
    /// The accessors forward to the current engine's State, so a subscription belongs to the engine
    /// that was running when it was made.
    /// </summary>
    public static event Action? StoreInitializeSucceed { add => S.StoreInitializeSucceed += value; remove => S.StoreInitializeSucceed -= value; }
    public static event Action<string>? StoreInitializeFailed { add => S.StoreInitializeFailed += value; remove => S.StoreInitializeFailed -= value; }
    public static event Action<Product>? PurchaseCompleted { add => S.PurchaseCompleted += value; remove => S.PurchaseCompleted -= value; }
    public static event Action<string, PurchaseFailureReason>? PurchaseFailed { add => S.PurchaseFailed += value; remove => S.PurchaseFailed -= value; }
    public static event Action<bool, List<Product>?>? TransactionsRestored { add => S.TransactionsRestored += value; remove => S.TransactionsRestored -= value; }

    private static IStoreController? _controller { get => S._controller; set => S._controller = value; }
    private static IExtensionProvider? _extensions { get => S._extensions; set => S._extensions = value; }
    private static ConfigurationBuilder? _builder { get => S._builder; set => S._builder = value; }
    private static IAPStoreCatalog? _iAPStoreCatalog { get => S._iAPStoreCatalog; set => S._iAPStoreCatalog = value; }
    private static IAPStoreManager? _storeListener { get => S._storeListener; set => S._storeListener = value; }

    /// <summary>The store the manager talks to; the engine's simulated store unless a test sets another.</summary>
    internal static Func<IPurchaseStore> StoreProvider { get => S.StoreProvider; set => S.StoreProvider = value; }

    internal static IAPStoreCatalog? Catalog => _iAPStoreCatalog;

    public static void Initialize() => InitializeServices(InitializeCatalogAndStore);

    /// <summary>
    /// Repeats the whole start, for instance after a failed one. Once a controller is held, a
    /// further OnInitialized raises StoreInitializeFailed and the first controller stays.
    /// </summary>
    public static void ReInitialize() => Initialize();

    public static bool IsInitialized() => _controller is not null && _extensions is not null;

    public static void InitiatePurchase(string productId)
    {
        if (!IsInitialized())
        {
            // A purchase asked for too early is answered through the event instead of an
            // exception, so callers handle it like other purchase failures.
            StaticEvents.Raise(S.PurchaseFailed, productId, PurchaseFailureReason.PurchasingUnavailable, nameof(PurchaseFailed));
            return;
        }
        _controller!.InitiatePurchase(productId);
    }

    public static void RestorePurchase()
    {
        // Before the store is ready, or when it offers no restore extension, the call ends without
        // raising TransactionsRestored, so callers should not wait for it unconditionally.
        if (!IsInitialized()) return;
        var restore = _extensions!.GetExtension<IRestoreExtension>();
        if (restore is null) return;
        // Captured now so that the later callback walks the products of the controller that was in
        // place when the restore began.
        var controller = _controller!;
        restore.RestoreTransactions((success, _) =>
        {
            if (!success)
            {
                StaticEvents.Raise(S.TransactionsRestored, false, (List<Product>?)null, nameof(TransactionsRestored));
                return;
            }
            var restored = new List<Product>();
            foreach (var product in controller.products.all)
            {
                // A receipt marks a product as owned. With three products and receipts on two,
                // PurchaseCompleted is raised twice, then TransactionsRestored with true and a
                // list of two. No receipts gives true with an empty list; a failed restore gives
                // false with null.
                if (!product.hasReceipt) continue;
                StaticEvents.Raise(S.PurchaseCompleted, product, nameof(PurchaseCompleted));
                restored.Add(product);
            }
            StaticEvents.Raise(S.TransactionsRestored, true, (List<Product>?)restored, nameof(TransactionsRestored));
        });
    }

    public static Product? GetProduct(string productId)
    {
        if (_controller is null || string.IsNullOrEmpty(productId)) return null;
        return _controller.products.WithID(productId);
    }

    public static bool IsProductInList(string productId)
    {
        if (_iAPStoreCatalog is null) return false;
        // Compares the ITEM_ID value, not the catalog key, so the dictionary cannot answer
        // directly and the entries are scanned.
        foreach (var info in _iAPStoreCatalog.ProductList.productInfos.Values)
            if (info.id == productId) return true;
        return false;
    }

    public static string? GetProductIdWithRegex(string pattern)
    {
        if (_iAPStoreCatalog is null) return null;
        // The pattern is case-sensitive and unanchored: "coin" matches the key "big_coins". An
        // invalid pattern throws to the caller. The result is the first matching catalog key, or
        // null.
        var regex = new Regex(pattern, RegexOptions.CultureInvariant);
        foreach (var key in _iAPStoreCatalog.ProductList.productInfos.Keys)
            if (regex.IsMatch(key)) return key;
        return null;
    }

    // ---- start-up ----

    private static void InitializeServices(Action next)
    {
        IGameServices services;
        try
        {
            services = StoreProvider().GameServices;
            if (services.State == ServicesInitializationState.Initialized)
            {
                next();
                return;
            }
            // The continuation may run on whichever thread completes the task, so the rest is
            // moved to the main thread. A failed start is only logged: the store set-up follows
            // either way.
            services.InitializeAsync(ServicesEnvironment).ContinueWith(task => OnMainThread(() =>
            {
                if (task.Exception is { } e) Log.Error($"Game services could not start: {e.GetBaseException().Message}");
                Log.Info($"Game services state: {services.State}");
                next();
            }), TaskContinuationOptions.ExecuteSynchronously);
        }
        catch (Exception e)
        {
            Log.Error($"Game services could not start: {e.Message}");
            next();
        }
    }

    private static void OnMainThread(Action action)
    {
        // Already on the main thread, the action runs before this method returns; otherwise it is
        // queued and runs later.
        if (MainThread.IsMainThread) Guard.Run(action, "store start");
        else MainThread.Post(action);
    }

    private static void InitializeCatalogAndStore()
    {
        // Parsing fills a fresh catalog, so a missing or malformed file leaves the catalog of an
        // earlier start in place.
        var catalog = new IAPStoreCatalog();
        string? text = Resources.LoadText(CatalogPath);
        if (text is null)
        {
            StaticEvents.Raise(S.StoreInitializeFailed, "No catalog is found", nameof(StoreInitializeFailed));
            return;
        }
        // Null means the text was accepted; a string names the first problem and stops the start
        // before the store is touched.
        if (ParseCatalog(text, catalog) is { } problem)
        {
            StaticEvents.Raise(S.StoreInitializeFailed, "Catalog is malformed: " + problem, nameof(StoreInitializeFailed));
            return;
        }
        _iAPStoreCatalog = catalog;
        // One listener instance serves repeated starts; it holds no data itself, because its
        // callbacks write to the shared State.
        _storeListener ??= new IAPStoreManager();
        var store = StoreProvider();
        _builder = store.CreateBuilder();
        foreach (var info in catalog.ProductList.productInfos.Values)
        {
            // The builder gets the ITEM_ID as the product's common id, and the two store-specific
            // ids keyed by store name.
            var ids = new IDs { [AppleStoreName] = info.appleAppStoreId, [GooglePlayStoreName] = info.googlePlayStoreId };
            _builder.AddProduct(info.id, info.type, ids);
        }
        // Must come after the catalog is stored above, because OnInitialized reads it to fill in
        // the store metadata.
        store.Initialize(_storeListener, _builder);
    }

    /// <summary>Fills the catalog in file order; returns what is wrong ("key/field", "repeated key key", "not a JSON object") or null.</summary>
    internal static string? ParseCatalog(string text, IAPStoreCatalog catalog)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { return "not a JSON object"; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                // The JSON parser keeps repeated names, so they are caught here; otherwise the
                // later entry would silently replace the earlier one. Two "coins" entries give
                // "repeated key coins".
                if (!seen.Add(entry.Name)) return "repeated key " + entry.Name;
                // An entry that is not an object has no field to name, so "coins": 5 gives
                // "coins/".
                if (entry.Value.ValueKind != JsonValueKind.Object) return entry.Name + "/";
                var values = new Dictionary<string, string>(StringComparer.Ordinal);
                var fieldsSeen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var field in entry.Value.EnumerateObject())
                {
                    // A repeated field and a non-string value are reported alike: a numeric TITLE
                    // under "coins" gives "coins/TITLE". Unknown string fields pass unnoticed.
                    if (!fieldsSeen.Add(field.Name)) return entry.Name + "/" + field.Name;
                    if (field.Value.ValueKind != JsonValueKind.String) return entry.Name + "/" + field.Name;
                    values[field.Name] = field.Value.GetString()!;
                }
                foreach (var f in Fields)
                    if (!values.ContainsKey(f)) return entry.Name + "/" + f;
                // Only the exact text "TRUE" makes a consumable; "true" or an empty value yields a
                // non-consumable.
                var type = values["IS_CONSUMABLE"] == "TRUE" ? ProductType.Consumable : ProductType.NonConsumable;
                catalog.ProductListToAdd.productInfos[entry.Name] = new ProductInfo(values["ITEM_ID"], type,
                    values["APPLE_STORE_ID"], values["GP_STORE_ID"], values["TITLE"], values["DESCRIPTION"]);
            }
        }
        return null;
    }

    // ---- store callbacks ----

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        if (_controller is not null && _extensions is not null)
        {
            StaticEvents.Raise(S.StoreInitializeFailed, "The store has already been initialized", nameof(StoreInitializeFailed));
            return;
        }
        _controller = controller;
        _extensions = extensions;
        if (_iAPStoreCatalog is { } catalog)
        {
            foreach (var product in controller.products.all)
            {
                if (!catalog.ProductList.productInfos.TryGetValue(product.definition.id, out var info)) continue;
                var m = product.metadata;
                // Replaces the catalog's title and description with the store's localized ones.
                // This runs before the success event, so its subscribers can already read the new
                // metadata.
                info.SetMeta(m.localizedTitle, m.localizedDescription, m.isoCurrencyCode, (float)m.localizedPrice);
            }
        }
        StaticEvents.Raise(S.StoreInitializeSucceed, nameof(StoreInitializeSucceed));
    }

    /// <summary>
    /// Subscribers get just the name of the reason; the store's message is not passed on.
    /// </summary>
    public void OnInitializeFailed(InitializationFailureReason reason, string? message) =>
        StaticEvents.Raise(S.StoreInitializeFailed, reason.ToString(), nameof(StoreInitializeFailed));

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        StaticEvents.Raise(S.PurchaseCompleted, args.purchasedProduct, nameof(PurchaseCompleted));
        // Returned as soon as the subscribers have run, even if one threw, since each is guarded.
        // A subscriber must therefore finish granting the item inside the event.
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        // A duplicate transaction with a receipt means the player already owns the product, so it
        // is reported as completed. Without a receipt it counts as a failure.
        if (reason == PurchaseFailureReason.DuplicateTransaction && product.hasReceipt)
        {
            StaticEvents.Raise(S.PurchaseCompleted, product, nameof(PurchaseCompleted));
            return;
        }
        // A product without a definition is reported under an empty id.
        StaticEvents.Raise(S.PurchaseFailed, product.definition?.id ?? "", reason, nameof(PurchaseFailed));
    }
}
