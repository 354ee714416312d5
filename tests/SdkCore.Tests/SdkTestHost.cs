using com.orvane.sdk;
using Platform.Core;
using Platform.Testing;

namespace SdkCore.Tests;

/// <summary>
/// A headless engine with a fresh data folder, and so fresh SDK state. The start-up hooks of the SDK
/// run as the engine would run them: the bus after code load, and optionally the player data, the relay
/// and the routine runner.
/// </summary>
public sealed class SdkTestHost : IDisposable
{
    public SdkTestHost(bool startRuntime = true, string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "sdkcore-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        // The tests run the SDK's start-up hooks themselves, in the order each test needs.
        Host = new HeadlessHost(new HeadlessOptions { DataFolder = DataFolder, RunStartup = false, LogToFile = false });
        OrvaneSDK.Init();
        if (startRuntime)
        {
            UserData.Init();
            OrvaneRuntime.Initialize();
            OrvaneCoroutineRunner.Init();
        }
    }

    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public ManualClock Clock => Host.Clock;

    public IEnumerable<LogEntry> Errors => Host.Errors;

    public List<LogEntry> LogsAt(LogLevel level)
    {
        lock (Host.Logs) return Host.Logs.Where(l => l.Level == level).ToList();
    }

    public void Step(int frames = 1, float dt = HeadlessHost.DefaultDelta) => Host.Step(frames, dt);

    /// <summary>Moves the clock to <paramref name="seconds"/> without running a frame.</summary>
    public void AdvanceTo(double seconds) => Clock.Advance(seconds - Clock.Seconds);

    /// <summary>Advances to <paramref name="seconds"/> and runs one frame there.</summary>
    public void FrameAt(double seconds)
    {
        AdvanceTo(seconds);
        Host.Engine.Step();
    }

    /// <summary>Ends this run and starts a new process state on the same data folder.</summary>
    public SdkTestHost Restart(bool startRuntime = true)
    {
        Dispose(deleteFolder: false);
        return new SdkTestHost(startRuntime, DataFolder);
    }

    public void Dispose() => Dispose(deleteFolder: true);

    private void Dispose(bool deleteFolder)
    {
        // The one process fact a test points elsewhere: the folder read as "beside the executable".
        SdkSettings.ExecutableFolder = AppContext.BaseDirectory;
        Host.Dispose();
        if (deleteFolder)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
