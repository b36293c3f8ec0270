using System.Collections;

namespace Kavrin.Engine.Core;

/// <summary>
/// The live components of one type in a world: joined when they become enabled on an active object,
/// left the moment they are disabled, their object goes inactive, or they are destroyed. The order is
/// not the scene order (leaving moves the last member into the gap); walk it by index or with
/// <c>foreach</c>, neither allocates.
/// </summary>
public sealed class ComponentRegistry<T> : IReadOnlyList<T> where T : Component
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public bool Contains(T component) => component.RegistrySlot >= 0 && component.RegistrySlot < _items.Count && ReferenceEquals(_items[component.RegistrySlot], component);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    /// <summary>
    /// Fills <paramref name="into"/> (emptied first) with the members in the order <paramref name="before"/>
    /// gives, members it does not tell apart keeping their registry order; allocates nothing once
    /// the list is big enough. An insertion sort: registries that need an order hold a handful.
    /// </summary>
    public void CopyOrdered(List<T> into, Func<T, T, bool> before)
    {
        into.Clear();
        foreach (var item in _items)
        {
            var slot = into.Count;
            into.Add(item);
            while (slot > 0 && before(item, into[slot - 1]))
            {
                into[slot] = into[slot - 1];
                slot--;
            }

            into[slot] = item;
        }
    }

    internal void Set(T component, bool member)
    {
        if (member)
        {
            Join(component);
        }
        else
        {
            Leave(component);
        }
    }

    private void Join(T component)
    {
        if (component.RegistrySlot >= 0)
        {
            return;
        }

        component.RegistrySlot = _items.Count;
        _items.Add(component);
    }

    private void Leave(T component)
    {
        var slot = component.RegistrySlot;
        if (slot < 0)
        {
            return;
        }

        var last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            moved.RegistrySlot = slot;
        }

        _items.RemoveAt(last);
        component.RegistrySlot = -1;
    }
}
