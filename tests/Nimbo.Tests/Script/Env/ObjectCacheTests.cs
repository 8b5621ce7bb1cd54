/*
 * Checks the cache that gives each host object one script handle: identity, slot reuse, serial
 * ids, type checks on reading back, and what happens around garbage collection. Each test builds
 * its own BridgeHost, brings objects in with SetGlobal, a push helper or a script constructor, and
 * reads the outcome as text through Eval or as index and id through LayerOf. ClearLog is called
 * just before a step whose messages matter, so that the asserted lines come from that step. The
 * tests that depend on finalisers call CollectScript at exact points, and the order of those calls
 * is part of what they check.
 */
using System;
using System.Reflection;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Env;

[Collection(BridgeHost.Collection)]
public class ObjectCacheTests
{
    [Fact]
    public void One_object_keeps_one_handle_while_scripts_hold_it_even_across_a_collection()
    {
        using var host = new BridgeHost();
        var probe = new Probe { Value = 3 };
        host.SetGlobal("a", probe);
        host.SetGlobal("b", probe);
        host.SetGlobal("other", new Probe());
        Assert.Equal("true", host.Eval("rawequal(a, b)"));
        Assert.Equal("false", host.Eval("rawequal(a, other)"));

        // Dropping b leaves a as the one holder. The collection must not take the cache entry with
        // it, or c would come back as a second handle for the same probe.
        host.Run("b = nil");
        host.CollectScript();
        host.SetGlobal("c", probe);
        Assert.Equal("true", host.Eval("rawequal(a, c)"));
        Assert.Equal("3", host.Eval("a:GetValue()"));
    }

    [Fact]
    public void An_engine_object_is_one_handle_by_instance_id_and_a_destroyed_one_is_nil()
    {
        using var host = new BridgeHost();
        var gadget = new Gadget("lamp");
        host.SetGlobal("g1", gadget);
        host.SetGlobal("g2", gadget);
        Assert.Equal("true", host.Eval("rawequal(g1, g2)"));
        Assert.Equal("lamp", host.Eval("g1:GetName()"));

        // The C# variable still refers to the gadget after this, so only the destroyed state of
        // the engine object can turn the next push into nil.
        NimboEngine.Object.DestroyImmediate(gadget);
        host.SetGlobal("g3", gadget);
        Assert.Equal("nil", host.Eval("g3"));
    }

    [Fact]
    public void A_push_between_collection_and_finaliser_makes_a_new_record_that_outlives_the_old_finaliser()
    {
        using var host = new BridgeHost();
        // Lua finalises in the reverse order of marking, so the table's __gc runs while the old
        // handle is dead to the cache but not yet finalised. Held() pushes the same probe in that
        // gap and must get a new record.
        host.Run(@"
            do
              local h = S('Test.Probe').New(7)
              S('Test.Probe').Take(h)
            end
            -- made after the handle, so finalised before it: the handle is out of the weak table by then
            setmetatable({}, { __gc = function() again = S('Test.Probe').Held() end })");
        host.ClearLog();
        host.CollectScript();
        Assert.Empty(host.Errors);
        // The old handle's finaliser has run by now. Had it removed the record by object alone,
        // again would be unusable, and the push below would make a different handle.
        Assert.Equal("7", host.Eval("again:GetValue()"));
        host.SetGlobal("same", TestClasses.Received!);
        Assert.Equal("true", host.Eval("rawequal(again, same)"));
    }

    [Fact]
    public void A_handle_whose_slot_was_freed_and_reused_is_refused()
    {
        using var host = new BridgeHost();
        // The holder is marked for finalisation before the handle exists, so the handle is
        // finalised first and its slot freed. The holder's __gc then brings the dead handle back
        // as the global stale.
        host.Run(@"
            do
              local holder = setmetatable({}, { __gc = function(t) stale = t.h end })
              holder.h = S('Test.Probe').New(1)
            end");
        host.CollectScript();
        host.Run("fresh = S('Test.Probe').New(2)");
        // Precondition for the rest: fresh must sit in the very slot that stale still points at,
        // so that only the id can tell them apart.
        Assert.Equal(host.LayerOf("stale").Index, host.LayerOf("fresh").Index);

        host.ClearLog();
        // table.pack counts the results, so n = 0 proves that the call returned nothing at all,
        // which a returned nil would not (n = 1).
        host.Run("r = table.pack(stale:GetValue())");
        Assert.Equal("0", host.Eval("r.n"));
        var staleLayer = host.LayerOf("stale");
        var freshLayer = host.LayerOf("fresh");
        // The message gives the stale id, then the id now in the slot, and describes the present
        // occupant, which is why it ends in probe 2 and not probe 1.
        Assert.Contains(string.Format("id不匹配！id: {0}/{1}  index: {2}  type: Nimbo.Tests.Support.Probe/probe 2", staleLayer.Id, freshLayer.Id, freshLayer.Index),
            host.Errors);
        Assert.Contains(host.Thrown, m => m.StartsWith("栈数据 typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：Nimbo.Tests.Support.Probe"));
    }

    [Theory]
    [InlineData("nil", true)]
    [InlineData("42", false)]
    [InlineData("{}", false)]
    [InlineData("io.stdout", false)]
    public void Plain_values_read_as_no_object_without_a_log_line(string expression, bool ok)
    {
        using var host = new BridgeHost();
        host.Run("v = " + expression);
        lua.luaA_getglobal(host.L, "v");
        host.ClearLog();
        Assert.Equal(ok, host.Env.LuaEnvToObject(host.L, -1, out object? obj));
        Assert.Null(obj);
        // One past the top is an empty stack position. It reads as a failure, unlike an explicit
        // nil, which succeeds with a null object.
        Assert.False(host.Env.LuaEnvToObject(host.L, lua.luaA_gettop(host.L) + 1, out obj));
        Assert.Empty(host.Errors);
        // Index -2 makes the second value from the top the new top, which pops the one value
        // pushed by luaA_getglobal.
        lua.luaA_settop(host.L, -2);
    }

    [Fact]
    public void A_handle_reads_as_its_base_class_or_interface_but_not_as_an_unrelated_class()
    {
        using var host = new BridgeHost();
        var derived = new DerivedProbe { Value = 5 };
        host.SetGlobal("d", derived);
        host.SetGlobal("sq", new Square());
        host.Run("S('Test.Probe').Take(d)");
        Assert.Same(derived, TestClasses.Received);
        host.Run("S('Test.Probe').TakeShape(sq)");
        Assert.IsType<Square>(TestClasses.Received);

        host.ClearLog();
        // Speak is taken from Dog's own method table and given d as self, so the call reaches
        // Dog's type check with a live handle of another class.
        host.Run("r = table.pack(__ImportClass['Nimbo.Tests.Support.Dog'].__Instance.Speak(d))");
        Assert.Equal("0", host.Eval("r.n"));
        var layer = host.LayerOf("d");
        Assert.Contains(string.Format("类型不匹配！期望: Nimbo.Tests.Support.Dog,  实际: DerivedProbe  index: {0}  id: {1}", layer.Index, layer.Id), host.Errors);
    }

    [Fact]
    public void Only_an_exported_exact_class_can_be_pushed_and_an_engine_object_needs_an_instance_id()
    {
        using var host = new BridgeHost();
        host.ClearLog();
        // The height is taken before both refused pushes and compared at the end: a push that
        // returns false must leave nothing on the stack.
        int top = lua.luaA_gettop(host.L);
        Assert.False(ObjectHelper.PushObject(host.L, new Unexported()));
        Assert.Contains("类型不存在！Nimbo.Tests.Support.Unexported", host.Errors);

        var gadget = new Gadget("ghost");
        // A zero instance id is set by reflection because the field is private. The gadget is not
        // destroyed here, yet the push reports it as destroyed.
        typeof(NimboEngine.Object).GetField("instanceId", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(gadget, 0);
        Assert.False(ObjectHelper.PushNimboObject(host.L, gadget));
        Assert.Contains("NimboObject对象已被销毁！Gadget", host.Errors);
        Assert.Equal(top, lua.luaA_gettop(host.L));
    }

    /// <summary>
    /// The next serial is the last one plus one, with zero left out: int.MaxValue overflows to
    /// int.MinValue, -1 would give 0 and so moves on to 1, and 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    public void Serials_skip_zero_and_wrap_through_the_negatives(int last, int expected)
    {
        using var host = new BridgeHost();
        host.Env.LastObjectId = last;
        host.SetGlobal("p", new Probe());
        Assert.Equal(expected, host.LayerOf("p").Id);
        // A handle with a negative id must work like any other, so the sign cannot serve as a mark
        // of invalidity.
        Assert.Equal("0", host.Eval("p:GetValue()"));
    }

    [Fact]
    public void Freed_slots_are_reused_oldest_first()
    {
        using var host = new BridgeHost();
        host.Run("a = S('Test.Probe').New(1) b = S('Test.Probe').New(2) c = S('Test.Probe').New(3)");
        int ia = host.LayerOf("a").Index, ib = host.LayerOf("b").Index, ic = host.LayerOf("c").Index;
        // One collection per variable fixes the order of release as c, a, b. Clearing all three
        // before a single collection would leave that order to Lua's finalisers.
        host.Run("c = nil");
        host.CollectScript();
        host.Run("a = nil");
        host.CollectScript();
        host.Run("b = nil");
        host.CollectScript();
        host.Run("x = S('Test.Probe').New(4) y = S('Test.Probe').New(5) z = S('Test.Probe').New(6)");
        // The new objects take the slots in the order they were freed: x gets c's, y gets a's, z
        // gets b's. A last-in-first-out list would give b's slot to x.
        Assert.Equal(new[] { ic, ia, ib }, new[] { host.LayerOf("x").Index, host.LayerOf("y").Index, host.LayerOf("z").Index });
    }

    [Fact]
    public void The_text_of_a_handle_carries_its_marker_and_a_table_gets_the_bare_marker()
    {
        using var host = new BridgeHost();
        host.SetGlobal("p", new Probe { Value = 9 });
        Assert.Matches(@"^ostraobj\[-?\d+\]probe 9$", host.Eval("p"));

        host.ClearLog();
        // A table is no handle, so the text stops after the bracketed number, and the type
        // mismatch is logged instead of being raised to the script.
        Assert.Matches(@"^ostraobj\[-?\d+\]$", host.Eval("__ImportClass.__ToString({})"));
        Assert.Contains(host.Errors, e => e.StartsWith("栈数据 type: LUA_TTABLE / idx: 1 / top: 1 类型不匹配！期望：LUA_TUSERDATA"));
    }

    [Fact]
    public void Finalisers_do_nothing_once_the_cache_is_gone()
    {
        using var host = new BridgeHost();
        host.Run("p = S('Test.Probe').New(1)");
        // The cache goes while p is still alive, so the finaliser of p runs later with no cache to
        // release its slot in.
        host.Env.DestroyObjectCache(host.L);
        host.ClearLog();
        host.Run("p = nil");
        host.CollectScript();
        Assert.Empty(host.Errors);
        // The using declaration disposes the host when the method ends, so a cache is put back
        // before that.
        host.Env.InitObjectCache();
    }
}
