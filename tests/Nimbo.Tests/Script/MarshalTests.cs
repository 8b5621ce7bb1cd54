/*
 * Checks how script arguments are turned into host values, run through a BridgeHost's Lua state
 * against the registered class Test.Probe. A call that fails must give the script no results,
 * leave the chunk running, and show its text in the host's logs or thrown errors. Scripts store
 * results in globals, which Eval then reads back as text.
 */
using Lua4Nimbo;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script;

[Collection(BridgeHost.Collection)]
public class MarshalTests
{
    [Fact]
    public void A_wrong_argument_clears_the_stack_logs_the_traceback_and_returns_nothing()
    {
        using var host = new BridgeHost();
        host.ClearLog();
        // table.pack records the number of results in n, so 0 proves that nothing came back, which
        // a plain assignment could not tell from nil.
        host.Run("r = table.pack(S('Test.Probe').Take(5, 'extra')) after = 'still running'");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Equal("still running", host.Eval("after"));
        Assert.Contains(host.Exceptions, e => e.StartsWith(
            "System.Exception: 栈数据 typr: LUA_TNUMBER / idx: 1 / top: 2 类型不匹配！期望：Nimbo.Tests.Support.Probe\nstack traceback:"));
        Assert.Contains("栈数据 typr: LUA_TNUMBER / idx: 1 / top: 2 类型不匹配！期望：Nimbo.Tests.Support.Probe", host.Thrown);
    }

    [Fact]
    public void An_instance_function_without_its_object_fails_with_the_absent_type()
    {
        using var host = new BridgeHost();
        host.ClearLog();
        host.Run("r = table.pack(__ImportClass['Test.Probe'].__Instance.GetValue())");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Contains("栈数据 typr: LUA_TNONE / idx: 1 / top: 0 类型不匹配！期望：Nimbo.Tests.Support.Probe", host.Thrown);
    }

    [Fact]
    public void A_string_id_argument_must_be_registered()
    {
        using var host = new BridgeHost();
        Assert.Equal("LuaEnv", host.Eval("S('Test.Probe').NameOf(__NimboString.LuaEnv)"));
        host.ClearLog();
        // The type is right but the id is unknown, so the thrown text shows LUA_TNUMBER as both
        // found and expected; the separate error line names the 12.
        host.Run("r = table.pack(S('Test.Probe').NameOf(12))");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Contains("字符串id不存在！12", host.Errors);
        Assert.Contains("栈数据 type: LUA_TNUMBER / idx: 1 / top: 1 类型不匹配！期望：LUA_TNUMBER", host.Thrown);

        host.ClearLog();
        // Called directly, with no argument pushed for it: the read fails without the log line
        // that the unregistered 12 produced.
        Assert.False(ObjectHelper.ToStringById(host.L, 1, out _));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Class_names_and_string_ids_resolve_through_the_facade()
    {
        using var host = new BridgeHost();
        Assert.True(ObjectHelper.TryString2Type("Test.Probe", out var type));
        Assert.Equal(typeof(Probe), type);
        Assert.False(ObjectHelper.TryString2Type("No.Such.Class", out type));
        Assert.Null(type);
        Assert.True(ObjectHelper.TryString2Id("LuaEnv", out int id));
        Assert.Equal(host.Eval("__NimboString.LuaEnv"), id.ToString());
        Assert.Equal(0, lua.luaA_gettop(host.L));
    }
}
