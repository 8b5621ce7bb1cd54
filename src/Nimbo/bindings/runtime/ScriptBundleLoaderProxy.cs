using System;
using System.IO;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NimboEngine;
using RuVev.Lua;
using SystemExt;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "ScriptBundleLoader": the bundle loader's folders and the name of its update-in-progress
/// preference. The update folder is removed with everything in it when an update fails, so scripts may point it
/// only at a folder below the persistent data folder; any other value is refused and the old one kept.
/// </summary>
public static unsafe class ScriptBundleLoaderProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("GetUpdatingKey", &GetUpdatingKey));
        info.StaticMethods.Add(new MethodInfo("SetUpdatingKey", &SetUpdatingKey));
        info.StaticMethods.Add(new MethodInfo("GetBundleInstallPath", &GetBundleInstallPath));
        info.StaticMethods.Add(new MethodInfo("SetBundleInstallPath", &SetBundleInstallPath));
        info.StaticMethods.Add(new MethodInfo("GetBundleUpdatePath", &GetBundleUpdatePath));
        info.StaticMethods.Add(new MethodInfo("SetBundleUpdatePath", &SetBundleUpdatePath));
        info.StaticMethods.Add(new MethodInfo("GetAssetDownLoadPath", &GetAssetDownLoadPath));
        info.StaticMethods.Add(new MethodInfo("SetAssetDownLoadPath", &SetAssetDownLoadPath));
        info.StaticMethods.Add(new MethodInfo("GetSubPackPath", &GetSubPackPath));
        info.StaticMethods.Add(new MethodInfo("SetSubPackPath", &SetSubPackPath));
        info.Type = typeof(ScriptBundleLoader);
        info.CustomName = "ScriptBundleLoader";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetUpdatingKey(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, ScriptBundleLoader.UpdatingKey);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetUpdatingKey(IntPtr l)
    {
        try
        {
            ScriptBundleLoader.UpdatingKey = ProxyHelper.CheckString(l, 1);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetBundleInstallPath(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, ScriptBundleLoader.BundleInstallPath);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetBundleInstallPath(IntPtr l)
    {
        try
        {
            ScriptBundleLoader.BundleInstallPath = ProxyHelper.CheckString(l, 1);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetBundleUpdatePath(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, ScriptBundleLoader.BundleUpdatePath);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetBundleUpdatePath(IntPtr l)
    {
        try
        {
            ScriptBundleLoader.BundleUpdatePath = CheckUpdateFolder(ProxyHelper.CheckString(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetAssetDownLoadPath(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, ScriptBundleLoader.AssetDownLoadPath);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetAssetDownLoadPath(IntPtr l)
    {
        try
        {
            ScriptBundleLoader.AssetDownLoadPath = ProxyHelper.CheckString(l, 1);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetSubPackPath(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, ScriptBundleLoader.SubPackPath);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetSubPackPath(IntPtr l)
    {
        try
        {
            ScriptBundleLoader.SubPackPath = ProxyHelper.CheckString(l, 1);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// The folder as given, when it is a full path strictly below the persistent data folder. A relative path would
    /// be deleted relative to the working folder, and the persistent data folder itself holds the preferences and
    /// logs, so both are refused like a folder outside.
    /// </summary>
    private static string CheckUpdateFolder(string path)
    {
        string persistent = Application.persistentDataPath;
        if (!Path.IsPathFullyQualified(path)
            || !PathGuard.TryResolve(persistent, path, out string full)
            || string.Equals(Path.TrimEndingDirectorySeparator(full),
                Path.TrimEndingDirectorySeparator(Path.GetFullPath(persistent)), StringComparison.Ordinal))
        {
            throw new UnauthorizedAccessException(PathGuard.EscapeMessage + path
                + " (the bundle update folder is deleted with everything in it, so it must be a full path below "
                + persistent + ")");
        }

        return path;
    }
}
