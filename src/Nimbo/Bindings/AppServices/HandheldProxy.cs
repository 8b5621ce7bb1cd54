/*
 * Lets scripts make the device vibrate through one engine call without arguments.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Handheld": vibration.</summary>
[ScriptClass(typeof(Handheld))]
public static partial class HandheldProxy
{
    [ScriptStatic] private static void Vibrate() => Handheld.Vibrate();
}
