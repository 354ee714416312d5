using System.Diagnostics;
using Platform.Core;

namespace Platform.Sdks;

/// <summary>
/// The desktop bridge. Its "ANRDetector" class: <c>create</c> prepares a <see cref="FrameWatchdog"/> over the
/// engine's frame counter, <c>start</c> starts a background thread that checks it every second.
/// </summary>
public sealed class DesktopNativeClassBridge : INativeClassBridge, IDisposable
{
    private readonly Engine _engine;
    private readonly float _stallSeconds;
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
        var clock = Stopwatch.StartNew();
        var time = _engine.TimeState;
        var app = _engine.App;
        _watchdog = new FrameWatchdog(() => Volatile.Read(ref time.frameCount), () => clock.Elapsed.TotalSeconds,
            () => app.isFocused && !app.isPaused, _stallSeconds);
    }

    private void Start()
    {
        Create();
        if (_thread is not null) return;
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
