using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>
/// Pass-through class, registered first of all: "__call" on a handle of a host function object that takes the
/// script state runs that function on the calling state with the arguments where they are.
/// </summary>
public static unsafe class Func_IntPtr_Int
{
    public const string ScriptName = "System.Func<IntPtr, int> <- ( func, arg1, ... )";

    public static void __GetInfo(ClassInfo info)
    {
        info.InstanceMethods.Add(new MethodInfo("__call", &Call));
        info.Type = typeof(Func_IntPtr_Int);
        info.CustomName = ScriptName;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Call(IntPtr l)
    {
        try
        {
            if (!ObjectHelper.ToObject(l, 1, out Func<IntPtr, int>? func))
                throw new Exception("参数1不匹配Func<IntPtr,int>对象！");
            return func!(l);
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
