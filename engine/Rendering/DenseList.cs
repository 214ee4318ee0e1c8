namespace Wumblet.Engine.Rendering;

/// <summary>Something that remembers its slot in a <see cref="DenseList{T}"/>.</summary>
internal interface IDenseMember
{
    int DenseIndex { get; set; }
}

/// <summary>A list with O(1) removal (the last item takes the removed slot); order is not kept.</summary>
internal sealed class DenseList<T> where T : class, IDenseMember
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (item.DenseIndex >= 0) return;
        item.DenseIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.DenseIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        int last = _items.Count - 1;
        _items[i] = _items[last];
        _items[i].DenseIndex = i;
        _items.RemoveAt(last);
        item.DenseIndex = -1;
    }
}
