/*
 * Lets scripts hand their debug-command handlers to a GMInterface object. All functions are
 * instance methods: Self first resolves the receiver at stack index 1, then the argument at index
 * 2 is checked and passed on. The class has no constructor for scripts, so they must be given the
 * object by other host code.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "GMInterface": the scripts' handlers for an outside debug-command tool.</summary>
public static unsafe class GMInterfaceProxy
{
    /// <summary>
    /// Shared by AddFunc and AddRunLuaFunc; it has to name the same delegate type that
    /// ActionStringWrap wraps, one taking a single string.
    /// </summary>
    private const string ActionStringName = "System.Action<System.String>";

    public static void __GetInfo(ClassInfo info)
    {
        info.InstanceMethods.Add(new MethodInfo("AddFunc", &AddFunc));
        info.InstanceMethods.Add(new MethodInfo("RespFunc", &RespFunc));
        info.InstanceMethods.Add(new MethodInfo("AddRunLuaFunc", &AddRunLuaFunc));
        info.Type = typeof(GMInterface);
        info.CustomName = "GMInterface";
    }

    /// <summary>
    /// Resolves the receiver, or throws with the expected class and the state of the stack. A call
    /// written with a dot, as in gm.AddFunc(handler), puts the handler at index 1 and fails here,
    /// with "idx: 1" and "top: 1" in the text.
    /// </summary>
    private static GMInterface Self(IntPtr l)
    {
        if (!ObjectHelper.ToObject(l, 1, out GMInterface? self))
            throw new Exception(NotTheHookComponent(l));
        return self!;
    }

    /// <summary>The object rule's mismatch text, naming the class by its script name rather than its full name.</summary>
    private static string NotTheHookComponent(IntPtr l) =>
        string.Format("栈数据 typr: {0} / idx: {1} / top: {2} 类型不匹配！期望：{3}", (BasicType)lua.luaA_type(l, 1), 1,
            lua.luaA_gettop(l), "GMInterface");

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddFunc(IntPtr l)
    {
        try
        {
            // The receiver is resolved before the function is checked, so a wrong receiver is what
            // gets reported when both are bad.
            GMInterface self = Self(l);
            self.AddFunc(ProxyHelper.CheckFunction<ActionStringWrap>(l, 2, ActionStringName)!);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RespFunc(IntPtr l)
    {
        try
        {
            // Index 2 holds the flag, because the receiver occupies index 1.
            Self(l).RespFunc(lua.luaA_toboolean(l, 2) != 0);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddRunLuaFunc(IntPtr l)
    {
        try
        {
            GMInterface self = Self(l);
            // Takes the same kind of handler as AddFunc, but hands it to a separate host method,
            // so the two registrations are not interchangeable.
            self.AddRunLuaFunc(ProxyHelper.CheckFunction<ActionStringWrap>(l, 2, ActionStringName)!);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
