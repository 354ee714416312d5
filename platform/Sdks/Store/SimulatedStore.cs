/*
 * Plays the part of an in-app purchase store for a listener, without real payments. Initialize
 * must come first: it keeps the listener and, after a delay, builds the product list and hands
 * over this object as both controller and extension provider. InitiatePurchase then checks the
 * request, gets an answer from the settings or the dialog, and Answer turns it into a delivery or
 * a failure. Callbacks go through the shared scheduler of SdkStandIns, so the caller's own method
 * returns before its outcome arrives. Bought non-consumables are written to disk and get their
 * receipts back at the next initialization.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Core;
using Platform.Storage;
using Resources = Platform.Assets.Resources;

namespace Platform.Sdks.Store;

/// <summary>
/// The simulated in-app purchase store: prices from the built-in table "StoreSim/Products" (overridable in
/// the settings), a modal "Simulated purchase" dialog, owned non-consumables kept in "store-owned.json" of the
/// data folder (deleting it resets them), every call and callback in "logs/store.jsonl". Receipts are of our
/// own form and are not validated. Callbacks arrive on the main thread on a later frame.
/// </summary>
public sealed class SimulatedStore : EngineSystem, IPurchaseStore, IStoreController, IExtensionProvider, IRestoreExtension
{
    public const string ProductTablePath = "StoreSim/Products";
    public const string CatalogPath = "OrvaneIAP/IAPCatalog";
    public const string OwnedFileName = "store-owned.json";
    public const string DialogTitle = "Simulated purchase";

    private readonly SimulatedGameServices _services;
    private IStoreListener? _listener;
    /// <summary>
    /// Null until initialization succeeds; IsInitialized and the failure reason in InitiatePurchase
    /// both depend on that.
    /// </summary>
    private List<Product>? _products;
    private ProductCollection? _collection;
    private Dictionary<string, string>? _owned;
    /// <summary>
    /// Id of the purchase in progress, from the accepted request until Answer runs. It stays set
    /// for the frames between the button click and the answer, so a second purchase is refused in
    /// that gap too.
    /// </summary>
    private string? _pendingPurchase;

    public SimulatedStore() => _services = new SimulatedGameServices(this);

    public static SimulatedStore Current => Engine.RequireCurrent().GetSystem<SimulatedStore>();

    private StoreSettings? _settings;

    /// <summary>Section "store" of "settings.json", read on first use; tests may set it before the store starts.</summary>
    public StoreSettings Settings
    {
        get => _settings ??= StoreSettings.From(SdkStandIns.Current.Settings.Section(StoreSettings.SectionName));
        set => _settings = value;
    }

    public JsonLinesLog Log => SdkStandIns.Current.GetLog("store");
    public IGameServices GameServices => _services;
    public bool IsInitialized => _products is not null;

    /// <summary>The purchase dialog on screen, if any.</summary>
    public StandInDialog? Dialog { get; private set; }

    public string OwnedFilePath => Path.Combine(Application.persistentDataPath, OwnedFileName);

    public ConfigurationBuilder CreateBuilder() => new();

    /// <summary>
    /// Before initialization succeeds this gives a new empty collection, so callers never get null.
    /// </summary>
    public ProductCollection products => _collection ?? new ProductCollection(new List<Product>());

    public void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        Write("Initialize", ("products", builder.products.Select(p => p.id).ToArray()));
        _listener = listener;
        var table = LoadProductTable();
        // The outcome is fixed when Initialize is called; changing InitOutcome during the delay
        // has no effect on this run. RedeliverOwnedOnStart, by contrast, is read only once the
        // delay is over.
        string outcome = Settings.InitOutcome;
        Schedule(Settings.InitDelaySeconds, () =>
        {
            // With "never" the listener hears nothing, neither success nor failure, and
            // IsInitialized stays false.
            if (outcome == "never") return;
            if (outcome.StartsWith("fail", StringComparison.Ordinal))
            {
                var reason = ParseInitFailure(outcome);
                Write("OnInitializeFailed", ("reason", reason.ToString()));
                listener.OnInitializeFailed(reason, "The simulated store was set to fail.");
                return;
            }
            var owned = LoadOwned();
            var list = new List<Product>();
            foreach (var (id, type, _) in builder.products)
            {
                // The first entry of an id wins; later duplicates in the builder are dropped,
                // whatever their type.
                if (list.Any(p => p.definition.id == id)) continue;
                var product = new Product(new ProductDefinition(id, type), Metadata(id, table));
                // The type is checked as well as the saved id, so a product saved as owned but now
                // declared with another type starts without a receipt.
                if (type == ProductType.NonConsumable && owned.TryGetValue(id, out var transaction)) GiveReceipt(product, transaction);
                list.Add(product);
            }
            // Both fields are set before OnInitialized is called, so the listener can already read
            // the products or start a purchase from inside that callback.
            _products = list;
            _collection = new ProductCollection(list);
            Write("OnInitialized", ("products", list.Select(p => p.definition.id).ToArray()));
            listener.OnInitialized(this, this);
            if (!Settings.RedeliverOwnedOnStart) return;
            // Each owned product is delivered by its own scheduled call, after OnInitialized has
            // returned and on a later frame, in list order.
            foreach (var p in list.Where(p => p.hasReceipt))
                After(() => DeliverPurchase(p));
        });
    }

    public void InitiatePurchase(string productId)
    {
        Write("StartPurchase", ("product", productId));
        var product = _collection?.WithID(productId);
        if (_listener is null || product is null)
        {
            // The listener is given a product even for an unknown id. The placeholder uses the id
            // from the request and skips the content's price table, so its price comes from the
            // settings or the built-in default.
            var unknown = product ?? new Product(new ProductDefinition(productId, ProductType.NonConsumable), Metadata(productId, new()));
            // A missing listener or an unfinished initialization counts as the store being
            // unavailable; only an initialized store reports the single product as unavailable.
            var reason = _listener is null || _products is null ? PurchaseFailureReason.PurchasingUnavailable : PurchaseFailureReason.ProductUnavailable;
            After(() => Fail(unknown, reason));
            return;
        }
        // Checked before ownership: asking for an owned product while another purchase is open
        // reports the pending purchase, not the duplicate.
        if (_pendingPurchase is not null)
        {
            After(() => Fail(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        if (product.definition.type == ProductType.NonConsumable && product.hasReceipt)
        {
            After(() => Fail(product, PurchaseFailureReason.DuplicateTransaction));
            return;
        }
        // From here on Answer must run, as only it clears this field; until then each further
        // request fails as already pending.
        _pendingPurchase = productId;
        // A non-empty automatic answer takes the place of the dialog, but passes through the same
        // Answer method on a later frame.
        if (Settings.AutoAnswer is { Length: > 0 } answer)
        {
            After(() => Answer(product, answer));
            return;
        }
        var m = product.metadata;
        Dialog = StandInDialog.Open("Purchase", DialogTitle, [m.localizedTitle, m.localizedDescription, m.localizedPriceString],
            [("Buy", StandInDialog.PrimaryColor), ("Cancel", StandInDialog.SecondaryColor), ("Fail", StandInDialog.DangerColor)],
            index =>
            {
                Dialog = null;
                // The numbers follow the button order given above, and AnswerDialog maps the same
                // words back to the same positions. Reordering the buttons means changing both.
                string choice = index switch { 0 => "buy", 1 => "cancel", _ => "fail" };
                After(() => Answer(product, choice));
            });
    }

    /// <summary>Answers the open purchase dialog as the player would ("buy", "cancel" or "fail").</summary>
    public void AnswerDialog(string answer)
    {
        if (Dialog is not { IsOpen: true } dialog) throw new InvalidOperationException("No purchase dialog is open.");
        int index = answer switch { "buy" => 0, "cancel" => 1, "fail" => 2, _ => throw new ArgumentException($"Unknown answer '{answer}'.", nameof(answer)) };
        // Clicks the real button, so the dialog closes and the purchase continues along the
        // player's path. The listener hears the result on a later frame, not before this method
        // returns.
        dialog.Buttons[index].Click();
    }

    /// <summary>
    /// Restoring is the only extension, and T must be exactly that interface. Null tells the caller
    /// that restoring is not supported, which the settings can simulate.
    /// </summary>
    public T? GetExtension<T>() where T : class => typeof(T) == typeof(IRestoreExtension) && Settings.HasRestoreExtension ? this as T : null;

    public void RestoreTransactions(Action<bool, string?> callback)
    {
        Write("RestoreTransactions");
        // Only the outcome is reported here; no product is delivered again. Any setting other than
        // "fail" counts as success.
        bool ok = Settings.RestoreOutcome != "fail";
        Schedule(Settings.RestoreDelaySeconds, () =>
        {
            Write("RestoreTransactionsFinished", ("outcome", ok ? "ok" : "fail"));
            callback(ok, ok ? null : "The simulated restore was set to fail.");
        });
    }

    private void Answer(Product product, string answer)
    {
        // Cleared before the listener is called, so it can start the next purchase from inside its
        // callback without being refused.
        _pendingPurchase = null;
        switch (answer)
        {
            case "buy":
                string transaction = Guid.NewGuid().ToString("N");
                GiveReceipt(product, transaction);
                // Ownership is saved before delivery, so it is kept even if the listener throws
                // while processing the purchase.
                if (product.definition.type == ProductType.NonConsumable) SaveOwned(product.definition.id, transaction);
                DeliverPurchase(product);
                // A consumable has its receipt only while the listener processes it. Clearing it
                // afterwards returns the product to its unbought state, ready to be bought again.
                if (product.definition.type == ProductType.Consumable) { product.receipt = null; product.transactionID = null; }
                break;
            case "cancel": Fail(product, PurchaseFailureReason.UserCancelled); break;
            default: Fail(product, PurchaseFailureReason.PaymentDeclined); break;
        }
    }

    private void DeliverPurchase(Product product)
    {
        // The listener cannot be null here: a purchase gets this far only after InitiatePurchase
        // has checked it, and redelivery starts only after Initialize has set it. The log line
        // follows the call because it includes the listener's result.
        var result = _listener!.ProcessPurchase(new PurchaseEventArgs(product));
        Write("ProcessPurchase", ("product", product.definition.id), ("transaction", product.transactionID), ("result", result.ToString()));
    }

    private void Fail(Product product, PurchaseFailureReason reason)
    {
        Write("OnPurchaseFailed", ("product", product.definition.id), ("reason", reason.ToString()));
        _listener?.OnPurchaseFailed(product, reason);
    }

    private static void After(Action action) => Schedule(0, action);

    private static void Schedule(double seconds, Action action) => SdkStandIns.Current.Scheduler.Schedule(seconds, action);

    private void Write(string op, params (string key, object? value)[] fields)
    {
        var line = Log.Begin(op);
        foreach (var (key, value) in fields)
        {
            // String arrays are written element by element as a JSON array; other values go to the
            // log line as they are.
            if (value is string[] items) line.Field(key, w => { w.WriteStartArray(); foreach (var i in items) w.WriteStringValue(i); w.WriteEndArray(); });
            else line.Value(key, value);
        }
        line.End();
    }

    private static void GiveReceipt(Product product, string transaction)
    {
        product.transactionID = transaction;
        product.receipt = new JsonObject { ["store"] = "sim", ["transaction"] = transaction, ["product"] = product.definition.id }.ToJsonString();
    }

    private static InitializationFailureReason ParseInitFailure(string outcome)
    {
        // The reason follows the colon and must match an enum name, including case.
        // "fail:PurchasingUnavailable" is parsed from its name; plain "fail" has no colon, gives
        // an empty name and falls back to the same reason.
        int colon = outcome.IndexOf(':');
        string name = colon < 0 ? "" : outcome[(colon + 1)..];
        return Enum.TryParse<InitializationFailureReason>(name, out var r) ? r : InitializationFailureReason.PurchasingUnavailable;
    }

    private ProductMetadata Metadata(string id, Dictionary<string, SimulatedProduct> table)
    {
        var (title, description) = CatalogTexts(id);
        // The settings win over the content's table. Either may leave out the title or
        // description, which then come from the catalog; an id in neither gets the default price
        // below.
        if (Settings.Products.TryGetValue(id, out var p) || table.TryGetValue(id, out p))
            return new ProductMetadata(p.priceText, p.title ?? title, p.description ?? description, p.currency, p.price);
        return new ProductMetadata("$0.99", title, description, "USD", 0.99m);
    }

    /// <summary>The price table of the content; an unreadable one is logged and left empty.</summary>
    private static Dictionary<string, SimulatedProduct> LoadProductTable()
    {
        var table = new Dictionary<string, SimulatedProduct>(StringComparer.Ordinal);
        string? text = Resources.LoadText(ProductTablePath);
        if (text is null) return table;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Thrown to reach the catch below, so a valid document of the wrong shape is reported
            // just like broken JSON.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var entry in doc.RootElement.EnumerateObject())
                if (ReadProduct(entry.Value) is { } p) table[entry.Name] = p;
        }
        catch (JsonException e)
        {
            Platform.Core.Log.Warning($"The simulated store's price table is damaged: {e.Message}");
        }
        return table;
    }

    /// <summary>A product entry {"price": number, "currency": text, "priceText": text, "title"?, "description"?}, or null.</summary>
    public static SimulatedProduct? ReadProduct(JsonElement o)
    {
        // Only a price that fits a decimal is required; without it the entry is null and
        // LoadProductTable skips it. The other texts are optional, and one of the wrong type
        // counts as absent. For example, {"price": 4.5} gives currency "USD" and price text
        // "$4.50".
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("price", out var priceNode)
            || priceNode.ValueKind != JsonValueKind.Number || !priceNode.TryGetDecimal(out decimal price)) return null;
        string? Text(string name) => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        string currency = Text("currency") ?? "USD";
        string priceText = Text("priceText") ?? "$" + price.ToString("0.00", CultureInfo.InvariantCulture);
        return new SimulatedProduct(price, currency, priceText, Text("title"), Text("description"));
    }

    private static (string title, string description) CatalogTexts(string id)
    {
        try
        {
            if (Resources.LoadText(CatalogPath) is { } text && JsonNode.Parse(text) is JsonObject catalog && catalog[id] is JsonObject entry)
                return (entry["TITLE"]?.GetValue<string>() ?? id, entry["DESCRIPTION"]?.GetValue<string>() ?? "");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { }
        // Reached when the catalog or its entry is missing, the JSON is broken or a text is not a
        // string. The product then shows its id as title, so catalog trouble never stops a
        // purchase or initialization.
        return (id, "");
    }

    private Dictionary<string, string> LoadOwned()
    {
        // The file is read at most once per store instance, so deleting it while the store runs
        // takes effect only with a new instance.
        if (_owned is not null) return _owned;
        var owned = SafeFile.ReadValidated(OwnedFilePath, bytes =>
        {
            if (JsonNode.Parse(bytes) is not JsonObject root || root["owned"] is not JsonObject items) return null;
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            // An entry without a transaction still counts as owned, with an empty transaction id.
            foreach (var (id, node) in items) d[id] = node?["transaction"]?.GetValue<string>() ?? "";
            return d;
        }, "Simulated store");
        return _owned = owned ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private void SaveOwned(string id, string transaction)
    {
        var owned = LoadOwned();
        // The cached dictionary changes first and the whole file is then rewritten from it. If
        // writing fails, the product stays owned in memory and the next successful save includes
        // it.
        owned[id] = transaction;
        var items = new JsonObject();
        foreach (var (k, v) in owned) items[k] = new JsonObject { ["transaction"] = v };
        try { SafeFile.WriteAllText(OwnedFilePath, new JsonObject { ["owned"] = items }.ToJsonString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Core.Log.Error($"The simulated store could not save its owned products: {e.Message}");
        }
    }

    private sealed class SimulatedGameServices(SimulatedStore store) : IGameServices
    {
        public ServicesInitializationState State { get; private set; } = ServicesInitializationState.Uninitialized;

        public Task InitializeAsync(string environmentName)
        {
            store.Write("InitializeServices", ("environment", environmentName));
            State = ServicesInitializationState.Initializing;
            var done = new TaskCompletionSource();
            // Read at the call, so a later change of the setting does not alter an attempt already
            // under way.
            bool fails = store.Settings.GameServicesFails;
            After(() =>
            {
                if (fails)
                {
                    State = ServicesInitializationState.Uninitialized;
                    done.SetException(new InvalidOperationException("The simulated game services were set to fail."));
                }
                else
                {
                    // State changes before the task completes, because code awaiting it may run
                    // inside SetResult and must already see the new state. The failure branch
                    // keeps the same order.
                    State = ServicesInitializationState.Initialized;
                    done.SetResult();
                }
            });
            return done.Task;
        }
    }
}
