using Platform.Core;
using Platform.Scene;

namespace Platform.Testing;

/// <summary>
/// A game without a window for tests: a manual clock, frames stepped by hand, injected focus, pause and
/// quit, and a fresh temporary data folder. Dispose it to shut the engine down and reset static state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost()
    {
        Log.ResetForTests();
        Clock = new ManualClock();
        Engine = new Engine(Clock);
        Log.MessageReceivedThreaded += (message, trace, level) =>
        {
            lock (Logs) Logs.Add(new LogEntry(level, message, trace, DateTime.UtcNow, Environment.CurrentManagedThreadId));
        };
    }

    public ManualClock Clock { get; }
    public Engine Engine { get; }
    public World World => Engine.World;

    /// <summary>Every message logged while the host runs.</summary>
    public List<LogEntry> Logs { get; } = new();

    public IEnumerable<LogEntry> Errors
    {
        get { lock (Logs) return Logs.Where(l => l.Level >= LogLevel.Error).ToList(); }
    }

    /// <summary>Runs frames, advancing the clock by <paramref name="dt"/> before each.</summary>
    public void Step(int frames = 1, float dt = DefaultDelta)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            Engine.Step();
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultDelta)
    {
        int frames = (int)System.Math.Ceiling(seconds / dt - 1e-6);
        Step(frames, dt);
    }

    public void Focus(bool focused) => Engine.NotifyFocus(focused);
    public void Pause(bool paused) => Engine.NotifyPause(paused);
    public void Close() => Engine.Close();

    public void Dispose()
    {
        Engine.Dispose();
        Log.ResetForTests();
    }
}
