/*
 * Binds four non-public static methods of the particle system by name, once, as typed delegates,
 * so later calls need no reflection.
 */
using System;
using System.Reflection;
using NimboEngine;

namespace NimboExt;

/// <summary>Direct access to the particle system's internal play-state functions.</summary>
public static class ParticleSystemHelper
{
    /// <summary>
    /// These initialisers run together: if one name fails to bind, first use throws
    /// TypeInitializationException and the other three are unusable too.
    /// </summary>
    public static readonly Func<ParticleSystem, bool> Play = Bind("Internal_Play");
    public static readonly Func<ParticleSystem, bool> Pause = Bind("Internal_Pause");
    public static readonly Func<ParticleSystem, bool> Stop = Bind("Internal_Stop");
    public static readonly Func<ParticleSystem, bool> Clear = Bind("Internal_Clear");

    public static bool InternalPlay(ParticleSystem ps) => Play(ps);
    public static bool InternalPause(ParticleSystem ps) => Pause(ps);
    public static bool InternalStop(ParticleSystem ps) => Stop(ps);
    public static bool InternalClear(ParticleSystem ps) => Clear(ps);

    private static Func<ParticleSystem, bool> Bind(string name)
    {
        MethodInfo method = typeof(ParticleSystem).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(typeof(ParticleSystem).FullName, name);
        // Throws ArgumentException here, not at the first call, unless the method fits one
        // ParticleSystem argument and a bool result.
        return method.CreateDelegate<Func<ParticleSystem, bool>>();
    }
}
