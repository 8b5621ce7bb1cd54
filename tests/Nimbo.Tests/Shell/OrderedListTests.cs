/*
 * Checks the ordered list behind prioritised handlers and registries, together with the array
 * search and dictionary helpers. OrderedList keeps Orders and Values as two parallel lists sorted
 * by order, so each change must touch both or neither. A new item goes to the upper bound of its
 * order, which is what keeps equal orders in insertion order.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Misc;
using SystemExt;
using Xunit;

namespace Nimbo.Tests.Shell;

public class OrderedListTests
{
    /// <summary>
    /// The result is the index just past the last element not greater than the order. In 1, 2, 2, 3
    /// the order 2 gives 3, an order below all gives 0, and one above all gives the length, 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 2, 3 }, 2, 3)]
    [InlineData(new[] { 1, 2, 2, 3 }, 0, 0)]
    [InlineData(new[] { 1, 2, 2, 3 }, 9, 4)]
    [InlineData(new[] { 1, 2, 2, 3 }, 1, 1)]
    [InlineData(new[] { 5, 5, 5 }, 5, 3)]
    [InlineData(new int[0], 7, 0)]
    public void OrderSearchIsTheUpperBound(int[] sorted, int order, int expected)
    {
        Assert.Equal(expected, ArrayHelper.OrderSearch(sorted, order));
    }

    [Fact]
    public void EqualOrdersKeepTheirInsertionOrder()
    {
        var list = new OrderedList<int, string>(16);
        // Add returns the index where the item landed: a at 0, b before it at 0, c behind the
        // equal a at 2, then d between b and a at 1.
        Assert.Equal(0, list.Add("a", 5));
        Assert.Equal(0, list.Add("b", 1));
        Assert.Equal(2, list.Add("c", 5));
        Assert.Equal(1, list.Add("d", 3));

        Assert.Equal(["b", "d", "a", "c"], list.ToArray());
        Assert.Equal([1, 3, 5, 5], list.Orders);
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void DefaultOrderGoesAfterZeroAndBelowButBeforePositive()
    {
        var list = new OrderedList<int, string>(16);
        list.Add("neg", -1);
        list.Add("pos", 1);
        list.Add("zero", 0);
        Assert.Equal(2, list.Add("default"));

        Assert.Equal(["neg", "zero", "default", "pos"], list.ToArray());
    }

    [Fact]
    public void IndexerAddsAndNeverReplaces()
    {
        var list = new OrderedList<int, string>(16);
        // The index is an order, not a position, so assigning twice at 2 adds two items.
        list[2] = "x";
        list[2] = "y";
        Assert.Equal(["x", "y"], list.ToArray());
    }

    [Fact]
    public void RemoveTakesTheFirstEqualValueOnly()
    {
        var list = new OrderedList<int, string>(16);
        list.Add("v", 1);
        list.Add("w", 2);
        list.Add("v", 3);

        Assert.False(list.Remove("missing"));
        Assert.Equal(3, list.Count);
        Assert.True(list.Remove("v"));
        Assert.Equal(["w", "v"], list.ToArray());
        Assert.Equal([2, 3], list.Orders);
    }

    /// <summary>
    /// The nearest invalid index on each side: with two items, 2 is already past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void RemoveAtOutOfRangeChangesNeitherList(int index)
    {
        var list = new OrderedList<int, string>(16);
        list.Add("a", 1);
        list.Add("b", 2);

        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAt(index));
        Assert.Equal(2, list.Orders.Count);
        Assert.Equal(2, list.Values.Count);
    }

    [Fact]
    public void EnumerationFailsAfterAChangeAndClearEmptiesBoth()
    {
        var list = new OrderedList<int, string>(16);
        list.Add("a", 1);
        list.Add("b", 2);

        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (string value in list)
            {
                // Order 0 inserts ahead of the item being read. A loop that merely counted
                // positions would meet "a" again and again and never end, so the enumeration has
                // to fail.
                list.Add(value + "!", 0);
            }
        });

        list.Clear();
        Assert.Empty(list.Orders);
        Assert.Empty(list.Values);
        Assert.Empty((IEnumerable<string>)list);
    }

    [Fact]
    public void AddExRefusesAPresentKeyNamingItAndKeepsTheOldValue()
    {
        var dict = new Dictionary<string, int>();
        DictionaryHelper.AddEx(dict, "k", 1);
        int value = 2;
        DictionaryHelper.AddEx(dict, "r", ref value);

        var e = Assert.Throws<ArgumentException>(() => DictionaryHelper.AddEx(dict, "k", 3));
        Assert.Equal("字典键值已存在！k", e.Message);
        // The refused 3 has not overwritten the 1 stored under "k".
        Assert.Equal(new Dictionary<string, int> { ["k"] = 1, ["r"] = 2 }, dict);
    }
}
