using System;
using System.Threading;
using Lua4Nimbo;
using Nimbo.Tests.Bridge;
using NimboEngine;
using RuVev;
using RuVev.Lua;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings9;

/// <summary>
/// A started script environment with a dispatcher for worker completions, plus the few script-side helpers the
/// binding tests share: <c>pack(...)</c> keeps every result with its count, <c>hex(s)</c> shows bytes.
/// </summary>
internal sealed class BindingScripts : IDisposable
{
    private const string Helpers = @"
function pack(...) return table.pack(...) end
function hex(s) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end";

    private readonly GameObject dispatcher;

    public BindingScripts(params Action<ClassInfo>[] extraClasses)
    {
        Host = new BridgeHost(true, extraClasses);
        Assert.True(LuaEnv.IsReady, Host.CreationFailure);
        dispatcher = new GameObject("dispatcher");
        dispatcher.AddComponent<Routine>();
        Host.Run(Helpers);
        Host.ClearLog();
    }

    public BridgeHost Host { get; }

    public void Run(string code) => Host.Run(code);

    public string Eval(string expression) => Host.Eval(expression);

    /// <summary>Runs a call that must end in the error return: no result, and the message among those returned.</summary>
    public void AssertFails(string call, string message)
    {
        Host.ClearLog();
        Host.Run("r = pack(" + call + ")");
        Assert.Equal("0", Host.Eval("r.n"));
        Assert.Contains(message, Host.Thrown);
        Assert.Contains(Host.Exceptions, e => e.Contains("stack traceback:"));
    }

    /// <summary>Runs a call that must end in the error return whatever the message.</summary>
    public void AssertFailsAny(string call)
    {
        Host.ClearLog();
        Host.Run("r = pack(" + call + ")");
        Assert.Equal("0", Host.Eval("r.n"));
        Assert.NotEmpty(Host.Thrown);
    }

    /// <summary>Stores bytes as a script string global.</summary>
    public void SetBytes(string name, byte[] bytes)
    {
        lua.luaA_pushbytes(Host.L, bytes, bytes.Length);
        lua.luaA_setglobal(Host.L, name);
    }

    /// <summary>The bytes of a script string global.</summary>
    public byte[] GetBytes(string name)
    {
        lua.luaA_getglobal(Host.L, name);
        Assert.True(lua.TryToBytes(Host.L, -1, out byte[]? bytes));
        lua.luaA_settop(Host.L, -2);
        return bytes!;
    }

    /// <summary>Steps frames, running the script condition after each, until it is true; bounded.</summary>
    public void PumpUntil(string condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Host.Eval(condition) == "true")
                return;
            BridgeHost.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.Fail("never became true: " + condition);
    }

    public void Dispose()
    {
        if (Object.IsAlive(dispatcher))
            Object.DestroyImmediate(dispatcher);
        Host.Dispose();
    }
}
