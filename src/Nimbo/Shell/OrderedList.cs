using System;
using System.Collections;
using System.Collections.Generic;
using SystemExt;

namespace Misc;

/// <summary>
/// Values kept sorted by an order key in two parallel lists; a new entry goes after every entry of equal or lower
/// order, so equal orders keep the order they were added in. Copies share the lists, so an owner may hold it by
/// value in a field; a default value has no lists and must not be used.
/// </summary>
public readonly struct OrderedList<TOrder, TValue> : IEnumerable<TValue>
    where TOrder : IComparable<TOrder>
{
    public OrderedList(int capacity)
    {
        Orders = new List<TOrder>(capacity);
        Values = new List<TValue>(capacity);
    }

    public List<TOrder> Orders { get; }

    public List<TValue> Values { get; }

    public int Count => Orders.Count;

    /// <summary>Adds, never replaces: setting one order twice leaves two entries.</summary>
    public TValue this[TOrder order]
    {
        set => Add(value, order);
    }

    public int Add(TValue value, TOrder order)
    {
        int index = ArrayHelper.OrderSearch(Orders, order);
        Orders.Insert(index, order);
        Values.Insert(index, value);
        return index;
    }

    public int Add(TValue value) => Add(value, default!);

    public bool Remove(TValue value)
    {
        int index = Values.IndexOf(value);
        if (index < 0)
        {
            return false;
        }

        Orders.RemoveAt(index);
        Values.RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        // The first removal checks the range, so a bad index changes neither list.
        Orders.RemoveAt(index);
        Values.RemoveAt(index);
    }

    public void Clear()
    {
        Orders.Clear();
        Values.Clear();
    }

    /// <summary>A live view of the values: a change to the list fails the next step of a running enumeration.</summary>
    public List<TValue>.Enumerator GetEnumerator() => Values.GetEnumerator();

    IEnumerator<TValue> IEnumerable<TValue>.GetEnumerator() => Values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => Values.GetEnumerator();
}
