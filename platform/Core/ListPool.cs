namespace Platform.Core;

/// <summary>Reusable lists for engine work that must not allocate every time.</summary>
public static class ListPool<T>
{
    [ThreadStatic] private static Stack<List<T>>? _pool;

    public static List<T> Rent()
    {
        _pool ??= new Stack<List<T>>();
        return _pool.Count > 0 ? _pool.Pop() : new List<T>();
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        _pool ??= new Stack<List<T>>();
        if (_pool.Count < 32) _pool.Push(list);
    }
}
