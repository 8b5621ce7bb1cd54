/*
 * Checks a table that hands out a FastId for a bound object and finds the object again by that id
 * or by its raw uint value. The tests build their own tables, so nothing carries over between
 * them. Binding comes first, lookups use the id it returned, and a successful unbind takes the id
 * by reference and sets it to zero.
 */
using Misc;
using Xunit;

namespace Nimbo.Tests.Core.Ids;

public class Object2IdTests
{
    [Fact]
    public void BoundObjectIsFoundByIdAndRawValueUntilUnbound()
    {
        var table = new Object2Id<string>("test");
        Assert.True(table.TryBind("a", out FastId id));
        // A successful Unbind zeroes the variable it is given, so the stale-id checks below need a
        // copy taken beforehand.
        FastId copy = id;

        Assert.True(table.TryGetObject(id, out string? byId));
        Assert.True(table.TryGetObject(id.Value, out string? byRaw));
        Assert.Equal(("a", "a"), (byId, byRaw));

        Assert.True(table.Unbind(ref id));
        Assert.Equal(0u, id.Value);
        Assert.False(table.TryGetObject(copy, out string? gone));
        Assert.Null(gone);
        Assert.False(table.Unbind(ref copy));
    }

    [Fact]
    public void RawUnbindClearsSlotAndZeroesId()
    {
        var table = new Object2Id<object>("test");
        object obj = new();
        Assert.True(table.TryBind(ref obj, out FastId id));
        uint raw = id.Value;
        IObject2Id untyped = table;

        Assert.True(untyped.Unbind(ref raw));
        Assert.Equal(0u, raw);
        Assert.Null(table.Objects[id.Serial]);
        Assert.False(table.TryGetObject(id, out _));
        // Puts the stale value back: a failed unbind must leave it untouched, where the successful
        // one above set it to 0.
        raw = id.Value;
        Assert.False(untyped.Unbind(ref raw));
        Assert.Equal(id.Value, raw);
    }

    [Fact]
    public void ClearMakesEveryLookupFail()
    {
        var table = new Object2Id<string>("test");
        table.TryBind("a", out FastId a);
        table.TryBind("b", out FastId b);
        table.Clear();

        Assert.False(table.TryGetObject(a, out _));
        Assert.False(table.TryGetObject(b.Value, out _));
        Assert.All(table.Objects, o => Assert.Null(o));
    }

    [Fact]
    public void NullMayBeBoundAndFullTableRefuses()
    {
        var table = new Object2Id<string>("test");
        Assert.True(table.TryBind(null, out FastId nullBound));
        Assert.True(table.TryGetObject(nullBound, out string? value));
        Assert.Null(value);

        // The null already holds one place, so counting from 1 brings the table to FastId.Max
        // bindings.
        for (int i = 1; i < FastId.Max; i++)
        {
            Assert.True(table.TryBind("x", out _));
        }

        Assert.False(table.TryBind("overflow", out FastId refused));
        Assert.Equal(0u, refused.Value);
    }

    [Fact]
    public void CopiesShareTheirTable()
    {
        var table = new Object2Id<string>("test");
        Object2Id<string> copy = table;
        // The binding goes in through one variable and is read through the other, so assignment
        // must not duplicate the storage.
        copy.TryBind("shared", out FastId id);

        Assert.True(table.TryGetObject(id, out string? value));
        Assert.Equal("shared", value);
    }
}
