/*
 * Lets Lua scripts call the static PlatformInfo facade. __GetInfo registers a function pointer
 * under a script name for each callback, and Lua then calls that callback with its state pointer.
 * A callback reads its arguments by stack position, calls the facade, pushes the results and
 * returns how many values it pushed, so that number must change together with the pushes. The try
 * block wraps the whole body because an exception that leaves an UnmanagedCallersOnly method ends
 * the process; ExceptionReturn turns it into the callback's return value instead. The class holds
 * no state of its own.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.System;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "PlatformInfo": the device queries, photos and screenshots of the persistent data folder, and
/// textures from image bytes. Photo names stay inside the persistent data folder; the facade refuses any other.
/// </summary>
public static unsafe class PlatformInfoProxy
{
    /// <summary>
    /// Full name of the delegate type wanted as CompressPhoto's second argument; CheckFunction
    /// receives it together with the wrapper type, so the two must be changed together.
    /// </summary>
    private const string FinishName = "System.Action<NimboEngine.Texture2D>";

    public static void __GetInfo(ClassInfo info)
    {
        // The string is the name scripts use, so renaming only the C# method leaves scripts
        // working, while changing the string breaks them. The & takes a raw function pointer,
        // which needs the unsafe class and a static method; unlike a delegate it needs no
        // reference kept alive.
        info.StaticMethods.Add(new MethodInfo("IsPlatform", &IsPlatform));
        info.StaticMethods.Add(new MethodInfo("loadAssetAsString", &loadAssetAsString));
        info.StaticMethods.Add(new MethodInfo("ClearLua", &ClearLua));
        info.StaticMethods.Add(new MethodInfo("GetBatteryPercentage", &GetBatteryPercentage));
        info.StaticMethods.Add(new MethodInfo("GoScore", &GoScore));
        info.StaticMethods.Add(new MethodInfo("GetSysID", &GetSysID));
        info.StaticMethods.Add(new MethodInfo("SavePhoto", &SavePhoto));
        info.StaticMethods.Add(new MethodInfo("RemovePhoto", &RemovePhoto));
        info.StaticMethods.Add(new MethodInfo("CompressPhoto", &CompressPhoto));
        info.StaticMethods.Add(new MethodInfo("IsFileUnavailable", &IsFileUnavailable));
        info.StaticMethods.Add(new MethodInfo("Texture2DFromImage", &Texture2DFromImage));
        info.StaticMethods.Add(new MethodInfo("decodePNGIOS", &decodePNGIOS));
        info.StaticMethods.Add(new MethodInfo("LoadTex2DRawData", &LoadTex2DRawData));
        // The global:: prefix is required throughout this class: inside this namespace a plain
        // Lua4Nimbo binds to Lua4Nimbo.NimboClass.Lua4Nimbo, where the facade does not live.
        info.Type = typeof(global::Lua4Nimbo.PlatformInfo);
        info.CustomName = "PlatformInfo";
    }

    /// <summary>
    /// Returns one boolean. The Lua call takes an int, so the C# bool is turned into 1 or 0 before
    /// it is pushed.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int IsPlatform(IntPtr l)
    {
        try
        {
            lua.luaA_pushboolean(l, global::Lua4Nimbo.PlatformInfo.IsPlatform() ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// Returns one string. Argument 1 is checked before the facade runs, so a bad argument that
    /// makes CheckString throw never starts a load.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int loadAssetAsString(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, global::Lua4Nimbo.PlatformInfo.loadAssetAsString(ProxyHelper.CheckString(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// Takes no arguments and returns nothing; a script learns of a failure only through
    /// ExceptionReturn.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ClearLua(IntPtr l)
    {
        try
        {
            global::Lua4Nimbo.PlatformInfo.ClearLua();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetBatteryPercentage(IntPtr l)
    {
        try
        {
            lua.luaA_pushint32(l, global::Lua4Nimbo.PlatformInfo.GetBatteryPercentage());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GoScore(IntPtr l)
    {
        try
        {
            global::Lua4Nimbo.PlatformInfo.GoScore(ProxyHelper.CheckString(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetSysID(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, global::Lua4Nimbo.PlatformInfo.GetSysID());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// Passes the photo name on as the script gave it. The name check is the facade's work, and a
    /// refusal it throws comes back through the catch below.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SavePhoto(IntPtr l)
    {
        try
        {
            global::Lua4Nimbo.PlatformInfo.SavePhoto(ProxyHelper.CheckString(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemovePhoto(IntPtr l)
    {
        try
        {
            global::Lua4Nimbo.PlatformInfo.RemovePhoto(ProxyHelper.CheckString(l, 1));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// Returns no value to the script: the texture is delivered to the function in argument 2, not
    /// as a result of this call.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int CompressPhoto(IntPtr l)
    {
        try
        {
            string fn = ProxyHelper.CheckString(l, 1);
            // The Lua function is wrapped before the facade is called, so if the wrapping throws,
            // no compression starts. The facade takes a plain delegate, hence onfinish.Value
            // rather than the wrapper.
            var onfinish = ProxyHelper.CheckFunction<ActionTexture2DWrap>(l, 2, FinishName);
            global::Lua4Nimbo.PlatformInfo.CompressPhoto(fn, onfinish.Value);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int IsFileUnavailable(IntPtr l)
    {
        try
        {
            lua.luaA_pushboolean(l, global::Lua4Nimbo.PlatformInfo.IsFileUnavailable(ProxyHelper.CheckString(l, 1)) ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// Argument 1 is a Lua string read as raw bytes, not as text, because image data is binary. The
    /// texture goes back as an engine object, through PushNimboObject.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Texture2DFromImage(IntPtr l)
    {
        try
        {
            ProxyHelper.PushNimboObject(l, global::Lua4Nimbo.PlatformInfo.Texture2DFromImage(ProxyHelper.CheckBytes(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int decodePNGIOS(IntPtr l)
    {
        try
        {
            // Decoding finishes before anything is pushed, so a throw here leaves no half-built
            // result on the stack. The array may be null, and the three numbers are pushed even
            // then.
            byte[]? pixels = global::Lua4Nimbo.PlatformInfo.decodePNGIOS(ProxyHelper.CheckBytes(l, 1), out int w, out int h, out int pixsize);
            // Push order is result order: a script receives the bytes first, then the three
            // numbers as they stand in the out list. Together they make the 4 returned below.
            ProxyHelper.PushBytes(l, pixels);
            lua.luaA_pushint32(l, w);
            lua.luaA_pushint32(l, h);
            lua.luaA_pushint32(l, pixsize);
            return 4;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int LoadTex2DRawData(IntPtr l)
    {
        try
        {
            // CheckObject can give null, so a missing texture is turned into a type error that
            // names argument 1 and the expected type. The throw happens before the bytes in
            // argument 2 are read, and the catch below handles it like any other failure.
            var tex = ProxyHelper.CheckObject<Texture2D>(l, 1) ?? throw new Exception(ObjectHelper.StackTypeError(l, 1, typeof(Texture2D)));
            global::Lua4Nimbo.PlatformInfo.LoadTex2DRawData(tex, ProxyHelper.CheckBytes(l, 2));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
