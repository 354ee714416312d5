namespace Platform.Scene;

/// <summary>The enabled components of one kind in a world (cameras, colliders, canvases, ...), in enabling order.</summary>
public sealed class ComponentRegistry<T> where T : class
{
    private readonly List<T> _items = new();
    public int Version { get; private set; }

    public IReadOnlyList<T> Items => _items;
    public int Count => _items.Count;

    public void Add(T item)
    {
        if (_items.Contains(item)) return;
        _items.Add(item);
        Version++;
    }

    public void Remove(T item)
    {
        if (_items.Remove(item)) Version++;
    }
}
