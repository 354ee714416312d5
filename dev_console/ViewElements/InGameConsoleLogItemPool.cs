using Platform.Core;
using Platform.Scene;

namespace com.Orvane.InGameConsole.ViewElements;

/// <summary>Inactive log rows waiting for reuse; rows are never destroyed.</summary>
public static class InGameConsoleLogItemPool
{
    // The rows are scene objects of one engine's world, so the pool is that engine's.
    private sealed class State
    {
        public readonly Queue<InGameConsoleLogItem> InPoolLogItems = new();
    }

    private static Queue<InGameConsoleLogItem> _inPoolLogItems => EngineLocal<State>.Value.InPoolLogItems;
    private static readonly object _asyncMutex = new();

    internal static int PooledCount { get { lock (_asyncMutex) return _inPoolLogItems.Count; } }

    public static InGameConsoleLogItem ProvideLogItem(Transform parent)
    {
        InGameConsoleLogItem? item = null;
        lock (_asyncMutex)
        {
            if (_inPoolLogItems.Count > 0) item = _inPoolLogItems.Dequeue();
        }
        item ??= new InGameConsoleLogItem(parent);
        item.Enable();
        return item;
    }

    public static void ToPool(InGameConsoleLogItem item)
    {
        item.Disable();
        lock (_asyncMutex) _inPoolLogItems.Enqueue(item);
    }
}
