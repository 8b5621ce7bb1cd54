using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NimboEngine;
using RuVev.Lua;
using SafeArea = global::Lua4Nimbo.Device.Screen;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Device;

/// <summary>Script class "Lua4Nimbo.Device.Screen": the display's rounded corners and cut-out, for safe-area layout.</summary>
public static unsafe class ScreenProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("GetSafeInset", &GetSafeInset));
        info.Type = typeof(SafeArea);
    }

    /// <summary>The query's answer followed by its three outputs: flags, model, scale, then the size's four numbers.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetSafeInset(IntPtr l)
    {
        try
        {
            SafeArea.Specific found = SafeArea.GetSafeInset(out string model, out float scale, out Vector4 size);
            lua.luaA_pushint32(l, (int)found);
            ProxyHelper.PushString(l, model);
            lua.luaA_pushfloat(l, scale);
            ProxyHelper.PushVector4(l, size);
            return 7;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
