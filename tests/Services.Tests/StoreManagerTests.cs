/*
 * Checks IAPStoreManager against the simulated store: start from the catalog, lookups, purchases,
 * redelivery and restore. Listen turns the manager's static events into short strings in _events,
 * so a test can compare both what was raised and in which order. Most tests set the store up, call
 * Start, act, and then step the engine, because the store answers on later frames. Catalog, prices
 * and delays come from PurchasesTestHost, and a test that needs another catalog or a second run
 * replaces _host.
 */
using System.Text.Json.Nodes;
using com.orvane.iapmanager;
using Platform.Core;
using Platform.Sdks.Store;

namespace Services.Tests;

[Collection("engine")]
public sealed class StoreManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, as some tests swap in another host; Dispose then cleans up the one held last.
    /// </summary>
    private PurchasesTestHost _host;
    private readonly List<string> _events = new();

    public StoreManagerTests() => _host = new PurchasesTestHost();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Must run before the action under test, since events raised earlier are not recorded. A
    /// failed restore passes a null list, which is written as "null".
    /// </summary>
    private void Listen()
    {
        IAPStoreManager.StoreInitializeSucceed += () => _events.Add("succeed");
        IAPStoreManager.StoreInitializeFailed += r => _events.Add("failed:" + r);
        IAPStoreManager.PurchaseCompleted += p => _events.Add("completed:" + p.definition.id);
        IAPStoreManager.PurchaseFailed += (id, r) => _events.Add($"purchaseFailed:{id}:{r}");
        IAPStoreManager.TransactionsRestored += (ok, list) => _events.Add($"restored:{ok}:{(list is null ? "null" : string.Join(",", list.Select(p => p.definition.id)))}");
    }

    /// <summary>
    /// The host sets the store's start delay to 0.1 s, so the default 0.5 s leaves room for the
    /// result to arrive.
    /// </summary>
    private void Start(float seconds = 0.5f)
    {
        Listen();
        IAPStoreManager.Initialize();
        _host.StepSeconds(seconds);
    }

    /// <summary>
    /// Makes one catalog entry. The id fills ITEM_ID and both store ids, so a test can make the
    /// catalog key differ from the id the store knows.
    /// </summary>
    private static string Entry(string key, string id, string consumable = "FALSE", string title = "T") =>
        $$"""  "{{key}}": { "ITEM_ID": "{{id}}", "IS_CONSUMABLE": "{{consumable}}", "APPLE_STORE_ID": "{{id}}", "GP_STORE_ID": "{{id}}", "TITLE": "{{title}}", "DESCRIPTION": "D" }""";

    [Fact]
    public void The_store_starts_from_the_catalog_and_fills_the_metadata_from_the_stores_localized_values()
    {
        Start();
        Assert.Equal(["succeed"], _events);
        Assert.True(IAPStoreManager.IsInitialized());
        var info = IAPStoreManager.Catalog!.ProductList.productInfos["com.carpetshop.game.noadsoffer1"];
        // The price and currency are not in the catalog; they come from the store's price table.
        Assert.Equal(("Remove Ads: 60% Off", "Remove ads at a discount", "USD", 1.99f), (info.meta.title, info.meta.description, info.meta.currencyCode, info.meta.price));
        Assert.Equal(ProductType.NonConsumable, info.type);
        Assert.Equal("$4.99", IAPStoreManager.GetProduct("com.carpetshop.game.noads")!.metadata.localizedPriceString);
        Assert.Equal(["com.carpetshop.game.noads", "com.carpetshop.game.noadsoffer", "com.carpetshop.game.noadsoffer1"],
            _host.Ops("store", "Initialize").Single().GetProperty("products").EnumerateArray().Select(n => n.GetString()!));
    }

    [Fact]
    public void Consumable_flag_is_exact_keys_are_what_lookups_use_and_unmatched_patterns_give_null()
    {
        // The engine made by the constructor must end before a host with another catalog is built.
        _host.Dispose();
        string catalog = "{\n" + string.Join(",\n", Entry("a.lower", "a.lower", "true"), Entry("a.upper", "a.upper", "TRUE"), Entry("a.key", "a.other.id")) + "\n}";
        _host = new PurchasesTestHost(catalog);
        Start();
        var list = IAPStoreManager.Catalog!.ProductList.productInfos;
        // Only the exact text "TRUE" makes a consumable; lower-case "true" falls back to
        // NonConsumable.
        Assert.Equal(ProductType.NonConsumable, list["a.lower"].type);
        Assert.Equal(ProductType.Consumable, list["a.upper"].type);
        // The store knows the product by its id; the catalog entry under another key gets no metadata.
        Assert.Equal((0f, ""), (list["a.key"].meta.price, list["a.key"].meta.currencyCode));
        // The pattern is matched against catalog keys, whereas IsProductInList below goes by the
        // product id, so "a.key" is found here but not there.
        Assert.Equal("a.key", IAPStoreManager.GetProductIdWithRegex("^a.key$"));
        Assert.Null(IAPStoreManager.GetProductIdWithRegex("^nothing$"));
        Assert.True(IAPStoreManager.IsProductInList("a.other.id"));
        Assert.False(IAPStoreManager.IsProductInList("a.key"));
    }

    [Fact]
    public void Lookups_before_the_start_and_an_empty_id_give_null_and_an_early_purchase_fails_at_once()
    {
        Listen();
        Assert.Null(IAPStoreManager.GetProduct("com.carpetshop.game.noads"));
        Assert.Null(IAPStoreManager.GetProductIdWithRegex(".*"));
        Assert.False(IAPStoreManager.IsProductInList("com.carpetshop.game.noads"));
        IAPStoreManager.InitiatePurchase("com.carpetshop.game.noads");
        // No frame is stepped before this check, so the failure is raised inside the
        // InitiatePurchase call.
        Assert.Equal(["purchaseFailed:com.carpetshop.game.noads:PurchasingUnavailable"], _events);

        IAPStoreManager.Initialize();
        _host.StepSeconds(0.5f);
        Assert.Null(IAPStoreManager.GetProduct(""));
        Assert.NotNull(IAPStoreManager.GetProduct("com.carpetshop.game.noads"));
    }

    /// <summary>
    /// A null catalog registers nothing. The other cases are an array, broken JSON, a missing
    /// field, a boolean where a string is required, a repeated key and an entry that is not an
    /// object; the reason names the key and, where there is one, the field.
    /// </summary>
    [Theory]
    [InlineData(null, "No catalog is found")]
    [InlineData("[1, 2]", "Catalog is malformed: not a JSON object")]
    [InlineData("{ broken", "Catalog is malformed: not a JSON object")]
    [InlineData("""{ "a": { "ITEM_ID": "a", "IS_CONSUMABLE": "FALSE", "APPLE_STORE_ID": "a", "GP_STORE_ID": "a", "TITLE": "t" } }""", "Catalog is malformed: a/DESCRIPTION")]
    [InlineData("""{ "a": { "ITEM_ID": "a", "IS_CONSUMABLE": false, "APPLE_STORE_ID": "a", "GP_STORE_ID": "a", "TITLE": "t", "DESCRIPTION": "d" } }""", "Catalog is malformed: a/IS_CONSUMABLE")]
    [InlineData("""{ "a": { "ITEM_ID": "a", "IS_CONSUMABLE": "FALSE", "APPLE_STORE_ID": "a", "GP_STORE_ID": "a", "TITLE": "t", "DESCRIPTION": "d" }, "a": { "ITEM_ID": "a", "IS_CONSUMABLE": "FALSE", "APPLE_STORE_ID": "a", "GP_STORE_ID": "a", "TITLE": "t", "DESCRIPTION": "d" } }""", "Catalog is malformed: repeated key a")]
    [InlineData("""{ "a": "text" }""", "Catalog is malformed: a/")]
    public void A_missing_or_malformed_catalog_reports_the_failure(string? catalog, string reason)
    {
        _host.Dispose();
        _host = new PurchasesTestHost(catalog);
        Start();
        Assert.Equal(["failed:" + reason], _events);
        Assert.False(IAPStoreManager.IsInitialized());
        // The catalog is checked first, so the store is not even asked to start.
        Assert.Empty(_host.Ops("store", "Initialize"));
    }

    [Theory]
    [InlineData("fail:NoProductsAvailable", "failed:NoProductsAvailable")]
    [InlineData("fail:AppNotKnown", "failed:AppNotKnown")]
    [InlineData("never", null)]
    public void Store_start_outcomes_are_reported_by_reason_name(string outcome, string? expected)
    {
        _host.Store.Settings.InitOutcome = outcome;
        Start(2f);
        // With "never" the store gives no answer, so neither success nor failure is raised, even
        // after 2 s.
        Assert.Equal(expected is null ? [] : [expected], _events);
        Assert.False(IAPStoreManager.IsInitialized());
    }

    [Fact]
    public void A_second_store_result_is_not_taken()
    {
        Start();
        var listener = new IAPStoreManager();
        // The store's callback is called by hand on a second instance; the initialized state is
        // shared by instances, so this result is refused and reported as a failure.
        listener.OnInitialized(_host.Store, _host.Store);
        Assert.Equal("failed:The store has already been initialized", _events[^1]);
    }

    [Fact]
    public void A_failing_game_services_start_is_logged_and_the_store_still_starts()
    {
        _host.Store.Settings.GameServicesFails = true;
        Start();
        Assert.Contains(_host.LogsAt(LogLevel.Error), l => l.Message.Contains("Game services could not start", StringComparison.Ordinal));
        Assert.Equal(["succeed"], _events);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_later_subscribers_still_run()
    {
        // Added before Start subscribes the recorder, so it runs first; "succeed" is recorded only
        // if its exception does not stop the later subscribers.
        IAPStoreManager.StoreInitializeSucceed += () => throw new InvalidOperationException("boom");
        Start();
        Assert.Equal(["succeed"], _events);
        Assert.Contains(_host.Host.Errors, l => l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("buy", "completed:com.carpetshop.game.noads")]
    [InlineData("cancel", "purchaseFailed:com.carpetshop.game.noads:UserCancelled")]
    [InlineData("fail", "purchaseFailed:com.carpetshop.game.noads:PaymentDeclined")]
    public void The_purchase_dialog_answers_arrive_on_a_later_frame(string answer, string expected)
    {
        Start();
        IAPStoreManager.InitiatePurchase("com.carpetshop.game.noads");
        var dialog = _host.Store.Dialog!;
        Assert.Equal(["Remove Ads", "No more banner and interstitial ads", "$4.99"], dialog.Lines.Select(l => l.text));
        _host.Store.AnswerDialog(answer);
        // The answer has been given but no frame has passed, so no purchase event may have arrived
        // yet.
        Assert.Equal(["succeed"], _events);
        _host.Step(2);
        Assert.Equal(["succeed", expected], _events);
        Assert.False(dialog.IsOpen);
        // The owned-products file is written by a purchase and not by a cancelled or failed one.
        Assert.Equal(answer == "buy", File.Exists(_host.Store.OwnedFilePath));
    }

    [Fact]
    public void An_owned_product_is_redelivered_at_the_next_start_and_buying_it_again_counts_as_completed()
    {
        // Answers the purchase without a dialog step, so stepping two frames is enough to complete
        // it.
        _host.Store.Settings.AutoAnswer = "buy";
        Start();
        IAPStoreManager.InitiatePurchase("com.carpetshop.game.noads");
        _host.Step(2);
        Assert.Equal("completed:com.carpetshop.game.noads", _events[^1]);
        var receipt = JsonNode.Parse(IAPStoreManager.GetProduct("com.carpetshop.game.noads")!.receipt!)!;
        Assert.Equal("sim", (string)receipt["store"]!);

        // The new host keeps the data folder, and with it the owned product, but starts with
        // default store settings and no subscribers, so Start has to listen again.
        _host = _host.Restart();
        _events.Clear();
        Start();
        // The completion comes without a purchase call: the store delivers owned products again
        // once it has started.
        Assert.Equal(["succeed", "completed:com.carpetshop.game.noads"], _events);
        Assert.True(IAPStoreManager.GetProduct("com.carpetshop.game.noads")!.hasReceipt);

        IAPStoreManager.InitiatePurchase("com.carpetshop.game.noads");
        _host.Step(2);
        Assert.Equal("completed:com.carpetshop.game.noads", _events[^1]);
        // The store itself reports the second purchase as a failure with DuplicateTransaction; the
        // manager turns that into a completion, since the product is owned.
        Assert.Equal("DuplicateTransaction", _host.Ops("store", "OnPurchaseFailed").Last().GetProperty("reason").GetString());
        // The log names receipts by their transaction only.
        Assert.DoesNotContain(_host.Store.Log.Lines, l => l.Contains("\"sim\"", StringComparison.Ordinal) || l.Contains("receipt", StringComparison.Ordinal));
    }

    [Fact]
    public void Restore_raises_a_completion_per_owned_product_then_the_list_and_a_failure_gives_null()
    {
        _host.Store.Settings.AutoAnswer = "buy";
        Start();
        IAPStoreManager.InitiatePurchase("com.carpetshop.game.noadsoffer");
        _host.Step(2);
        _events.Clear();
        IAPStoreManager.RestorePurchase();
        // The host sets the restore delay to 0.1 s, so 0.3 s covers it.
        _host.StepSeconds(0.3f);
        // The per-product completion comes before the summary, so a listener has handled the
        // products by the time the list arrives.
        Assert.Equal(["completed:com.carpetshop.game.noadsoffer", "restored:True:com.carpetshop.game.noadsoffer"], _events);

        _events.Clear();
        _host.Store.Settings.RestoreOutcome = "fail";
        IAPStoreManager.RestorePurchase();
        _host.StepSeconds(0.3f);
        Assert.Equal(["restored:False:null"], _events);
    }

    [Fact]
    public void Restore_without_the_extension_or_before_the_start_does_nothing()
    {
        _host.Store.Settings.HasRestoreExtension = false;
        IAPStoreManager.RestorePurchase();
        Start();
        IAPStoreManager.RestorePurchase();
        _host.StepSeconds(1f);
        // Neither call raises TransactionsRestored, not even as a failure, so a caller waiting for
        // that event would get no answer here.
        Assert.Equal(["succeed"], _events);
        Assert.Empty(_host.Ops("store", "RestoreTransactions"));
    }
}
