using Platform.Scene;

namespace com.Orvane.InGameConsole.ViewElements;

/// <summary>Inactive log rows waiting for reuse; rows are never destroyed.</summary>
public static class InGameConsoleLogItemPool
{
    private static readonly Queue<InGameConsoleLogItem> _inPoolLogItems = new();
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

    internal static void ResetForTests()
    {
        lock (_asyncMutex) _inPoolLogItems.Clear();
    }
}
