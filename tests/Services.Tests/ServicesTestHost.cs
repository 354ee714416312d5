using System.Text.Json;
using com.orvane.sdk;
using Platform.Core;
using Platform.Sdks;
using Platform.Sdks.Ads;
using Platform.Sdks.Analytics;
using Platform.Sdks.Attribution;
using Platform.Testing;

namespace Services.Tests;

/// <summary>A bus send seen by the recorder: the event name and its payload (null for a plain send).</summary>
public sealed record BusSend(string Name, object? Payload, bool HasPayload, int Frame);

/// <summary>
/// A headless engine with the real start-up hooks of the platform, the SDK core and the services, the
/// shipped settings beside the test binaries, fresh static state and a fresh data folder. The stand-ins
/// can be set up before the hooks run; a recorder keeps the sends of the events it was asked to watch.
/// </summary>
public sealed class ServicesTestHost : IDisposable
{
    public static readonly string[] DefaultWatched =
    [
        "InternalAppTracking_ATTResulted", "CONSENT_RESULTED", "AppTracking_ATTResulted", "OnMediationSdkInitializedEvent",
        "Analytics_ANALYTICS_INITIALIZED", "RConf_FetchingStarted", "RConf_FetchingCompleted", "Lumen_RemoteConfigInitialized",
        "Lumen_RemoteConfigInitializationStarted", "Lumen_InitializationError", "Lumen_Initialized", "Lumen_AnalyticsInitialized",
        "InternalAnalytic_OnAdIntOpp", "InternalAnalytic_OnAdIntGOpp", "InternalAnalytic_OnAdIntMOpp", "InternalAnalytic_OnAdIntStart",
        "InternalAnalytic_OnAdRewStart", "InternalAnalytic_OnAdErrorEvent", "ImpressionDataReady",
        "MediationInt_OnAdHiddenEvent", "MediationInt_OnAdLoadFailedEvent", "MediationInt_OnAdDisplayedEvent", "MediationInt_OnAdLoadedEvent",
        "MediationInt_OnJustBeforeAdStartEvent", "MediationRV_OnAdHiddenEvent", "MediationRV_OnAdReceivedRewardEvent",
        "MediationRV_OnAdDisplayFailedEvent", "MediationRV_OnAdLoadedEvent", "MediationRVHandle_OnRewardedResulted",
        "MediationBan_OnAdRevenuePaidEvent", "MediationBan_OnAdLoadedEvent", "BGHANDLE_OnBackground", "BGHANDLE_OnForeground",
        "InternalAnalytic_EventOccuredForAllPlatforms", "InternalAnalytic_EventOccuredForPlatform_LUMEN",
        "InternalAnalytic_EventOccuredForPlatform_TALLY", "InternalAnalytic_EventOccuredForPlatform_All",
        "InternalAppTracking_AppTrackerCustomEvent", "TALLY_InitializeCalled",
    ];

    private bool _ownsFolder;
    private bool _disposed;

    public ServicesTestHost(Action<SdkStandIns>? setUp = null, string? dataFolder = null, string[]? watch = null,
        Action<string>? prepareFolder = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "services-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        prepareFolder?.Invoke(DataFolder);
        Host = new HeadlessHost(new HeadlessOptions
        {
            DataFolder = DataFolder,
            LogToFile = false,
            Assemblies = [typeof(Engine).Assembly, typeof(OrvaneSDK).Assembly, typeof(OrvaneMaxSDK).Assembly],
            BeforeStartup = engine =>
            {
                var standIns = engine.GetSystem<SdkStandIns>();
                PurchasesTestHost.RegisterShippedCatalog();
                setUp?.Invoke(standIns);
                foreach (var name in watch ?? DefaultWatched) Watch(name);
            },
        });
    }

    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public List<BusSend> Sends { get; } = new();
    public SdkStandIns StandIns => Host.Engine.GetSystem<SdkStandIns>();
    public SimulatedAdMediation Ads => (SimulatedAdMediation)StandIns.Ads;
    public SimulatedLumen Lumen => (SimulatedLumen)StandIns.Lumen;
    public SimulatedAttribution Attribution => (SimulatedAttribution)StandIns.Attribution;
    public JsonLinesLog AttributionLog => StandIns.GetLog("attribution");
    public JsonLinesLog AdsLog => StandIns.GetLog("ads");
    public JsonLinesLog LumenLog => StandIns.GetLog("analytics-lumen");
    public JsonLinesLog TallyLog => StandIns.GetLog("analytics-tally");
    public JsonLinesLog ConfigLog => StandIns.GetLog("remote-config");
    public double Now => Host.Engine.TimeState.unscaledTimeAsDouble;

    public void Watch(string name)
    {
        OrvaneSDK.AddListener(name, (Action)(() => Sends.Add(new BusSend(name, null, false, Time.frameCount))));
        OrvaneSDK.AddListener(name, (Action<object>)(p => Sends.Add(new BusSend(name, p, true, Time.frameCount))));
    }

    public List<string> Names() => Sends.Select(s => s.Name).ToList();
    public List<BusSend> Of(string name) => Sends.Where(s => s.Name == name).ToList();

    /// <summary>The analytics events as they left the fan-out: (event name, parameters).</summary>
    public List<(string Name, Dictionary<string, object> Parameters)> AnalyticsEvents(string busEvent = "InternalAnalytic_EventOccuredForAllPlatforms") =>
        Of(busEvent).Where(s => s.HasPayload).Select(s => ((string, Dictionary<string, object>))s.Payload!).ToList();

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(double seconds) => Host.StepSeconds((float)seconds);

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 30)
    {
        double end = Now + maxSeconds;
        while (!condition())
        {
            Assert.True(Now < end, "The condition did not hold in time.");
            Host.Step();
        }
    }

    /// <summary>Runs until the SDK has initialised and the fetch has completed (default stand-ins: about 1 s).</summary>
    public ServicesTestHost Started()
    {
        StepUntil(() => OrvaneSDK.IsEventEmitted("OnMediationSdkInitializedEvent") && OrvaneSDK.IsEventEmitted("RConf_FetchingCompleted"), 30);
        return this;
    }

    public List<LogEntry> LogsAt(LogLevel level)
    {
        lock (Host.Logs) return Host.Logs.Where(l => l.Level == level).ToList();
    }

    public static List<JsonElement> Ops(JsonLinesLog log, string op) => log.Records().Where(r => r.GetProperty("op").GetString() == op).ToList();

    public static string Kind(JsonElement record) => record.TryGetProperty("kind", out var k) ? k.GetString() ?? "" : "";

    /// <summary>Ends this run and starts a new one on the same data folder.</summary>
    public ServicesTestHost Restart(Action<SdkStandIns>? setUp = null, Action<string>? prepareFolder = null, string[]? watch = null)
    {
        Dispose(deleteFolder: false);
        return new ServicesTestHost(setUp, DataFolder, watch, prepareFolder) { _ownsFolder = _ownsFolder };
    }

    public void Dispose() => Dispose(_ownsFolder);

    private void Dispose(bool deleteFolder)
    {
        if (_disposed) return;
        _disposed = true;
        // The player data is this engine's; a host made after this one may have ended and left no engine current.
        if (ReferenceEquals(Engine.Current, Host.Engine)) UserData.ForceSyncSaveData();
        Host.Dispose();
        if (deleteFolder)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
