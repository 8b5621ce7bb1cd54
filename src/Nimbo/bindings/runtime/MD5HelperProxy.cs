/*
 * Gives Lua scripts MD5 digests of a file or of a string, both returned as text. The file variant
 * maps the script's path through IOEx.ScriptReadPath first, and the string variant hashes the
 * bytes without copying them into a managed array.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.SystemExt;

/// <summary>
/// Script class "SystemExt.MD5Helper": digests as 32 upper-case hexadecimal digits. A script string is digested
/// as the bytes it holds, read in place.
/// </summary>
public static unsafe class MD5HelperProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("ComputeFileHash", &ComputeFileHash));
        info.StaticMethods.Add(new MethodInfo("ComputeHash", &ComputeHash));
        info.Type = typeof(global::SystemExt.MD5Helper);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ComputeFileHash(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, global::SystemExt.MD5Helper.ComputeFileHash(global::IOEx.ScriptReadPath(ProxyHelper.CheckString(l, 1))));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ComputeHash(IntPtr l)
    {
        try
        {
            global::SystemExt.BytesPtr data = ProxyHelper.CheckBytesView(l, 1);
            // The span points into memory that Lua owns and stays valid only while the string
            // does. The string is still argument 1 on the stack during this call, and the digest
            // is finished before anything is pushed, so the pointer must not be kept beyond this
            // method.
            ProxyHelper.PushString(l, global::SystemExt.MD5Helper.ComputeHash(new ReadOnlySpan<byte>((void*)data.Ptr, data.Length)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
