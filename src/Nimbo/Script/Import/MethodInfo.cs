using System;
using RuVev.Lua;

namespace Lua4Nimbo;

/// <summary>One script function of a binding class: the name scripts call and the host function behind it.</summary>
public unsafe struct MethodInfo
{
    public string Name;
    public lua_CFunction Func;

    /// <summary>
    /// The host half of a native front end, or null: it takes the handle's payload and a few floats and answers
    /// &gt; 0 when done, 0 when the ordinary function must run instead, &lt; 0 after making the error return itself.
    /// </summary>
    public IntPtr FastHalf;

    /// <summary>The front end: n &gt; 0 a getter of n floats, −n a setter of n floats.</summary>
    public int FastKind;

    /// <summary>For a pose getter: the slot of the native pose copy its front end answers from.</summary>
    public PoseCopy Pose;

    public MethodInfo(string name, lua_CFunction func)
    {
        Name = name;
        Func = func;
    }

    /// <summary>Lets a binding name its host function directly: <c>new MethodInfo("GetName", &amp;GetName)</c>.</summary>
    public MethodInfo(string name, delegate* unmanaged[Cdecl]<IntPtr, int> func) : this(name, new lua_CFunction(func))
    {
    }

    /// <summary>A function with a native front end that answers in C when its argument is a live handle.</summary>
    public MethodInfo(string name, delegate* unmanaged[Cdecl]<IntPtr, int> func,
        delegate* unmanaged[Cdecl]<IntPtr, int, int, float*, int> fastHalf, int fastKind) : this(name, func)
    {
        FastHalf = (IntPtr)fastHalf;
        FastKind = fastKind;
    }

    /// <summary>A pose getter whose front end answers from the native copy of the pose while it is valid.</summary>
    public MethodInfo(string name, delegate* unmanaged[Cdecl]<IntPtr, int> func,
        delegate* unmanaged[Cdecl]<IntPtr, int, int, float*, int> fastHalf, int fastKind, PoseCopy pose)
        : this(name, func, fastHalf, fastKind)
    {
        Pose = pose;
    }
}
