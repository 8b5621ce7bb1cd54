using System;
using Lua4Nimbo;
using Nimbo.Tests.Bridge;
using Nimbo.Tests.Dispatcher;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings8;

/// <summary>
/// A script environment with every registered binding class, a dispatcher for worker results, and a persistent
/// data folder of its own. Scripts call the bindings through <c>S(name)</c>; <see cref="Fails"/> runs a call that
/// must end in the error return.
/// </summary>
internal sealed class BindingScene : IDisposable
{
    private readonly TempFolder data = new();

    /// <param name="extraClasses">Test-only binding classes registered after the fixed list.</param>
    public BindingScene(params Action<ClassInfo>[] extraClasses)
    {
        Application.SetPersistentDataPath(data.Path);
        Lua4Nimbo.DataCache.Forget();
        Dispatcher = new DispatcherFixture();
        Host = new BridgeHost(true, extraClasses);
        Assert.Null(Host.CreationFailure);
    }

    public BridgeHost Host { get; }

    public DispatcherFixture Dispatcher { get; }

    public string DataPath => data.Path;

    public string this[string relative] => data[relative];

    public string Eval(string expression) => Host.Eval(expression);

    public void Run(string code) => Host.Run(code);

    /// <summary>
    /// Runs a call that must fail: no results reach the script, the stack is left empty by the error return, and
    /// the logged exception carries the script traceback. Gives the failure's text.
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

    /// <summary>The type-mismatch text of the binding family for a value of the given script type.</summary>
    public static string Mismatch(string luaType, int idx, int top, string expected) =>
        "栈数据 type: " + luaType + " / idx: " + idx + " / top: " + top + " 类型不匹配！期望：" + expected;

    public static string ClassMismatch(string luaType, int idx, int top, string expected) =>
        "栈数据 typr: " + luaType + " / idx: " + idx + " / top: " + top + " 类型不匹配！期望：" + expected;

    public void Dispose()
    {
        Host.Dispose();
        Dispatcher.Dispose();
        Lua4Nimbo.DataCache.Forget();
        Application.SetPersistentDataPath(null);
        data.Dispose();
    }
}
