using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Platform.Core;

/// <summary>Work handed to the main thread from anywhere; drained at the start of the next frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    private static readonly List<(double Due, Action Continuation)> Delays = new();
    private static readonly List<Action> DueNow = new();

    /// <summary>
    /// An awaitable delay on the engine's real-time clock (<see cref="Time.realtimeSinceStartupAsDouble"/>, which a
    /// manual test clock drives). The code after the await resumes on the main thread, in the frame stage that
    /// runs posted work, on the first frame at or after the due time (so a 1 ms delay resumes once per frame).
    /// Call it from the main thread.
    /// </summary>
    public static DelayAwaitable Delay(int milliseconds) =>
        new(Time.realtimeSinceStartupAsDouble + System.Math.Max(0, milliseconds) / 1000.0);

    public readonly struct DelayAwaitable(double due)
    {
        public DelayAwaiter GetAwaiter() => new(due);
    }

    public readonly struct DelayAwaiter(double due) : INotifyCompletion
    {
        // Never complete at once: even a zero delay resumes in the next posted-work stage.
        public bool IsCompleted => false;
        public void OnCompleted(Action continuation) => Delays.Add((due, continuation));
        public void GetResult() { }
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next drain. Then resumes the delays that are due.</summary>
    internal static void Drain()
    {
        int count = Queue.Count;
        for (int i = 0; i < count && Queue.TryDequeue(out var action); i++)
            Guard.Run(action, "posted action");

        if (Delays.Count == 0) return;
        double now = Time.realtimeSinceStartupAsDouble;
        for (int i = 0; i < Delays.Count; i++)
        {
            if (Delays[i].Due > now + 1e-9) continue;
            DueNow.Add(Delays[i].Continuation);
            Delays.RemoveAt(i--);
        }
        for (int i = 0; i < DueNow.Count; i++) Guard.Run(DueNow[i], "delayed continuation");
        DueNow.Clear();
    }

    internal static void Clear()
    {
        while (Queue.TryDequeue(out _)) { }
        Delays.Clear();
        DueNow.Clear();
    }
}
