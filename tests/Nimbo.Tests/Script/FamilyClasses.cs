/*
 * Gives the tests a script class, Test.Family, whose functions pass values through the shared
 * ProxyHelper readers and pushers. __GetInfo lists the functions as native function pointers, and
 * Lua calls them with the state. Each one runs its body inside Guard, which turns an exception
 * into the script-side failure result. The number a function returns is the count of values it
 * left on the stack for the script.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using RuVev.Lua;

namespace Nimbo.Tests.Script;

/// <summary>The bound type of the test class "Test.Family".</summary>
public static class Family
{
}

/// <summary>Static test functions that read and push every kind the binding family knows, through the shared helpers.</summary>
internal static unsafe class FamilyProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        // Taking the address works because the methods are static and marked UnmanagedCallersOnly.
        // No delegate is made, so there is none to keep alive.
        info.StaticMethods.Add(new MethodInfo("ClassName", &ClassName));
        info.StaticMethods.Add(new MethodInfo("JoinStrings", &JoinStrings));
        info.StaticMethods.Add(new MethodInfo("SumVector", &SumVector));
        info.StaticMethods.Add(new MethodInfo("EchoColor32", &EchoColor32));
        info.StaticMethods.Add(new MethodInfo("Gadgets", &Gadgets));
        info.StaticMethods.Add(new MethodInfo("Corners", &Corners));
        info.StaticMethods.Add(new MethodInfo("IdOf", &IdOf));
        info.StaticMethods.Add(new MethodInfo("Unexported", &PushUnexported));
        info.Type = typeof(Family);
        info.CustomName = "Test.Family";
    }

    /// <summary>
    /// An exception must not leave a method that native code called, as that would bring the
    /// process down. ExceptionReturn takes it instead, and its result goes back to Lua as the
    /// function's own.
    /// </summary>
    private static int Guard(IntPtr l, Func<IntPtr, int> body)
    {
        try
        {
            return body(l);
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ClassName(IntPtr l) => Guard(l, s =>
    {
        ProxyHelper.PushString(s, ProxyHelper.CheckClass(s, 1).FullName);
        return 1;
    });

    /// <summary>
    /// The array is read from slot 2, so callers must pass something in slot 1, which is ignored.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int JoinStrings(IntPtr l) => Guard(l, s =>
    {
        ProxyHelper.PushString(s, string.Join("+", ProxyHelper.CheckStringArray(s, 2)));
        return 1;
    });

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int SumVector(IntPtr l) => Guard(l, s =>
    {
        // A vector fills slots 1 to 3, so the next argument is in slot 4: (1, 2, 3, 10) gives 16.
        var v = ProxyHelper.CheckVector3(s, 1);
        lua.luaA_pushfloat(s, v.x + v.y + v.z + lua.luaA_tofloat(s, 4));
        return 1;
    });

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EchoColor32(IntPtr l) => Guard(l, s =>
    {
        var c = ProxyHelper.ToColor32(s, 1);
        ProxyHelper.PushColor32(s, c);
        // The green channel goes out beside the packed value. A round trip alone would not notice
        // channels swapped the same way in both directions.
        lua.luaA_pushint32(s, c.g);
        return 2;
    });

    /// <summary>
    /// The helper pushes the count and the table and returns how many values that makes. The null
    /// in the middle checks that a gap keeps its position.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Gadgets(IntPtr l) => Guard(l, s =>
        ProxyHelper.PushNimboObjectArray(s, new[] { new Gadget("one"), null, new Gadget("three") }));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Corners(IntPtr l) => Guard(l, s =>
        ProxyHelper.PushVector3Array(s, new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) }));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int IdOf(IntPtr l) => Guard(l, s =>
    {
        // Only looks the id up and does not register the string, so an unknown string fails here.
        ProxyHelper.PushStringId(s, ProxyHelper.CheckString(s, 1));
        return 1;
    });

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PushUnexported(IntPtr l) => Guard(l, s =>
    {
        // This value is already on the stack when the next push fails, which lets the test see
        // that earlier results are thrown away too.
        lua.luaA_pushint32(s, 1);
        ProxyHelper.PushObject<Probe>(s, new Unexported());
        return 2;
    });
}
