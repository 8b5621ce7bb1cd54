/*
 * Supplies small host types and hand-written Lua bindings for them, for tests of the bridge
 * between C# and Lua. Each function listed in TestClasses.All fills one ClassInfo with a type and,
 * where wanted, methods as function pointers, constant values and a custom name. When a script
 * calls a bound method, the native callback runs its body inside Guard, reads objects with Arg and
 * returns how many results it pushed. The "Take" bindings leave what arrived in static fields that
 * nothing here clears, so one test's values remain for the next.
 */
using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo;
using Lua4Nimbo.NimboClass.System;
using NimboEngine;
using RuVev.Lua;
using ValueType = Lua4Nimbo.ValueType;

namespace Nimbo.Tests.Support;

public class Probe
{
    /// <summary>
    /// Set by the "New" and "SetValue" bindings and read by "GetValue", so a test can tell whether
    /// a script reached the same instance.
    /// </summary>
    public int Value;

    public override string ToString() => "probe " + Value;
}

public sealed class DerivedProbe : Probe
{
}

/// <summary>
/// Has no entry in TestClasses.All although its base Probe has one: the case of an object whose own
/// type is not bound.
/// </summary>
public sealed class Unexported : Probe
{
}

public interface IShape
{
}

public class Square : IShape
{
}

/// <summary>
/// Top of a three-level chain: "Speak" is bound here and again on Dog, "Breathe" only here, and
/// Puppy binds neither.
/// </summary>
public class Animal
{
}

public class Dog : Animal
{
}

public sealed class Puppy : Dog
{
}

public enum Mood
{
    Calm = 0,
    Happy = 1,
    /// <summary>
    /// Shares its number with Happy, so a lookup by the value 1 cannot tell the two names apart.
    /// </summary>
    Glad = 1,
    Sad = 2,
}

/// <summary>
/// Gives the bindings a nested type, whose .NET full name joins the two parts with a plus sign:
/// "Outer+Inner".
/// </summary>
public static class Outer
{
    public sealed class Inner
    {
    }
}

/// <summary>An engine object that scripts can hold; keyed by instance id in the cache.</summary>
public sealed class Gadget : NimboEngine.Object
{
    public Gadget(string name) => this.name = name;
}

/// <summary>An engine object no script class is registered for: pushing it must fail.</summary>
public sealed class UnexportedGadget : NimboEngine.Object
{
}

/// <summary>A wait object that a script routine can yield.</summary>
public sealed class Gate : CustomYieldInstruction
{
    public bool Open;

    /// <summary>
    /// Holds a waiting routine until Open is set, which a script can do through the "Open" binding.
    /// </summary>
    public override bool keepWaiting => !Open;
}

/// <summary>Test-only binding classes, registered after the fixed list for the tests of the bridge.</summary>
internal static unsafe class TestClasses
{
    /// <summary>
    /// Base types come before the types derived from them: Probe before DerivedProbe, Animal before
    /// Dog before Puppy.
    /// </summary>
    public static readonly Action<ClassInfo>[] All =
    {
        ProbeInfo, DerivedProbeInfo, ShapeInfo, SquareInfo, AnimalInfo, DogInfo, PuppyInfo, MoodInfo, InnerInfo, GadgetInfo, GateInfo,
    };

    /// <summary>Any host function, for registrations whose function is never called.</summary>
    public static readonly lua_CFunction AnyFunction = new(&ReturnName);

    /// <summary>The last object a binding received, for tests that check what crossed.</summary>
    public static object? Received;

    /// <summary>Wrappers that a binding received, kept alive or dropped by the tests.</summary>
    public static readonly List<LuaReferWrap> Wraps = new();

    private static void ProbeInfo(ClassInfo info)
    {
        // The & yields a raw function pointer that native code can call, which requires a static
        // target marked UnmanagedCallersOnly; C# code cannot call such a method directly.
        info.StaticMethods.Add(new MethodInfo("New", &NewProbe));
        info.StaticMethods.Add(new MethodInfo("Take", &TakeProbe));
        info.StaticMethods.Add(new MethodInfo("TakeAction", &TakeAction));
        info.StaticMethods.Add(new MethodInfo("TakeBool", &TakeBool));
        info.StaticMethods.Add(new MethodInfo("TakeAnyObject", &TakeAnyObject));
        info.StaticMethods.Add(new MethodInfo("TakeShape", &TakeShape));
        info.StaticMethods.Add(new MethodInfo("NameOf", &NameOf));
        info.StaticMethods.Add(new MethodInfo("Held", &Held));
        info.InstanceMethods.Add(new MethodInfo("GetValue", &GetValue));
        info.InstanceMethods.Add(new MethodInfo("SetValue", &SetValue));
        info.Type = typeof(Probe);
        info.CustomName = "Test.Probe";
    }

    /// <summary>
    /// Adds no methods, so "GetValue" on a DerivedProbe can only come from Probe's entry.
    /// </summary>
    private static void DerivedProbeInfo(ClassInfo info) => info.Type = typeof(DerivedProbe);

    private static void ShapeInfo(ClassInfo info)
    {
        info.InstanceMethods.Add(new MethodInfo("Area", &ReturnName));
        info.Type = typeof(IShape);
    }

    private static void SquareInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("New", &NewSquare));
        info.Type = typeof(Square);
    }

    private static void AnimalInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("Kingdom", &ReturnName));
        info.InstanceMethods.Add(new MethodInfo("Speak", &AnimalSpeak));
        info.InstanceMethods.Add(new MethodInfo("Breathe", &AnimalBreathe));
        info.StaticValues.Add(new ValueInfo("Legs", ValueType.Int32, 4));
        info.Type = typeof(Animal);
    }

    private static void DogInfo(ClassInfo info)
    {
        // Rebinds "Speak" but not "Breathe", so a dog should say "woof" and still breathe through
        // Animal's entry.
        info.InstanceMethods.Add(new MethodInfo("Speak", &DogSpeak));
        info.Type = typeof(Dog);
    }

    private static void PuppyInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("New", &NewPuppy));
        info.Type = typeof(Puppy);
    }

    private static void MoodInfo(ClassInfo info)
    {
        // These numbers repeat the Mood enum by hand, so a change there must be made here too.
        info.StaticValues.Add(new ValueInfo("Calm", ValueType.Int32, 0));
        info.StaticValues.Add(new ValueInfo("Glad", ValueType.Int32, 1));
        info.StaticValues.Add(new ValueInfo("Happy", ValueType.Int32, 1));
        info.StaticValues.Add(new ValueInfo("Sad", ValueType.Int32, 2));
        info.Type = typeof(Mood);
        info.CustomName = "Test.Mood";
    }

    private static void InnerInfo(ClassInfo info) => info.Type = typeof(Outer.Inner);

    private static void GadgetInfo(ClassInfo info)
    {
        info.InstanceMethods.Add(new MethodInfo("GetName", &GadgetName));
        info.Type = typeof(Gadget);
        info.CustomName = "Test.Gadget";
    }

    private static void GateInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("New", &NewGate));
        info.InstanceMethods.Add(new MethodInfo("Open", &OpenGate));
        info.Type = typeof(Gate);
        info.CustomName = "Test.Gate";
    }

    /// <summary>
    /// An exception must not escape an UnmanagedCallersOnly method, since that would end the
    /// process. Each binding therefore runs its body here, and ExceptionReturn turns a failure into
    /// the callback's return value.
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

    /// <summary>
    /// Reads a stack slot as a T; a mismatch throws, and Guard passes the message on to the Lua
    /// side.
    /// </summary>
    private static T Arg<T>(IntPtr l, int idx) where T : class
    {
        if (!ObjectHelper.ToObject(l, idx, out T? obj))
            throw new Exception(ObjectHelper.StackTypeError(l, idx, typeof(T)));
        // The ! only quiets the compiler: if ToObject succeeds with null, the caller gets null.
        return obj!;
    }

    /// <summary>
    /// The declared type appears only in the error text, which says that pushing it failed. The 1
    /// returned is the count of Lua results, so a binding can return this call directly.
    /// </summary>
    private static int Push(IntPtr l, object? obj, Type declared)
    {
        if (!ObjectHelper.PushObject(l, obj))
            throw new Exception("压栈 " + declared.FullName + " 失败！");
        return 1;
    }

    /// <summary>
    /// Argument 1 becomes Value: passing 7 gives a Probe that prints as "probe 7".
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int NewProbe(IntPtr l) => Guard(l, s => Push(s, new Probe { Value = lua.luaA_toint32(s, 1) }, typeof(Probe)));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int TakeProbe(IntPtr l) => Guard(l, s =>
    {
        Received = Arg<Probe>(s, 1);
        return 0;
    });

    /// <summary>
    /// Hands back whatever the last "Take" binding stored, so a script can check that an object
    /// survives the round trip as itself.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Held(IntPtr l) => Guard(l, s => Push(s, Received, typeof(object)));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int TakeAnyObject(IntPtr l) => Guard(l, s =>
    {
        Received = Arg<object>(s, 1);
        return 0;
    });

    /// <summary>
    /// Asks for the interface rather than a class, so a Square has to be accepted as an IShape.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int TakeShape(IntPtr l) => Guard(l, s =>
    {
        Received = Arg<IShape>(s, 1);
        return 0;
    });

    /// <summary>
    /// The script's second argument sets the last parameter of ToLuaReferWrap. Success with a null
    /// wrap is allowed for: it is stored in Received but kept out of Wraps.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int TakeAction(IntPtr l) => Guard(l, s =>
    {
        if (!ObjectHelper.ToLuaReferWrap(s, 1, out ActionWrap? wrap, lua.luaA_toboolean(s, 2) != 0))
            throw new Exception(ObjectHelper.StackTypeError(s, 1, "System.Action"));
        // Received refers to the wrap as well as Wraps does, so a test that wants it collected
        // must let go of both.
        Received = wrap;
        if (wrap != null)
            Wraps.Add(wrap);
        return 0;
    });

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int TakeBool(IntPtr l) => Guard(l, s =>
    {
        if (!ObjectHelper.ToLuaReferWrap(s, 1, out ActionBoolWrap? wrap, false))
            throw new Exception(ObjectHelper.StackTypeError(s, 1, "System.Action<System.Boolean>"));
        Received = wrap;
        Wraps.Add(wrap!);
        return 0;
    });

    /// <summary>
    /// The argument is a numeric id, not a string: ToStringById finds the text for it, and the
    /// error names a number as the expected type.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int NameOf(IntPtr l) => Guard(l, s =>
    {
        if (!ObjectHelper.ToStringById(s, 1, out string? name))
            throw new Exception(ObjectHelper.StackTypeError(s, 1, BasicType.LUA_TNUMBER));
        lua.luaA_pushstring(s, name);
        return 1;
    });

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetValue(IntPtr l) => Guard(l, s =>
    {
        lua.luaA_pushint32(s, Arg<Probe>(s, 1).Value);
        return 1;
    });

    /// <summary>
    /// An instance call has its object at index 1, so the new value is at 2; static bindings such
    /// as "New" count their arguments from 1.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int SetValue(IntPtr l) => Guard(l, s =>
    {
        Arg<Probe>(s, 1).Value = lua.luaA_toint32(s, 2);
        return 0;
    });

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int NewSquare(IntPtr l) => Guard(l, s => Push(s, new Square(), typeof(Square)));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int NewPuppy(IntPtr l) => Guard(l, s => Push(s, new Puppy(), typeof(Puppy)));

    /// <summary>
    /// Ignores its arguments, which lets it serve as "Area", "Kingdom" and AnyFunction alike.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ReturnName(IntPtr l) => Guard(l, s =>
    {
        lua.luaA_pushstring(s, "name");
        return 1;
    });

    /// <summary>
    /// Arg is called only for its type check, so a wrong receiver raises an error instead of
    /// getting an answer.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int AnimalSpeak(IntPtr l) => Guard(l, s =>
    {
        Arg<Animal>(s, 1);
        lua.luaA_pushstring(s, "...");
        return 1;
    });

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int AnimalBreathe(IntPtr l) => Guard(l, s =>
    {
        Arg<Animal>(s, 1);
        lua.luaA_pushstring(s, "in out");
        return 1;
    });

    /// <summary>
    /// Demands a Dog, so a plain Animal is refused here though AnimalSpeak accepts both.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int DogSpeak(IntPtr l) => Guard(l, s =>
    {
        Arg<Dog>(s, 1);
        lua.luaA_pushstring(s, "woof");
        return 1;
    });

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GadgetName(IntPtr l) => Guard(l, s =>
    {
        lua.luaA_pushstring(s, Arg<Gadget>(s, 1).name);
        return 1;
    });

    /// <summary>
    /// The new gate starts closed, so a routine that yields it waits until "Open" is called.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int NewGate(IntPtr l) => Guard(l, s => Push(s, new Gate(), typeof(Gate)));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OpenGate(IntPtr l) => Guard(l, s =>
    {
        Arg<Gate>(s, 1).Open = true;
        return 0;
    });

    /// <summary>Pushes a host object from the test side, as a binding result would.</summary>
    public static bool PushFromHost(IntPtr l, object obj) => obj is NimboEngine.Object engineObject
        ? ObjectHelper.PushNimboObject(l, engineObject)
        : ObjectHelper.PushObject(l, obj);
}
