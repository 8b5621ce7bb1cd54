/*
 * Publishes the engine's wrap modes to scripts as constants, each taken from the enum member of
 * the same name; being const, they are fixed at compile time, so changed engine values need a
 * rebuild.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "WrapMode"; 1 leads back to "Once".</summary>
[ScriptClass(typeof(WrapMode), "WrapMode")]
public static partial class WrapModeProxy
{
    [ScriptValue] private const WrapMode Default = WrapMode.Default;
    [ScriptValue] private const WrapMode Clamp = WrapMode.Clamp;
    [ScriptValue] private const WrapMode Once = WrapMode.Once;
    [ScriptValue] private const WrapMode Loop = WrapMode.Loop;
    [ScriptValue] private const WrapMode PingPong = WrapMode.PingPong;
    [ScriptValue] private const WrapMode ClampForever = WrapMode.ClampForever;
}
