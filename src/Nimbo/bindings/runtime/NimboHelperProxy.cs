/*
 * Opens the static methods of NimboHelper to Lua: scene searches, slot creation, skinned-mesh
 * work, device information and version data. __GetInfo registers one unmanaged entry point per
 * operation. Each entry reads its arguments by stack position, calls the helper, pushes the result
 * and returns the number of pushed values. Required is the shared gate for object arguments that
 * must not be null; its exception, like any other, is caught in the entry point and passed to
 * ObjectHelper.ExceptionReturn.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.System;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "NimboHelper": searches and slots in the scene, skinned-mesh copies, device information files and
/// the version-information map. Object arguments are required unless the operation itself answers for a missing one.
/// </summary>
public static unsafe class NimboHelperProxy
{
    /// <summary>
    /// Type name given to CheckFunction wherever a script function is turned into an Action.
    /// </summary>
    private const string ActionName = "System.Action";

    public static void __GetInfo(ClassInfo info)
    {
        // The string is the name scripts call, and the pointer is the code behind it. The C#
        // method can be renamed freely, but changing the string breaks the scripts that use it.
        info.StaticMethods.Add(new MethodInfo("FindObjectRecursively", &FindObjectRecursively));
        info.StaticMethods.Add(new MethodInfo("FindTransformRecursively", &FindTransformRecursively));
        info.StaticMethods.Add(new MethodInfo("GetOneSlot", &GetOneSlot));
        info.StaticMethods.Add(new MethodInfo("GetOneSlotByPrefab", &GetOneSlotByPrefab));
        info.StaticMethods.Add(new MethodInfo("CalculateRelativeWidgetBounds", &CalculateRelativeWidgetBounds));
        info.StaticMethods.Add(new MethodInfo("HandlesAnimtorOptimize", &HandlesAnimtorOptimize));
        info.StaticMethods.Add(new MethodInfo("ReplaceSkinRenderBone", &ReplaceSkinRenderBone));
        info.StaticMethods.Add(new MethodInfo("GetDirFromAngle", &GetDirFromAngle));
        info.StaticMethods.Add(new MethodInfo("SetEscCallback", &SetEscCallback));
        info.StaticMethods.Add(new MethodInfo("FindGameObjectByTag", &FindGameObjectByTag));
        info.StaticMethods.Add(new MethodInfo("GetAndroidCpuInfo", &GetAndroidCpuInfo));
        info.StaticMethods.Add(new MethodInfo("GetAnrdoidMemInfo", &GetAnrdoidMemInfo));
        info.StaticMethods.Add(new MethodInfo("SetVersionInfo", &SetVersionInfo));
        info.StaticMethods.Add(new MethodInfo("ClearVersionInfo", &ClearVersionInfo));
        info.StaticMethods.Add(new MethodInfo("AddSkinRender", &AddSkinRender));
        info.StaticMethods.Add(new MethodInfo("IsFormalVersion", &IsFormalVersion));
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.Type = typeof(global::NimboHelper);
    }

    /// <summary>
    /// Turns a null from CheckObject into an exception that names the stack position and the
    /// expected type. The ?? tests the reference itself and does not use an == operator that T may
    /// overload. Call it only inside an entry point's try block, since the exception must not reach
    /// native code.
    /// </summary>
    private static T Required<T>(IntPtr l, int idx) where T : class =>
        ProxyHelper.CheckObject<T>(l, idx) ?? throw new Exception(ObjectHelper.StackTypeError(l, idx, typeof(T)));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int FindObjectRecursively(IntPtr l)
    {
        try
        {
            var obj = Required<GameObject>(l, 1);
            string name = ProxyHelper.CheckString(l, 2);
            // The flag at argument 3 may be left out: a missing value or nil counts as false by
            // Lua's truth rule.
            ProxyHelper.PushNimboObject(l, global::NimboHelper.FindObjectRecursively(obj, name, lua.luaA_toboolean(l, 3) != 0));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int FindTransformRecursively(IntPtr l)
    {
        try
        {
            // Same pattern as FindObjectRecursively, but the search starts from a Transform and
            // takes no GameObject.
            var transform = Required<Transform>(l, 1);
            string name = ProxyHelper.CheckString(l, 2);
            ProxyHelper.PushNimboObject(l, global::NimboHelper.FindTransformRecursively(transform, name, lua.luaA_toboolean(l, 3) != 0));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetOneSlot(IntPtr l)
    {
        try
        {
            var parent = Required<GameObject>(l, 1);
            // The parent is checked by Required, but the number is read without an isnum check, so
            // this binding itself does not refuse an argument of the wrong type there.
            ProxyHelper.PushNimboObject(l, global::NimboHelper.GetOneSlot(parent, lua.luaA_toint32(l, 2)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetOneSlotByPrefab(IntPtr l)
    {
        try
        {
            var parent = Required<GameObject>(l, 1);
            int indexName = lua.luaA_toint32(l, 2);
            // The prefab is required too, and it is read before the helper runs, so a missing
            // prefab stops the call before any slot is touched.
            var prefab = Required<GameObject>(l, 3);
            ProxyHelper.PushNimboObject(l, global::NimboHelper.GetOneSlotByPrefab(parent, indexName, prefab));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int CalculateRelativeWidgetBounds(IntPtr l)
    {
        try
        {
            var trans = Required<Transform>(l, 1);
            ProxyHelper.PushVector3(l, global::NimboHelper.CalculateRelativeWidgetBounds(trans));
            // The vector goes to Lua as three separate values and not as one object, so a script
            // writes local x, y, z = ... to receive it. Lua takes as many values from the top of
            // the stack as the count says; returning 1 would give the script only the last one.
            return 3;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int HandlesAnimtorOptimize(IntPtr l)
    {
        try
        {
            var animtorObj = Required<GameObject>(l, 1);
            // Value is the Action behind the wrapper, and the helper receives it as an ordinary C#
            // delegate.
            var handle = ProxyHelper.CheckFunction<ActionWrap>(l, 2, ActionName);
            global::NimboHelper.HandlesAnimtorOptimize(animtorObj, handle.Value);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ReplaceSkinRenderBone(IntPtr l)
    {
        try
        {
            var root = Required<Transform>(l, 1);
            // The renderer is read with CheckObject and not with Required, so null is allowed and
            // goes to the helper, which handles that case. Only the root is refused when missing.
            global::NimboHelper.ReplaceSkinRenderBone(root, ProxyHelper.CheckObject<SkinnedMeshRenderer>(l, 2));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetDirFromAngle(IntPtr l)
    {
        try
        {
            // Both arguments are plain floats read without a type check, and the result leaves as
            // three numbers, hence the count of 3 below.
            ProxyHelper.PushVector3(l, global::NimboHelper.GetDirFromAngle(lua.luaA_tofloat(l, 1), lua.luaA_tofloat(l, 2)));
            return 3;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetEscCallback(IntPtr l)
    {
        try
        {
            // Only one function is taken, and the call hands it over through a setter; there is no
            // matching add or remove as there is for events.
            var callback = ProxyHelper.CheckFunction<ActionWrap>(l, 1, ActionName);
            global::NimboHelper.SetEscCallback(callback.Value);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int FindGameObjectByTag(IntPtr l)
    {
        try
        {
            string tag = ProxyHelper.CheckString(l, 1);
            // The tag at argument 1 is checked before the string at argument 2, so a bad tag is
            // the error reported when both are wrong.
            ProxyHelper.PushNimboObject(l, global::NimboHelper.FindGameObjectByTag(tag, ProxyHelper.CheckString(l, 2)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetAndroidCpuInfo(IntPtr l)
    {
        try
        {
            // Takes no arguments, so anything the script passes is ignored; a failure while the
            // information is gathered comes back through the catch.
            ProxyHelper.PushString(l, global::NimboHelper.GetAndroidCpuInfo());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetAnrdoidMemInfo(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, global::NimboHelper.GetAnrdoidMemInfo());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetVersionInfo(IntPtr l)
    {
        try
        {
            string key = ProxyHelper.CheckString(l, 1);
            // Both key and value must pass CheckString before the call, so a bad value leaves the
            // map as it was.
            global::NimboHelper.SetVersionInfo(key, ProxyHelper.CheckString(l, 2));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ClearVersionInfo(IntPtr l)
    {
        try
        {
            // Clears the entries for all callers, since the helper's method is static and the
            // script has no map of its own.
            global::NimboHelper.ClearVersionInfo();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddSkinRender(IntPtr l)
    {
        try
        {
            var root = Required<GameObject>(l, 1);
            // Unlike in ReplaceSkinRenderBone, the renderer is required here because it serves as
            // the sample for the new one.
            var sample = Required<SkinnedMeshRenderer>(l, 2);
            ProxyHelper.PushNimboObject(l, global::NimboHelper.AddSkinRender(root, sample, lua.luaA_toint32(l, 3)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int IsFormalVersion(IntPtr l)
    {
        try
        {
            // The argument is checked first, so a wrong type raises an error and does not come
            // back as false.
            lua.luaA_pushboolean(l, global::NimboHelper.IsFormalVersion(ProxyHelper.CheckString(l, 1)) ? 1 : 0);
            return 1;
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
            // Pushed with PushObject, where the scene objects above use PushNimboObject. The
            // registered functions are static, so a script does not need this object to call them.
            ProxyHelper.PushObject(l, new global::NimboHelper());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
