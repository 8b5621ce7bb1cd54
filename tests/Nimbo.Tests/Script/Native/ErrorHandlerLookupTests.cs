/*
 * Makes script callbacks fail on purpose and compares the one reported message with the handler in
 * force at that moment. FailingCall goes through LuaHelper.SCall with a standard handler pushed by
 * hand; the frame test goes through a registered late update event. Both paths must pick up a
 * change to the global without any new registration, and fall back to the standard traceback when
 * it is no function.
 */
using Lua4Nimbo;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

/// <summary>
/// Script callbacks use the scripts' "__err_msg_handler" as it stands at each call: set, replaced, removed, not a
/// function, or served by a metatable of the global table.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class ErrorHandlerLookupTests
{
    /// <summary>
    /// Loads a chunk named f that raises, so the message starts with its position, "f:1: boom", and
    /// returns the single report of that call. Earlier reports are cleared first, or Single would
    /// fail.
    /// </summary>
    private static string FailingCall(BridgeHost host)
    {
        var l = host.L;
        int top = lua.luaA_gettop(l);
        int errfunc = lua.PushCClosure(l, lua.LuaErrorHandler, 0);
        Assert.Equal(0, lua.luaA_loadstring(l, "error('boom')", "=f"));
        host.Reported.Clear();
        Assert.False(LuaHelper.SCall(l, 0, 0, errfunc, null));
        // The failed call removes the function and its error; the one extra slot is the handler
        // pushed above, which the caller has to drop.
        Assert.Equal(top + 1, lua.luaA_gettop(l));
        lua.luaA_settop(l, top);
        return Assert.Single(host.Reported);
    }

    [Fact]
    public void EachCallSeesTheHandlerAsTheScriptsLastSetIt()
    {
        using var host = new BridgeHost();
        Assert.Contains("stack traceback", FailingCall(host));
        host.Run("__err_msg_handler = function(m) return 'first: ' .. m end");
        Assert.Equal("first: f:1: boom", FailingCall(host));
        host.Run("__err_msg_handler = function(m) return 'second: ' .. m end");
        Assert.Equal("second: f:1: boom", FailingCall(host));
        host.Run("__err_msg_handler = 42");
        Assert.StartsWith("f:1: boom\nstack traceback", FailingCall(host));
        host.Run("__err_msg_handler = nil");
        Assert.StartsWith("f:1: boom\nstack traceback", FailingCall(host));
    }

    [Fact]
    public void AHandlerFromTheGlobalTablesMetatableIsUsed()
    {
        using var host = new BridgeHost();
        // Lua asks __index only for a key the table lacks, so the raw value set further down hides
        // this one.
        host.Run("setmetatable(_G, { __index = function(t, k) if k == '__err_msg_handler' then " +
                 "return function(m) return 'meta: ' .. m end end end })");
        try
        {
            Assert.Equal("meta: f:1: boom", FailingCall(host));
            host.Run("rawset(_G, '__err_msg_handler', function(m) return 'raw: ' .. m end)");
            Assert.Equal("raw: f:1: boom", FailingCall(host));
        }
        finally
        {
            // Taken off even when an assertion fails, so nothing run later on this state finds the
            // fallback.
            host.Run("setmetatable(_G, nil)");
        }
    }

    // A callback without arguments is called in one native call; it sees the handler the same way.
    [Fact]
    public void AFrameCallbackSeesTheHandlerAsTheScriptsLastSetIt()
    {
        using var host = new BridgeHost();
        // Level 0 adds no position, so the reports here start with "boom" and not "f:1: boom".
        host.Run("LuaEnv.__Static.AddLateUpdateEvent(function() error('boom', 0) end)");
        string Frame()
        {
            host.Reported.Clear();
            int top = RuVev.Lua.lua.luaA_gettop(host.L);
            BridgeHost.Frame();
            Assert.Equal(top, RuVev.Lua.lua.luaA_gettop(host.L));
            return Assert.Single(host.Reported);
        }

        Assert.StartsWith("boom\nstack traceback", Frame());
        host.Run("__err_msg_handler = function(m) return 'first: ' .. m end");
        Assert.Equal("first: boom", Frame());
        host.Run("__err_msg_handler = 'not a function'");
        Assert.StartsWith("boom\nstack traceback", Frame());
        // The string set before is still in the table and would hide __index, so the chunk also
        // sets the global to nil.
        host.Run("setmetatable(_G, { __index = function(t, k) if k == '__err_msg_handler' then " +
                 "return function(m) return 'meta: ' .. m end end end }) __err_msg_handler = nil");
        try
        {
            Assert.Equal("meta: boom", Frame());
        }
        finally
        {
            host.Run("setmetatable(_G, nil)");
        }
    }
}
