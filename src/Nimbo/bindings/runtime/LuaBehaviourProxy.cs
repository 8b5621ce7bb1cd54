using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;
using LuaBehaviourT = global::Lua4Nimbo.LuaBehaviour.LuaBehaviour;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "Lua4Nimbo.LuaBehaviour.LuaBehaviour": hands a behaviour's script object to scripts.</summary>
public static unsafe class LuaBehaviourProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.InstanceMethods.Add(new MethodInfo("GetLuaObj", &GetLuaObj));
        info.Type = typeof(LuaBehaviourT);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetLuaObj(IntPtr l)
    {
        try
        {
            LuaGlobalRef reference = ProxyHelper.CheckObject<LuaBehaviourT>(l, 1)!.LuaObjRef;
            // A behaviour without a script object (not bound, or its binding failed) gives nil rather than
            // whatever happens to be on top of the stack.
            if (reference.Value == lua.LUA_NOREF || !lua.PushGlobalRef(l, reference.Value, reference.Type))
                lua.luaA_pushnil(l);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
