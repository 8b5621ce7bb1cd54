using System;
using System.Globalization;
using Lua4Nimbo.NimboClass.System;
using RuVev.Lua;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "GMInterface": the scripts' handlers for an outside debug-command tool.</summary>
[ScriptClass(typeof(GMInterface), "GMInterface")]
public static partial class GMInterfaceProxy
{
    private const string ActionStringName = "System.Action<System.String>";

    // Hand-written: a wrong object is named by the script name, not the class's full name.
    /// <summary>
    /// Adds a handler that an outside debug-command tool calls with a command's text; the host itself never calls it.
    /// </summary>
    [ScriptSignature("function(string) handler (not kept)", "0")]
    [ScriptInstance, HandWritten]
    private static int AddFunc(IntPtr l)
    {
        GMInterface? self = Self(l);
        ActionStringWrap handler = ProxyHelper.CheckFunction<ActionStringWrap>(l, 2, ActionStringName);
        Live(self).AddFunc(handler!);
        return 0;
    }

    /// <summary>
    /// Hands the outcome to the outside tool's answer handler; the host sets none, so nothing happens.
    /// </summary>
    [ScriptSignature("bool success", "0")]
    [ScriptInstance, HandWritten]
    private static int RespFunc(IntPtr l)
    {
        Live(Self(l)).RespFunc(lua.luaA_toboolean(l, 2) != 0);
        return 0;
    }

    /// <summary>
    /// Sets the one handler (replacing the last) that an outside tool calls with script text to run; the host itself
    /// never calls it.
    /// </summary>
    [ScriptSignature("function(string) handler (not kept)", "0")]
    [ScriptInstance, HandWritten]
    private static int AddRunLuaFunc(IntPtr l)
    {
        GMInterface? self = Self(l);
        ActionStringWrap handler = ProxyHelper.CheckFunction<ActionStringWrap>(l, 2, ActionStringName);
        Live(self).AddRunLuaFunc(handler!);
        return 0;
    }

    // Nil reads as no object, refused by Live once the later arguments are read, as in the generated functions.
    private static GMInterface? Self(IntPtr l)
    {
        if (!ObjectHelper.ToObject(l, 1, out GMInterface? self))
            throw new ArgumentException(NotTheHookComponent(l));
        return self;
    }

    /// <summary>The object rule's mismatch text, naming the class by its script name rather than its full name.</summary>
    private static string NotTheHookComponent(IntPtr l) =>
        string.Format(CultureInfo.InvariantCulture, "栈数据 typr: {0} / idx: {1} / top: {2} 类型不匹配！期望：{3}", (BasicType)lua.luaA_type(l, 1), 1,
            lua.luaA_gettop(l), "GMInterface");
}
