using System.Text.Json;
using com.orvane.sdk;
using Platform.Sdks;
using Platform.Core;
using Platform.Sdks.Store;
using Platform.Testing;
using Resources = Platform.Assets.Resources;

namespace Services.Tests;

/// <summary>
/// A headless engine for the purchase, popup, rating and idle-interstitial tests: a fresh data folder,
/// fresh SDK and services state (a new engine), the test catalog and prices, and the SDK core's start-up hooks run by hand
/// (the services' own hooks are run by each test, in the order it needs).
/// </summary>
public sealed class PurchasesTestHost : IDisposable
{
    public const string AppId = "com.carpetshop.game";

    public const string Catalog = """
        {
          "com.carpetshop.game.noads": { "ITEM_ID": "com.carpetshop.game.noads", "IS_CONSUMABLE": "FALSE", "APPLE_STORE_ID": "com.carpetshop.game.noads", "GP_STORE_ID": "com.carpetshop.game.noads", "TITLE": "Remove Ads", "DESCRIPTION": "No more banner and interstitial ads" },
          "com.carpetshop.game.noadsoffer": { "ITEM_ID": "com.carpetshop.game.noadsoffer", "IS_CONSUMABLE": "FALSE", "APPLE_STORE_ID": "com.carpetshop.game.noadsoffer", "GP_STORE_ID": "com.carpetshop.game.noadsoffer", "TITLE": "Remove Ads: Special Offer", "DESCRIPTION": "A limited offer to remove ads" },
          "com.carpetshop.game.noadsoffer1": { "ITEM_ID": "com.carpetshop.game.noadsoffer1", "IS_CONSUMABLE": "FALSE", "APPLE_STORE_ID": "com.carpetshop.game.noadsoffer1", "GP_STORE_ID": "com.carpetshop.game.noadsoffer1", "TITLE": "Remove Ads: 60% Off", "DESCRIPTION": "Remove ads at a discount" }
        }
        """;

    public const string Prices = """
        {
          "com.carpetshop.game.noads": { "price": 4.99, "currency": "USD", "priceText": "$4.99" },
          "com.carpetshop.game.noadsoffer": { "price": 2.99, "currency": "USD", "priceText": "$2.99" },
          "com.carpetshop.game.noadsoffer1": { "price": 1.99, "currency": "USD", "priceText": "$1.99" }
        }
        """;

    /// <summary>
    /// A set-up for <see cref="ServicesTestHost"/> in which the purchase store never answers its start, so
    /// "NoAdsPurchased" is never created and only rewarded ads load, as before purchases existed.
    /// </summary>
    public static void StoreNeverStarts(SdkStandIns standIns) =>
        standIns.Engine.GetSystem<SimulatedStore>().Settings.InitOutcome = "never";

    /// <summary>Registers the shipped purchase catalog and store prices, copied beside the test binaries.</summary>
    public static void RegisterShippedCatalog()
    {
        Resources.RegisterText("OrvaneIAP/IAPCatalog", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "IAPCatalog.json")));
        Resources.RegisterText(SimulatedStore.ProductTablePath, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Products.json")));
    }

    public PurchasesTestHost(string? catalog = Catalog, string? dataFolder = null, Action<StoreSettings>? store = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "services-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost(new HeadlessOptions { DataFolder = DataFolder, RunStartup = false, LogToFile = false });
        Host.Engine.App.identifier = AppId;
        if (catalog is not null) Resources.RegisterText("OrvaneIAP/IAPCatalog", catalog);
        Resources.RegisterText(SimulatedStore.ProductTablePath, Prices);
        Store.Settings.InitDelaySeconds = 0.1;
        Store.Settings.RestoreDelaySeconds = 0.1;
        store?.Invoke(Store.Settings);
        OrvaneSDK.Init();
        UserData.Init();
        OrvaneRuntime.Initialize();
        OrvaneCoroutineRunner.Init();
    }

    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public SimulatedStore Store => Host.Engine.GetSystem<SimulatedStore>();

    /// <summary>The records of the stand-in log "logs/&lt;name&gt;.jsonl" with the given op.</summary>
    public List<JsonElement> Ops(string log, string op) =>
        SdkStandIns.Current.GetLog(log).Records().Where(r => r.GetProperty("op").GetString() == op).ToList();

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public List<LogEntry> LogsAt(LogLevel level)
    {
        lock (Host.Logs) return Host.Logs.Where(l => l.Level == level).ToList();
    }

    public bool Logged(string fragment)
    {
        lock (Host.Logs) return Host.Logs.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Ends this run and starts a new process state on the same data folder.</summary>
    public PurchasesTestHost Restart(Action<StoreSettings>? store = null)
    {
        Dispose(deleteFolder: false);
        return new PurchasesTestHost(Catalog, DataFolder, store);
    }

    public void Dispose() => Dispose(deleteFolder: true);

    private void Dispose(bool deleteFolder)
    {
        Host.Dispose();
        if (deleteFolder)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
