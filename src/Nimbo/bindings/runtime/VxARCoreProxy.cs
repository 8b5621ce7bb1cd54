/*
 * Binds the augmented-reality facade to Lua. Scripts fetch the facade object with the static
 * Instance entry and pass it as argument 1 to the instance entries, which resolve it through Self;
 * the support query and the offset are static and need no object. The three plane-click entries
 * also take a script function in slot 2, which Callback turns into a delegate, and they replace,
 * extend or shrink the delegate held in OnPlaneClick. Each entry returns its result count, or what
 * the exception helper gives when something throws.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "VxARCore": the augmented-reality facade. The offset is class-wide; the plane-click callbacks
/// belong to the one facade object, each held through the one wrapper of its script function.
/// </summary>
public static unsafe class VxARCoreProxy
{
    /// <summary>
    /// Type text handed to CheckFunction with the slot number. Its three System.Single match the
    /// three floats of the Action that Callback returns, so change both together.
    /// </summary>
    private const string CallbackName = "System.Action<System.Single, System.Single, System.Single>";

    /// <summary>
    /// Static entries read their own arguments from slot 1, while instance entries find the object
    /// there and their arguments from slot 2. Moving an entry from one list to the other therefore
    /// means changing its slot numbers too.
    /// </summary>
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("Instance", &Instance));
        info.StaticMethods.Add(new MethodInfo("IsSupportAR", &IsSupportAR));
        info.StaticMethods.Add(new MethodInfo("GetAROffset", &GetAROffset));
        info.StaticMethods.Add(new MethodInfo("SetAROffset", &SetAROffset));
        info.InstanceMethods.Add(new MethodInfo("StartAR", &StartAR));
        info.InstanceMethods.Add(new MethodInfo("StopAR", &StopAR));
        info.InstanceMethods.Add(new MethodInfo("PlaneDetectionON", &PlaneDetectionON));
        info.InstanceMethods.Add(new MethodInfo("PlaneDetectionOFF", &PlaneDetectionOFF));
        info.InstanceMethods.Add(new MethodInfo("IsSessionStarted", &IsSessionStarted));
        info.InstanceMethods.Add(new MethodInfo("GetDetectedPlaneNum", &GetDetectedPlaneNum));
        info.InstanceMethods.Add(new MethodInfo("SetOnPlaneClick", &SetOnPlaneClick));
        info.InstanceMethods.Add(new MethodInfo("AddOnPlaneClick", &AddOnPlaneClick));
        info.InstanceMethods.Add(new MethodInfo("RemoveOnPlaneClick", &RemoveOnPlaneClick));
        info.Type = typeof(global::Lua4Nimbo.VxARCore);
        // Names the class without the namespace that the type itself carries.
        info.CustomName = "VxARCore";
    }

    /// <summary>
    /// Turns a null from CheckObject into an exception built from slot 1 and the expected type, so
    /// callers can use the result without a null test. The calling entry catches it.
    /// </summary>
    private static global::Lua4Nimbo.VxARCore Self(IntPtr l) =>
        ProxyHelper.CheckObject<global::Lua4Nimbo.VxARCore>(l, 1) ?? throw new Exception(ObjectHelper.StackTypeError(l, 1, typeof(global::Lua4Nimbo.VxARCore)));

    // Removal finds the earlier entry because both delegates wrap the same method of the same wrapper.
    private static Action<float, float, float> Callback(IntPtr l) =>
        ProxyHelper.CheckFunction<ActionFloat3Wrap>(l, 2, CallbackName).Value;

    /// <summary>
    /// Entered from native code, which no exception may reach, so the try covers the whole body; in
    /// the instance entries that includes the receiver lookup.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Instance(IntPtr l)
    {
        try
        {
            // No constructor is registered for this class, so this entry is where a script gets
            // the object that the instance entries expect.
            ProxyHelper.PushObject(l, global::Lua4Nimbo.VxARCore.Instance());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int IsSupportAR(IntPtr l)
    {
        try
        {
            lua.luaA_pushboolean(l, global::Lua4Nimbo.VxARCore.IsSupportAR() ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetAROffset(IntPtr l)
    {
        try
        {
            ProxyHelper.PushVector3(l, global::Lua4Nimbo.VxARCore.AROffset);
            // PushVector3 leaves the vector as three values, and the count has to match: with 1,
            // the script would get only the topmost of them.
            return 3;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetAROffset(IntPtr l)
    {
        try
        {
            // Slot 1, since a static call has no receiver in front of the vector.
            global::Lua4Nimbo.VxARCore.AROffset = ProxyHelper.CheckVector3(l, 1);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int StartAR(IntPtr l)
    {
        try
        {
            Self(l).StartAR();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int StopAR(IntPtr l)
    {
        try
        {
            Self(l).StopAR();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int PlaneDetectionON(IntPtr l)
    {
        try
        {
            Self(l).PlaneDetectionON();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int PlaneDetectionOFF(IntPtr l)
    {
        try
        {
            Self(l).PlaneDetectionOFF();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int IsSessionStarted(IntPtr l)
    {
        try
        {
            lua.luaA_pushboolean(l, Self(l).IsSessionStarted() ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetDetectedPlaneNum(IntPtr l)
    {
        try
        {
            lua.luaA_pushint32(l, Self(l).GetDetectedPlaneNum());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetOnPlaneClick(IntPtr l)
    {
        try
        {
            var self = Self(l);
            // Plain assignment drops the handlers registered before, including those from
            // AddOnPlaneClick. Self is resolved first, so a wrong object is reported before slot 2
            // is looked at.
            self.OnPlaneClick = Callback(l);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddOnPlaneClick(IntPtr l)
    {
        try
        {
            var self = Self(l);
            // Appends to the delegate list and also works when the list is still null. Adding the
            // same function twice stores two entries, which then take two removals to clear.
            self.OnPlaneClick += Callback(l);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemoveOnPlaneClick(IntPtr l)
    {
        try
        {
            var self = Self(l);
            // Delegate subtraction takes out only the last matching entry and changes nothing when
            // there is none. With the list f, g, f, removing f leaves f, g; removing a sole entry
            // leaves null.
            self.OnPlaneClick -= Callback(l);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
