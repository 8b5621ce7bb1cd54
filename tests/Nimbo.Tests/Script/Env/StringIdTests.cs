/*
 * Checks the script table __NimboString, which turns strings into integer ids and back. Calling it
 * registers a string, with an optional mode that chooses how the id is made, while indexing it
 * only looks up, by name or by id. The tests cover both directions, the engine hash modes, the
 * refusals and a clash of ids. Two of them replace static hooks of LuaEnv and must put them back
 * in a finally block, since every later host would use them too.
 */
using System;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Script.Env;

[Collection(BridgeHost.Collection)]
public class StringIdTests
{
    [Fact]
    public void Registering_gives_an_id_both_ways_and_the_first_mode_fixes_it()
    {
        using var host = new BridgeHost();
        // The second call asks for another mode but gets the first id back: a string that is
        // already registered is not hashed again.
        host.Run("id = __NimboString('hero_run') again = __NimboString('hero_run', StringIdMode.__Static.AnimatorKey)");
        Assert.Equal(host.Eval("id"), host.Eval("again"));
        Assert.Equal("hero_run", host.Eval("__NimboString[id]"));
        Assert.Equal(host.Eval("id"), host.Eval("__NimboString.hero_run"));
        Assert.Equal("nil", host.Eval("__NimboString.never_registered"));
    }

    [Fact]
    public void Animator_and_shader_modes_give_the_engine_hashes()
    {
        using var host = new BridgeHost();
        host.Run("a = __NimboString('Attack', StringIdMode.__Static.AnimatorKey) s = __NimboString('_TintColor', StringIdMode.__Static.ShaderProperty)");
        // The expected ids come from the engine's own functions on the host side, so a script can
        // pass them where the engine wants a hash.
        Assert.Equal(Animator.StringToHash("Attack").ToString(), host.Eval("a"));
        Assert.Equal(Shader.PropertyToID("_TintColor").ToString(), host.Eval("s"));
    }

    [Fact]
    public void Every_exported_class_name_is_registered_after_start()
    {
        using var host = new BridgeHost();
        // The delegate's name holds spaces, commas and angle brackets, so it has to be looked up
        // with a quoted key, not with a dot.
        foreach (string name in new[] { "LuaEnv", "StringIdMode", "System.Func<IntPtr, int> <- ( func, arg1, ... )", "Test.Probe" })
            Assert.Equal("number", host.Eval("type(__NimboString['" + name + "'])"));
    }

    /// <summary>
    /// The string is argument 2 because calling a table through its metamethod puts the table
    /// itself in slot 1. 12345 is refused although Lua would readily convert it to a string.
    /// </summary>
    [Theory]
    [InlineData("{}", "栈数据 type: LUA_TTABLE / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("12345", "栈数据 type: LUA_TNUMBER / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("'odd_mode', 3", "不认识的转id模式！3 / odd_mode")]
    public void A_refused_registration_logs_and_returns_nothing(string arguments, string message)
    {
        using var host = new BridgeHost();
        host.ClearLog();
        host.Run("r = table.pack(__NimboString(" + arguments + "))");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Contains(host.Errors, e => e.StartsWith(message));
    }

    [Fact]
    public void An_unknown_mode_also_reports_the_failed_registration()
    {
        using var host = new BridgeHost();
        host.ClearLog();
        host.Run("__NimboString('odd_mode', 3)");
        // Besides the message about the mode, a second line names the string and carries the
        // script's stack, which leads to the caller.
        Assert.Contains(host.Errors, e => e.StartsWith("注册字符串失败！odd_mode") && e.Contains("stack traceback"));
    }

    [Fact]
    public void A_colliding_id_is_refused_and_both_strings_keep_their_state()
    {
        using var host = new BridgeHost();
        host.Run("taken = __NimboString('first')");
        int takenId = int.Parse(host.Eval("taken"));
        var previous = LuaEnv.AnimatorKeyHash;
        // The hash now gives the id of 'first' for any string, which forces a clash without
        // searching for two strings that really collide.
        LuaEnv.AnimatorKeyHash = _ => takenId;
        try
        {
            host.ClearLog();
            host.Run("r = table.pack(__NimboString('second', StringIdMode.__Static.AnimatorKey))");
        }
        finally
        {
            LuaEnv.AnimatorKeyHash = previous;
        }

        Assert.Equal("0", host.Eval("r.n"));
        Assert.Contains(host.Exceptions, e => e.Contains("stringid已注册！first / second"));
        Assert.Equal("first", host.Eval("__NimboString[taken]"));
        // The refused string must be absent from the script's view and from the host's dictionary;
        // an entry in just one would leave the two out of step.
        Assert.Equal("nil", host.Eval("__NimboString.second"));
        Assert.False(host.Env.String2Id!.ContainsKey("second"));
    }

    [Fact]
    public void Starting_while_the_global_exists_fails_the_start()
    {
        // The hook must be set before the host is built, because it runs during the start. It puts
        // the number 1 under the global's name, so the start finds the name taken.
        LuaEnv.StartHook = l =>
        {
            RuVev.Lua.lua.luaA_pushint32(l, 1);
            RuVev.Lua.lua.luaA_setglobal(l, LuaEnv.NimboStringGlobalName);
        };
        try
        {
            using var host = new BridgeHost();
            // The constructor does not throw on a failed start. It leaves LuaEnv not ready and
            // keeps the reason in CreationFailure.
            Assert.False(LuaEnv.IsReady);
            Assert.Contains("全局表已存在！__NimboString", host.CreationFailure);
        }
        finally
        {
            LuaEnv.StartHook = null;
        }
    }
}
