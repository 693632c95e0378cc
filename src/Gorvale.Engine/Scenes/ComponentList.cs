namespace Gorvale.Engine.Scenes;

/// <summary>
/// Hook targets in creation order. Removal leaves a hole that is compacted at the frame's commit
/// point, so iterating while components come and go is safe and allocation-free.
/// </summary>
internal sealed class ComponentList<T> where T : class
{
    private T?[] _items = new T?[16];
    private Component?[] _owners = new Component?[16];
    private int _count;
    private bool _holes;

    public int Count => _count;

    public T? this[int index] => _items[index];

    public Component? Owner(int index) => _owners[index];

    public void Add(T item, Component owner)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _owners, _count * 2);
        }
        _items[_count] = item;
        _owners[_count] = owner;
        _count++;
    }

    public void Remove(T item)
    {
        for (int i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_items[i], item)) continue;
            _items[i] = null;
            _owners[i] = null;
            _holes = true;
            return;
        }
    }

    public void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_items[r] == null) continue;
            _items[w] = _items[r];
            _owners[w] = _owners[r];
            w++;
        }
        for (int i = w; i < _count; i++) { _items[i] = null; _owners[i] = null; }
        _count = w;
        _holes = false;
    }
}
