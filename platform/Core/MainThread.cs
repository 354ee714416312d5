using System.Collections.Concurrent;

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

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next drain.</summary>
    internal static void Drain()
    {
        int count = Queue.Count;
        for (int i = 0; i < count && Queue.TryDequeue(out var action); i++)
            Guard.Run(action, "posted action");
    }

    internal static void Clear()
    {
        while (Queue.TryDequeue(out _)) { }
    }
}
