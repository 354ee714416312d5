/*
 * Follows the no-ads purchase through the whole service stack: store start, the "NoAdsPurchased"
 * value, the ads that depend on it, restore, and product ids from the remote config. Store builds
 * the callback that prepares catalog, prices and store settings, and the host runs it before the
 * start-up hooks. The tests then let time pass so that delayed store, ad and config answers
 * arrive, and read the outcome from the global value, the ad and alert logs, the analytics events
 * or the popup texts. Anything that must see the first moments of start-up, such as a listener,
 * has to be attached inside that callback.
 */
using com.orvane.iapmanager;
using com.orvane.noads;
using com.orvane.sdk;
using Content;
using Platform.Core;
using Platform.Scene;
using Platform.Sdks;
using Platform.Sdks.Store;
using Resources = Platform.Assets.Resources;

namespace Services.Tests;

/// <summary>The no-ads glue with the real start-up hooks of the services, the ad wrapper and the analytics fan-out.</summary>
[Collection("engine")]
public sealed class NoAdsHandlerTests
{
    /// <summary>
    /// Keys and Calls are matched by index: the placeholder test expects the logged keys in exactly
    /// the order in which Calls is run.
    /// </summary>
    private static readonly string[] Keys = ["HideNoAdsIcon", "ShowNoAdsIcon", "HideNoAdsSpecialOffer", "ShowNoAdsSpecialOffer", "RestorePurchases"];
    private static readonly Action[] Calls = [OrvaneSDK.HideNoAdsIcon, OrvaneSDK.ShowNoAdsIcon, OrvaneSDK.HideNoAdsSpecialOffer, OrvaneSDK.ShowNoAdsSpecialOffer, OrvaneSDK.RestorePurchases];

    /// <summary>Registers the catalog and prices and sets the store up, before the start-up hooks run.</summary>
    private static Action<SdkStandIns> Store(Action<StoreSettings>? settings = null, string catalog = PurchasesTestHost.Catalog, Action<SdkStandIns>? more = null) => standIns =>
    {
        Resources.RegisterText(IAPStoreManager.CatalogPath, catalog);
        Resources.RegisterText(SimulatedStore.ProductTablePath, PurchasesTestHost.Prices);
        var store = standIns.Engine.GetSystem<SimulatedStore>();
        // Purchases are accepted by default. The settings callback runs afterwards, so a test can
        // still replace this answer.
        store.Settings.AutoAnswer = "buy";
        settings?.Invoke(store.Settings);
        more?.Invoke(standIns);
    };

    private static SimulatedStore StoreOf(ServicesTestHost host) => host.Host.Engine.GetSystem<SimulatedStore>();

    private static List<string> Errors(ServicesTestHost host) => host.Host.Errors.Select(e => e.Message).ToList();

    /// <summary>Every value written to "NoAdsPurchased", in order.</summary>
    private static List<object?> WatchNoAds()
    {
        // The returned list keeps growing after the method has returned, because the listener
        // holds on to it. Calling this from the more callback puts the listener in place before
        // start-up writes the first value.
        var values = new List<object?>();
        GlobalData.Get(OrvaneInternalNoAdsHandler.NoAdsPurchasedKey).SetListener(v => values.Add(v.GetData<object>()));
        return values;
    }

    [Fact]
    public void Placeholders_log_until_the_store_has_started_and_IAP_IS_INITIALIZED_turns_true_before_the_finalized_event()
    {
        (bool initialized, bool finalized)? atStart = null;
        // The subscriber records the state at the very moment the store reports success, which
        // cannot be reconstructed once the frames have run on.
        using var host = new ServicesTestHost(Store(more: _ => IAPStoreManager.StoreInitializeSucceed +=
            () => atStart = (OrvaneSDK.IsIAPModuleInitialized(), OrvaneSDK.IsEventEmitted("IAP_InitializeFinalized"))));
        Assert.False(OrvaneSDK.IsIAPModuleInitialized());
        // Started has not been called and no frame has been stepped, so each call still reaches
        // its placeholder, which only logs.
        foreach (var call in Calls) call();
        Assert.Equal(Keys.Select(k => "Called Before SDK Initialization : " + k), Errors(host).Where(m => m.StartsWith("Called Before SDK Initialization : ", StringComparison.Ordinal)
            && Keys.Any(k => m.EndsWith(k, StringComparison.Ordinal))));
        host.StepSeconds(0.5);
        // At that moment the module already counts as initialized, while the finalized event is
        // still to come. Code that waits for the event can therefore rely on the flag.
        Assert.Equal((true, false), atStart);
        Assert.True(OrvaneSDK.IsEventEmitted("IAP_InitializeFinalized"));
        Assert.True(OrvaneSDK.IsIAPModuleInitialized());
    }

    [Fact]
    public void A_throwing_subscriber_of_the_store_start_does_not_keep_the_handler_from_creating_the_no_ads_value()
    {
        // The subscriber is added before start-up, and its exception has to end up in the error
        // log without stopping the work that follows: writing the value and emitting the event.
        using var host = new ServicesTestHost(Store(more: _ => IAPStoreManager.StoreInitializeSucceed += () => throw new InvalidOperationException("discount maths"))).Started();
        host.StepSeconds(0.5);
        Assert.Contains(host.Host.Errors, e => e.Message.Contains("discount maths", StringComparison.Ordinal));
        Assert.Equal(false, GlobalData.Get(OrvaneInternalNoAdsHandler.NoAdsPurchasedKey).GetData<object>());
        Assert.True(OrvaneSDK.IsEventEmitted("IAP_InitializeFinalized"));
    }

    [Fact]
    public void A_failed_store_start_binds_the_failure_logs_and_still_lets_interstitials_and_the_banner_load()
    {
        var noAds = new List<object?>();
        using var host = new ServicesTestHost(Store(s => s.InitOutcome = "fail:PurchasingUnavailable")).Started();
        host.StepSeconds(2);
        // A failed start still has to write false, since the ads wait for a known value; the
        // interstitial load and the single banner below depend on it.
        Assert.Equal(false, GlobalData.Get(OrvaneInternalNoAdsHandler.NoAdsPurchasedKey).GetData<object>());
        Assert.Contains("[OrvaneSDK] -> PurchasingUnavailable", Errors(host));
        Assert.False(OrvaneSDK.IsEventEmitted("IAP_InitializeFinalized"));
        // The same five calls now reach the failure logs, bound in place of the start-up
        // placeholders.
        foreach (var call in Calls) call();
        foreach (var key in Keys) Assert.Contains($"[OrvaneSDK] -> {key} is called but IAPManager initialization was failure!", Errors(host));
        Assert.Contains(ServicesTestHost.Ops(host.AdsLog, "Load"), r => ServicesTestHost.Kind(r) == "interstitial");
        Assert.Single(ServicesTestHost.Ops(host.AdsLog, "CreateBanner"));
    }

    [Fact]
    public void Buying_no_ads_turns_the_flag_true_once_hides_the_banner_and_sends_the_purchase_events_with_progress()
    {
        // The list is assigned inside the callback, which the host's constructor runs, so it is
        // set before the first use below.
        List<object?> noAds = null!;
        using var host = new ServicesTestHost(Store(s => s.AutoAnswer = "", more: _ => noAds = WatchNoAds())).Started();
        var objects = NoAdsObjects.Build(World.Current);
        host.StepSeconds(1);
        Assert.Equal([false], noAds);
        Assert.Single(ServicesTestHost.Ops(host.AdsLog, "CreateBanner"));

        objects.IconButton._button!.Click();
        // This test replaces the automatic answer, so the purchase stays open until the dialog is
        // answered here.
        StoreOf(host).AnswerDialog("buy");
        host.Step(3);
        Assert.Equal([false, true], noAds);
        // The change to true takes down the banner that was created while the value was false.
        Assert.Single(ServicesTestHost.Ops(host.AdsLog, "DestroyBanner"));
        var events = host.AnalyticsEvents();
        foreach (var name in new[] { "NoAdsPurchaseAttempt", "IAPCompleted" })
        {
            var e = Assert.Single(events, e => e.Name == name);
            Assert.Equal("com.carpetshop.game.noads", e.Parameters["ProductId"]);
            Assert.True(e.Parameters.ContainsKey("PrevOppLevelIndex"));
        }
        // Clearing the record leaves only what the next call sends, so the comparison can be
        // exact.
        host.Sends.Clear();
        OrvaneSDK.ShowInterstitialAd("Level");
        // With ads bought, the request is answered at once, in the same frame, with the hidden
        // event. A caller that waits for the ad to close carries on as if one had been shown.
        Assert.Equal([new BusSend("MediationInt_OnAdHiddenEvent", "", true, Time.frameCount)], host.Sends);
        // A second purchase of the owned product completes again, but the flag stays written once.
        objects.IconButton._button!.Click();
        host.Step(3);
        Assert.Equal([false, true], noAds);
    }

    [Fact]
    public void An_owned_no_ads_product_is_redelivered_at_the_next_start_and_no_banner_is_created()
    {
        // There is no using here because the variable is assigned again from Restart; the using
        // block below takes care of the second host.
        var host = new ServicesTestHost(Store()).Started();
        NoAdsObjects.Build(World.Current);
        host.StepSeconds(0.5);
        NoAdsManager.BuyIconProduct();
        host.Step(3);
        Assert.Equal(true, GlobalData.Get(OrvaneInternalNoAdsHandler.NoAdsPurchasedKey).GetData<object>());

        List<object?> noAds = null!;
        host = host.Restart(Store(more: _ => noAds = WatchNoAds()));
        using (host)
        {
            // The scene objects are built anew for the restarted host, this time before Started.
            NoAdsObjects.Build(World.Current);
            host.Started();
            host.StepSeconds(2);
            // Start-up first writes false, and the store's redelivery of the owned product then
            // turns it true. Nobody buys anything in this second run.
            Assert.Equal([false, true], noAds);
            // Two seconds pass without a banner, although the value was false for a moment, so the
            // banner must not be created on that first write.
            Assert.Empty(ServicesTestHost.Ops(host.AdsLog, "CreateBanner"));
            Assert.True(OrvaneSDK.AreBannerAdsDisabled());
        }
    }


    private static void TitledAB(StoreSettings s)
    {
        // The titles are set because the restore alert lists products by title: A for the icon
        // product, B for the offer.
        s.Products["com.carpetshop.game.noads"] = new SimulatedProduct(4.99m, "USD", "$4.99", "A");
        s.Products["com.carpetshop.game.noadsoffer"] = new SimulatedProduct(2.99m, "USD", "$2.99", "B");
    }

    /// <summary>
    /// The first number is how many products are bought beforehand. The last case owns one product
    /// and still gets the error text, because the failed outcome decides the message.
    /// </summary>
    [Theory]
    [InlineData(2, "ok", "These products have been restored:\n• | A\n• | B\n")]
    [InlineData(0, "ok", "Nothing has been restored. You had not purchased any products before.")]
    [InlineData(1, "fail", "Something went wrong.")]
    public void A_restore_shows_its_result_in_a_native_alert(int owned, string outcome, string message)
    {
        using var host = new ServicesTestHost(Store(s => { s.RestoreOutcome = outcome; TitledAB(s); })).Started();
        host.StepSeconds(0.5);
        if (owned > 0) IAPStoreManager.InitiatePurchase("com.carpetshop.game.noads");
        // The frames let the first purchase finish before the second one begins.
        host.Step(3);
        if (owned > 1) IAPStoreManager.InitiatePurchase("com.carpetshop.game.noadsoffer");
        host.Step(3);
        OrvaneSDK.RestorePurchases();
        host.StepSeconds(0.5);
        var alert = Assert.Single(ServicesTestHost.Ops(host.StandIns.GetLog("alerts"), "Show"));
        Assert.Equal(("Restore Purchases", message), (alert.GetProperty("title").GetString(), alert.GetProperty("message").GetString()));
        // The event goes out only in the case where something was actually restored; neither the
        // empty nor the failed restore sends it.
        Assert.Equal(owned == 2, host.AnalyticsEvents().Any(e => e.Name == "PurchasesRestored"));
    }

    [Fact]
    public void A_store_without_the_restore_extension_shows_no_alert()
    {
        using var host = new ServicesTestHost(Store(s => s.HasRestoreExtension = false)).Started();
        host.StepSeconds(0.5);
        OrvaneSDK.RestorePurchases();
        host.StepSeconds(1);
        Assert.Empty(ServicesTestHost.Ops(host.StandIns.GetLog("alerts"), "Show"));
    }

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single braces stay part of
    /// the JSON.
    /// </summary>
    private static Action<string> RemoteIds(string icon, string offer) => folder =>
        File.WriteAllText(Path.Combine(folder, "remote-config.json"), $$"""{ "iconProductId": "{{icon}}", "offerProductId": "{{offer}}" }""");

    [Fact]
    public void Remote_ids_fetched_before_the_store_start_are_applied_at_the_start()
    {
        using var host = new ServicesTestHost(Store(s => s.InitDelaySeconds = 3), prepareFolder: RemoteIds("com.carpetshop.game.noads", "com.carpetshop.game.noadsoffer1"));
        var objects = NoAdsObjects.Build(World.Current);
        host.Started();
        // The store needs 3 seconds, while the ids arrive earlier. They have to be kept until the
        // store has started, or the offer would stay at its default.
        Assert.False(IAPStoreManager.IsInitialized());
        host.StepSeconds(3.5);
        Assert.Equal("com.carpetshop.game.noadsoffer1", NoAdsManager.GetNoAdsOfferProductId());
        Assert.True(objects.Discount.sceneObject.activeSelf);
        // The discount comes from both store prices: (4.99 - 1.99) / 4.99 is about 0.601, shown as
        // 60%.
        Assert.Equal(("$1.99", "$4.99", "60%"), (objects.Discount._textOffer!.text, objects.Discount._textRealPrice!.text, objects.Discount._textDiscount!.text));

        NoAdsManager.ShowNoAdsSpecialOffer();
        var shown = Assert.Single(host.AnalyticsEvents(), e => e.Name == "NoAdsOfferShown");
        Assert.Equal("com.carpetshop.game.noadsoffer1", shown.Parameters["ProductId"]);
        Assert.True(shown.Parameters.ContainsKey("PrevOppLevelIndex"));
        // The event has to reach the second receiver of the fan-out too, not just the recorded
        // analytics events.
        Assert.Contains(host.TallyLog.Lines, l => l.Contains("NoAdsOfferShown", StringComparison.Ordinal));
    }

    [Fact]
    public void A_slow_fetch_reaches_the_product_ids_again_at_its_late_completion()
    {
        // The fetch takes 15 seconds, longer than the time-out. After 13 seconds the time-out has
        // already reported completion; after 16 the real answer is in, and the ids must be applied
        // a second time.
        using var host = new ServicesTestHost(Store(more: s => s.LumenSettings.FetchDelaySeconds = 15), prepareFolder: RemoteIds("", "com.carpetshop.game.noadsoffer1"));
        var objects = NoAdsObjects.Build(World.Current);
        host.StepSeconds(13);
        // The time-out's completion reads the defaults: the standard popup stays.
        Assert.True(OrvaneSDK.IsEventEmitted("RConf_FetchingCompleted"));
        Assert.Equal("com.carpetshop.game.noadsoffer", NoAdsManager.GetNoAdsOfferProductId());
        Assert.True(objects.Standard.sceneObject.activeSelf);
        host.StepSeconds(3);
        Assert.Equal("com.carpetshop.game.noadsoffer1", NoAdsManager.GetNoAdsOfferProductId());
        Assert.True(objects.Discount.sceneObject.activeSelf);
    }
}
