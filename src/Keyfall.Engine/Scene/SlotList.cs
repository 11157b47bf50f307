using System.Collections;

namespace Keyfall.Engine.Scene;

/// <summary>A member of a <see cref="SlotList{T}"/>: its index there, or −1 when it is not in one.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// The live members of a system (volumes, bodies, animators). Each member knows its index, so
/// leaving is constant time however many there are: the last member moves into the gap.
/// </summary>
internal sealed class SlotList<T> : IReadOnlyList<T> where T : class, ISlotted
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    /// <summary>Adds the member unless it is already in; answers whether it was added.</summary>
    public bool Add(T item)
    {
        if (item.Slot >= 0) return false;
        item.Slot = _items.Count;
        _items.Add(item);
        return true;
    }

    /// <summary>Takes the member out if it is in; answers whether it was.</summary>
    public bool Remove(T item)
    {
        if (item.Slot < 0) return false;
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[item.Slot] = moved;
        moved.Slot = item.Slot;
        _items.RemoveAt(last);
        item.Slot = -1;
        return true;
    }

    public void CopyTo(T[] array) => _items.CopyTo(array);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
