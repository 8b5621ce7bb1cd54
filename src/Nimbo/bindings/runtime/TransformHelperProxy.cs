using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.NimboExt;

/// <summary>
/// Script class "TransformHelper": the hierarchy path of a transform. The function sits in the instance table and
/// takes the transform as argument 1, as a method of the transform would; no object of this class exists.
/// </summary>
public static unsafe class TransformHelperProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.InstanceMethods.Add(new MethodInfo("GetHierarchyPath", &GetHierarchyPath));
        info.Type = typeof(global::NimboExt.TransformHelper);
        info.CustomName = "TransformHelper";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetHierarchyPath(IntPtr l)
    {
        try
        {
            var transform = ProxyHelper.CheckObject<Transform>(l, 1) ?? throw new Exception(ObjectHelper.StackTypeError(l, 1, typeof(Transform)));
            var root = ProxyHelper.CheckObject<Transform>(l, 2);
            ProxyHelper.PushString(l, global::NimboExt.TransformHelper.GetHierarchyPath(transform, root));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
