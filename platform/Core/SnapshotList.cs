namespace Platform.Core;

/// <summary>
/// The items an engine system walks every frame while items may come and go during the walk (a callback
/// enables or destroys one). The walk goes over a copy in a reused buffer, so steady frames do not
/// allocate. One walk at a time: <see cref="Take"/>, walk the span, then <see cref="Release"/>.
/// </summary>
public sealed class SnapshotList<T> where T : class
{
    private readonly List<T> _items;
    private T[] _buffer;
    private int _taken;

    /// <summary>With room for <paramref name="capacity"/> items before the list or its copy grows.</summary>
    public SnapshotList(int capacity = 0)
    {
        _items = new List<T>(capacity);
        _buffer = capacity > 0 ? new T[capacity] : [];
    }

    public IReadOnlyList<T> Items => _items;
    public int Count => _items.Count;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);

    /// <summary>A copy of the items as they are now.</summary>
    public ReadOnlySpan<T> Take()
    {
        int n = _items.Count;
        if (_buffer.Length < n) _buffer = new T[System.Math.Max(n, _buffer.Length * 2)];
        _items.CopyTo(_buffer);
        if (_taken > n) Array.Clear(_buffer, n, _taken - n);
        _taken = n;
        return _buffer.AsSpan(0, n);
    }

    /// <summary>Ends a walk; the copy no longer holds the items.</summary>
    public void Release()
    {
        Array.Clear(_buffer, 0, _taken);
        _taken = 0;
    }
}
