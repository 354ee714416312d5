using Platform.Core;
using Platform.Sdks.AdvertisingId;
using Platform.Sdks.Ads;
using Platform.Sdks.Attribution;
using Platform.Sdks.Analytics;

namespace Platform.Sdks;

/// <summary>
/// The stand-ins for the mobile SDKs of one engine (so every headless host starts fresh): their settings
/// from "settings.json", their JSON-lines logs with one shared redaction, the scheduler that delivers their
/// callbacks on later frames, and the stand-ins themselves. Tests replace a stand-in or change its settings
/// before the start-up hooks run.
/// </summary>
public sealed class SdkStandIns : EngineSystem
{
    public const int DeliveryOrder = 1000;

    private readonly Dictionary<string, JsonLinesLog> _logs = new(StringComparer.Ordinal);
    private readonly List<IDisposable> _registrations = new();
    private StandInSettings? _settings;
    private AdMediationSettings? _adsSettings;
    private LumenSettings? _lumenSettings;
    private IAdMediation? _ads;
    private ILumen? _lumen;
    private ITally? _tally;
    private AttributionSettings? _attributionSettings;
    private IAttribution? _attribution;
    private IAdvertisingIdSource? _advertisingId;

    public static SdkStandIns Current => Engine.RequireCurrent().GetSystem<SdkStandIns>();

    public LogRedaction Redaction { get; } = new();
    public StandInScheduler Scheduler { get; } = new();

    private string? DataFolder => string.IsNullOrEmpty(Engine.App.persistentDataPath) ? null : Engine.App.persistentDataPath;

    /// <summary>"settings.json", read once on first use.</summary>
    public StandInSettings Settings
    {
        get => _settings ??= StandInSettings.Load(DataFolder);
        set => _settings = value;
    }

    public AdMediationSettings AdsSettings
    {
        get => _adsSettings ??= AdMediationSettings.From(Settings.Section(AdMediationSettings.SectionName));
        set => _adsSettings = value;
    }

    public LumenSettings LumenSettings
    {
        get => _lumenSettings ??= LumenSettings.From(Settings.Section(LumenSettings.SectionName));
        set => _lumenSettings = value;
    }

    public IAdMediation Ads
    {
        get => _ads ??= new SimulatedAdMediation(AdsSettings, GetLog("ads"), Scheduler);
        set => _ads = value;
    }

    public ILumen Lumen
    {
        get => _lumen ??= new SimulatedLumen(LumenSettings, GetLog("analytics-lumen"), GetLog("remote-config"), Scheduler, DataFolder);
        set => _lumen = value;
    }

    public ITally Tally
    {
        get
        {
            if (_tally is null)
            {
                Settings.Section("tally").WarnUnknownKeys();
                _tally = new SimulatedTally(GetLog("analytics-tally"));
            }
            return _tally;
        }
        set => _tally = value;
    }

    public AttributionSettings AttributionSettings
    {
        get => _attributionSettings ??= AttributionSettings.From(Settings.Section(AttributionSettings.SectionName));
        set => _attributionSettings = value;
    }

    public IAttribution Attribution
    {
        get => _attribution ??= new SimulatedAttribution(AttributionSettings, GetLog("attribution"), Scheduler, AdvertisingId, Redaction, DataFolder);
        set => _attribution = value;
    }

    /// <summary>The advertising id (none on the desktop unless a developer sets one); shared by every user of it.</summary>
    public IAdvertisingIdSource AdvertisingId
    {
        get => _advertisingId ??= new EnvironmentAdvertisingIdSource(GetLog("advertising-id"));
        set => _advertisingId = value;
    }

    /// <summary>The log "logs/&lt;name&gt;.jsonl", created on first use.</summary>
    public JsonLinesLog GetLog(string name)
    {
        if (!_logs.TryGetValue(name, out var log))
        {
            log = new JsonLinesLog(name, DataFolder, Redaction);
            _logs[name] = log;
        }
        return log;
    }

    public IReadOnlyCollection<JsonLinesLog> Logs => _logs.Values;

    protected internal override void Install()
    {
        _registrations.Add(Engine.AddStageCallback(FrameStage.Input, DeliveryOrder, Deliver));
        _registrations.Add(Engine.AddStageCallback(FrameStage.AfterUpdate, DeliveryOrder, UpdateViews));
    }

    private void Deliver() => Scheduler.PostDue(Engine);

    private void UpdateViews()
    {
        if (_ads is SimulatedAdMediation simulated) simulated.Update();
    }

    protected internal override void Shutdown()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
        if (_ads is SimulatedAdMediation simulated) simulated.Shutdown();
        foreach (var log in _logs.Values) log.Dispose();
        _logs.Clear();
    }
}
