using System;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Lua4Nimbo;
using NimboEngine;
using Object = NimboEngine.Object;

namespace Misc;

/// <summary>
/// The liveness and wake tests of the objects that script functions are handed. A script can keep the handle of an
/// object after the object was destroyed; such a handle (and a nil where an object is needed) is stopped here,
/// before the engine is touched, so the call ends in the error return instead of acting on a dead object.
/// </summary>
internal static class ObjectGuard
{
    /// <summary>The object, when it is there and alive; otherwise the call fails.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Live<T>([NotNull] T? obj) where T : Object
    {
        if (obj is null || !Object.IsAlive(obj))
            Refuse(obj, typeof(T));
        return obj!;
    }

    /// <summary>An object that may be left out: null stays null, a destroyed object fails the call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? LiveOrNull<T>(T? obj) where T : Object
    {
        if (obj is not null && !Object.IsAlive(obj))
            Refuse(obj, typeof(T));
        return obj;
    }

    /// <summary>
    /// An object that must be there but whose liveness is the callee's affair: a plain host object (which cannot be
    /// destroyed), or an engine object only looked up by its identity. Nil fails the call with the same text as
    /// <see cref="Live{T}"/>'s, rather than with whatever the callee would make of it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Given<T>([NotNull] T? obj) where T : class
    {
        if (obj is null)
            Refuse(null, typeof(T));
        return obj;
    }

    /// <summary>A live game-world component that has woken (see <see cref="ISetUpOnWake"/>); otherwise the call fails.</summary>
    public static T Woken<T>(T? obj) where T : Object, ISetUpOnWake
    {
        T live = Live(obj);
        if (!live.HasWoken)
            throw new InvalidOperationException("组件尚未唤醒！" + live.GetType().Name + " / " + live.name);
        return live;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    [DoesNotReturn]
    private static void Refuse(Object? obj, Type expected)
    {
        if (obj is null)
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
            throw new NullReferenceException("The " + expected.FullName + " argument is nil.");
#pragma warning restore CA2201
        throw new MissingReferenceException("The " + obj.GetType().FullName + " object has been destroyed but is still being used.");
    }
}
