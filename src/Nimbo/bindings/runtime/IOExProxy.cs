/*
 * Offers file and folder operations to scripts as static functions over the host's IOEx. A path
 * from a script first goes through one of two helpers: Read for operations that only look, Guard
 * for those that create, change, move or delete. Only the resolved path is then given to the file
 * system call. The functions that split names skip both helpers, since they handle text alone. A
 * failure at any step is caught in the callback and becomes its return value.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NimboEngine;
using SystemExt;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "IOEx": the file system for scripts. Every path that reaches the file system is taken inside the
/// persistent data folder (a relative path from there) and refused when it leads out of it; the name functions
/// only take text apart and touch no file.
/// </summary>
public static unsafe class IOExProxy
{
    /// <summary>
    /// Whoever adds a function here should route its path through Guard or Read as fits its effect;
    /// nothing in the registration does that for it.
    /// </summary>
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("ExistFile", &ExistFile));
        info.StaticMethods.Add(new MethodInfo("CreateFile", &CreateFile));
        info.StaticMethods.Add(new MethodInfo("GetFileName", &GetFileName));
        info.StaticMethods.Add(new MethodInfo("ExistDir", &ExistDir));
        info.StaticMethods.Add(new MethodInfo("CreateDir", &CreateDir));
        info.StaticMethods.Add(new MethodInfo("GetExtension", &GetExtension));
        info.StaticMethods.Add(new MethodInfo("GetDirName", &GetDirName));
        info.StaticMethods.Add(new MethodInfo("ReadAllBytes", &ReadAllBytes));
        info.StaticMethods.Add(new MethodInfo("WriteAllBytes", &WriteAllBytes));
        info.StaticMethods.Add(new MethodInfo("FileMove", &FileMove));
        info.StaticMethods.Add(new MethodInfo("DirMove", &DirMove));
        info.StaticMethods.Add(new MethodInfo("DirDelete", &DirDelete));
        info.StaticMethods.Add(new MethodInfo("FileDelete", &FileDelete));
        info.StaticMethods.Add(new MethodInfo("GetDirFiles", &GetDirFiles));
        info.StaticMethods.Add(new MethodInfo("ReadAllText", &ReadAllText));
        info.StaticMethods.Add(new MethodInfo("WriteAllText", &WriteAllText));
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.Type = typeof(global::IOEx);
        info.CustomName = "IOEx";
    }

    // Paths follow the file facade's one rule for scripts: reads in the application's folders, writes in the data folder.
    private static string Guard(IntPtr l, int idx) => global::IOEx.ScriptWritePath(ProxyHelper.CheckString(l, idx));

    /// <summary>
    /// Counterpart of Guard for operations that leave the disk unchanged. It checks that the
    /// argument is a string, then lets ScriptReadPath resolve it. Using it for a write would apply
    /// the wrong rule.
    /// </summary>
    private static string Read(IntPtr l, int idx) => global::IOEx.ScriptReadPath(ProxyHelper.CheckString(l, idx));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ExistFile(IntPtr l)
    {
        try
        {
            // Even a mere existence test goes through the read rule, so a path which that rule
            // refuses ends in the catch and not in a plain false.
            lua.luaA_pushboolean(l, global::IOEx.ExistFile(Read(l, 1)) ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int CreateFile(IntPtr l)
    {
        try
        {
            // Creating a file changes the disk, so the write rule applies.
            global::IOEx.CreateFile(Guard(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetFileName(IntPtr l)
    {
        try
        {
            // The text is used as given, without Read or Guard, because no file is opened. The
            // result is therefore not a checked path, and it passes through a helper only when a
            // script hands it to another function.
            ProxyHelper.PushString(l, global::IOEx.GetFileName(ProxyHelper.CheckString(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ExistDir(IntPtr l)
    {
        try
        {
            // Same rule and same 1 or 0 answer as ExistFile, but the host is asked about a folder.
            lua.luaA_pushboolean(l, global::IOEx.ExistDir(Read(l, 1)) ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int CreateDir(IntPtr l)
    {
        try
        {
            // Only the resolved path is passed on, never the raw string from the script.
            global::IOEx.CreateDir(Guard(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetExtension(IntPtr l)
    {
        try
        {
            // Text only, like GetFileName, so no path rule is applied.
            ProxyHelper.PushString(l, global::IOEx.GetExtension(ProxyHelper.CheckString(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetDirName(IntPtr l)
    {
        try
        {
            // The folder part is also plain text; it gets checked when a script passes it on to a
            // function such as ExistDir or GetDirFiles.
            ProxyHelper.PushString(l, global::IOEx.GetDirName(ProxyHelper.CheckString(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ReadAllBytes(IntPtr l)
    {
        try
        {
            // The content is pushed as raw bytes; ReadAllText is the variant that yields a string
            // decoded by the host.
            ProxyHelper.PushBytes(l, global::IOEx.ReadAllBytes(Read(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int WriteAllBytes(IntPtr l)
    {
        try
        {
            // The path is resolved before the content is read from index 2, so a refused path is
            // reported first, and nothing is written unless both arguments pass.
            string path = Guard(l, 1);
            global::IOEx.WriteAllBytes(path, ProxyHelper.CheckBytes(l, 2));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int FileMove(IntPtr l)
    {
        try
        {
            // Both ends use the write rule, the source too, since a move removes it from its old
            // place. A script therefore cannot move a file out of a folder it may only read. Both
            // paths are resolved before the move starts, so a refused target leaves the source
            // where it was.
            string from = Guard(l, 1);
            global::IOEx.FileMove(from, Guard(l, 2));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int DirMove(IntPtr l)
    {
        try
        {
            // As with FileMove, source and target must each pass the write rule before anything is
            // moved.
            string from = Guard(l, 1);
            global::IOEx.DirMove(from, Guard(l, 2));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int DirDelete(IntPtr l)
    {
        try
        {
            // The path is resolved first, so a refused one stops the call before the flag is
            // looked at.
            string path = Guard(l, 1);
            // The second argument goes to the host as a bool, true for any nonzero int from the
            // stack call.
            global::IOEx.DirDelete(path, lua.luaA_toboolean(l, 2) != 0);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int FileDelete(IntPtr l)
    {
        try
        {
            // Deleting falls under the write rule, so being able to read a file through Read does
            // not mean a script may delete it.
            global::IOEx.FileDelete(Guard(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetDirFiles(IntPtr l)
    {
        try
        {
            // Listing only reads, so the folder follows the read rule. The pattern is checked to
            // be a string but not treated as a path; it goes to the host as it is.
            string dir = Read(l, 1);
            string pattern = ProxyHelper.CheckString(l, 2);
            // The helper's own return value serves as the result count, where the other callbacks
            // return a fixed 0 or 1. Do not replace it with a constant without checking what the
            // helper pushes.
            return ProxyHelper.PushStringArray(l, global::IOEx.GetDirFiles(dir, pattern));
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ReadAllText(IntPtr l)
    {
        try
        {
            // The path is resolved and the file read before anything is pushed, so a failed read
            // leaves no partial result on the stack.
            ProxyHelper.PushString(l, global::IOEx.ReadAllText(Read(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int WriteAllText(IntPtr l)
    {
        try
        {
            // Same order as WriteAllBytes: path first, then content, and the file is touched only
            // after both checks.
            string path = Guard(l, 1);
            global::IOEx.WriteAllText(path, ProxyHelper.CheckString(l, 2));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int New(IntPtr l)
    {
        try
        {
            // Needs no arguments and pushes a handle to a fresh object. The file functions are
            // registered as static, so scripts can call them without it.
            ProxyHelper.PushObject(l, new global::IOEx());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
