/*
 * Adds ten listeners under each of three event names once, then times one dispatch per operation,
 * so a result covers all ten calls. The plain send is the baseline the other two are reported
 * against.
 */
using BenchmarkDotNet.Attributes;
using com.orvane.sdk;
using Platform.Testing;

namespace Benchmarks;

/// <summary>
/// The bus's hot paths: a named send to 10 listeners with and without a payload, and the per-frame
/// invoker call (which must not allocate).
/// </summary>
[MemoryDiagnoser]
public class EventBusBenchmark
{
    private const string Plain = "Bench_Plain";
    private const string WithPayload = "Bench_Payload";
    private const string Frame = "Bench_Frame";

    /// <summary>
    /// Created once and already typed as object, so passing it adds no boxing or allocation to the
    /// measured send.
    /// </summary>
    private readonly object _payload = "payload";
    private Action? _frameInvoker;
    private HeadlessHost? _host;
    private int _hits;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { RunStartup = false, LogToFile = false });
        for (int i = 0; i < 10; i++)
        {
            OrvaneSDK.AddListener(Plain, OnPlain);
            OrvaneSDK.AddListener(WithPayload, (Action<object>)OnPayload);
            OrvaneSDK.AddListener(Frame, OnPlain);
        }
        OrvaneSDK.BindSDKEventInvoker(Frame, out _frameInvoker);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>
    /// The same method is added ten times per name, so ten calls per send rely on the bus keeping
    /// duplicates.
    /// </summary>
    private void OnPlain() => _hits++;
    private void OnPayload(object payload) => _hits++;

    [Benchmark(Baseline = true)]
    public void SendPlainTo10() => OrvaneSDK.SendSDKEvent(Plain);

    [Benchmark]
    public void SendPayloadTo10() => OrvaneSDK.SendSDKEvent(WithPayload, _payload);

    [Benchmark]
    public void FrameInvokerTo10() => _frameInvoker!();
}
