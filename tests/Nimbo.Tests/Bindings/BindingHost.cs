using System;
using System.Threading;
using Lua4Nimbo;
using Nimbo.TestSupport;
using Nimbo.Tests.Dispatcher;
using Nimbo.Tests.Support;
using NimboEngine;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Bindings;

/// <summary>What a <see cref="BindingHost"/> sets up around its script environment.</summary>
internal sealed record BindingHostOptions
{
    /// <summary>A persistent data folder of its own, and an empty data cache.</summary>
    public bool DataFolder { get; init; } = true;

    /// <summary>A dispatcher for worker results; it resets the engine first.</summary>
    public bool Dispatcher { get; init; } = true;

    /// <summary>The shell bindings' test classes and script globals (<see cref="ShellClasses"/>).</summary>
    public bool Shell { get; init; }

    /// <summary>For shell tests that run inside a scene fixture of their own: no folder, no dispatcher.</summary>
    public static readonly BindingHostOptions ShellOnly = new() { Shell = true, DataFolder = false, Dispatcher = false };
}

/// <summary>
/// The binding tests' script environment: every registered binding class plus the test classes given, over one
/// <see cref="BridgeHost"/>. Scripts call the bindings through <c>S(name)</c>; <c>pack(...)</c> keeps every result
/// with its count and <c>hex(s)</c> shows bytes. <see cref="Fails(string)"/> is the one check that a call ends in
/// the error return.
/// </summary>
internal sealed class BindingHost : IDisposable
{
    private const string Helpers = @"
function pack(...) return table.pack(...) end
function hex(s) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end";

    private readonly TempFolder? data;
    private readonly DispatcherFixture? dispatcher;

    public BindingHost(params Action<ClassInfo>[] extraClasses) : this(new BindingHostOptions(), extraClasses)
    {
    }

    /// <param name="extraClasses">Test-only binding classes registered after the fixed list.</param>
    public BindingHost(BindingHostOptions options, params Action<ClassInfo>[] extraClasses)
    {
        if (options.DataFolder)
        {
            data = new TempFolder();
            Application.SetPersistentDataPath(data.Path);
            Lua4Nimbo.DataCache.Forget();
        }

        if (options.Dispatcher)
            dispatcher = new DispatcherFixture();
        Host = new BridgeHost(true, options.Shell ? ShellClasses.With(extraClasses) : extraClasses);
        Assert.Null(Host.CreationFailure);
        Host.Run(Helpers);
        if (options.Shell)
            Host.Run(ShellClasses.Prelude);
        Host.ClearLog();
    }

    public BridgeHost Host { get; }

    public DispatcherFixture Dispatcher => dispatcher ?? throw new InvalidOperationException("started without a dispatcher");

    public string DataPath => data!.Path;

    public string this[string relative] => data![relative];

    public string Eval(string expression) => Host.Eval(expression);

    public void Run(string code) => Host.Run(code);

    /// <summary>
    /// Runs a call that must end in the error return: no results reach the script and the logged exception carries
    /// the script traceback. Gives the failure's text.
    /// </summary>
    public string Fails(string call)
    {
        Host.ClearLog();
        Host.Run("r = table.pack(" + call + ")");
        Assert.Equal("0", Host.Eval("r.n"));
        string thrown = Assert.Single(Host.Thrown);
        Assert.Contains(Host.Exceptions, e => e.Contains("stack traceback"));
        return thrown;
    }

    /// <summary>A call that must end in the error return with exactly this text.</summary>
    public void Fails(string call, string message) => Assert.Equal(message, Fails(call));

    /// <summary>The type-mismatch text of the binding family for a value of the given script type.</summary>
    public static string Mismatch(string luaType, int idx, int top, string expected) =>
        "栈数据 type: " + luaType + " / idx: " + idx + " / top: " + top + " 类型不匹配！期望：" + expected;

    public static string ClassMismatch(string luaType, int idx, int top, string expected) =>
        "栈数据 typr: " + luaType + " / idx: " + idx + " / top: " + top + " 类型不匹配！期望：" + expected;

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

    /// <summary>
    /// Steps frames, running the script condition after each, until it is true; bounded by at least
    /// <paramref name="maxFrames"/> frames and the dispatcher fixture's time limit.
    /// </summary>
    public void PumpUntil(string condition, int maxFrames = 3000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || clock.Elapsed < DispatcherFixture.PumpLimit; i++)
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
        Host.Dispose();
        dispatcher?.Dispose();
        if (data != null)
        {
            Lua4Nimbo.DataCache.Forget();
            Application.SetPersistentDataPath(null);
            data.Dispose();
        }
    }
}
