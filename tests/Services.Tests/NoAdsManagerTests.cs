/*
 * Tests the no-ads manager, its icon, its two offer popups and the purchase sequence behind them,
 * against a simulated store. xUnit creates a new instance for each test, so each begins with its
 * own host, freshly built scene objects and an empty event list. Listen turns the manager's static
 * events into strings in _events, which lets a test check both what was raised and in which order.
 * Most tests then start the store, click buttons and step frames, because the store's answers and
 * the animator states need time to move on.
 */
using com.orvane.iapmanager;
using com.orvane.noads;
using Content;
using Platform.Scene;

namespace Services.Tests;

[Collection("engine")]
public sealed class NoAdsManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a host with its own catalog. Field initializers run
    /// before the constructor body, so the world exists by the time the objects are built.
    /// </summary>
    private PurchasesTestHost _host = new();
    private NoAdsObjects.Built _objects;
    private readonly List<string> _events = new();

    public NoAdsManagerTests()
    {
        _objects = NoAdsObjects.Build(World.Current);
        Listen();
    }

    public void Dispose() => _host.Dispose();

    private void Listen()
    {
        NoAdsManager.NoAdsPurchaseSequenceStart += id => _events.Add("start:" + id);
        NoAdsManager.NoAdsPurchaseSequenceEnd += () => _events.Add("end");
        NoAdsManager.NoAdsPurchased += () => _events.Add("purchased");
        NoAdsManager.NoAdsSpecialOfferSkipped += () => _events.Add("skipped");
        // The id is kept in the text for start and shown, so a comparison also proves which
        // product was meant.
        NoAdsManager.NoAdsSpecialOfferShown += id => _events.Add("shown:" + id);
    }

    private void StartStore(float seconds = 0.5f)
    {
        // Initialize only begins the start. The frames that follow let the store answer, and a
        // test with a slow or silent store is still uninitialized afterwards.
        IAPStoreManager.Initialize();
        _host.StepSeconds(seconds);
    }

    private static string State(Platform.Animation.Animator? a) => a!.GetCurrentStateInfo(0).name;

    [Fact]
    public void The_products_are_found_by_pattern_from_the_lower_cased_app_identifier()
    {
        // The first host goes before its replacement is made, and the objects are rebuilt
        // afterwards so that they belong to the new world.
        _host.Dispose();
        string Entry(string id) => $$"""  "{{id}}": { "ITEM_ID": "{{id}}", "IS_CONSUMABLE": "FALSE", "APPLE_STORE_ID": "{{id}}", "GP_STORE_ID": "{{id}}", "TITLE": "T", "DESCRIPTION": "D" }""";
        // Only digits may follow "noads": the offer is never taken for the icon.
        _host = new PurchasesTestHost("{\n" + string.Join(",\n", Entry("ab.cd.game.noadsoffer1"), Entry("ab.cd.game.noads2")) + "\n}");
        // Set before the store starts, because the search pattern is built from the identifier.
        // The catalog keys are lower case, so "Ab.Cd.Game" matches only after being lowered.
        _host.Host.Engine.App.identifier = "Ab.Cd.Game";
        _objects = NoAdsObjects.Build(World.Current);
        StartStore();
        Assert.Equal("ab.cd.game.noads2", NoAdsManager.GetNoAdsIconProductId());
        Assert.Equal("ab.cd.game.noadsoffer1", NoAdsManager.GetNoAdsOfferProductId());
        Assert.True(_host.Logged("Store is Initialized"));
    }

    [Fact]
    public void Without_matching_keys_the_defaults_are_taken_and_the_popup_shows_the_store_prices()
    {
        StartStore();
        Assert.Equal("com.carpetshop.game.noads", NoAdsManager.GetNoAdsIconProductId());
        Assert.Equal("com.carpetshop.game.noadsoffer", NoAdsManager.GetNoAdsOfferProductId());
        Assert.Equal("$2.99", _objects.Standard._textOffer!.text);
    }

    /// <summary>
    /// The id picks the popup, and the store supplies the price. With "unknown.offer1" the discount
    /// popup opens, but the product stays the default offer, so the price is still $2.99.
    /// </summary>
    [Theory]
    [InlineData("com.carpetshop.game.noadsoffer1", true, "$1.99")]
    [InlineData("com.carpetshop.game.noadsoffer", false, "$2.99")]
    [InlineData("", false, "$2.99")]
    [InlineData("unknown.offer1", true, "$2.99")]
    public void The_remote_offer_id_chooses_the_popup_even_when_the_store_does_not_know_it(string offer, bool discount, string price)
    {
        // The ids are set after the start, so the popup is switched while prices are already
        // known.
        StartStore();
        NoAdsManager.SetProductIds("", offer);
        Assert.Equal(discount, _objects.Discount.sceneObject.activeSelf);
        // Exactly one of the two popups may be active, and CurrentPopup has to point to that one.
        Assert.Equal(!discount, _objects.Standard.sceneObject.activeSelf);
        var popup = discount ? _objects.Discount : _objects.Standard;
        Assert.Same(popup, _objects.Manager.CurrentPopup);
        Assert.Equal(price, popup._textOffer!.text);
        if (offer == "com.carpetshop.game.noadsoffer1")
            Assert.Equal(("$4.99", "60%"), (_objects.Discount._textRealPrice!.text, _objects.Discount._textDiscount!.text));
        // An unknown id leaves the product as it was.
        Assert.Equal(offer.Length > 0 && !offer.StartsWith("unknown", StringComparison.Ordinal) ? offer : "com.carpetshop.game.noadsoffer",
            NoAdsManager.GetNoAdsOfferProductId());
    }

    /// <summary>
    /// For 4.99 and 2.99 the saving is 2.00 / 4.99, about 0.401, shown as 40%. Equal prices leave
    /// the percent sign without a digit, and an icon price of zero or less gives no text, as there
    /// is nothing to divide by. The prices are doubles because attributes cannot hold decimals.
    /// </summary>
    [Theory]
    [InlineData(4.99, 1.99, "60%")]
    [InlineData(4.99, 2.99, "40%")]
    [InlineData(2.0, 2.0, "%")]
    [InlineData(0.0, 1.99, "")]
    [InlineData(-1.0, 1.99, "")]
    public void The_discount_is_a_whole_percentage_and_empty_for_a_free_icon_product(double icon, double offer, string expected) =>
        Assert.Equal(expected, NoAdsPopup.DiscountText((decimal)icon, (decimal)offer));

    [Fact]
    public void A_second_manager_destroys_itself()
    {
        var second = new SceneObject("Second").AddComponent<NoAdsManager>();
        // The frame gives the second manager the chance to run and remove itself; the first must
        // remain the Instance.
        _host.Step();
        Assert.False(World.IsAlive(second.sceneObject));
        Assert.Same(_objects.Manager, NoAdsManager.Instance);
        Assert.Contains(_host.Host.Errors, e => e.Message == "Multiple instances are created for NoAdsManager. One is destroyed.");
    }

    [Fact]
    public void No_thanks_works_only_once_the_offer_is_idle_and_every_close_counts_as_skipped()
    {
        StartStore();
        NoAdsManager.ShowNoAdsSpecialOffer();
        Assert.Equal(["shown:com.carpetshop.game.noadsoffer"], _events);
        _host.Step();
        // One frame after opening, the offer is still in its enter state, so this click is ignored
        // and no "skipped" is recorded.
        _objects.StandardNoThanks._button!.Click();
        Assert.Equal(NoAdsManager.OfferEnter, State(_objects.Manager._standardOfferAnim));
        _host.StepSeconds(0.5f);
        Assert.Equal(NoAdsManager.OfferIdle, State(_objects.Manager._standardOfferAnim));
        // Half a second later the offer is idle, and the same click closes it.
        _objects.StandardNoThanks._button!.Click();
        Assert.Equal(NoAdsManager.OfferExit, State(_objects.Manager._standardOfferAnim));
        Assert.Equal(["shown:com.carpetshop.game.noadsoffer", "skipped"], _events);
    }

    [Fact]
    public void A_no_ads_purchase_ends_the_sequence_then_reports_the_purchase_and_hides_icon_and_offer_for_good()
    {
        _host.Store.Settings.AutoAnswer = "buy";
        StartStore();
        NoAdsManager.ShowNoAdsIcon();
        NoAdsManager.ShowNoAdsSpecialOffer();
        _host.StepSeconds(0.5f);
        // Drops the "shown" entry, so the list below holds just the purchase.
        _events.Clear();
        _objects.StandardBuy._button!.Click();
        _host.Step(2);
        // The sequence ends before the purchase is reported. "skipped" comes last because the
        // purchase closes the offer, and closing counts as skipped whatever the reason.
        Assert.Equal(["start:com.carpetshop.game.noadsoffer", "end", "purchased", "skipped"], _events);
        Assert.Equal(NoAdsManager.IconExit, State(_objects.Manager._iconAnim));
        Assert.Equal(NoAdsManager.OfferExit, State(_objects.Manager._standardOfferAnim));
        Assert.True(_host.Logged("OnNoAdsPurchased"));

        // The player owns it now: neither the icon nor the offer comes back.
        _host.StepSeconds(0.5f);
        _events.Clear();
        NoAdsManager.ShowNoAdsIcon();
        NoAdsManager.ShowNoAdsSpecialOffer();
        // Enough time for an enter animation to run, so a wrongly reopened icon or offer would
        // show up in the states below.
        _host.StepSeconds(0.5f);
        Assert.Empty(_events);
        Assert.Equal(NoAdsManager.IconExit, State(_objects.Manager._iconAnim));
        Assert.Equal(NoAdsManager.OfferExit, State(_objects.Manager._standardOfferAnim));
    }

    [Fact]
    public void The_icon_buys_the_icon_product_and_hides_only_from_its_enter_state()
    {
        _host.Store.Settings.AutoAnswer = "fail";
        StartStore();
        NoAdsManager.HideNoAdsIcon();
        // The icon was never shown, so hiding it must not play the exit animation.
        Assert.Equal("Hidden", State(_objects.Manager._iconAnim));
        _objects.IconButton._button!.Click();
        _host.Step(2);
        // A failed purchase still closes the sequence with "end", but "purchased" is missing.
        Assert.Equal(["start:com.carpetshop.game.noads", "end"], _events);
        Assert.True(_host.Logged("OnNoAdsFailed"));
    }

    [Fact]
    public void Purchases_of_other_products_raise_neither_end_nor_purchased()
    {
        IAPStoreManager.PurchaseCompleted += _ => { };
        StartStore();
        // The listener is called directly, which delivers a failure and a success for the coins
        // without a purchase being started.
        var listener = new IAPStoreManager();
        listener.OnPurchaseFailed(new Platform.Sdks.Store.Product(new("com.carpetshop.game.coins", Platform.Sdks.Store.ProductType.Consumable),
            new("$1", "Coins", "", "USD", 1m)), Platform.Sdks.Store.PurchaseFailureReason.UserCancelled);
        listener.ProcessPurchase(new(new Platform.Sdks.Store.Product(new("com.carpetshop.game.coins", Platform.Sdks.Store.ProductType.Consumable),
            new("$1", "Coins", "", "USD", 1m))));
        Assert.Empty(_events);
    }

    [Fact]
    public void A_click_before_the_store_has_started_asks_for_a_new_start_and_ends_the_sequence()
    {
        _host.Store.Settings.InitOutcome = "never";
        // The catalog is read; the store itself never answers.
        StartStore();
        Assert.False(IAPStoreManager.IsInitialized());
        // Taken as a baseline, since StartStore has already asked once; the checks below count
        // from here.
        int starts = _host.Ops("store", "Initialize").Count;
        NoAdsManager.SetProductIds("com.carpetshop.game.noads", "");
        // No product ids are known without a started store, so the icon buys nothing yet.
        _objects.IconButton._button!.Click();
        _host.Step(2);
        Assert.Equal(starts + 1, _host.Ops("store", "Initialize").Count);
        // Without a product id no sequence is started, so not even "start" is raised, although the
        // click does trigger a new store start.
        Assert.Empty(_events);

        // With a known id the purchase is tried and fails as unavailable.
        typeof(NoAdsManager).GetProperty("_noAdsOfferProductId", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .SetValue(null, "com.carpetshop.game.noadsoffer");
        // The offer has to be open and idle before its buy button can be used; its "shown" entry
        // is cleared again below.
        NoAdsManager.ShowNoAdsSpecialOffer();
        _host.StepSeconds(0.5f);
        _events.Clear();
        _objects.StandardBuy._button!.Click();
        // No frame is stepped after the click, so "end" must be raised within the click itself.
        Assert.Equal(["start:com.carpetshop.game.noadsoffer", "end"], _events);
        Assert.Equal(starts + 2, _host.Ops("store", "Initialize").Count);
    }
}
