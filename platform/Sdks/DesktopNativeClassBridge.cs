using System.Diagnostics;
using Platform.Core;

namespace Platform.Sdks;

/// <summary>
/// The desktop bridge. Its "ANRDetector" class: <c>create</c> prepares a <see cref="FrameWatchdog"/> over the
/// engine's frame counter, <c>start</c> starts a background thread that checks it every second. The stall
/// time is the <c>watchdog</c> section's <c>stallSeconds</c> of "settings.json" [5]; create, start, each stall
/// and each recovery are recorded in "logs/watchdog.jsonl".
/// </summary>
public sealed class DesktopNativeClassBridge : INativeClassBridge, IDisposable
{
    public const string SettingsSection = "watchdog";
    public const string LogName = "watchdog";

    private readonly Engine _engine;
    private float _stallSeconds;
    private FrameWatchdog? _watchdog;
    private Thread? _thread;
    private volatile bool _stopped;

    public DesktopNativeClassBridge(Engine engine, float stallSeconds = 5f)
    {
        _engine = engine;
        _stallSeconds = stallSeconds;
    }

    public INativeClass GetClass(string className) =>
        className == "ANRDetector" ? new Detector(this) : new UnknownNativeClass(className);

    private void Create()
    {
        if (_watchdog is not null) return;
        var section = SdkStandIns.Current.Settings.Section(SettingsSection);
        section.WarnUnknownKeys("stallSeconds");
        _stallSeconds = (float)section.Number("stallSeconds", _stallSeconds, 0.5, 3600);
        var log = SdkStandIns.Current.GetLog(LogName);
        log.Begin("create").Num("stallSeconds", _stallSeconds).End();
        var clock = Stopwatch.StartNew();
        var time = _engine.TimeState;
        var app = _engine.App;
        _watchdog = new FrameWatchdog(() => Volatile.Read(ref time.frameCount), () => clock.Elapsed.TotalSeconds,
            () => app.isFocused && !app.isPaused, _stallSeconds);
        // the records are written on the main thread (after the stall, when it comes back)
        _watchdog.Stalled += seconds => MainThread.Post(() => log.Begin("stall").Num("seconds", System.Math.Round(seconds, 1)).End());
        _watchdog.Recovered += () => MainThread.Post(() => log.Begin("recovered").End());
    }

    private void Start()
    {
        Create();
        if (_thread is not null) return;
        SdkStandIns.Current.GetLog(LogName).Begin("start").End();
        var watchdog = _watchdog!;
        _thread = new Thread(() =>
        {
            try
            {
                while (!_stopped)
                {
                    Thread.Sleep(1000);
                    watchdog.Check();
                }
            }
            catch (Exception e) { Console.Error.WriteLine("frame watchdog: " + e.Message); }
        }) { IsBackground = true, Name = "Frame watchdog" };
        _thread.Start();
    }

    public void Dispose() => _stopped = true;

    private sealed class Detector(DesktopNativeClassBridge owner) : INativeClass
    {
        public string Name => "ANRDetector";

        public void CallStatic(string method)
        {
            try
            {
                if (method == "create") owner.Create();
                else if (method == "start") owner.Start();
                else Log.Warning($"The native class ANRDetector has no operation {method}.");
            }
            catch (Exception e) { Console.Error.WriteLine("frame watchdog: " + e.Message); }
        }
    }
}
