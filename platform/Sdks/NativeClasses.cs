using Platform.Core;

namespace Platform.Sdks;

/// <summary>
/// The native-class bridge of one engine. Headless it records the calls and runs nothing; the desktop host
/// puts in <see cref="DesktopNativeClassBridge"/>, whose "ANRDetector" runs the frame watchdog.
/// </summary>
public sealed class NativeClasses : EngineSystem
{
    public static NativeClasses Current => Engine.RequireCurrent().GetSystem<NativeClasses>();

    public INativeClassBridge Bridge { get; set; } = new RecordingNativeClassBridge();

    protected internal override void Shutdown() => (Bridge as IDisposable)?.Dispose();
}

/// <summary>The headless bridge: every known class records its calls in memory; no thread is started.</summary>
public sealed class RecordingNativeClassBridge : INativeClassBridge
{
    public static readonly string[] KnownClasses = ["ANRDetector"];

    private readonly List<string> _calls = new();

    /// <summary>"Class.method" of every call, in order.</summary>
    public IReadOnlyList<string> Calls { get { lock (_calls) return _calls.ToArray(); } }

    public INativeClass GetClass(string className) =>
        Array.IndexOf(KnownClasses, className) >= 0 ? new Handle(this, className) : new UnknownNativeClass(className);

    private sealed class Handle(RecordingNativeClassBridge owner, string name) : INativeClass
    {
        public string Name => name;

        public void CallStatic(string method)
        {
            lock (owner._calls) owner._calls.Add(name + "." + method);
        }
    }
}

/// <summary>A class the platform does not have: each call logs one warning and does nothing.</summary>
public sealed class UnknownNativeClass(string name) : INativeClass
{
    public string Name => name;

    public void CallStatic(string method) => Log.Warning($"The native class {name} is not available here; {method} does nothing.");
}
