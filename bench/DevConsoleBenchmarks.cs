using System.Numerics;
using BenchmarkDotNet.Attributes;
using com.Orvane.InGameConsole;
using com.Orvane.InGameConsole.Extensions;
using com.Orvane.InGameConsole.ViewElements;
using Platform.Core;
using Platform.Sdks.AdvertisingId;
using Platform.Testing;

namespace Benchmarks;

/// <summary>An allowed console with a full buffer, on a headless host that runs no other start-up hook.</summary>
internal sealed class AllowedConsole : IDisposable
{
    private sealed class Fixed(string id) : IAdvertisingIdSource
    {
        public void Request(Action<string> onId) => onId(id);
    }

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "console-bench-" + Guid.NewGuid().ToString("N"));

    public AllowedConsole()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "InGameConsole"));
        File.WriteAllText(Path.Combine(_folder, "InGameConsole", "Config.json"), "{\"_hashedIDFAs\": [\"" + "bench".Sha256() + "\"]}");
        Host = new HeadlessHost(new HeadlessOptions { DataFolder = _folder, Assemblies = [], LogToFile = false });
        InGameConsole.IdSource = new Fixed("bench");
        InGameConsoleCommandsPanel.AssembliesForScan = () => [typeof(InGameConsole).Assembly];
        InGameConsole.StartForTests();
        for (int i = 0; i < 600 && !InGameConsoleCommandsPanel.RowsComplete; i++) { Host.Step(); Thread.Sleep(1); }
        for (int i = 0; i < 250; i++) Log.Info("bench line " + i);
        InGameConsole.WaitForPendingAppends();
        Host.Step(5);
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>The time the logging thread spends per message, with and without an allowed console that captures it.</summary>
[MemoryDiagnoser]
public class ConsoleCaptureBenchmark
{
    private AllowedConsole? _console;
    private HeadlessHost? _plain;

    [Params(false, true)]
    public bool Console { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (Console) _console = new AllowedConsole();
        else _plain = new HeadlessHost(new HeadlessOptions { Assemblies = [], LogToFile = false });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _console?.Dispose();
        _plain?.Dispose();
    }

    /// <summary>
    /// 1,000 messages on this thread while the console's worker appends them; the notifications they queue
    /// for the main thread are dropped, so that only the logging thread's share is measured.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public void LogInfo()
    {
        for (int i = 0; i < 1000; i++) Log.Info("a message from the game");
        (_console?.Host ?? _plain)!.Logs.Clear(); // the test host's own capture list, not the console's
        InGameConsole.ClearMainThreadActions();
    }
}

/// <summary>A frame with the console built and idle, and one scroll step of the logs list over a full buffer.</summary>
[MemoryDiagnoser]
public class ConsoleFrameBenchmark
{
    private AllowedConsole _console = null!;
    private InGameConsoleLogsPanel _panel = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _console = new AllowedConsole();
        _panel = InGameConsoleViewManager.View!.LogsPanel!;
        for (int i = 0; i < 4; i++) ScrollStep(); // warm the row pool
    }

    [GlobalCleanup]
    public void Cleanup() => _console.Dispose();

    [Benchmark]
    public void IdleFrame() => _console.Host.Step();

    [Benchmark]
    public void ScrollStep()
    {
        _step = (_step + 1) % 2;
        _panel.LogsContent.anchoredPosition = new Vector2(0, 42 * 40 + 42 * _step);
        _panel.UpdateScroll();
    }
}
