/*
 * Tests two registries that tie Lua values to numeric ids: a list that hands out ids and pushes
 * the value back for them, and a map that gives an object its id. Values are put on the stack of a
 * shared-collection host, registered by stack index, then looked up, removed or collected. An id
 * joins a slot number with a serial, so a reused slot does not bring an old id back to life. The
 * tests also watch the stack top, since a refused call must leave nothing behind.
 */
using System;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Values;

[Collection(BridgeHost.Collection)]
public class ValueListTests
{
    /// <summary>
    /// One step of the serial part of an id: the serial counts from bit 31 up and the slot sits
    /// below it, so serial 2 in slot 2 is 2 * Serial + 2.
    /// </summary>
    private const long Serial = 1L << 31;

    private static LuaValueList NewList(BridgeHost host, bool weak = true)
    {
        // The last serial is static and shared by the lists, so it is set back to 0 to make the
        // ids in the tests predictable.
        LuaValueList.LastId = 0;
        return new LuaValueList("Test", host.L, weak);
    }

    /// <summary>
    /// Pushes the global, registers the value at the top and pops it again, so the stack is as it
    /// was. The list's own hold on the value may be weak, so the global is what keeps it alive.
    /// </summary>
    private static long AddGlobal(BridgeHost host, LuaValueList list, string global, bool rebind = false)
    {
        lua.luaA_getglobal(host.L, global);
        long id = 0;
        Assert.True(list.Add(host.L, -1, out _, ref id, rebind));
        lua.luaA_settop(host.L, -2);
        return id;
    }

    [Fact]
    public void Ids_carry_slot_and_serial_and_a_removed_id_goes_stale()
    {
        using var host = new BridgeHost();
        host.Run("f1 = function() end f2 = function() end f3 = function() end");
        var list = NewList(host);
        int top = lua.luaA_gettop(host.L);

        long first = AddGlobal(host, list, "f1");
        long second = AddGlobal(host, list, "f2");
        Assert.Equal(Serial + 1, first);
        Assert.Equal(2 * Serial + 2, second);
        Assert.Equal(2, list.Count);

        Assert.True(list.Remove(host.L, first, out int freed));
        Assert.Equal(1, freed);
        Assert.Equal(1, list.Count);

        // The freed slot 1 is taken again, but with a later serial, so the new id differs from the
        // first although both name the same slot.
        long third = AddGlobal(host, list, "f3");
        Assert.Equal(1, LuaValueList.SlotOf(third));
        Assert.NotEqual(first, third);

        host.ClearLog();
        Assert.False(list.PushValue(host.L, first, BasicType.LUA_TFUNCTION));
        Assert.Contains("数组索引无效！" + first.ToString("X") + " / 3 / Test", host.Errors);
        Assert.Equal(top, lua.luaA_gettop(host.L));

        Assert.True(list.PushValue(host.L, third, BasicType.LUA_TFUNCTION));
        lua.luaA_getglobal(host.L, "f3");
        // Equal pointers show that the pushed value is the very function f3 and not merely some
        // function.
        Assert.Equal(lua.luaA_topointer(host.L, -1), lua.luaA_topointer(host.L, -2));
        lua.luaA_settop(host.L, top);
    }

    [Fact]
    public void A_collected_value_is_refused_and_its_id_still_releases()
    {
        using var host = new BridgeHost();
        host.Run("f1 = function() end");
        var list = NewList(host);
        long id = AddGlobal(host, list, "f1");
        host.Run("f1 = nil");
        // With the global cleared, only the weak list still refers to the function, so a
        // collection removes it while its slot stays counted.
        host.CollectScript();
        int top = lua.luaA_gettop(host.L);

        host.ClearLog();
        Assert.False(list.PushValue(host.L, id, BasicType.LUA_TFUNCTION));
        Assert.Contains("要压栈的数据类型无效！LUA_TNIL / LUA_TFUNCTION / " + id.ToString("X") + " / Test", host.Errors);
        Assert.Equal(top, lua.luaA_gettop(host.L));
        // Releasing must work without the value, or the slots of collected values could not be
        // given back.
        Assert.True(list.Remove(host.L, id, out _));
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Rebinding_moves_a_value_to_a_new_slot_and_the_old_release_leaves_it_alone()
    {
        using var host = new BridgeHost();
        host.Run("f1 = function() end");
        var list = NewList(host);
        long old = AddGlobal(host, list, "f1");
        // Without rebind the value would keep its place; with it, the same function gets a second
        // id in another slot while the old id is still to be released.
        long renewed = AddGlobal(host, list, "f1", rebind: true);
        Assert.NotEqual(LuaValueList.SlotOf(old), LuaValueList.SlotOf(renewed));

        // The late release of the old id must not wipe the value's lookup entry, which by now
        // points to the renewed slot.
        Assert.True(list.Remove(host.L, old, out _));
        lua.luaA_getglobal(host.L, "f1");
        Assert.True(list.TryGetIndex(host.L, -1, out int slot));
        Assert.Equal(LuaValueList.SlotOf(renewed), slot);
        lua.luaA_settop(host.L, -2);
        Assert.True(list.PushValue(host.L, renewed, BasicType.LUA_TFUNCTION));
        lua.luaA_settop(host.L, -2);
    }

    [Fact]
    public void A_negative_index_names_the_callers_value_not_the_lists_table()
    {
        using var host = new BridgeHost();
        var list = NewList(host);
        lua.luaA_pushstring(host.L, "payload");
        long id = 0;
        // Index -1 counts from the top, so it would name something else once the list pushes its
        // own table; the value read back below proves that the caller's string was stored.
        Assert.True(list.Add(host.L, -1, out _, ref id, false));
        lua.luaA_settop(host.L, -2);
        Assert.True(list.PushValue(host.L, id, BasicType.LUA_TSTRING));
        Assert.Equal("payload", lua.ToStringSafe(host.L, -1));
        lua.luaA_settop(host.L, -2);
    }

    [Fact]
    public void Object_ids_refuse_a_second_registration_and_know_nothing_of_strangers()
    {
        using var host = new BridgeHost();
        var ids = new LuaObj2Id("Ids", host.L);
        host.Run("t1 = {} t2 = {}");
        lua.luaA_getglobal(host.L, "t1");
        Assert.True(ids.Register(host.L, -1, out int id));
        Assert.Equal(1, id);
        Assert.Equal(1, ids.TryGetId(host.L, -1));

        host.ClearLog();
        // A refused registration gives id 0, not the existing id 1, and logs the type found in the
        // table next to the type of the key.
        Assert.False(ids.Register(host.L, -1, out int again));
        Assert.Equal(0, again);
        Assert.Contains("重复注册！LUA_TNUMBER / LUA_TTABLE / -1 / Ids", host.Errors);

        lua.luaA_getglobal(host.L, "t2");
        host.ClearLog();
        Assert.Equal(0, ids.TryGetId(host.L, -1));
        // Asking about an unknown object is an ordinary question: it answers 0 and logs nothing.
        Assert.Empty(host.Errors);
        // Pops both t1 and t2, which were left on the stack for the calls above.
        lua.luaA_settop(host.L, -3);
    }
}
