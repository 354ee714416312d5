using System.Text.Json;
using com.orvane.noads;
using com.orvane.sdk;
using Content;
using Game.Testing;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Animation;
using Platform.Core;
using Platform.Sdks;
using Platform.Sdks.Store;
using Platform.Testing;

namespace EndToEnd.Tests;

/// <summary>
/// The whole game headless with the publishing services' own start-up on the default stand-ins: the no-ads
/// offer at the customers the remote list names, buying it from the offer, and restoring it after a reinstall.
/// </summary>
[Collection("engine")]
public sealed class NoAdsInGameTests : IDisposable
{
    private const string Offer = "com.carpetshop.game.noadsoffer";
    private readonly List<string> _folders = [];

    public void Dispose()
    {
        foreach (var f in _folders)
            try { Directory.Delete(f, true); } catch (IOException) { }
    }

    private string NewFolder(string? offerList, string? settings = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "carpetshop-noads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        if (offerList is not null)
            File.WriteAllText(Path.Combine(folder, "remote-config.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["SpecialOfferLevelIndexList"] = offerList }));
        if (settings is not null) File.WriteAllText(Path.Combine(folder, StandInSettings.FileName), settings);
        return folder;
    }

    /// <summary>Starts the game on <paramref name="folder"/> and steps until the loading screen has closed.</summary>
    private static HeadlessHost Start(string folder)
    {
        var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, BuildScene = FrameworkScene.Build, LogToFile = false });
        for (float t = 0; host.World.Find("LoadingScreen") is not null && t < 15f; t += HeadlessHost.DefaultDelta) host.Step();
        Assert.Null(host.World.Find("LoadingScreen"));
        host.StepSeconds(0.5f);
        return host;
    }

    private static List<JsonElement> Ops(string log, string op) =>
        SdkStandIns.Current.GetLog(log).Records().Where(r => r.GetProperty("op").GetString() == op).ToList();

    private static List<JsonElement> Tally(string eventId) =>
        Ops("analytics-tally", "DesignEvent").Where(r => r.GetProperty("eventId").GetString() == eventId).ToList();

    private static string State(Animator? a) => a!.GetCurrentStateInfo(0).name;

    private static object? NoAdsPurchased => GlobalData.Get(OrvaneInternalNoAdsHandler.NoAdsPurchasedKey).GetData<object>();

    private static void AssertOnlyKnownErrors(HeadlessHost host)
    {
        List<LogEntry> errors;
        lock (host.Logs) errors = host.Logs.Where(l => l.Level >= LogLevel.Error).ToList();
        // The build-revision line, the test-group placeholder and level tracking's second start (the room's Play starts
        // a level while the loading level still runs) log at error level by their own parts.
        Assert.All(errors, e => Assert.True(e.Message.StartsWith('{') || e.Message.Contains("RC_GetTestGroup", StringComparison.Ordinal)
            || e.Message.EndsWith("FPS_TRACK_ALREADY_RUNNING!", StringComparison.Ordinal), e.Message));
    }

    [Fact]
    public void The_offer_opens_at_the_first_customer_buying_it_switches_ads_off_and_a_restart_offers_nothing()
    {
        string folder = NewFolder("\"0\"");
        using (var host = Start(folder))
        {
            var bot = new CustomerBot(host);
            var manager = NoAdsManager.Instance!;
            Assert.Equal(0, MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.CarpetCleaningMinigameManager.Instance!.LevelIndex);
            Assert.Equal(NoAdsManager.OfferIdle, State(manager._standardOfferAnim));
            var shown = Assert.Single(Tally("NoAdsOfferShown"));
            Assert.Equal(Offer, shown.GetProperty("fields").GetProperty("ProductId").GetString());
            // The game panel shows the icon once the store has started, and hides and shows it with its hideable objects.
            Assert.Equal(NoAdsManager.IconEnter, State(manager._iconAnim));
            var panel = GameManager.UIManager!.GetPanelUI<GamePanelUI>(PanelTypes.GamePanel)!;
            panel.CloseHideableObjects(false);
            Assert.Equal(NoAdsManager.IconExit, State(manager._iconAnim));
            panel.OpenHideableObjects();
            Assert.Equal(NoAdsManager.IconEnter, State(manager._iconAnim));
            Assert.Equal(false, NoAdsPurchased);
            Assert.Single(Ops("ads", "CreateBanner"));
            Assert.Contains(Ops("ads", "Load"), r => r.GetProperty("kind").GetString() == "interstitial");

            // The player taps the offer's Buy button, then Buy in the store's dialog.
            var store = host.Engine.GetSystem<SimulatedStore>();
            bot.Click(manager._noAdsOfferButton!._button!);
            var started = Assert.Single(Ops("store", "StartPurchase"));
            Assert.Equal(Offer, started.GetProperty("product").GetString());
            bot.Click(store.Dialog!.Buttons[0]);
            host.StepSeconds(0.5f);

            Assert.Equal(true, NoAdsPurchased);
            Assert.Single(Ops("ads", "DestroyBanner"));
            Assert.True(OrvaneSDK.AreInterstitialAdsDisabled());
            Assert.Equal(NoAdsManager.OfferExit, State(manager._standardOfferAnim));
            Assert.Equal(NoAdsManager.IconExit, State(manager._iconAnim));
            Assert.Single(Tally("IAPCompleted"));
            Assert.Contains(Offer, File.ReadAllText(Path.Combine(folder, SimulatedStore.OwnedFileName)));
            // The next level session's panel does not bring the icon back.
            panel.OpenHideableObjects();
            Assert.Equal(NoAdsManager.IconExit, State(manager._iconAnim));

            AssertOnlyKnownErrors(host);
        }

        // A restart: the store re-delivers the owned offer before the first customer, so nothing is offered.
        using (var host = Start(folder))
        {
            var manager = NoAdsManager.Instance!;
            Assert.Equal(true, NoAdsPurchased);
            Assert.Empty(Ops("ads", "CreateBanner"));
            Assert.DoesNotContain(Ops("ads", "Load"), r => r.GetProperty("kind").GetString() == "interstitial");
            Assert.Empty(Tally("NoAdsOfferShown"));
            Assert.NotEqual(NoAdsManager.OfferIdle, State(manager._standardOfferAnim));
            Assert.NotEqual(NoAdsManager.IconEnter, State(manager._iconAnim));
            AssertOnlyKnownErrors(host);
        }
    
    }

    [Fact]
    public void After_a_reinstall_the_settings_restore_button_brings_the_purchase_back_and_switches_ads_off()
    {
        // The player buys no-ads from the icon (the store answers Buy by itself here) ...
        string first = NewFolder(null, """{ "store": { "autoAnswer": "buy" } }""");
        using (var buyer = Start(first))
        {
            new CustomerBot(buyer).Click(NoAdsManager.Instance!._noAdsIconButton!._button!);
            buyer.StepSeconds(0.5f);
            Assert.Equal(true, NoAdsPurchased);
        }

        // ... and reinstalls: the game's data is new, the store account (its owned file) is kept, and the store
        // does not re-deliver by itself.
        string folder = NewFolder(null, """{ "store": { "redeliverOwnedOnStart": false } }""");
        File.Copy(Path.Combine(first, SimulatedStore.OwnedFileName), Path.Combine(folder, SimulatedStore.OwnedFileName));
        using var host = Start(folder);
        var bot = new CustomerBot(host);
        Assert.Equal(false, NoAdsPurchased);
        Assert.Single(Ops("ads", "CreateBanner"));
        Assert.Empty(Tally("NoAdsOfferShown"));

        var panel = GameManager.UIManager!.GetPanelUI<GamePanelUI>(PanelTypes.GamePanel)!;
        bot.Click(panel._settingsButton!);
        host.StepSeconds(1f);
        bot.Click(panel._settingsPopUp!._restoreButton!);
        host.StepSeconds(1f);

        Assert.Single(Ops("store", "RestoreTransactions"));
        var alert = Assert.Single(Ops("alerts", "Show"));
        Assert.Equal("Restore Purchases", alert.GetProperty("title").GetString());
        Assert.Equal("These products have been restored:\n• | Remove Ads\n", alert.GetProperty("message").GetString());
        Assert.Single(Tally("PurchasesRestored"));
        Assert.Equal(true, NoAdsPurchased);
        Assert.Single(Ops("ads", "DestroyBanner"));
        Assert.True(OrvaneSDK.AreInterstitialAdsDisabled());
        Assert.NotEqual(NoAdsManager.IconEnter, State(NoAdsManager.Instance!._iconAnim));
        AssertOnlyKnownErrors(host);
    }

    [Fact]
    public void The_offer_waits_for_the_listed_customer_and_opens_when_that_receipt_closes()
    {
        // No interstitial fills, so none comes up between the job's stages for the bot to close.
        using var host = Start(NewFolder("\"1\"", """{ "ads": { "fill": { "interstitial": "nofill" } } }"""));
        var bot = new CustomerBot(host);
        var manager = NoAdsManager.Instance!;
        Assert.Empty(Tally("NoAdsOfferShown"));
        Assert.Equal("Hidden", State(manager._standardOfferAnim));

        bot.ServeOneCustomer();
        host.StepSeconds(0.5f);
        Assert.Equal(1, MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.CarpetCleaningMinigameManager.Instance!.LevelIndex);
        Assert.Single(Tally("NoAdsOfferShown"));
        Assert.Equal(NoAdsManager.OfferIdle, State(manager._standardOfferAnim));

        // "No thanks" closes it; the player can play on.
        host.StepSeconds(0.5f);
        var noThanks = manager._standardNoAdsPopup!.sceneObject.GetComponentInChildren<NoThanksButton>()!;
        bot.Click(noThanks._button!);
        host.StepSeconds(0.5f);
        Assert.Equal(NoAdsManager.OfferExit, State(manager._standardOfferAnim));
        Assert.Single(Tally("NoAdsOfferShown"));
        AssertOnlyKnownErrors(host);
    }
}
