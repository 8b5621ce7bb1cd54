using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;
using Variant = global::RuVev.ShaderVariantInfo;
using WarmUp = global::RuVev.ShaderWarmUp;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>
/// Script class "ShaderWarmUp". No binding hands scripts a list of variants, so from a script only nil reaches the
/// list argument and the call fails; the warm-up is fed from host code.
/// </summary>
public static unsafe class ShaderWarmUpProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.InstanceMethods.Add(new MethodInfo("AddWrapQueueImpl", &AddWrapQueueImpl));
        info.Type = typeof(WarmUp);
        info.CustomName = "ShaderWarmUp";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddWrapQueueImpl(IntPtr l)
    {
        try
        {
            WarmUp? self = ProxyHelper.CheckObject<WarmUp>(l, 1);
            IList<Variant>? shaders = ProxyHelper.CheckObject<IList<Variant>>(l, 2);
            // Only host code can hold a list here, so copying one that is not already a List costs scripts nothing.
            self!.AddWrapQueueImpl(shaders == null ? null! : shaders as List<Variant> ?? new List<Variant>(shaders));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
